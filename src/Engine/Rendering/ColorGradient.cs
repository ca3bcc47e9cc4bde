/*
 * Sorts the colour stops once, so Evaluate can walk them in order and blend the first pair that
 * encloses t. Before the first stop and after the last, the end colours hold.
 */
namespace Quarnel.Engine.Rendering;

/// <summary>Colours at positions 0…1, blended linearly between neighbours.</summary>
public sealed class ColorGradient
{
    private readonly (float At, Color Color)[] _stops;

    /// <summary>Stops in any order; at least one.</summary>
    public ColorGradient(params (float At, Color Color)[] stops)
    {
        if (stops is null || stops.Length == 0)
        {
            throw new ArgumentException("A gradient needs at least one colour.", nameof(stops));
        }
        _stops = stops.OrderBy(s => s.At).ToArray();
    }

    /// <summary>Evenly spaced colours from first to last.</summary>
    public static ColorGradient Of(params Color[] colors)
    {
        // A single colour would make the spacing below 0/0, which is NaN; three colours land at 0,
        // 0.5 and 1.
        if (colors.Length == 1)
        {
            return new ColorGradient((0f, colors[0]));
        }
        return new ColorGradient(colors.Select((c, i) => ((float)i / (colors.Length - 1), c)).ToArray());
    }

    public IReadOnlyList<(float At, Color Color)> Stops => _stops;

    public Color Evaluate(float t)
    {
        if (t <= _stops[0].At)
        {
            return _stops[0].Color;
        }
        for (var i = 1; i < _stops.Length; i++)
        {
            if (t <= _stops[i].At)
            {
                var (a, ca) = _stops[i - 1];
                var (b, cb) = _stops[i];
                // With stops at 0.5 and 1, t = 0.75 gives 0.25 / 0.5, an even mix.
                return Color.Lerp(ca, cb, b > a ? (t - a) / (b - a) : 1f);
            }
        }
        return _stops[^1].Color;
    }
}
