/*
 * Adds a vehicle's cab, frame and trim to the caller's mesh builder, choosing the set of shapes by
 * the kind string. The one method keeps no state and only appends to the builder. Heights are
 * offsets from the hull's top or bottom edge, except for the tractor's fender, which follows its
 * rear wheel. Sideways positions mix fixed numbers with offsets from the hull's ends, so a longer
 * hull moves only some of the parts. A smaller z lies nearer the viewer, which puts glass and
 * lamps over paint.
 */
using System.Numerics;
using Quarnel.Engine;

/// <summary>The cabs and trim of the monster truck, the buggy and the tractor, drawn over the common hull.</summary>
public static class VehicleLooks
{
    /// <summary>Draws the cab of the vehicle's kind; false when the kind has no look of its own here.</summary>
    public static bool Cab(MeshBuilder b, VehicleData data, Vector2 min, Vector2 max, Color paint, Color trim, Color glass)
    {
        var top = max.Y;
        switch (data.kind)
        {
            case "monster":
            {
                // A raised pickup cab with a light bar, flames along the flank and a roll cage over the bed.
                var flame = HudPainter.Hex(data.Color("flame", "#FF9800"));
                b.Polygon([new Vector2(-0.45f, top), new Vector2(0.6f, top), new Vector2(0.95f, top + 0.08f), new Vector2(0.62f, top + 0.7f), new Vector2(-0.45f, top + 0.7f)], 0.01f, paint, RunArt.Shade(paint, 0.85f));
                b.Polygon([new Vector2(-0.35f, top + 0.1f), new Vector2(0.55f, top + 0.1f), new Vector2(0.8f, top + 0.12f), new Vector2(0.56f, top + 0.6f), new Vector2(-0.35f, top + 0.6f)], -0.005f, glass, RunArt.Shade(glass, 0.8f));
                b.Rect(new Vector2(-0.4f, top + 0.7f), new Vector2(0.55f, top + 0.8f), -0.01f, trim);
                for (var i = 0; i < 4; i++)
                {
                    // Centres run from -0.28 to 0.47, so with the radius the lamps span -0.35 to
                    // 0.54, inside the bar's -0.4 to 0.55. Their lower edge at 0.79 sinks 0.01
                    // into the bar, leaving no gap.
                    b.Circle(new Vector2(-0.28f + i * 0.25f, top + 0.86f), 0.07f, -0.015f, HudPainter.Hex("#FFF59D"), null, 10);
                }
                for (var i = 0; i < 4; i++)
                {
                    // Each flame starts where the previous base ends, as step and base width are
                    // both 0.55. The tips sweep 0.35 further back, so the last one ends 2.9 behind
                    // max.X; a shorter hull would be overrun.
                    var x = max.X - 0.35f - i * 0.55f;
                    b.Polygon([new Vector2(x, min.Y + 0.14f), new Vector2(x - 0.55f, min.Y + 0.14f), new Vector2(x - 0.9f, min.Y + 0.35f), new Vector2(x - 0.25f, min.Y + 0.26f)], -0.012f, i % 2 == 0 ? flame : HudPainter.Hex("#FFEB3B"));
                }
                b.Box(new Vector2(-1.0f, top + 0.35f), new Vector2(0.08f, 0.7f), 0.15f, 0.3f, trim);
                b.Box(new Vector2(-1.2f, top + 0.68f), new Vector2(0.6f, 0.08f), 0, 0.3f, trim);
                return true;
            }
            case "buggy":
            {
                // An open tube frame, a rear engine with two pipes, a spoiler and a low nose.
                var tube = HudPainter.Hex("#37474F");
                b.Box(new Vector2(0.35f, top + 0.38f), new Vector2(0.07f, 0.85f), -0.55f, 0.3f, tube);
                b.Box(new Vector2(-0.75f, top + 0.4f), new Vector2(0.07f, 0.85f), 0.2f, 0.3f, tube);
                b.Box(new Vector2(-0.25f, top + 0.8f), new Vector2(0.9f, 0.07f), 0, 0.3f, tube);
                b.Box(new Vector2(-0.3f, top + 0.4f), new Vector2(0.07f, 0.95f), 0.95f, 0.3f, tube);
                b.Rect(new Vector2(min.X + 0.05f, top), new Vector2(min.X + 0.6f, top + 0.32f), 0.01f, HudPainter.Hex("#616161"), HudPainter.Hex("#424242"));
                b.Box(new Vector2(min.X - 0.05f, top + 0.3f), new Vector2(0.35f, 0.07f), 0.5f, -0.01f, HudPainter.Hex("#B0BEC5"));
                b.Box(new Vector2(min.X - 0.02f, top + 0.18f), new Vector2(0.35f, 0.07f), 0.4f, -0.01f, HudPainter.Hex("#B0BEC5"));
                b.Rect(new Vector2(min.X - 0.1f, top + 0.55f), new Vector2(min.X + 0.45f, top + 0.62f), 0.02f, paint);
                // The strut reaches 0.02 into the engine block and 0.01 into the spoiler, so the
                // spoiler does not appear to float. Move all three together.
                b.Rect(new Vector2(min.X + 0.15f, top + 0.3f), new Vector2(min.X + 0.2f, top + 0.56f), 0.02f, tube);
                b.Polygon([new Vector2(0.6f, top), new Vector2(max.X, min.Y + 0.3f), new Vector2(max.X - 0.1f, top - 0.02f)], -0.01f, RunArt.Shade(paint, 1.1f));
                b.Circle(new Vector2(-0.95f, min.Y + 0.25f), 0.12f, -0.012f, HudPainter.Hex("#212121"), null, 12);
                b.Rect(new Vector2(-0.7f, min.Y + 0.15f), new Vector2(0.45f, min.Y + 0.3f), -0.012f, RunArt.Shade(paint, 0.7f));
                return true;
            }
            case "tractor":
            {
                // A long bonnet with a grille and an exhaust stack, a glass cab over the big rear wheel, and its fender.
                var black = HudPainter.Hex("#212121");
                b.Rect(new Vector2(0.1f, top), new Vector2(max.X - 0.05f, top + 0.42f), 0.01f, paint, RunArt.Shade(paint, 0.8f));
                for (var i = 0; i < 4; i++)
                {
                    // Bars are 0.05 high with gaps of 0.04; the last ends at 0.37, below the
                    // bonnet's top at 0.42.
                    b.Rect(new Vector2(max.X - 0.16f, top + 0.05f + i * 0.09f), new Vector2(max.X - 0.02f, top + 0.1f + i * 0.09f), -0.01f, black);
                }
                b.Rect(new Vector2(0.5f, top + 0.42f), new Vector2(0.6f, top + 1.05f), 0.01f, black);
                b.Rect(new Vector2(0.47f, top + 1.0f), new Vector2(0.63f, top + 1.08f), 0.005f, HudPainter.Hex("#616161"));
                b.Rect(new Vector2(-1.15f, top), new Vector2(0.05f, top + 1.25f), 0.02f, RunArt.Shade(paint, 0.75f));
                b.Rect(new Vector2(-1.05f, top + 0.45f), new Vector2(-0.05f, top + 1.15f), 0.015f, glass, RunArt.Shade(glass, 0.85f));
                b.Rect(new Vector2(-1.25f, top + 1.25f), new Vector2(0.15f, top + 1.38f), 0.01f, trim);
                // Only this kind reads the wheel, so its data needs a rear wheel whose position
                // holds at least two numbers.
                var wheel = data.body.rearWheel;
                var wx = wheel.position[0];
                var wy = wheel.position[1];
                Span<Vector2> arch = stackalloc Vector2[10];
                for (var i = 0; i < 10; i++)
                {
                    // Ten points from 18° to 162° in steps of 16° leave the arch open at the
                    // bottom.
                    var a = MathF.PI * (0.1f + 0.8f * i / 9);
                    // The minus before the cosine runs the points from low x to high x. With a
                    // radius of 0.45 the arch radius is 0.59, and the first point lies 0.56 behind
                    // the axle and 0.33 above it.
                    arch[i] = new Vector2(wx - MathF.Cos(a) * (wheel.radius + 0.14f), wy + 0.15f + MathF.Sin(a) * (wheel.radius + 0.14f));
                }
                for (var i = 0; i < 9; i++)
                {
                    // Each box is centred between two points and turned along them. Neighbours
                    // differ by 16°, which opens about 0.01 per box end at the outer edge (0.07 ×
                    // tan 8°); the extra 0.02 of length closes that wedge.
                    b.Box((arch[i] + arch[i + 1]) / 2, new Vector2(Vector2.Distance(arch[i], arch[i + 1]) + 0.02f, 0.14f), MathF.Atan2(arch[i + 1].Y - arch[i].Y, arch[i + 1].X - arch[i].X), -0.7f, paint);
                }
                b.Circle(new Vector2(max.X - 0.1f, top + 0.3f), 0.07f, -0.015f, HudPainter.Hex("#FFF59D"), null, 10);
                b.Polygon([new Vector2(-0.15f, top + 1.38f), new Vector2(0.05f, top + 1.38f), new Vector2(-0.05f, top + 1.52f)], 0.005f, HudPainter.Hex("#FF6F00"));
                return true;
            }
            default:
                // Nothing has been added to the builder at this point.
                return false;
        }
    }
}
