using System.Numerics;

namespace Quarnel.Engine.Rendering;

/// <summary>
/// Textures made by code, since the game ships no image files: gradients, noise, stripes, checks and
/// rounded shapes with smooth (anti-aliased) edges. Every result is applied and ready to draw.
/// Coordinates: x to the right, y downward from the top row.
/// </summary>
public static class ProceduralTextures
{
    /// <summary>A gradient from the top row (t = 0) to the bottom row (t = 1), or left to right when horizontal.</summary>
    public static Texture2D LinearGradient(int width, int height, ColorGradient gradient, bool horizontal = false, string name = "gradient")
    {
        var t = new Texture2D(width, height, name);
        var along = horizontal ? width : height;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = horizontal ? x : y;
                t.SetPixel(x, y, gradient.Evaluate(along <= 1 ? 0f : i / (float)(along - 1)));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A gradient from the centre (t = 0) to the middle of each edge (t = 1) and beyond into the corners.</summary>
    public static Texture2D RadialGradient(int width, int height, ColorGradient gradient, string name = "radial")
    {
        var t = new Texture2D(width, height, name);
        var c = new Vector2(width / 2f, height / 2f);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var d = new Vector2((x + 0.5f - c.X) / c.X, (y + 0.5f - c.Y) / c.Y).Length();
                t.SetPixel(x, y, gradient.Evaluate(d));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>Smooth fractal noise between two colours; tiles seamlessly when <paramref name="cells"/> divides evenly.</summary>
    /// <param name="cells">Noise cells across the texture at the first octave.</param>
    public static Texture2D Noise(int width, int height, Color a, Color b, int seed = 1, int cells = 8, int octaves = 4, float contrast = 1f, string name = "noise")
    {
        var t = new Texture2D(width, height, name) { Wrap = WrapMode.Repeat };
        var lattice = MakeLattice(seed);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var sum = 0f;
                var amplitude = 0.5f;
                var norm = 0f;
                var period = Math.Max(1, cells);
                for (var o = 0; o < Math.Max(1, octaves); o++)
                {
                    sum += amplitude * ValueNoise(lattice, x * (float)period / width, y * (float)period / height, period);
                    norm += amplitude;
                    amplitude *= 0.5f;
                    period *= 2;
                }
                var v = Mathf.Clamp01((sum / norm - 0.5f) * contrast + 0.5f);
                t.SetPixel(x, y, Color.Lerp(a, b, v));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>Parallel stripes of two colours, <paramref name="stripeWidth"/> pixels each, turned by an angle in degrees, with soft edges.</summary>
    public static Texture2D Stripes(int width, int height, Color a, Color b, float stripeWidth, float angleDegrees = 0f, string name = "stripes")
    {
        if (!(stripeWidth > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(stripeWidth), stripeWidth, "Stripes are wider than 0 pixels.");
        }
        var t = new Texture2D(width, height, name) { Wrap = WrapMode.Repeat };
        var rad = angleDegrees * Mathf.Deg2Rad;
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var s = Vector2.Dot(new Vector2(x + 0.5f, y + 0.5f), dir) / stripeWidth;
                var f = s - MathF.Floor(s * 0.5f) * 2f; // 0…2: first stripe 0…1, second 1…2
                // Distance in pixels to the nearest stripe edge, for a one-pixel blend.
                var edge = MathF.Min(MathF.Min(f, MathF.Abs(f - 1f)), 2f - f) * stripeWidth;
                var inB = f >= 1f;
                var blend = Mathf.Clamp01(edge + 0.5f);
                var mix = inB ? 0.5f + 0.5f * blend : 0.5f - 0.5f * blend;
                t.SetPixel(x, y, Color.Lerp(a, b, mix));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A checkerboard of square cells.</summary>
    public static Texture2D Checker(int width, int height, Color a, Color b, int cellSize, string name = "checker")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cellSize, 1);
        var t = new Texture2D(width, height, name) { Wrap = WrapMode.Repeat, Filter = FilterMode.Point };
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                t.SetPixel(x, y, ((x / cellSize) + (y / cellSize)) % 2 == 0 ? a : b);
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A rounded rectangle filling the texture, with an optional border, transparent outside; edges anti-aliased.</summary>
    public static Texture2D RoundedRect(int width, int height, float radius, Color fill, float borderWidth = 0f, Color? border = null, string name = "rounded")
    {
        var t = new Texture2D(width, height, name);
        var half = new Vector2(width / 2f, height / 2f);
        var r = Mathf.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        var borderColor = border ?? fill;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - half;
                var d = RoundedBoxDistance(p, half, r);
                t.SetPixel(x, y, Shade(d, fill, borderWidth, borderColor));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A filled circle (an ellipse in a non-square texture) with an optional border, anti-aliased.</summary>
    public static Texture2D Circle(int size, Color fill, float borderWidth = 0f, Color? border = null, string name = "circle")
    {
        var t = new Texture2D(size, size, name);
        var c = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = new Vector2(x + 0.5f - c, y + 0.5f - c).Length() - c;
                t.SetPixel(x, y, Shade(d, fill, borderWidth, border ?? fill));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A white dot fading smoothly to transparent at its rim (particles, glows).</summary>
    public static Texture2D SoftDot(int size, string name = "soft dot")
    {
        var t = new Texture2D(size, size, name);
        var c = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Mathf.Clamp01(new Vector2(x + 0.5f - c, y + 0.5f - c).Length() / c);
                var a = 1f - d * d * (3f - 2f * d);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>Signed distance from a point (relative to the centre) to a rounded box: negative inside.</summary>
    public static float RoundedBoxDistance(Vector2 p, Vector2 halfSize, float radius)
    {
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - halfSize + new Vector2(radius);
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static Color Shade(float distance, Color fill, float borderWidth, Color border)
    {
        var coverage = Mathf.Clamp01(0.5f - distance);
        var inner = borderWidth > 0 ? Mathf.Clamp01(0.5f - (distance + borderWidth)) : 1f;
        var c = Color.Lerp(border, fill, inner);
        return c with { A = c.A * coverage };
    }

    private static float[] MakeLattice(int seed)
    {
        var random = new Random(seed);
        var values = new float[256 * 256];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = random.NextSingle();
        }
        return values;
    }

    private static float ValueNoise(float[] lattice, float x, float y, int period)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float At(int ix, int iy)
        {
            ix = ((ix % period) + period) % period;
            iy = ((iy % period) + period) % period;
            return lattice[(iy & 255) * 256 + (ix & 255)];
        }
        var a = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * fx;
        var b = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * fx;
        return a + (b - a) * fy;
    }
}
