using Quarnel.Engine;
using Quarnel.Engine.Rendering;

namespace Styles;

/// <summary>
/// Paints the livery textures. A texture spans the vehicle's paint from the rear (u = 0) to the front (u = 1)
/// and from the sill (v = 0) to the roof (v = 1); the paint meshes carry the light and shade.
/// </summary>
public static class LiveryPainter
{
    public const int TextureWidth = 256;
    public const int TextureHeight = 128;
    public const string FactoryPattern = "solid";

    private static readonly Dictionary<string, Texture2D> Textures = new(StringComparer.Ordinal);

    public static VehicleLivery Create(string vehicle, LiveryDesign design, VehicleData? data)
    {
        var livery = StyleCatalog.Named(new VehicleLivery { identifier = vehicle, design = design }, design.name, vehicle);
        if (design.pattern == FactoryPattern && design.colors.Count == 0)
        {
            // The vehicle's own colour; a vehicle outside the catalogue keeps its own paint.
            livery.material = data is null ? null
                : StyleCatalog.TexturedMaterial($"livery {vehicle} {design.name}", Texture2D.White, HudPainter.Hex(data.Color("body", "#E53935")));
        }
        else
        {
            livery.material = StyleCatalog.TexturedMaterial($"livery {vehicle} {design.name}", Texture(design), Color.White);
        }
        return livery;
    }

    /// <summary>The texture of a design, painted once and shared by every vehicle.</summary>
    public static Texture2D Texture(LiveryDesign design)
    {
        var key = design.pattern + " " + string.Join(',', design.colors);
        lock (Textures)
        {
            if (!Textures.TryGetValue(key, out var texture))
            {
                texture = Paint(design.pattern, design.colors.Select((_, i) => StyleColors.Parse(design.colors, i, "#FFFFFF")).ToArray());
                texture.Name = "livery " + design.name;
                Textures[key] = texture;
            }
            return texture;
        }
    }

    /// <summary>Paints a pattern with its colours (missing colours fall back to white and black).</summary>
    public static Texture2D Paint(string pattern, Color[] colors)
    {
        Color C(int i) => i < colors.Length ? colors[i] : i == 0 ? Color.White : Color.Black;
        var t = new Texture2D(TextureWidth, TextureHeight);
        for (var y = 0; y < TextureHeight; y++)
        {
            var v = 1 - (y + 0.5f) / TextureHeight;
            for (var x = 0; x < TextureWidth; x++)
            {
                var u = (x + 0.5f) / TextureWidth;
                t.SetPixel(x, y, Sample(pattern, u, v, C));
            }
        }
        t.Apply();
        return t;
    }

    private static Color Sample(string pattern, float u, float v, Func<int, Color> c)
    {
        switch (pattern)
        {
            case "twotone":
            {
                // Upper body in the first colour, lower in the second, a thin accent line between.
                var edge = 0.48f + 0.04f * MathF.Sin(u * MathF.PI);
                return MathF.Abs(v - edge) < 0.025f ? StyleColors.Shade(c(1), 1.35f) : v > edge ? c(0) : c(1);
            }
            case "stripes":
            {
                // Two racing stripes along the body and a roundel on the door.
                var d = Vector2Length(u - 0.47f, (v - 0.42f) * 0.5f);
                if (d < 0.075f)
                {
                    return d < 0.06f ? c(1) : c(0);
                }
                var inStripe = v is > 0.66f and < 0.76f || v is > 0.8f and < 0.87f;
                return inStripe ? c(1) : c(0);
            }
            case "flames":
            {
                // Tongues licking back from the front, yellow at the root and orange at the tips.
                var tongue = MathF.Abs(MathF.Sin(v * MathF.PI * 3.2f + 0.4f));
                var reach = 0.25f + 0.4f * tongue * (1 - MathF.Abs(v - 0.45f));
                var depth = u - (1 - reach);
                if (depth < 0)
                {
                    return c(0);
                }
                var t = depth / MathF.Max(0.01f, reach);
                return t > 0.55f ? c(2) : StyleColors.Lerp(c(1), c(2), t / 0.55f * 0.6f);
            }
            case "camo":
            {
                var n = Noise(u * 7, v * 3.5f, 3) * 0.65f + Noise(u * 15, v * 7, 11) * 0.35f;
                return n < 0.35f ? c(2) : n < 0.5f ? c(0) : n < 0.64f ? c(1) : c(3);
            }
            case "checker":
            {
                if (MathF.Abs(v - 0.3f) < 0.05f)
                {
                    return c(2);
                }
                if (v > 0.42f)
                {
                    return c(0);
                }
                var cx = (int)MathF.Floor(u * 24);
                var cy = (int)MathF.Floor(v * 12);
                return ((cx + cy) & 1) == 0 ? c(0) : c(1);
            }
            case "gradient":
                return v < 0.5f ? StyleColors.Lerp(c(0), c(1), v * 2) : StyleColors.Lerp(c(1), c(2), (v - 0.5f) * 2);
            case "tiger":
            {
                var wave = u * 9 + 0.35f * MathF.Sin(v * 7 + u * 4) + v * 1.5f;
                var f = wave - MathF.Floor(wave);
                var width = 0.16f + 0.12f * MathF.Sin(v * 3.1f + u * 2);
                return f < width ? c(1) : c(0);
            }
            case "dots":
            {
                var gx = u * 16;
                var row = MathF.Floor(v * 8);
                gx += (row % 2) * 0.5f;
                var fx = gx - MathF.Floor(gx) - 0.5f;
                var fy = v * 8 - row - 0.5f;
                return fx * fx + fy * fy * 0.25f * 4 < 0.09f ? c(1) : c(0);
            }
            case "metal":
            {
                var band = MathF.Exp(-MathF.Pow((v - 0.7f) / 0.08f, 2));
                var brushed = 0.04f * Noise(u * 60, v * 2, 5);
                var baseColor = StyleColors.Lerp(c(1), c(0), MathF.Min(1, v * 1.6f));
                return StyleColors.Shade(StyleColors.Lerp(baseColor, c(2), band * 0.8f), 1 - brushed);
            }
            default:
                return c(0);
        }
    }

    private static float Vector2Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>Smooth value noise 0…1 on a lattice, the same for every run.</summary>
    private static float Noise(float x, float y, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        var a = Hash(x0, y0, seed);
        var b = Hash(x0 + 1, y0, seed);
        var c = Hash(x0, y0 + 1, seed);
        var d = Hash(x0 + 1, y0 + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
    }
}
