/*
 * Wraps a rendered frame's bytes so tests can compare single pixels or count those in an area that
 * differ from a colour.
 */
namespace Quarnel.Engine.Desktop.Tests;

/// <summary>Rendered pixels (RGBA rows top to bottom) with helpers to check colours at points.</summary>
public sealed class Picture(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Rgba { get; } = rgba;

    public Color At(int x, int y)
    {
        // Four bytes per pixel: at width 320, pixel (2, 1) starts at (320 + 2) * 4 = 1288. An x of
        // Width or more would land in a later row.
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public void AssertColor(int x, int y, Color expected, float tolerance = 0.04f)
    {
        var c = At(x, y);
        // Each channel must be within tolerance on its own; alpha is not compared.
        var ok = MathF.Abs(c.R - expected.R) <= tolerance && MathF.Abs(c.G - expected.G) <= tolerance && MathF.Abs(c.B - expected.B) <= tolerance;
        Assert.True(ok, $"pixel ({x}, {y}) is {c.ToHex()}, expected {expected.ToHex()}");
    }

    /// <summary>Pixels in a rectangle whose colour is far from the given one.</summary>
    public int CountDifferent(int x0, int y0, int x1, int y1, Color from, float threshold = 0.3f)
    {
        var n = 0;
        // The rectangle is clipped to the picture, and x1 and y1 are exclusive.
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var c = At(x, y);
                // Channel differences are summed, so 0.11 in each of three channels (0.33) passes
                // the default threshold.
                if (MathF.Abs(c.R - from.R) + MathF.Abs(c.G - from.G) + MathF.Abs(c.B - from.B) > threshold)
                {
                    n++;
                }
            }
        }
        return n;
    }
}
