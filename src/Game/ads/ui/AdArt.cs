/*
 * Paints a picture from a shading function on first request and serves it from the cache
 * afterwards. A shader gets a point with both axes from 0 to 1, Y growing downwards, and returns
 * that pixel's colour, or Color.Clear outside the shape. Pictures made of several parts test the
 * point against each part and then pick the colour in a chain of conditions; the first match wins,
 * so the chain lists parts from front to back.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;

/// <summary>
/// The promotions' pictures, painted by code and cached: rolling hill strips that tile sideways, vehicle bodies
/// and wheels seen from the side, soft glows, particles, the gift box, the chest and the ad television.
/// </summary>
public static class AdArt
{
    /// <summary>
    /// Keys must name every input that changes the picture, as Hills does with scene, layer and
    /// colour; otherwise two pictures would share one sprite.
    /// </summary>
    private static readonly SpriteCache Cache = new();

    /// <summary>A strip of hills <paramref name="width"/> wide that repeats seamlessly; lighter at the crest.</summary>
    public static Sprite Hills(string scene, int layer, Color color) => Cached($"hills/{scene}/{layer}/{color.ToHex()}", () =>
    {
        // Shifts the waves so that layers do not line up: desert, six letters, gives 6, 9 and 12
        // for layers 0 to 2. Scenes with names of equal length share outlines apart from the
        // jagged term.
        var seed = layer * 3 + scene.Length;
        var jagged = scene is "snow" or "night";
        return Paint(1024, 256, $"hills-{scene}-{layer}", p =>
        {
            // One turn spans the width, and the wave factors 2, 5, 11 and 7 are whole numbers, so
            // each wave ends where it began and the strip tiles. A factor such as 2.5 would leave
            // a step at the seam.
            var x = p.X * MathF.Tau;
            // The height stays between 0.14 and 0.76 of the picture, or 0.86 with the jagged term,
            // so crests are not cut off.
            var h = 0.45f + 0.18f * MathF.Sin(x * 2 + seed) + 0.09f * MathF.Sin(x * 5 + seed * 1.7f) + 0.04f * MathF.Sin(x * 11 + seed * 0.3f);
            if (jagged)
            {
                h += 0.1f * MathF.Abs(MathF.Sin(x * 7 + seed));
            }
            var top = 1f - h;
            if (p.Y < top)
            {
                return Color.Clear;
            }
            // Reaches 1 a quarter of the picture below the crest; from there down the plain colour
            // is used.
            var depth = Math.Clamp((p.Y - top) * 4f, 0f, 1f);
            var crest = scene == "snow" && p.Y - top < 0.05f ? Color.Lerp(Color.White, color, 0.2f) : Color.Lerp(Color.Lerp(color, Color.White, 0.18f), color, depth);
            return crest;
        });
    });

    /// <summary>A vehicle body seen from the left, facing right, painted in <paramref name="paint"/>.</summary>
    public static Sprite Body(string vehicle, Color paint) => Cached($"body/{vehicle}/{paint.ToHex()}", () =>
    {
        var dark = Color.Lerp(paint, Color.Black, 0.45f);
        var glass = Color.FromHex("#BFE6FF");
        return Paint(512, 256, $"body-{vehicle}", p =>
        {
            var x = p.X;
            var y = p.Y;
            switch (vehicle)
            {
                case "dirtbike":
                {
                    var frame = Line(p, new Vector2(0.25f, 0.72f), new Vector2(0.55f, 0.45f)) < 0.035f || Line(p, new Vector2(0.55f, 0.45f), new Vector2(0.78f, 0.72f)) < 0.03f;
                    var tank = Ellipse(p, new Vector2(0.52f, 0.42f), new Vector2(0.14f, 0.07f));
                    var seat = Ellipse(p, new Vector2(0.36f, 0.44f), new Vector2(0.12f, 0.04f));
                    var rider = Ellipse(p, new Vector2(0.45f, 0.2f), new Vector2(0.06f, 0.1f)) || Line(p, new Vector2(0.42f, 0.3f), new Vector2(0.38f, 0.44f)) < 0.04f;
                    var helmet = Ellipse(p, new Vector2(0.47f, 0.1f), new Vector2(0.06f, 0.07f));
                    return helmet ? Color.White : rider ? dark : tank ? paint : seat ? Color.FromHex("#222831") : frame ? Color.FromHex("#39424E") : Color.Clear;
                }
                case "hovercraft":
                {
                    var skirt = y > 0.62f && y < 0.86f && x > 0.08f && x < 0.92f && Ellipse(p, new Vector2(0.5f, 0.74f), new Vector2(0.45f, 0.14f));
                    // The deck's left edge leans right as it rises: at y 0.64 it starts at x 0.14,
                    // at y 0.44 at x 0.2.
                    var deck = y > 0.44f && y <= 0.64f && x > 0.14f + (0.64f - y) * 0.3f && x < 0.88f;
                    var cabin = y > 0.24f && y <= 0.46f && x > 0.42f && x < 0.74f - (0.46f - y) * 0.6f;
                    var fan = Ellipse(p, new Vector2(0.22f, 0.34f), new Vector2(0.09f, 0.17f));
                    var fanHole = Ellipse(p, new Vector2(0.22f, 0.34f), new Vector2(0.06f, 0.13f));
                    return cabin ? (x > 0.48f && y < 0.42f ? glass : paint) : fan && !fanHole ? dark : fanHole ? Color.FromHex("#2B3440").WithAlpha(0.8f) : deck ? paint : skirt ? Color.FromHex("#1F252E") : Color.Clear;
                }
                default:
                {
                    // Any other name, known or not, becomes a car; monster raises it to make room
                    // for larger wheels, and pickup moves the cab forward.
                    var monster = vehicle == "monster";
                    var floor = monster ? 0.52f : 0.68f;
                    var roof = monster ? 0.16f : 0.28f;
                    // Two ellipses centred on the lower edge cut the wheel arches at x 0.24 and
                    // 0.78; the wheel offsets in AdOverlay.BuildVehicle must stay close to them.
                    var chassis = y > floor - 0.2f && y < floor && x > 0.06f && x < 0.95f && !(Ellipse(p, new Vector2(0.24f, floor), new Vector2(0.11f, 0.12f)) || Ellipse(p, new Vector2(0.78f, floor), new Vector2(0.11f, 0.12f)));
                    var cabX0 = vehicle == "pickup" ? 0.42f : 0.28f;
                    var cabX1 = vehicle == "pickup" ? 0.74f : 0.7f;
                    // The cab narrows upwards, its front sloping more than its rear. For a plain
                    // car at the roof, 0.21 above the cab's foot, x runs from about 0.32 to 0.61.
                    // The foot overlaps the chassis by 0.01, so no gap shows.
                    var cabin = y > roof && y <= floor - 0.19f && x > cabX0 + (floor - 0.19f - y) * 0.2f && x < cabX1 - (floor - 0.19f - y) * 0.45f;
                    var window = cabin && y > roof + 0.04f && x > cabX0 + 0.06f + (floor - 0.19f - y) * 0.2f && x < cabX1 - 0.05f - (floor - 0.19f - y) * 0.45f && y < floor - 0.23f;
                    var stripe = chassis && y > floor - 0.13f && y < floor - 0.09f;
                    var lamp = Ellipse(p, new Vector2(0.93f, floor - 0.14f), new Vector2(0.025f, 0.03f));
                    var bumper = y >= floor - 0.04f && y < floor && x > 0.04f && x < 0.97f;
                    // Lamp, window, stripe and bumper come before the body they lie on; placed
                    // later, its paint would hide them.
                    return lamp ? Color.FromHex("#FFF3B0") : window ? glass : stripe ? Color.Lerp(paint, Color.White, 0.5f) : bumper ? dark : chassis || cabin ? (y < floor - 0.14f ? Color.Lerp(paint, Color.White, 0.12f) : paint) : Color.Clear;
                }
            }
        });
    });

    /// <summary>A tyre with a rim and five spokes, so its turning shows.</summary>
    public static Sprite Wheel() => Cached("wheel", () => Paint(128, 128, "ad-wheel", p =>
    {
        var d = p - new Vector2(0.5f);
        var r = d.Length();
        if (r > 0.49f)
        {
            return Color.Clear;
        }
        if (r > 0.34f)
        {
            var tread = MathF.Sin(MathF.Atan2(d.Y, d.X) * 14) > 0.6f && r > 0.45f;
            return tread ? Color.FromHex("#14181E") : Color.FromHex("#232A33");
        }
        // The sine of 2.5 times the angle is zero every 72 degrees, which gives five spokes. Its
        // absolute value is 1 on both sides of Atan2's jump at 180 degrees, so no seam shows
        // there. The second test adds the hub.
        var spoke = MathF.Abs(MathF.Sin(MathF.Atan2(d.Y, d.X) * 2.5f)) < 0.25f || r < 0.09f;
        return spoke ? Color.FromHex("#D7DEE8") : r > 0.3f ? Color.FromHex("#AAB4C2") : Color.FromHex("#5A6472");
    }));

    /// <summary>A soft round glow, white at the centre and fading out.</summary>
    public static Sprite Glow() => Cached("glow", () => Paint(128, 128, "ad-glow", p =>
    {
        var r = (p - new Vector2(0.5f)).Length() * 2f;
        var a = Math.Clamp(1f - r, 0f, 1f);
        // Squaring softens the edge: halfway out the opacity is 0.25, not 0.5.
        return Color.White.WithAlpha(a * a);
    }));

    /// <summary>A four-pointed sparkle.</summary>
    public static Sprite Sparkle() => Cached("sparkle", () => Paint(64, 64, "ad-sparkle", p =>
    {
        var d = Vector2.Abs(p - new Vector2(0.5f)) * 2f;
        // The square roots pull the shape in between the axes: on an axis the opacity is still
        // 0.25 at the picture's edge, while on the diagonal it is gone at about 0.39 of the way.
        var star = MathF.Pow(d.X, 0.5f) + MathF.Pow(d.Y, 0.5f);
        var a = Math.Clamp(1.25f - star, 0f, 1f);
        return Color.White.WithAlpha(a);
    }));

    /// <summary>A wrapped gift box with a bow.</summary>
    public static Sprite Gift() => Cached("gift", () => Paint(160, 160, "ad-gift", p =>
    {
        var red = Color.FromHex("#E5484D");
        var ribbon = Color.FromHex("#FFD23F");
        var lid = p.Y > 0.36f && p.Y < 0.5f && p.X > 0.12f && p.X < 0.88f;
        var box = p.Y >= 0.5f && p.Y < 0.92f && p.X > 0.18f && p.X < 0.82f;
        var band = MathF.Abs(p.X - 0.5f) < 0.07f && (lid || box);
        var bow = Ellipse(p, new Vector2(0.38f, 0.26f), new Vector2(0.13f, 0.09f)) || Ellipse(p, new Vector2(0.62f, 0.26f), new Vector2(0.13f, 0.09f));
        var knot = Ellipse(p, new Vector2(0.5f, 0.31f), new Vector2(0.06f, 0.06f));
        return knot || band ? ribbon : bow ? Color.Lerp(ribbon, Color.FromHex("#F2994A"), 0.3f) : lid ? Color.Lerp(red, Color.Black, 0.12f) : box ? red : Color.Clear;
    }));

    /// <summary>A treasure chest, the last day's reward.</summary>
    public static Sprite Chest() => Cached("chest", () => Paint(192, 160, "ad-chest", p =>
    {
        var wood = Color.FromHex("#9C5B2E");
        var gold = Color.FromHex("#F7C325");
        // The lid is the upper half of an ellipse centred on the seam at 0.46, where the body
        // begins.
        var lid = p.Y > 0.18f && p.Y < 0.46f && Ellipse(p, new Vector2(0.5f, 0.46f), new Vector2(0.42f, 0.28f)) && p.Y < 0.46f;
        var body = p.Y >= 0.46f && p.Y < 0.9f && p.X > 0.08f && p.X < 0.92f;
        var bands = (MathF.Abs(p.X - 0.22f) < 0.04f || MathF.Abs(p.X - 0.78f) < 0.04f || MathF.Abs(p.Y - 0.47f) < 0.025f) && (lid || body);
        var lockPlate = MathF.Abs(p.X - 0.5f) < 0.07f && p.Y > 0.42f && p.Y < 0.6f;
        return lockPlate || bands ? gold : lid ? Color.Lerp(wood, Color.White, 0.1f) : body ? wood : Color.Clear;
    }));

    /// <summary>A television with a play triangle: the ad-gems card's picture.</summary>
    public static Sprite Television() => Cached("tv", () => Paint(160, 140, "ad-tv", p =>
    {
        var frame = p.X > 0.08f && p.X < 0.92f && p.Y > 0.16f && p.Y < 0.82f;
        var screen = p.X > 0.14f && p.X < 0.86f && p.Y > 0.22f && p.Y < 0.76f;
        var antenna = Line(p, new Vector2(0.5f, 0.16f), new Vector2(0.36f, 0.02f)) < 0.018f || Line(p, new Vector2(0.5f, 0.16f), new Vector2(0.64f, 0.02f)) < 0.018f;
        var foot = p.Y >= 0.82f && p.Y < 0.9f && MathF.Abs(p.X - 0.5f) < 0.16f;
        // A triangle pointing right: its half height shrinks from 0.15 at x 0.42 to 0 at x 0.62.
        var play = screen && p.X > 0.42f && p.X < 0.62f && MathF.Abs(p.Y - 0.49f) < (0.62f - p.X) * 0.75f;
        var shine = screen && p.Y < 0.4f && p.X < 0.4f && p.X + p.Y < 0.62f;
        return play ? Color.White : shine ? Color.FromHex("#5FA8F5") : screen ? Color.FromHex("#2F80ED") : frame || foot || antenna ? Color.FromHex("#2C3545") : Color.Clear;
    }));

    /// <summary>
    /// Colour strings can come from the server's reply, so these parse failures give the fallback
    /// instead of stopping the overlay; other exceptions pass through.
    /// </summary>
    public static Color Hex(string hex, Color fallback)
    {
        try
        {
            return Color.FromHex(hex);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or IndexOutOfRangeException)
        {
            return fallback;
        }
    }

    /// <summary>
    /// Dividing by the radii turns the ellipse into a unit circle; points on the rim count as
    /// inside. Neither radius may be zero.
    /// </summary>
    private static bool Ellipse(Vector2 p, Vector2 centre, Vector2 radius)
    {
        var d = (p - centre) / radius;
        return d.LengthSquared() <= 1f;
    }

    private static float Line(Vector2 p, Vector2 a, Vector2 b) => SpritePainter.SegmentDistance(p, a, b);

    private static Sprite Cached(string key, Func<Sprite> make) => Cache.Get(key, make);

    private static Sprite Paint(int width, int height, string name, Func<Vector2, Color> shade) => SpritePainter.Paint(width, height, name, shade);
}
