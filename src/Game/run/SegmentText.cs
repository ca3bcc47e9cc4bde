using System.Numerics;
using Quarnel.Engine;

/// <summary>
/// Painted lettering for boards in the level: digits in seven bevelled segments, and the letter "m", built as
/// mesh so a board's number sits in the world with it (behind the vehicle, lit and hazed like the board).
/// </summary>
public static class SegmentText
{
    private const float WidthPerHeight = 0.56f; // a glyph's width as a share of its height
    private const float GapPerHeight = 0.16f; // space between glyphs
    private const float StrokePerHeight = 0.15f;

    // Segments a…g: top, upper right, lower right, bottom, lower left, upper left, middle.
    private static readonly string[] Digits =
    [
        "abcdef", "bc", "abdeg", "abcdg", "bcfg", "acdfg", "acdefg", "abc", "abcdefg", "abcdfg",
    ];

    /// <summary>Width of <paramref name="text"/> drawn <paramref name="height"/> tall.</summary>
    public static float Width(string text, float height) =>
        text.Length == 0 ? 0 : text.Sum(c => GlyphWidth(c, height)) + GapPerHeight * height * (text.Length - 1);

    /// <summary>Adds <paramref name="text"/> centred on <paramref name="centre"/>; characters without a glyph leave a space.</summary>
    public static void Add(MeshBuilder b, string text, Vector2 centre, float height, float z, Color color)
    {
        var x = centre.X - Width(text, height) / 2;
        var y = centre.Y - height / 2;
        foreach (var c in text)
        {
            Glyph(b, c, new Vector2(x, y), height, z, color);
            x += GlyphWidth(c, height) + GapPerHeight * height;
        }
    }

    private static float GlyphWidth(char c, float height) => c switch
    {
        'm' => height * 0.8f,
        ' ' => height * 0.3f,
        _ => height * WidthPerHeight,
    };

    private static void Glyph(MeshBuilder b, char c, Vector2 origin, float h, float z, Color color)
    {
        var t = h * StrokePerHeight;
        var w = GlyphWidth(c, h);
        var shade = RunArt.Shade(color, 0.75f);
        if (c is >= '0' and <= '9')
        {
            foreach (var s in Digits[c - '0'])
            {
                var (min, max) = s switch
                {
                    'a' => (new Vector2(0, h - t), new Vector2(w, h)),
                    'b' => (new Vector2(w - t, h / 2), new Vector2(w, h)),
                    'c' => (new Vector2(w - t, 0), new Vector2(w, h / 2)),
                    'd' => (new Vector2(0, 0), new Vector2(w, t)),
                    'e' => (new Vector2(0, 0), new Vector2(t, h / 2)),
                    'f' => (new Vector2(0, h / 2), new Vector2(t, h)),
                    _ => (new Vector2(0, (h - t) / 2), new Vector2(w, (h + t) / 2)),
                };
                b.Rect(origin + min, origin + max, z, color, shade);
            }
            return;
        }
        if (c == 'm')
        {
            var xh = h * 0.62f; // lower-case: x-height
            b.Rect(origin + new Vector2(0, xh - t), origin + new Vector2(w, xh), z, color, shade);
            foreach (var sx in new[] { 0f, (w - t) / 2, w - t })
            {
                b.Rect(origin + new Vector2(sx, 0), origin + new Vector2(sx + t, xh), z, color, shade);
            }
        }
    }
}
