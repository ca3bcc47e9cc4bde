using System.Numerics;
using System.Runtime.CompilerServices;
using Quarnel.Engine.Rendering;

namespace Quarnel.Engine.UI;

/// <summary>
/// Procedural UI art: anti-aliased rounded rectangles, soft shadows, circles, rings, check marks and gradients,
/// white so that a graphic's colour tints them. Results are cached; the same request returns the same sprite.
/// </summary>
public static class UiTextures
{
    private static readonly Dictionary<string, Sprite> Cache = new();
    private static readonly ConditionalWeakTable<Texture2D, GreyEntry> Greys = new();
    private static readonly object Gate = new();

    /// <summary>A nine-slice rounded rectangle with corner radius <paramref name="radius"/> pixels; optionally only an outline.</summary>
    public static Sprite RoundedRect(int radius, int outline = 0) => Cached($"rr{radius}/{outline}", () =>
    {
        radius = Math.Max(1, radius);
        var size = radius * 2 + 4;
        var half = size / 2f;
        var texture = outline > 0
            ? Paint(size, size, $"rounded-outline-{radius}", p => Coverage(MathF.Abs(ProceduralTextures.RoundedBoxDistance(p - new Vector2(half), new Vector2(half - 1f), radius) + outline / 2f) - outline / 2f))
            : ProceduralTextures.RoundedRect(size, size, radius + 1f, Color.White, name: $"rounded-{radius}");
        var b = radius + 2;
        return SpriteBorders.Create(texture, new Vector4(b, b, b, b));
    });

    /// <summary>A soft shadow for a rounded rectangle: draw it sliced, a little larger than the panel and offset down.</summary>
    public static Sprite Shadow(int radius, int blur) => Cached($"sh{radius}/{blur}", () =>
    {
        var size = (radius + blur) * 2 + 4;
        var half = size / 2f;
        var texture = Paint(size, size, $"shadow-{radius}-{blur}", p =>
        {
            var d = ProceduralTextures.RoundedBoxDistance(p - new Vector2(half), new Vector2(half - blur - 2f), radius);
            var t = Mathf.Clamp01((d + blur) / (2f * blur));
            // Smooth falloff that approximates a gaussian blur of the shape's edge.
            return (1f - t * t * (3f - 2f * t)) * (1f - t * t * (3f - 2f * t));
        });
        var b = radius + blur + 2;
        return SpriteBorders.Create(texture, new Vector4(b, b, b, b));
    });

    /// <summary>A filled disc <paramref name="diameter"/> pixels across.</summary>
    public static Sprite Circle(int diameter = 128) => Cached($"ci{diameter}", () =>
    {
        return Whole(ProceduralTextures.Circle(diameter, Color.White, name: $"circle-{diameter}"));
    });

    /// <summary>A ring with a stroke of <paramref name="thickness"/> pixels (a good base for radial fills).</summary>
    public static Sprite Ring(int diameter = 128, int thickness = 16) => Cached($"ri{diameter}/{thickness}", () =>
    {
        var r = diameter / 2f;
        var mid = r - 1f - thickness / 2f;
        return Whole(Paint(diameter, diameter, $"ring-{diameter}-{thickness}", p => Coverage(MathF.Abs((p - new Vector2(r)).Length() - mid) - thickness / 2f)));
    });

    /// <summary>A check mark stroke.</summary>
    public static Sprite Check(int size = 64) => Cached($"ck{size}", () =>
    {
        var a = new Vector2(0.2f, 0.52f) * size;
        var b = new Vector2(0.42f, 0.74f) * size;
        var c = new Vector2(0.8f, 0.28f) * size;
        var stroke = size * 0.07f;
        return Whole(Paint(size, size, $"check-{size}", p => Coverage(MathF.Min(SegmentDistance(p, a, b), SegmentDistance(p, b, c)) - stroke)));
    });

    /// <summary>A five-pointed star with softly rounded tips.</summary>
    public static Sprite Star(int size = 128) => Cached($"st{size}", () =>
    {
        var centre = new Vector2(size / 2f, size * 0.53f);
        var outer = size * 0.47f;
        var inner = outer * 0.48f;
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = (i * 36f - 90f) * Mathf.Deg2Rad;
            var r = (i & 1) == 0 ? outer : inner;
            points[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        var polygon = points.ToArray();
        var rounding = size * 0.03f;
        return Whole(Paint(size, size, $"star-{size}", p => Coverage(PolygonDistance(p, polygon) + rounding)));
    });

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/> (draw it with a white colour).</summary>
    public static Sprite VerticalGradient(Color top, Color bottom) => Cached($"vg{top.ToHex()}{bottom.ToHex()}", () =>
    {
        const int Height = 128;
        var texture = new Texture2D(4, Height, "gradient");
        for (var y = 0; y < Height; y++)
        {
            var t = y / (Height - 1f);
            for (var x = 0; x < 4; x++)
            {
                texture.SetPixel(x, y, Color.Lerp(top, bottom, t * t * (3f - 2f * t)));
            }
        }
        texture.Apply();
        // The middle columns only, so bilinear filtering never blends in the clamped edge.
        return Sprite.Create(texture, new Rect(1, 0, 2, Height), new Vector2(0.5f, 0.5f), 1f);
    });

    /// <summary>A grey copy of a texture (kept until the texture changes) for the locked look.</summary>
    public static Texture2D GreyCopy(Texture2D source)
    {
        lock (Gate)
        {
            if (Greys.TryGetValue(source, out var entry) && entry.Version == source.Version)
            {
                return entry.Texture;
            }
            var grey = new Texture2D(source.Width, source.Height, source.Name + "-grey") { Filter = source.Filter, Wrap = source.Wrap };
            var s = source.Pixels;
            var d = grey.Pixels;
            for (var i = 0; i < s.Length; i += 4)
            {
                var l = (byte)Math.Clamp((int)(0.299f * s[i] + 0.587f * s[i + 1] + 0.114f * s[i + 2]), 0, 255);
                d[i] = l;
                d[i + 1] = l;
                d[i + 2] = l;
                d[i + 3] = s[i + 3];
            }
            grey.Apply();
            Greys.AddOrUpdate(source, new GreyEntry(grey, source.Version));
            return grey;
        }
    }

    private static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(key, out var sprite))
            {
                sprite = make();
                Cache[key] = sprite;
            }
            return sprite;
        }
    }

    /// <summary>White pixels whose alpha is the coverage <paramref name="alpha"/> returns at each pixel centre.</summary>
    private static Texture2D Paint(int width, int height, string name, Func<Vector2, float> alpha)
    {
        var texture = new Texture2D(width, height, name);
        var px = texture.Pixels;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                px[i] = 255;
                px[i + 1] = 255;
                px[i + 2] = 255;
                px[i + 3] = (byte)Math.Clamp((int)MathF.Round(alpha(new Vector2(x + 0.5f, y + 0.5f)) * 255f), 0, 255);
            }
        }
        texture.Apply();
        return texture;
    }

    private static float Coverage(float signedDistance) => Mathf.Clamp01(0.5f - signedDistance);

    /// <summary>Signed distance to a closed polygon: negative inside.</summary>
    private static float PolygonDistance(Vector2 p, Vector2[] polygon)
    {
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[j];
            var b = polygon[i];
            d = MathF.Min(d, SegmentDistance(p, a, b));
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X)
            {
                inside = !inside;
            }
        }
        return inside ? -d : d;
    }

    private static Sprite Whole(Texture2D texture) => Sprite.Create(texture, new Vector2(0.5f, 0.5f), 1f);

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Mathf.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return (p - (a + ab * t)).Length();
    }

    private sealed record GreyEntry(Texture2D Texture, int Version);
}
