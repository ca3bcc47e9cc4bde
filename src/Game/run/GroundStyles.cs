/*
 * Paints a ground texture pixel by pixel from a theme's colours and wraps it in an unlit material.
 * Material first scatters blobs into a spot map, then walks the rows, picks a zone by height and
 * asks Surface or Side for the colour, shading the foot itself. Both helpers switch on the theme's
 * ground style, so a new style needs a case in each; without one it gets a plain top over the
 * street's stony side. No state is kept between calls.
 */
using Quarnel.Engine;
using Quarnel.Engine.Rendering;

/// <summary>
/// The painted ground of the worlds other than the forest. The texture follows the forest's layout: the top tenth is
/// the surface band, the middle the side of the ground, the bottom tenth its dark foot; u repeats every 64 pixels.
/// </summary>
public static class GroundStyles
{
    /// <summary>
    /// Steps of 16 and 32 pixels in the patterns below divide this width evenly, which is what lets
    /// joints and stripes carry on across the horizontal repeat.
    /// </summary>
    private const int W = 64;
    private const int Hgt = 256;

    /// <summary>
    /// Builds a new texture and material on every call, so a caller that needs the same ground
    /// again should hold on to the result.
    /// </summary>
    public static Material Material(LevelThemeData theme)
    {
        var top = HudPainter.Hex(theme.grass);
        var topDark = HudPainter.Hex(theme.grassDark);
        var earth = HudPainter.Hex(theme.earth);
        var earthDark = HudPainter.Hex(theme.earthDark);
        var rock = HudPainter.Hex(theme.rock);
        var accent = HudPainter.Hex(theme.accent);
        var texture = new Texture2D(W, Hgt, "ground " + theme.ground) { Wrap = WrapMode.Repeat };
        // The seed depends only on the length of the style's name, so a style gets the same spots
        // on each build, and "sand", "quay" and "turf" (4 * 131 + 7 = 531) share one layout.
        var random = new Random(theme.ground.Length * 131 + 7);
        var spots = new float[W * Hgt];
        for (var i = 0; i < 110; i++)
        {
            var px = random.Next(W);
            var py = random.Next(Hgt);
            var rx = 1 + random.Next(4);
            var ry = 1 + random.Next(3);
            for (var dy = -ry; dy <= ry; dy++)
            {
                for (var dx = -rx; dx <= rx; dx++)
                {
                    // Keeps the offsets inside an ellipse. The radii are at least 1, so neither
                    // division can hit zero.
                    if (dx * dx / (float)(rx * rx) + dy * dy / (float)(ry * ry) <= 1)
                    {
                        // Adding the size before the remainder wraps a blob over the edges instead
                        // of indexing below zero: row -2 becomes 254. The value 1, 2 or 3 lets
                        // styles treat blobs differently, 0 means no blob, and a later blob
                        // overwrites an earlier one.
                        spots[(py + dy + Hgt) % Hgt * W + (px + dx + W) % W] = 1 + i % 3;
                    }
                }
            }
        }
        for (var y = 0; y < Hgt; y++)
        {
            // Row 0 is the top of the ground: v is about 0.998 there and 0.002 in row 255, so rows
            // 0 to 25 are surface, 26 to 229 side and the rest foot.
            var v = 1 - (y + 0.5f) / Hgt;
            for (var x = 0; x < W; x++)
            {
                // Brightness factor between 0.86 and 1, so the noise only darkens.
                var noise = 0.93f + 0.07f * MathF.Sin(x * 0.9f + y * 0.37f) * MathF.Cos(x * 0.31f - y * 0.55f);
                var spot = spots[y * W + x];
                Color c;
                if (v >= 0.9f)
                {
                    var band = (v - 0.9f) / 0.1f; // 0 at the lip, 1 at the surface
                    c = Surface(theme.ground, x, band, top, topDark, accent, spot, noise);
                }
                else if (v >= 0.1f)
                {
                    var band = (v - 0.1f) / 0.8f;
                    c = Side(theme.ground, x, y, band, earth, earthDark, rock, top, spot, noise);
                }
                else
                {
                    // The foot fades from a factor of 0.9 where it meets the side down to about
                    // 0.7 at the bottom.
                    c = RunArt.Shade(earthDark, noise * (0.7f + v * 2));
                }
                texture.SetPixel(x, y, c);
            }
        }
        texture.Apply();
        return new Material("Unlit/Texture", "ground " + theme.ground) { MainTexture = texture };
    }

    private static Color Surface(string style, int x, float band, Color top, Color topDark, Color accent, float spot, float noise)
    {
        switch (style)
        {
            case "sand":
                // Wind ripples across the sand.
                return RunArt.Shade(RunArt.Mix(topDark, top, 0.5f + 0.5f * band), noise * (0.94f + 0.06f * MathF.Sin(x * 0.8f + band * 9)));
            case "oil":
                // A dark crust with glossy black patches.
                var crust = RunArt.Shade(RunArt.Mix(topDark, top, band), noise);
                return spot > 0 ? RunArt.Mix(crust, new Color(0.06f, 0.05f, 0.05f), 0.8f) : crust;
            case "street":
                // Packed dirt with the ruts of wagon wheels.
                var rut = MathF.Abs(band - 0.55f) < 0.08f || MathF.Abs(band - 0.25f) < 0.06f ? 0.85f : 1f;
                return RunArt.Shade(RunArt.Mix(topDark, top, 0.6f + 0.4f * band), noise * rut);
            case "quay":
                // Concrete with a painted yellow edge and expansion joints.
                if (band > 0.82f)
                {
                    return RunArt.Shade(accent, noise);
                }
                var joint = x % 32 == 0 ? 0.78f : 1f;
                return RunArt.Shade(RunArt.Mix(topDark, top, 0.4f + 0.6f * band), noise * joint);
            case "gravel":
                // Blobs of value 1, 2 and 3 give factors of 0.90, 0.98 and 1.06, so grains come
                // out both darker and lighter than the bare ground.
                var grain = spot > 0 ? 0.82f + spot * 0.08f : 1f;
                return RunArt.Shade(RunArt.Mix(topDark, top, band), noise * grain);
            case "turf":
                // A mown lawn in stripes with a white line along its edge.
                if (band is > 0.78f and < 0.9f)
                {
                    return new Color(0.97f, 0.97f, 0.97f);
                }
                // Integer division gives stripes 16 pixels wide, four to the texture, so light and
                // dark still alternate across the repeat.
                var stripe = x / 16 % 2 == 0 ? 1.06f : 0.94f;
                return RunArt.Shade(RunArt.Mix(topDark, top, 0.5f + 0.5f * band), noise * stripe);
            default:
                return RunArt.Shade(top, noise);
        }
    }

    private static Color Side(string style, int x, int y, float band, Color earth, Color earthDark, Color rock, Color top, float spot, float noise)
    {
        // Band runs from 0 at the foot to 1 under the surface. The exponent below 1 lifts the
        // middle: halfway up the mix weight is already 0.62.
        var baseColor = RunArt.Mix(earthDark, earth, MathF.Pow(band, 0.7f));
        switch (style)
        {
            case "sand":
            {
                // Red rock strata, gently wavy.
                var layer = MathF.Sin(band * 38 + MathF.Sin(x * MathF.Tau / W * 2) * 0.6f);
                var c = layer > 0.55f ? RunArt.Mix(baseColor, rock, 0.5f) : layer < -0.6f ? RunArt.Shade(baseColor, 0.85f) : baseColor;
                if (band > 0.9f)
                {
                    c = RunArt.Mix(c, top, 0.6f);
                }
                return RunArt.Shade(c, noise);
            }
            case "oil":
            {
                // Dark earth with black seeps running down.
                var seep = (x * 37 % 11 == 0 || x * 53 % 17 == 0) && band < 0.95f ? 0.45f : 1f;
                var c = RunArt.Shade(baseColor, noise * seep);
                return spot == 1 ? RunArt.Mix(c, rock, 0.45f) : c;
            }
            case "quay":
            {
                // Stone blocks of a quay wall, in courses with offset joints.
                var course = y / 16;
                var jointY = y % 16 == 0;
                // Odd courses shift by half a block: joints fall at x = 0 and 32 in even courses,
                // at 16 and 48 in odd ones.
                var jointX = (x + (course % 2) * 16) % 32 == 0;
                // The division by 32 is an integer one, so the tone, between 0.8 and 1, stays
                // constant within a block and changes from block to block.
                var tone = 0.9f + 0.1f * MathF.Sin(course * 3.1f + (x + course % 2 * 16) / 32 * 1.7f);
                var c = RunArt.Shade(RunArt.Mix(baseColor, rock, 0.6f), noise * tone);
                return jointY || jointX ? RunArt.Shade(c, 0.6f) : c;
            }
            case "gravel":
            {
                var c = RunArt.Shade(baseColor, noise);
                if (spot > 0)
                {
                    c = RunArt.Mix(c, rock, 0.35f * spot);
                }
                return band > 0.88f ? RunArt.Mix(c, top, 0.5f) : c;
            }
            case "turf":
            {
                // A clay bank under the lawn, with a turf lip.
                if (band > 0.85f + 0.04f * MathF.Sin(x * MathF.Tau / W * 3))
                {
                    return RunArt.Shade(RunArt.Mix(top, earthDark, 0.3f), noise);
                }
                var c = RunArt.Shade(baseColor, noise);
                return spot > 0 ? RunArt.Mix(c, new Color(0.85f, 0.75f, 0.65f), 0.35f) : c;
            }
            default:
            {
                // Street: brown earth with stones.
                var c = RunArt.Shade(baseColor, noise);
                return spot > 0 ? RunArt.Mix(c, rock, 0.55f) : c;
            }
        }
    }
}
