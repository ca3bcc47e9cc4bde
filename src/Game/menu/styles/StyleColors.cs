using Quarnel.Engine;

namespace Styles;

/// <summary>Colour helpers of the style art.</summary>
public static class StyleColors
{
    public static Color Hex(string? hex, string fallback) => HudPainter.Hex(string.IsNullOrEmpty(hex) ? fallback : hex);

    /// <summary>The colour at <paramref name="index"/> of a design's list, else the fallback.</summary>
    public static Color Parse(IReadOnlyList<string> colors, int index, string fallback) =>
        Hex(index < colors.Count ? colors[index] : null, fallback);

    public static Color Shade(Color c, float f) => new(Math.Min(1, c.R * f), Math.Min(1, c.G * f), Math.Min(1, c.B * f), c.A);

    public static Color Lerp(Color a, Color b, float t) => HudPainter.Lerp(a, b, Math.Clamp(t, 0, 1));
}
