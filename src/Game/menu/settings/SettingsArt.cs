using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;

/// <summary>Icons of the settings screens, painted by code.</summary>
public static class SettingsArt
{
    private static readonly Dictionary<int, Sprite> Gears = new();

    /// <summary>A white gear with eight teeth and a hole.</summary>
    public static Sprite Gear(int size = 96)
    {
        lock (Gears)
        {
            if (!Gears.TryGetValue(size, out var sprite))
            {
                sprite = SpritePainter.Paint(size, size, "gear-" + size, p =>
                {
                    var d = p - new Vector2(0.5f);
                    var r = d.Length();
                    var tooth = MathF.Cos(MathF.Atan2(d.Y, d.X) * 8) > 0.2f ? 0.46f : 0.37f;
                    return r < tooth && r > 0.15f ? Color.White : Color.Clear;
                });
                Gears[size] = sprite;
            }
            return sprite;
        }
    }

    private static Sprite? _ring;

    /// <summary>A thin white ring for countdowns (filled radially).</summary>
    public static Sprite Ring()
    {
        lock (Gears)
        {
            return _ring ??= SpritePainter.Paint(128, 128, "settings-ring", p =>
            {
                var r = (p - new Vector2(0.5f)).Length() * 2;
                return r is > 0.8f and < 0.98f ? Color.White : Color.Clear;
            });
        }
    }
}
