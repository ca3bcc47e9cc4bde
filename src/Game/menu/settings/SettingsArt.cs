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
            if (Gears.TryGetValue(size, out var cached))
            {
                return cached;
            }
            var texture = new Texture2D(size, size, "gear-" + size);
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var alpha = 0f;
                    for (var s = 0; s < 4; s++)
                    {
                        var p = new Vector2((x + 0.25f + 0.5f * (s & 1)) / size - 0.5f, (y + 0.25f + 0.5f * (s >> 1)) / size - 0.5f);
                        var r = p.Length();
                        var angle = MathF.Atan2(p.Y, p.X);
                        var tooth = MathF.Cos(angle * 8) > 0.2f ? 0.46f : 0.37f;
                        alpha += r < tooth && r > 0.15f ? 0.25f : 0f;
                    }
                    texture.SetPixel(x, y, new Color(1f, 1f, 1f, alpha));
                }
            }
            texture.Apply();
            var sprite = Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 1f);
            Gears[size] = sprite;
            return sprite;
        }
    }
}
