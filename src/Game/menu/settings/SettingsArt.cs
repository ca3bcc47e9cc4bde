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

    private static Sprite? _fullStar;
    private static Sprite? _emptyStar;

    /// <summary>A gold rating star with a darker rim and a shine.</summary>
    public static Sprite FullStar()
    {
        lock (Gears)
        {
            return _fullStar ??= Star("star-full", Color.FromHex("#FFE07A"), Color.FromHex("#F5A623"), Color.FromHex("#C0700A"));
        }
    }

    /// <summary>An unlit rating star: pale with a grey rim.</summary>
    public static Sprite EmptyStar()
    {
        lock (Gears)
        {
            return _emptyStar ??= Star("star-empty", Color.FromHex("#EEF1F6"), Color.FromHex("#D5DBE5"), Color.FromHex("#A7B1C2"));
        }
    }

    private static Sprite Star(string name, Color top, Color bottom, Color rim) => SpritePainter.Paint(128, 128, name, p =>
    {
        var d = StarDistance(p - new Vector2(0.5f, 0.53f));
        if (d > 0)
        {
            return Color.Clear;
        }
        if (d > -0.045f)
        {
            return rim;
        }
        var fill = Color.Lerp(top, bottom, Math.Clamp(p.Y * 1.3f - 0.1f, 0, 1));
        // A soft shine on the upper left arm.
        var shine = (p - new Vector2(0.4f, 0.38f)).Length();
        return shine < 0.12f ? Color.Lerp(fill, Color.White, 0.45f * (1 - shine / 0.12f)) : fill;
    });

    /// <summary>Signed distance (negative inside) to a five-pointed star of outer radius 0.47, tip up.</summary>
    private static float StarDistance(Vector2 q)
    {
        const float outer = 0.47f, inner = 0.2f;
        var sector = MathF.PI * 2 / 5;
        var angle = MathF.Atan2(q.X, -q.Y);
        var folded = MathF.Abs(((angle % sector) + sector) % sector - sector / 2);
        folded = sector / 2 - folded;   // 0 at a tip, sector/2 at an inner corner
        var rho = q.Length();
        var local = new Vector2(rho * MathF.Cos(folded), rho * MathF.Sin(folded));
        var tip = new Vector2(outer, 0);
        var corner = new Vector2(inner * MathF.Cos(sector / 2), inner * MathF.Sin(sector / 2));
        var edge = Vector2.Normalize(corner - tip);
        var normal = new Vector2(edge.Y, -edge.X);   // points away from the centre
        if (Vector2.Dot(normal, -tip) > 0)
        {
            normal = -normal;
        }
        return Vector2.Dot(local - tip, normal);
    }
}
