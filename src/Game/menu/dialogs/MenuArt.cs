using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;
using Quarnel.Engine.UI;

/// <summary>
/// The menus' icons, painted by code and cached: gems, coins, a padlock, a cross, an arrow, a flag, a trophy
/// cup and half rings. Coloured icons keep their own colours (draw them with white); the rest are white masks.
/// </summary>
public static class MenuArt
{
    public static readonly Color GemLight = Color.FromHex("#E7B6FF");
    public static readonly Color GemMid = Color.FromHex("#B45CF0");
    public static readonly Color GemDark = Color.FromHex("#6E2BB0");
    public static readonly Color CoinLight = Color.FromHex("#FFE27A");
    public static readonly Color CoinMid = Color.FromHex("#F7C325");
    public static readonly Color CoinDark = Color.FromHex("#C98A10");
    public static readonly Color Night = Color.FromHex("#14233A");

    private static readonly SpriteCache Cache = new();

    /// <summary>A cut gem, facetted in violet.</summary>
    public static Sprite Gem(int size = 96) => Cached($"gem{size}", () => Paint(size, $"gem-{size}", p =>
    {
        // Crown from y 0.18 to 0.42, pavilion down to the tip at 0.9.
        var x = p.X - 0.5f;
        var crown = p.Y >= 0.18f && p.Y <= 0.42f && MathF.Abs(x) <= 0.3f + (p.Y - 0.18f) * 0.83f;
        var pavilion = p.Y > 0.42f && p.Y <= 0.9f && MathF.Abs(x) <= 0.5f * (0.9f - p.Y) / 0.48f;
        if (!crown && !pavilion)
        {
            return Color.Clear;
        }
        var facet = crown ? (x < -0.1f ? GemLight : x > 0.1f ? GemMid : Color.Lerp(GemLight, Color.White, 0.4f))
            : (x < 0 ? GemMid : GemDark);
        return facet;
    }));

    /// <summary>A gem with a small plus: a gem bonus.</summary>
    public static Sprite GemPlus(int size = 96) => Cached($"gemplus{size}", () =>
    {
        var gem = Gem(size).Texture;
        return Paint(size, $"gemplus-{size}", p =>
        {
            var inPlus = (MathF.Abs(p.X - 0.82f) < 0.05f && MathF.Abs(p.Y - 0.2f) < 0.16f) || (MathF.Abs(p.Y - 0.2f) < 0.05f && MathF.Abs(p.X - 0.82f) < 0.16f);
            if (inPlus)
            {
                return Color.FromHex("#3DB86B");
            }
            var g = gem.GetPixel((int)(p.X * (size - 1)), (int)(p.Y * (size - 1)));
            return g;
        });
    });

    /// <summary>A gold coin with a rim and a star stamp.</summary>
    public static Sprite Coin(int size = 96) => Cached($"coin{size}", () => Paint(size, $"coin-{size}", p =>
    {
        var d = (p - new Vector2(0.5f)).Length();
        if (d > 0.47f)
        {
            return Color.Clear;
        }
        if (d > 0.39f)
        {
            return Color.Lerp(CoinMid, CoinDark, (p.Y - 0.2f) * 1.2f);
        }
        var star = StarDistance(p - new Vector2(0.5f), 0.22f, 0.1f) < 0;
        var face = Color.Lerp(CoinLight, CoinMid, p.Y);
        return star ? Color.Lerp(face, CoinDark, 0.45f) : face;
    }));

    /// <summary>A padlock (white: tint it).</summary>
    public static Sprite Lock(int size = 96) => Cached($"lock{size}", () => Paint(size, $"lock-{size}", p =>
    {
        var body = p.X is > 0.2f and < 0.8f && p.Y is > 0.44f and < 0.9f;
        var r = (p - new Vector2(0.5f, 0.42f)).Length();
        var shackle = p.Y < 0.46f && r is > 0.14f and < 0.24f;
        var hole = (p - new Vector2(0.5f, 0.62f)).Length() < 0.06f || (MathF.Abs(p.X - 0.5f) < 0.025f && p.Y is > 0.62f and < 0.76f);
        return (body && !hole) || shackle ? Color.White : Color.Clear;
    }));

    /// <summary>A diagonal cross (white).</summary>
    public static Sprite Cross(int size = 64) => Cached($"cross{size}", () => Paint(size, $"cross-{size}", p =>
    {
        var a = SegmentDistance(p, new Vector2(0.25f), new Vector2(0.75f));
        var b = SegmentDistance(p, new Vector2(0.75f, 0.25f), new Vector2(0.25f, 0.75f));
        return MathF.Min(a, b) < 0.08f ? Color.White : Color.Clear;
    }));

    /// <summary>An arrow pointing down (white).</summary>
    public static Sprite ArrowDown(int size = 64) => Cached($"arrow{size}", () => Paint(size, $"arrow-{size}", p =>
    {
        var shaft = MathF.Abs(p.X - 0.5f) < 0.11f && p.Y is > 0.1f and < 0.55f;
        var head = p.Y is >= 0.45f and < 0.92f && MathF.Abs(p.X - 0.5f) < (0.92f - p.Y) * 0.85f;
        return shaft || head ? Color.White : Color.Clear;
    }));

    /// <summary>An arrow pointing right (white).</summary>
    public static Sprite ArrowRight(int size = 64) => Cached($"arrowr{size}", () => Paint(size, $"arrowr-{size}", p =>
    {
        var shaft = MathF.Abs(p.Y - 0.5f) < 0.1f && p.X is > 0.12f and < 0.55f;
        var head = p.X is >= 0.45f and < 0.9f && MathF.Abs(p.Y - 0.5f) < (0.9f - p.X) * 0.9f;
        return shaft || head ? Color.White : Color.Clear;
    }));

    /// <summary>A pennant on a pole (white).</summary>
    public static Sprite Flag(int size = 64) => Cached($"flag{size}", () => Paint(size, $"flag-{size}", p =>
    {
        var pole = p.X is > 0.18f and < 0.26f && p.Y is > 0.08f and < 0.94f;
        var cloth = p.X >= 0.26f && p.Y > 0.1f && p.Y < 0.56f && p.X < 0.86f - MathF.Abs(p.Y - 0.33f) * 0.6f;
        return pole || cloth ? Color.White : Color.Clear;
    }));

    /// <summary>A stopwatch (white).</summary>
    public static Sprite Clock(int size = 64) => Cached($"clock{size}", () => Paint(size, $"clock-{size}", p =>
    {
        var c = new Vector2(0.5f, 0.56f);
        var d = (p - c).Length();
        var ring = d is > 0.28f and < 0.38f;
        var hand = SegmentDistance(p, c, new Vector2(0.5f, 0.36f)) < 0.04f || SegmentDistance(p, c, new Vector2(0.66f, 0.56f)) < 0.04f;
        var crown = MathF.Abs(p.X - 0.5f) < 0.07f && p.Y is > 0.06f and < 0.18f;
        return ring || hand || crown ? Color.White : Color.Clear;
    }));

    /// <summary>A person's head and shoulders: the avatar placeholder (white).</summary>
    public static Sprite Person(int size = 96) => Cached($"person{size}", () => Paint(size, $"person-{size}", p =>
    {
        var head = (p - new Vector2(0.5f, 0.36f)).Length() < 0.18f;
        var body = p.Y > 0.6f && (p - new Vector2(0.5f, 1.02f)).Length() < 0.4f;
        return head || body ? Color.White : Color.Clear;
    }));

    /// <summary>The left half of a ring (white), turned about its centre for countdown rings.</summary>
    public static Sprite HalfRing(int size = 96, float thickness = 0.12f) => Cached($"half{size}/{thickness}", () => Paint(size, $"half-{size}", p =>
    {
        var d = (p - new Vector2(0.5f)).Length();
        return p.X <= 0.5f && d < 0.48f && d > 0.48f - thickness ? Color.White : Color.Clear;
    }));

    /// <summary>
    /// A band of rolling hills (white: tint it) filling a wide sprite below a ridge at <paramref name="ridge"/> of its
    /// height from the top, waving by <paramref name="amplitude"/>; <paramref name="seed"/> picks the shape.
    /// </summary>
    public static Sprite Hills(int seed, float ridge, float amplitude) => Cached($"hills{seed}/{ridge}/{amplitude}", () =>
    {
        const int Width = 512;
        const int Height = 128;
        var random = new Random(seed);
        var p1 = random.NextSingle() * MathF.Tau;
        var p2 = random.NextSingle() * MathF.Tau;
        var f1 = 1.5f + random.NextSingle() * 1.5f;
        var f2 = 4f + random.NextSingle() * 3f;
        var texture = new Texture2D(Width, Height, $"hills-{seed}");
        for (var x = 0; x < Width; x++)
        {
            var u = x / (float)Width;
            var top = ridge + amplitude * (0.7f * MathF.Sin(MathF.Tau * f1 * u + p1) + 0.3f * MathF.Sin(MathF.Tau * f2 * u + p2));
            var edge = top * Height;
            for (var y = 0; y < Height; y++)
            {
                var a = Math.Clamp(y + 0.5f - edge, 0, 1);
                var shade = 1 - 0.18f * Math.Clamp((y - edge) / Height, 0, 1);
                texture.SetPixel(x, y, new Color(shade, shade, shade, a));
            }
        }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, Width, Height), new Vector2(0.5f, 0.5f), 1f);
    });

    private static Sprite Cached(string key, Func<Sprite> make) => Cache.Get(key, make);

    /// <summary>Paints a square sprite (see <see cref="SpritePainter"/>).</summary>
    private static Sprite Paint(int size, string name, Func<Vector2, Color> shade) => SpritePainter.Paint(size, size, name, shade);

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b) => SpritePainter.SegmentDistance(p, a, b);

    private static float StarDistance(Vector2 p, float outer, float inner)
    {
        // Inside when the point lies within the star's polygon: compare its radius with the star's radius at its angle.
        var angle = MathF.Atan2(p.Y, p.X) + MathF.PI / 2;
        var sector = MathF.Tau / 10;
        var local = ((angle % (2 * sector)) + 2 * sector) % (2 * sector);
        var t = MathF.Abs(local - sector) / sector;
        var radius = inner + (outer - inner) * t;
        return p.Length() - radius;
    }
}
