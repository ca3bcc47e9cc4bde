/*
 * Collects one screen's shapes and text in a single draw list and submits it. Begin empties the
 * list and works out the scale, the drawing methods append to the list, and End hands it over, so
 * calls belong between those two. Each shape adds its vertices after those already present and
 * builds its triangle indices from that starting count; text is added as commands instead.
 * Positions and radii are taken as screen pixels with y pointing down, so callers pass reference
 * sizes through S first, except the font size, which Text scales itself.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Text;
using Quarnel.Engine.UI;

/// <summary>Draws the run's screens into a UI draw list: rounded panels, circles, stars, bars and text, in screen pixels.</summary>
public sealed class HudPainter
{
    private const int CornerSegments = 6;
    private const int CircleSegments = 28;

    public readonly UiDrawList list = new();

    /// <summary>Reference pixels the in-run layouts need across: they hold from 4:3 up; narrower screens scale them down.</summary>
    public const float ReferenceWidth = 1440f;

    /// <summary>Pixels per reference pixel (1080 lines tall).</summary>
    public float scale = 1;

    public void Begin(int sortOrder)
    {
        list.Clear();
        list.SortOrder = sortOrder;
        // The tighter of height and width decides: 1920×1080 gives 1, while 1080×1080 gives 0.75
        // because 1440 reference pixels must fit across.
        scale = ScaleFor(Screen.Width, Screen.Height, ReferenceWidth);
    }

    /// <summary>Pixels per reference pixel for a layout <paramref name="referenceWidth"/> wide and 1080 tall on a w×h screen.</summary>
    public static float ScaleFor(float w, float h, float referenceWidth) => MathF.Min(h / 1080f, w / referenceWidth);

    public void End() => UiFrame.Submit(list);

    public float S(float v) => v * scale;

    public void Rect(Rect r, Color c) => list.AddRect(null, r, c);

    /// <summary>A vertical gradient rectangle.</summary>
    public void Gradient(Rect r, Color top, Color bottom)
    {
        var v = list.Vertices;
        // Indices count from the start of the whole list, so the number of vertices already there
        // is the offset for this shape.
        var start = v.Count;
        v.Add(new UiVertex(r.Min, Vector2.Zero, top));
        v.Add(new UiVertex(new Vector2(r.XMax, r.Y), Vector2.Zero, top));
        v.Add(new UiVertex(r.Max, Vector2.Zero, bottom));
        v.Add(new UiVertex(new Vector2(r.X, r.YMax), Vector2.Zero, bottom));
        // Two triangles share the diagonal from top left to bottom right.
        list.AddTriangles(null, [start, start + 1, start + 2, start, start + 2, start + 3]);
    }

    /// <summary>A rounded rectangle, lighter at the top edge.</summary>
    public void Rounded(Rect r, float radius, Color top, Color? bottom = null)
    {
        var b = bottom ?? top;
        // Capped at half the shorter side, or the corner centres would pass each other: a 100×20
        // rectangle asked for radius 30 gets 10 and has round ends.
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2);
        var v = list.Vertices;
        var centre = v.Count;
        // The fan's hub sits at half height, so it takes the colour halfway down the gradient.
        v.Add(new UiVertex(r.Center, Vector2.Zero, Lerp(top, b, 0.5f)));
        // Each corner's arc centre and start angle. With y down, -π/2 points up, so the arcs run
        // clockwise on screen from the top right; the fan joins neighbouring points, so this order
        // must be kept.
        var corners = new[]
        {
            (new Vector2(r.XMax - radius, r.Y + radius), -MathF.PI / 2),
            (new Vector2(r.XMax - radius, r.YMax - radius), 0f),
            (new Vector2(r.X + radius, r.YMax - radius), MathF.PI / 2),
            (new Vector2(r.X + radius, r.Y + radius), MathF.PI),
        };
        var first = v.Count;
        foreach (var (c, a0) in corners)
        {
            // Both ends of the quarter turn are included, 7 points a corner and 28 in all; the
            // straight sides arise between one arc's end and the next one's start.
            for (var i = 0; i <= CornerSegments; i++)
            {
                var a = a0 + MathF.PI / 2 * i / CornerSegments;
                var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                // A rectangle without height takes the top colour instead of dividing by zero.
                var t = r.Height > 0 ? (p.Y - r.Y) / r.Height : 0;
                v.Add(new UiVertex(p, Vector2.Zero, Lerp(top, b, t)));
            }
        }
        var count = v.Count - first;
        Span<int> idx = stackalloc int[count * 3];
        for (var i = 0; i < count; i++)
        {
            idx[i * 3] = centre;
            idx[i * 3 + 1] = first + i;
            // The remainder closes the ring: after the last rim point, 27, comes point 0.
            idx[i * 3 + 2] = first + (i + 1) % count;
        }
        list.AddTriangles(null, idx);
    }

    /// <summary>A rounded panel with a soft drop shadow.</summary>
    public void Panel(Rect r, float radius, Color top, Color bottom)
    {
        var o = S(6);
        // Added before the panel so that it lies beneath. At scale 1 it is shifted 1.8 right and 6
        // down, and its alpha follows the panel's, so both fade together.
        Rounded(new Rect(r.X + o * 0.3f, r.Y + o, r.Width, r.Height), radius, new Color(0, 0, 0, 0.28f * top.A));
        Rounded(r, radius, top, bottom);
    }

    public void Circle(Vector2 c, float radius, Color color, Color? rim = null)
    {
        var v = list.Vertices;
        var centre = v.Count;
        v.Add(new UiVertex(c, Vector2.Zero, color));
        // With a rim colour the disc blends from centre to edge; without one it is flat.
        var edge = rim ?? color;
        for (var i = 0; i < CircleSegments; i++)
        {
            // Stops one step short of the full turn, since the index loop joins the last point to
            // the first.
            var a = MathF.Tau * i / CircleSegments;
            v.Add(new UiVertex(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, Vector2.Zero, edge));
        }
        Span<int> idx = stackalloc int[CircleSegments * 3];
        for (var i = 0; i < CircleSegments; i++)
        {
            idx[i * 3] = centre;
            idx[i * 3 + 1] = centre + 1 + i;
            idx[i * 3 + 2] = centre + 1 + (i + 1) % CircleSegments;
        }
        list.AddTriangles(null, idx);
    }

    /// <summary>A five-pointed star.</summary>
    public void Star(Vector2 c, float radius, Color color, Color? centreColor = null)
    {
        var v = list.Vertices;
        var centre = v.Count;
        v.Add(new UiVertex(c, Vector2.Zero, centreColor ?? color));
        for (var i = 0; i < 10; i++)
        {
            // Starts at the top and steps 36 degrees; even points are tips and odd ones notches,
            // so radius 20 puts the notches at 9.
            var a = -MathF.PI / 2 + MathF.PI * i / 5;
            var r = i % 2 == 0 ? radius : radius * 0.45f;
            v.Add(new UiVertex(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, Vector2.Zero, color));
        }
        Span<int> idx = stackalloc int[30];
        for (var i = 0; i < 10; i++)
        {
            idx[i * 3] = centre;
            idx[i * 3 + 1] = centre + 1 + i;
            idx[i * 3 + 2] = centre + 1 + (i + 1) % 10;
        }
        list.AddTriangles(null, idx);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var v = list.Vertices;
        var s = v.Count;
        v.Add(new UiVertex(a, Vector2.Zero, color));
        v.Add(new UiVertex(b, Vector2.Zero, color));
        v.Add(new UiVertex(c, Vector2.Zero, color));
        list.AddTriangles(null, [s, s + 1, s + 2]);
    }

    /// <summary>Text with its anchor at <paramref name="at"/>: align 0 left, 0.5 centred, 1 right; vertically centred.</summary>
    public Vector2 Text(string text, Vector2 at, float size, Color color, float align = 0, FontStyle style = FontStyle.Bold, bool shadow = true)
    {
        // The size is in reference pixels and is scaled here, while the anchor is already in
        // screen pixels.
        var px = S(size);
        var m = TextMetrics.Measure(text, px, style);
        // Shifts left by the aligned share of the width: text 200 wide with align 0.5 starts 100
        // left of the anchor. The returned size is the measured text without its shadow.
        var pos = new Vector2(at.X - m.X * align, at.Y - m.Y / 2);
        if (shadow)
        {
            list.Commands.Add(new UiCommand { Kind = UiCommandKind.Text, Text = text, Position = pos + new Vector2(0, S(2.5f)), FontSize = px, Style = style, Color = new Color(0, 0, 0, 0.45f * color.A) });
        }
        list.Commands.Add(new UiCommand { Kind = UiCommandKind.Text, Text = text, Position = pos, FontSize = px, Style = style, Color = color });
        return m;
    }

    /// <summary>
    /// The factor is not clamped, so values outside 0 to 1 run past the two colours.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// Reads RRGGBB or RRGGBBAA, with or without a leading #. Null, another length or a non-hex
    /// digit gives white instead of an exception.
    /// </summary>
    public static Color Hex(string hex)
    {
        var h = (hex ?? "").TrimStart('#');
        if (h.Length is not (6 or 8) || !uint.TryParse(h, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var value))
        {
            return Color.White;
        }
        if (h.Length == 6)
        {
            // Six digits get a full alpha byte appended, so both forms are unpacked alike: 263238
            // becomes 263238FF.
            value = (value << 8) | 0xFF;
        }
        return new Color((value >> 24) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
    }
}
