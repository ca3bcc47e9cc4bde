/*
 * Paints round driver portraits pixel by pixel from a few colour tables and ellipse tests.
 * Register hands the resource system one painter per name; loading a portrait runs Paint, which
 * derives a Look from the number and lets Shade colour each point. Shade works back to front, each
 * layer overwriting the colour so far, then passes the result to one headgear method that returns
 * either its own colour or the one beneath. Apart from the registration flag there is no mutable
 * state, so a name gives the same picture each time.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;

/// <summary>
/// The avatar portraits, painted by code and registered as sprites "Avatars/00".."Avatars/11" (drivers in full
/// helmets, open helmets and caps) and "Avatars/50".."Avatars/61" (drivers with long hair, goggles and bands).
/// Painting happens on the first load of each portrait.
/// </summary>
public static class AvatarPortraits
{
    public const string Folder = "Avatars/";
    public const int Size = 128;

    /// <summary>
    /// Paint wraps its indices by the table lengths, so a table may grow, but that shifts the
    /// colours of existing portraits. Stripes are drawn from this table too.
    /// </summary>
    private static readonly string[] HelmetColours =
        ["#E5484D", "#2F80ED", "#FF9F1C", "#3DB86B", "#B45CF0", "#2AA7A0", "#F2C94C", "#EB5E9B", "#1F3A5F", "#F2F2F2", "#8D5A3B", "#56CCF2"];

    private static readonly string[] Backgrounds =
        ["#2B4C7E", "#3F2B63", "#1F5F4A", "#6B2E2E", "#24445C", "#5C4A1F", "#2E2E5C", "#1F4F5F", "#5C2E4F", "#3A5C2E", "#4F3A2E", "#2E3F5C"];

    private static readonly string[] Skins = ["#F1C9A5", "#D9A577", "#A86F4C", "#7A4A2E", "#F5D7BD", "#C68B5E"];

    private static readonly string[] Hairs = ["#2B1B12", "#6B3E1E", "#D9A441", "#A23B1E", "#1A1A1A", "#E8E0D0"];

    /// <summary>
    /// Becomes 1 on the first Register call; the atomic exchange lets a single caller do the
    /// registering, even across threads.
    /// </summary>
    private static int registered;

    /// <summary>The names of every portrait, first grid then second.</summary>
    public static IReadOnlyList<string> Names { get; } =
        Enumerable.Range(0, 12).Select(i => i.ToString("00")).Concat(Enumerable.Range(50, 12).Select(i => i.ToString("00"))).ToArray();

    /// <summary>Registers the portraits with <see cref="Resources"/> once.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1)
        {
            return;
        }
        foreach (var name in Names)
        {
            var n = name;
            Resources.Register<Sprite>(Folder + n, () => Paint(n));
        }
    }

    /// <summary>Paints the portrait <paramref name="name"/> (a two-digit number).</summary>
    public static Sprite Paint(string name)
    {
        // Throws on a name that is not a number. The remainder is the place within a grid and
        // number / 50 is the grid, 0 or 1.
        var number = int.Parse(name, System.Globalization.CultureInfo.InvariantCulture);
        var i = number % 50;
        // Different multipliers keep the colours from moving in step. For "53", i is 3 and the
        // grid 1: background (15 + 3) % 12 = 6, helmet 8, stripe 25 % 12 = 1, skin 16 % 6 = 4,
        // hair 23 % 6 = 5, headgear 3 + 0, LongHairGoggles. With twelve helmet colours, the stripe
        // index never equals the helmet index for these names.
        var look = new Look(
            Background: Color.FromHex(Backgrounds[(i * 5 + number / 50 * 3) % Backgrounds.Length]),
            Helmet: Color.FromHex(HelmetColours[(i + number / 50 * 5) % HelmetColours.Length]),
            Stripe: Color.FromHex(HelmetColours[(i * 7 + 3 + number / 50) % HelmetColours.Length]),
            Skin: Color.FromHex(Skins[(i * 5 + number / 50) % Skins.Length]),
            Hair: Color.FromHex(Hairs[(i * 7 + number / 50 * 2) % Hairs.Length]),
            Headgear: number >= 50 ? (Headgear)(3 + i % 3) : (Headgear)(i % 3));
        // Subtracting a half puts the origin at the picture's centre; x grows to the right and y
        // downwards, so the helmet lies at negative y.
        var sprite = SpritePainter.Paint(Size, Size, "Avatar " + name, p => Shade(p - new Vector2(0.5f), look));
        // Replaces the painter's longer label with the bare name, which AvatarButton.SetSprite
        // reads back as the avatar.
        sprite.Name = name;
        return sprite;
    }

    /// <summary>
    /// The order matters: Paint casts numbers to this type, 0 to 2 for the first grid and 3 to 5
    /// for the second.
    /// </summary>
    private enum Headgear
    {
        FullHelmet,
        OpenHelmet,
        Cap,
        LongHairGoggles,
        LongHairBand,
        Ponytail,
    }

    private readonly record struct Look(Color Background, Color Helmet, Color Stripe, Color Skin, Color Hair, Headgear Headgear);

    /// <summary>
    /// The order of the steps is the depth order: hair, suit, neck, head, fringe, headgear. Moving
    /// a step changes what covers what.
    /// </summary>
    private static Color Shade(Vector2 c, Look k)
    {
        var r = c.Length();
        if (r > 0.5f)
        {
            return Color.Clear;
        }
        // Backdrop: a radial glow, a lit rim.
        var colour = Color.Lerp(Lighten(k.Background, 0.25f), Darken(k.Background, 0.35f), Math.Clamp((c - new Vector2(-0.12f, -0.18f)).Length() / 0.6f, 0, 1));
        // Returning here keeps the rim free of hair and suit, which would otherwise run over it.
        if (r > 0.465f)
        {
            return Lighten(k.Background, 0.45f);
        }
        // Ponytail is left out because it has its own, narrower hair shape at the right side.
        var longHair = k.Headgear is Headgear.LongHairGoggles or Headgear.LongHairBand;
        // Hair behind the head and over the shoulders.
        if (longHair && Ellipse(c, new Vector2(0, 0.06f), new Vector2(0.26f, 0.3f)) < 1)
        {
            colour = Shadowed(k.Hair, c);
        }
        if (k.Headgear == Headgear.Ponytail && Ellipse(c, new Vector2(0.24f, 0.02f), new Vector2(0.08f, 0.17f)) < 1)
        {
            colour = Shadowed(k.Hair, c);
        }
        // Racing suit with a collar stripe.
        if (Ellipse(c, new Vector2(0, 0.6f), new Vector2(0.42f, 0.36f)) < 1)
        {
            colour = Math.Abs(c.X) < 0.05f ? k.Stripe : Shadowed(Darken(k.Helmet, 0.15f), c);
            if (Ellipse(c, new Vector2(0, 0.27f), new Vector2(0.13f, 0.06f)) < 1)
            {
                colour = Darken(k.Helmet, 0.45f);
            }
        }
        // Neck and head.
        if (Math.Abs(c.X) < 0.085f && c.Y > 0.08f && c.Y < 0.3f)
        {
            colour = Darken(k.Skin, 0.22f);
        }
        // Kept for the fringes below, whose limit of 1.05 lets the hair reach about 2.5% beyond
        // the skin, since the value is a squared distance.
        var head = Ellipse(c, new Vector2(0, 0.0f), new Vector2(0.19f, 0.22f));
        if (head < 1)
        {
            colour = Shadowed(k.Skin, c);
            colour = Face(c, k, colour);
        }
        if (longHair && c.Y < -0.1f && head < 1.05f)
        {
            colour = Shadowed(k.Hair, c);   // the fringe
        }
        if (k.Headgear == Headgear.Ponytail && c.Y < -0.08f && head < 1.05f)
        {
            colour = Shadowed(k.Hair, c);
        }
        return k.Headgear switch
        {
            Headgear.FullHelmet => FullHelmet(c, k, colour),
            Headgear.OpenHelmet => OpenHelmet(c, k, colour),
            Headgear.Cap => Cap(c, k, colour),
            Headgear.LongHairGoggles => Goggles(c, k, colour, -0.12f),
            Headgear.LongHairBand => Band(c, k, colour),
            _ => Goggles(c, k, colour, -0.11f),
        };
    }

    private static Color Face(Vector2 c, Look k, Color skin)
    {
        // Eyes, brows and cheeks are mirrored about x = 0, and the first feature that contains the
        // point wins.
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = c - new Vector2(side * 0.075f, 0.0f);
            if (eye.Length() < 0.026f)
            {
                return (eye - new Vector2(-0.008f, -0.008f)).Length() < 0.008f ? Color.White : new Color(0.12f, 0.1f, 0.1f);
            }
            if (Math.Abs(eye.Y + 0.055f) < 0.01f && Math.Abs(eye.X) < 0.035f)
            {
                return Darken(k.Hair, 0.1f);   // brows
            }
            if ((c - new Vector2(side * 0.12f, 0.07f)).Length() < 0.03f)
            {
                return Color.Lerp(skin, new Color(0.95f, 0.45f, 0.45f), 0.35f);   // cheeks
            }
        }
        // The mouth is the lower arc of a ring of radius 0.085 around (0, 0.05); the limit on y
        // cuts off the rest.
        var smile = (c - new Vector2(0, 0.05f)).Length();
        if (c.Y > 0.09f && Math.Abs(smile - 0.085f) < 0.012f)
        {
            return new Color(0.45f, 0.18f, 0.16f);
        }
        return skin;
    }

    private static Color FullHelmet(Vector2 c, Look k, Color under)
    {
        // The shell is larger than the head on all sides, so the face Shade has already painted
        // disappears beneath it.
        var shell = Ellipse(c, new Vector2(0, -0.03f), new Vector2(0.25f, 0.27f));
        if (shell >= 1)
        {
            return under;
        }
        var visor = Math.Abs(c.X) < 0.2f && c.Y > -0.08f && c.Y < 0.06f && Ellipse(c, new Vector2(0, -0.01f), new Vector2(0.21f, 0.2f)) < 1;
        if (visor)
        {
            var glass = Color.Lerp(new Color(0.25f, 0.55f, 0.8f), new Color(0.05f, 0.08f, 0.18f), (c.Y + 0.08f) / 0.14f);
            // A slanted band of the glass is mixed with white as a reflection; the 0.8 slope moves
            // it right as y grows.
            return c.X - c.Y * 0.8f > 0.02f && c.X - c.Y * 0.8f < 0.07f ? Color.Lerp(glass, Color.White, 0.55f) : glass;
        }
        if (Math.Abs(c.X) < 0.04f && c.Y < -0.08f)
        {
            return Shadowed(k.Stripe, c);
        }
        if (c.Y > 0.06f && c.Y < 0.09f)
        {
            return Darken(k.Helmet, 0.4f);
        }
        return Glossy(k.Helmet, c, shell);
    }

    private static Color OpenHelmet(Vector2 c, Look k, Color under)
    {
        var shell = Ellipse(c, new Vector2(0, -0.05f), new Vector2(0.24f, 0.24f));
        // Leaves the face open: below y -0.06 the shell remains just as side pieces beyond x 0.17,
        // ending at y 0.12. Other points go on to Goggles with the colour beneath.
        if (shell >= 1 || (c.Y > -0.06f && (Math.Abs(c.X) < 0.17f || c.Y > 0.12f)))
        {
            return Goggles(c, k, under, -0.09f, onHelmet: true);
        }
        return Math.Abs(c.X) < 0.035f ? Shadowed(k.Stripe, c) : Glossy(k.Helmet, c, shell);
    }

    private static Color Cap(Vector2 c, Look k, Color under)
    {
        var crown = Ellipse(c, new Vector2(0, -0.1f), new Vector2(0.21f, 0.16f));
        if (crown < 1 && c.Y < -0.08f)
        {
            return Math.Abs(c.X + 0.02f) < 0.03f && c.Y < -0.12f ? k.Stripe : Glossy(k.Helmet, c, crown);
        }
        // The peak is centred left of the head, so the cap points left. The crown was tested first
        // and covers the peak's upper part.
        if (Ellipse(c, new Vector2(-0.1f, -0.075f), new Vector2(0.2f, 0.04f)) < 1)
        {
            return Darken(k.Helmet, 0.3f);   // the peak
        }
        return under;
    }

    /// <summary>
    /// The height y places strap and lenses together. Unless onHelmet is set, the strap stops just
    /// outside the head's outline.
    /// </summary>
    private static Color Goggles(Vector2 c, Look k, Color under, float y, bool onHelmet = false)
    {
        if (Math.Abs(c.Y - y) < 0.02f && Math.Abs(c.X) < 0.2f && (onHelmet || Ellipse(c, Vector2.Zero, new Vector2(0.2f, 0.24f)) < 1.05f))
        {
            return new Color(0.12f, 0.12f, 0.14f);   // the strap
        }
        foreach (var side in new[] { -1f, 1f })
        {
            var lens = Ellipse(c, new Vector2(side * 0.07f, y), new Vector2(0.06f, 0.04f));
            if (lens < 1)
            {
                // Values above 0.6 form the pale rim, roughly the outer quarter of the radius;
                // inside it the tint runs from top to bottom.
                return lens > 0.6f ? new Color(0.85f, 0.85f, 0.88f) : Color.Lerp(new Color(1f, 0.75f, 0.3f), new Color(0.85f, 0.35f, 0.1f), (c.Y - y + 0.04f) / 0.08f);
            }
        }
        return under;
    }

    private static Color Band(Vector2 c, Look k, Color under)
    {
        if (Math.Abs(c.Y + 0.13f) < 0.028f && Ellipse(c, Vector2.Zero, new Vector2(0.21f, 0.25f)) < 1.05f)
        {
            return Math.Abs(c.Y + 0.13f) < 0.008f ? k.Stripe : Shadowed(k.Helmet, c);
        }
        return under;
    }

    /// <summary>
    /// Returns the squared distance in units of the radii: 0 at the centre, 1 on the edge, more
    /// outside. Halfway out gives 0.25, not 0.5, which matters when choosing thresholds.
    /// </summary>
    private static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var d = (p - centre) / radii;
        return d.LengthSquared();
    }

    /// <summary>
    /// Here depth is the shell's Ellipse value. Darkening starts at 0.75 and reaches a half blend
    /// at the edge, (1 - 0.75) * 2 = 0.5; the white spot fades to nothing at radius 0.06.
    /// </summary>
    private static Color Glossy(Color baseColour, Vector2 c, float depth)
    {
        var lit = Shadowed(baseColour, c);
        var highlight = (c - new Vector2(-0.09f, -0.17f)).Length();
        return highlight < 0.06f ? Color.Lerp(lit, Color.White, 0.6f * (1 - highlight / 0.06f)) : Color.Lerp(lit, Darken(baseColour, 0.4f), Math.Max(0, depth - 0.75f) * 2f);
    }

    /// <summary>
    /// Light falls from the upper left. The centre gets 0.2 of the shade, about 7% darker, while a
    /// point at x -0.3, y 0 clamps to 0 and keeps its full colour.
    /// </summary>
    private static Color Shadowed(Color colour, Vector2 c) => Color.Lerp(colour, Darken(colour, 0.35f), Math.Clamp(c.X * 0.9f + c.Y * 0.5f + 0.2f, 0, 1));

    private static Color Darken(Color c, float k) => new(c.R * (1 - k), c.G * (1 - k), c.B * (1 - k), c.A);

    private static Color Lighten(Color c, float k) => Color.Lerp(c, Color.White, k);
}
