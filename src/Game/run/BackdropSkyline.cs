/*
 * Adds one kind of silhouette, chosen by the layer's skyline name, to the hill mesh that is being
 * built. Each case walks x along the band in random steps, asks the ridge function for the height
 * there and places flat shapes slightly in front of the hills, with smaller z values for details
 * that must cover others. Sizes and most steps are multiples of one depth-based scale. The
 * caller's random generator is shared, so adding, removing or reordering a draw changes the shapes
 * that follow it.
 */
using System.Numerics;
using Quarnel.Engine;

/// <summary>Silhouettes along a backdrop band's ridge, the far outline that says which world a level is in.</summary>
public static class BackdropSkyline
{
    public static void Add(MeshBuilder b, ParallaxLayerData layer, Func<float, float> ridge, float from, float to, Random random, Color color)
    {
        var dark = RunArt.Shade(color, 0.8f);
        var light = RunArt.Shade(color, 1.12f);
        // A band at depth 110 gets scale 2, and one nearer than 44 stays at 0.8. The scale is
        // above zero, so the loops below keep advancing.
        var s = MathF.Max(0.8f, layer.depth / 55); // far bands draw larger shapes so they read at their distance
        // There is no default case: a null or unknown name adds nothing and leaves the plain
        // ridge.
        switch (layer.skyline)
        {
            case "mesas":
                for (var x = from; x <= to; x += s * (18 + random.NextSingle() * 30))
                {
                    var w = s * (4 + random.NextSingle() * 7);
                    var h = s * (3 + random.NextSingle() * 5);
                    // The base is sunk a little below the ridge, here and in the other cases,
                    // because the ground may fall away across the shape's width and would leave a
                    // gap under a flat bottom.
                    var y = ridge(x) - 0.5f;
                    b.Polygon([new Vector2(x - w * 1.35f, y), new Vector2(x + w * 1.35f, y), new Vector2(x + w, y + h), new Vector2(x - w * 0.95f, y + h)], -0.01f, dark, color);
                    b.Rect(new Vector2(x - w * 0.95f, y + h - 0.25f * s), new Vector2(x + w, y + h), -0.012f, light);
                    // The ledge at 45 % of the height is slightly narrower than the sloping sides
                    // there (about 1.17 w left and 1.19 w right), so it stays within the rock.
                    b.Rect(new Vector2(x - w * 1.1f, y + h * 0.45f), new Vector2(x + w * 1.12f, y + h * 0.45f + 0.2f * s), -0.012f, RunArt.Shade(color, 0.9f));
                }
                break;
            case "derricks":
                for (var x = from; x <= to; x += s * (6 + random.NextSingle() * 10))
                {
                    var y = ridge(x) - 0.3f;
                    var h = s * (5 + random.NextSingle() * 3);
                    var w = h * 0.22f;
                    // Two thin triangles share the apex at (x, y + h) and form the leaning legs.
                    b.Triangle(new Vector2(x - w, y), new Vector2(x - w + 0.25f * s, y), new Vector2(x, y + h), -0.01f, dark);
                    b.Triangle(new Vector2(x + w - 0.25f * s, y), new Vector2(x + w, y), new Vector2(x, y + h), -0.01f, dark);
                    for (var k = 1; k < 4; k++)
                    {
                        var yy = y + h * k / 4.5f;
                        // Narrows the crossbar at the same rate as the legs close in: at k = 3 it
                        // sits two thirds up and is a third of the base width.
                        var half = w * (1 - k / 4.5f);
                        b.Rect(new Vector2(x - half, yy), new Vector2(x + half, yy + 0.12f * s), -0.011f, dark);
                        // The bars are h / 4.5 apart, so an offset of h / 9 centres the brace
                        // midway to the next one.
                        b.Box(new Vector2(x, yy + h / 9), new Vector2(half * 2.2f, 0.08f * s), 0.9f, -0.011f, dark);
                    }
                    b.Rect(new Vector2(x - 0.15f * s, y + h), new Vector2(x + 0.15f * s, y + h + 0.5f * s), -0.011f, dark);
                }
                break;
            case "refinery":
                for (var x = from; x <= to; x += s * (14 + random.NextSingle() * 16))
                {
                    var y = ridge(x) - 0.5f;
                    // Tanks, a tall column, a chimney: an industrial block.
                    for (var k = 0; k < 3; k++)
                    {
                        var tx = x + k * 3.2f * s;
                        b.Rect(new Vector2(tx - 1.4f * s, y), new Vector2(tx + 1.4f * s, y + 2.2f * s), -0.01f, dark, color);
                        // The radius equals half the tank's width and the centre lies on its top
                        // edge, so the upper half shows as a dome.
                        b.Circle(new Vector2(tx, y + 2.2f * s), 1.4f * s, -0.01f, dark, null, 12);
                    }
                    var cx = x + 10.5f * s;
                    b.Rect(new Vector2(cx - 0.6f * s, y), new Vector2(cx + 0.6f * s, y + 9 * s), -0.01f, dark);
                    b.Rect(new Vector2(cx + 2 * s, y), new Vector2(cx + 2.5f * s, y + 12 * s), -0.01f, dark);
                    for (var k = 0; k < 4; k++)
                    {
                        // Four puffs drift right and up from the chimney top, growing from 0.8 s
                        // to 2.3 s in radius while alpha falls from 0.7 to 0.34.
                        b.Circle(new Vector2(cx + 2.3f * s + k * 1.4f * s, y + 12.6f * s + k * 1.1f * s), (0.8f + k * 0.5f) * s, -0.012f, RunArt.Mix(color, new Color(0.55f, 0.5f, 0.52f), 0.5f).WithAlpha(0.7f - k * 0.12f), null, 12);
                    }
                }
                break;
            case "town":
                for (var x = from; x <= to; x += s * (4.5f + random.NextSingle() * 2.5f))
                {
                    var y = ridge(x) - 0.5f;
                    if (random.NextSingle() < 0.18f)
                    {
                        // The loop's step still runs after this, so the next plot is further along
                        // and the loop cannot stall.
                        continue; // a gap in the street
                    }
                    // This is half the width. A house can be up to 5.6 s wide while plots may be
                    // only 4.5 s apart, so some neighbours join into a row.
                    var w = s * (1.6f + random.NextSingle() * 1.2f);
                    var h = s * (3 + random.NextSingle() * 2.5f);
                    var tone = RunArt.Shade(color, 0.78f + random.NextSingle() * 0.2f);
                    b.Rect(new Vector2(x - w, y), new Vector2(x + w, y + h), -0.01f, tone);
                    if (random.NextSingle() < 0.5f)
                    {
                        b.Polygon([new Vector2(x - w * 0.5f, y + h), new Vector2(x + w * 0.5f, y + h), new Vector2(x + w * 0.3f, y + h + 0.6f * s), new Vector2(x - w * 0.3f, y + h + 0.6f * s)], -0.01f, tone);
                    }
                    b.Rect(new Vector2(x - w - 0.3f * s, y + h * 0.42f), new Vector2(x + w + 0.3f * s, y + h * 0.42f + 0.18f * s), -0.012f, RunArt.Shade(tone, 0.85f));
                    b.Rect(new Vector2(x - w * 0.6f, y + h * 0.55f), new Vector2(x - w * 0.15f, y + h * 0.8f), -0.012f, light);
                    b.Rect(new Vector2(x + w * 0.15f, y + h * 0.55f), new Vector2(x + w * 0.6f, y + h * 0.8f), -0.012f, light);
                    if (random.NextSingle() < 0.08f)
                    {
                        // A church spire or a water tower over the roofs.
                        b.Triangle(new Vector2(x - w * 0.5f, y + h), new Vector2(x + w * 0.5f, y + h), new Vector2(x, y + h + 3.5f * s), -0.011f, tone);
                    }
                }
                break;
            case "city":
                // Steps of 2.2 to 5.2 s against blocks 2 to 5.2 s wide make many of them overlap
                // into one broken roofline.
                for (var x = from; x <= to; x += s * (2.2f + random.NextSingle() * 3))
                {
                    var y = ridge(x) - 1;
                    var w = s * (1 + random.NextSingle() * 1.6f);
                    var h = s * (4 + random.NextSingle() * 9);
                    var tone = RunArt.Shade(color, 0.85f + random.NextSingle() * 0.15f);
                    b.Rect(new Vector2(x - w, y), new Vector2(x + w, y + h), -0.01f, tone);
                    // Window strips repeat every 1.1 s and stop short of the roof. A block 5 s
                    // tall gets three, at 1.2, 2.3 and 3.4 s.
                    for (var wy = y + 1.2f * s; wy < y + h - 0.6f * s; wy += 1.1f * s)
                    {
                        b.Rect(new Vector2(x - w * 0.7f, wy), new Vector2(x + w * 0.7f, wy + 0.35f * s), -0.011f, RunArt.Shade(tone, 1.1f));
                    }
                }
                break;
            case "ships":
                // The band is the sea: glints on the water and ships riding on it.
                for (var x = from; x <= to; x += s * 3)
                {
                    // Glints are scattered from just under the ridge to 6 s further down, so they
                    // cover the face of the band and not just its outline.
                    var y = ridge(x) - 0.3f - random.NextSingle() * 6 * s;
                    b.Rect(new Vector2(x, y), new Vector2(x + s * (1 + random.NextSingle() * 2), y + 0.12f * s), -0.01f, RunArt.Shade(color, 1.25f).WithAlpha(0.8f));
                }
                // The random start keeps the first ship from standing at the band's very edge;
                // this offset is in plain units, not scaled by s.
                for (var x = from + random.NextSingle() * 20; x <= to; x += s * (18 + random.NextSingle() * 26))
                {
                    var y = ridge(x) - 0.2f;
                    var w = s * (4 + random.NextSingle() * 4);
                    var hull = random.NextSingle() < 0.5f ? new Color(0.55f, 0.16f, 0.14f) : new Color(0.17f, 0.22f, 0.3f);
                    // Mixing in the band's colour, here and for the parts above the deck, keeps
                    // the fixed ship colours in tune with the theme.
                    hull = RunArt.Mix(hull, color, 0.35f);
                    b.Polygon([new Vector2(x - w, y + 1.4f * s), new Vector2(x + w * 1.1f, y + 1.4f * s), new Vector2(x + w * 0.9f, y), new Vector2(x - w * 0.92f, y)], -0.012f, hull);
                    b.Rect(new Vector2(x - w * 0.9f, y + 1.4f * s), new Vector2(x - w * 0.5f, y + 3.2f * s), -0.013f, RunArt.Mix(new Color(0.95f, 0.95f, 0.95f), color, 0.35f));
                    b.Rect(new Vector2(x - w * 0.75f, y + 3.2f * s), new Vector2(x - w * 0.62f, y + 4.2f * s), -0.013f, RunArt.Mix(new Color(0.8f, 0.3f, 0.2f), color, 0.35f));
                    string[] boxes = ["#C0392B", "#2471A3", "#D68910", "#1E8449"];
                    for (var k = 0; k < 5; k++)
                    {
                        // The mask keeps the index within 0 to 3 even for negative x, where a
                        // remainder could be negative: -5 & 3 is 3, but -5 % 4 is -1. The fifth
                        // box repeats the first one's colour.
                        var c = RunArt.Mix(HudPainter.Hex(boxes[(k + (int)x) & 3]), color, 0.4f);
                        // Boxes are 0.26 w wide at a pitch of 0.28 w. The last ends at 0.98 w,
                        // short of the bow at 1.1 w.
                        var bx = x - w * 0.4f + k * w * 0.28f;
                        b.Rect(new Vector2(bx, y + 1.4f * s), new Vector2(bx + w * 0.26f, y + (2.1f + (k % 2) * 0.6f) * s), -0.013f, c);
                    }
                }
                break;
            case "cranes":
                for (var x = from; x <= to; x += s * (12 + random.NextSingle() * 12))
                {
                    var y = ridge(x) - 0.3f;
                    var h = s * (7 + random.NextSingle() * 3);
                    b.Rect(new Vector2(x - 2 * s, y), new Vector2(x - 1.6f * s, y + h), -0.01f, dark);
                    b.Rect(new Vector2(x + 1.6f * s, y), new Vector2(x + 2 * s, y + h), -0.01f, dark);
                    b.Rect(new Vector2(x - 4 * s, y + h), new Vector2(x + 8 * s, y + h + 0.6f * s), -0.01f, dark);
                    b.Rect(new Vector2(x - 2 * s, y + h * 0.5f), new Vector2(x + 2 * s, y + h * 0.5f + 0.35f * s), -0.01f, dark);
                    // The hoist cable hangs from the long arm of the boom, from its underside down
                    // to 55 % of the crane's height.
                    b.Rect(new Vector2(x + 5.5f * s, y + h * 0.55f), new Vector2(x + 5.6f * s, y + h), -0.01f, dark);
                    for (var k = 0; k < 3; k++)
                    {
                        var cx = x + 9 * s + k * 2.6f * s;
                        // Each stack is one to three containers high at 1.1 s apiece. The third
                        // ends 16.6 s from the crane, so it can reach into the next crane when
                        // that stands close.
                        b.Rect(new Vector2(cx, y), new Vector2(cx + 2.4f * s, y + (1 + random.Next(3)) * 1.1f * s), -0.01f, RunArt.Shade(color, 0.7f + k * 0.08f));
                    }
                }
                break;
            case "towercranes":
                for (var x = from; x <= to; x += s * (10 + random.NextSingle() * 16))
                {
                    var y = ridge(x) - 0.5f;
                    var h = s * (9 + random.NextSingle() * 6);
                    b.Rect(new Vector2(x - 0.3f * s, y), new Vector2(x + 0.3f * s, y + h), -0.01f, dark);
                    b.Rect(new Vector2(x - 3 * s, y + h), new Vector2(x + 9 * s, y + h + 0.45f * s), -0.01f, dark);
                    b.Triangle(new Vector2(x - 0.25f * s, y + h), new Vector2(x + 0.25f * s, y + h), new Vector2(x, y + h + 1.8f * s), -0.01f, dark);
                    b.Rect(new Vector2(x + 6 * s, y + h * 0.6f), new Vector2(x + 6.08f * s, y + h), -0.01f, dark);
                    // The building it serves: a frame of floors.
                    var bw = s * (3 + random.NextSingle() * 3);
                    var floors = 2 + random.Next(4);
                    // The inclusive bound draws a ground slab as well as one above each storey.
                    // With at most five storeys the top slab starts at 8 s, below the jib, which
                    // is at least 9 s up.
                    for (var f = 0; f <= floors; f++)
                    {
                        b.Rect(new Vector2(x + 2 * s, y + f * 1.6f * s), new Vector2(x + 2 * s + bw * 2, y + f * 1.6f * s + 0.3f * s), -0.01f, dark);
                    }
                    for (var c = 0; c <= 3; c++)
                    {
                        // Divides the width into three bays, so c = 3 lands on the slabs' right
                        // end.
                        var cx = x + 2 * s + c * bw * 2 / 3;
                        b.Rect(new Vector2(cx, y), new Vector2(cx + 0.25f * s, y + floors * 1.6f * s), -0.01f, dark);
                    }
                }
                break;
            case "stands":
                for (var x = from; x <= to; x += s * (22 + random.NextSingle() * 18))
                {
                    var y = ridge(x) - 0.5f;
                    var w = s * (8 + random.NextSingle() * 5);
                    var h = s * (3 + random.NextSingle() * 1.5f);
                    b.Polygon([new Vector2(x - w, y), new Vector2(x + w, y), new Vector2(x + w * 1.1f, y + h), new Vector2(x - w * 1.1f, y + h)], -0.01f, dark, color);
                    for (var r = 1; r < 4; r++)
                    {
                        // The rows widen with height, as the stand's sides do, and reach just past
                        // them: 1.06 w against 1.05 w at half height.
                        b.Rect(new Vector2(x - w * (1 + r * 0.03f), y + h * r / 4), new Vector2(x + w * (1 + r * 0.03f), y + h * r / 4 + 0.15f * s), -0.011f, light);
                    }
                    // The roof floats 0.8 s above the top row, leaving an open strip where the sky
                    // shows through.
                    b.Rect(new Vector2(x - w * 1.15f, y + h + 0.8f * s), new Vector2(x + w * 1.15f, y + h + 1.2f * s), -0.011f, dark);
                    // The masts stand outside the roof, whose half width is 1.15 w, so their lamps
                    // rise clear of it.
                    foreach (var px in new[] { x - w * 1.3f, x + w * 1.3f })
                    {
                        b.Rect(new Vector2(px - 0.15f * s, y), new Vector2(px + 0.15f * s, y + h + 5 * s), -0.011f, dark);
                        b.Rect(new Vector2(px - 0.9f * s, y + h + 5 * s), new Vector2(px + 0.9f * s, y + h + 5.9f * s), -0.011f, RunArt.Mix(light, new Color(1, 1, 0.85f), 0.5f));
                    }
                }
                break;
        }
    }
}
