/*
 * Turns the name of a scenery kind into a finished mesh made of flat coloured shapes. Mesh is the
 * way in: it checks the name against Kinds, forms a key from the request, and hands RunArt.Shared
 * that key with a function that builds the mesh. That function lets Build add the shapes to a
 * fresh MeshBuilder, turns them into a mesh and then blends the vertex colours toward the sky by
 * the haze amount. Build is one large switch with a case per kind, so a new kind needs both an
 * entry in Kinds and a case of the same name. Nothing here keeps state between calls apart from
 * the Kinds set itself.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;

/// <summary>
/// The scenery that says which world a level is in: cacti and buttes in the desert, pump jacks and tanks on the
/// oil field, false-front stores on the western street, containers and cranes at the docks, tower cranes and
/// cones on the building site, stands and pennants at the sports ground. Every piece stands on y = 0.
/// </summary>
public static class WorldScenery
{
    /// <summary>
    /// Mesh returns null for a name that is not in this set, so a case in Build cannot be reached
    /// until its name is listed here. The reverse slip is quieter: a name listed here with no case
    /// passes the check and yields a mesh with no shapes. Matching is case-sensitive, as the set
    /// uses the default string comparer.
    /// </summary>
    public static readonly HashSet<string> Kinds =
    [
        "cactus", "butte", "deadtree", "scrub", "windpump", "skull",
        "pumpjack", "oiltank", "pipeline", "barrels", "flarestack",
        "storefront", "watertower", "hitchrail", "wagon", "lantern",
        "container", "harbourcrane", "bollard", "cargo", "lighthouse", "lamppost",
        "towercrane", "scaffold", "girders", "cone", "barrier", "portacabin", "digger",
        "grandstand", "pennants", "banner", "haybale", "floodlight",
    ];

    private static Color H(string hex) => HudPainter.Hex(hex);

    private static Color S(Color c, float f) => RunArt.Shade(c, f);

    /// <summary>The mesh of a world prop, shared by every prop of the same kind, variant and haze.</summary>
    public static Mesh? Mesh(string kind, LevelThemeData theme, int variant, float haze)
    {
        // Unknown kinds leave here before a key is formed, so callers must be ready for null.
        if (!Kinds.Contains(kind))
        {
            return null;
        }
        // The key decides which requests count as the same mesh. Haze enters it rounded to one
        // decimal, so 0.32 and 0.34 both give "0.3" and map to one key, while the blend below uses
        // the exact haze of the request whose function runs. A new input that changes the look of
        // a piece must be added to this key, or pieces that should differ will share an entry.
        var key = $"{kind}{variant}{haze:0.0}{theme.world}{theme.accent}";
        return RunArt.Shared(key, () =>
        {
            var b = new MeshBuilder();
            Build(b, kind, theme, variant);
            var mesh = b.ToMesh(kind);
            // Near pieces, with a haze of 0.01 or less, skip the blend and keep the colours Build
            // gave them.
            if (haze > 0.01f)
            {
                // Far pieces fade toward the sky, which gives the scene depth.
                var sky = H(theme.skyBottom);
                var colors = mesh.Colors;
                for (var i = 0; i < colors.Length; i++)
                {
                    // Haze is the blend weight toward the sky colour. The blend applies to the
                    // finished vertex colours, so no case in Build has to know about distance.
                    var c = RunArt.Mix(colors[i], sky, haze);
                    // The vertex keeps its own alpha, and only its colour moves toward the sky.
                    // The dark strip at the foot of the oil tank, drawn at alpha 0.9, thus stays
                    // just as see-through at a distance.
                    colors[i] = c.WithAlpha(colors[i].A);
                }
                mesh.Colors = colors;
            }
            return mesh;
        });
    }

    /// <summary>
    /// Adds the shapes of one kind to b, with x centred near 0 and y pointing up from the ground.
    /// The number after the positions is depth, and lower values lie in front: details sit at about
    /// -0.01 over bodies at 0, and backing parts use positive values. Shapes that overlap need
    /// different depths to have a fixed order. The variant v is meant to run from 0 to 2; the
    /// storefront case indexes a six-entry table with it and throws for 3. Unknown kinds fall
    /// through the switch without adding anything.
    /// </summary>
    private static void Build(MeshBuilder b, string kind, LevelThemeData theme, int v)
    {
        var accent = H(theme.accent);
        var rock = H(theme.rock);
        var green = H(theme.foliage);
        var wood = H("#8A5A32");
        var steel = H("#7D8790");
        switch (kind)
        {
            case "cactus":
            {
                var c = S(H("#4F8F3A"), 0.9f + v * 0.08f);
                // Height is 2.6, 3.1 or 3.6 for variants 0 to 2. The arms are placed at fractions
                // of h, so they move up with the trunk.
                var h = 2.6f + v * 0.5f;
                b.Rect(new Vector2(-0.28f, 0), new Vector2(0.28f, h), 0, S(c, 1.1f), S(c, 0.8f));
                b.Circle(new Vector2(0, h), 0.28f, 0, S(c, 1.1f));
                // Arms bent upward, one or two depending on the variant.
                b.Rect(new Vector2(0.2f, h * 0.45f), new Vector2(0.9f, h * 0.45f + 0.4f), 0.01f, c);
                // The upright half of the arm is 0.4 wide and centred on x = 0.75, which is why
                // the round cap below uses that x and a radius of 0.2. Change the width and the
                // cap has to follow.
                b.Rect(new Vector2(0.55f, h * 0.45f), new Vector2(0.95f, h * 0.78f), 0.01f, S(c, 1.05f));
                b.Circle(new Vector2(0.75f, h * 0.78f), 0.2f, 0.01f, S(c, 1.05f));
                // Variants 0 and 2 get a second, lower arm on the left; variant 1 keeps the right
                // arm alone.
                if (v != 1)
                {
                    b.Rect(new Vector2(-0.85f, h * 0.3f), new Vector2(-0.2f, h * 0.3f + 0.36f), 0.01f, c);
                    b.Rect(new Vector2(-0.85f, h * 0.3f), new Vector2(-0.5f, h * 0.6f), 0.01f, S(c, 1.05f));
                    b.Circle(new Vector2(-0.675f, h * 0.6f), 0.175f, 0.01f, S(c, 1.05f));
                }
                for (var i = 0; i < 4; i++)
                {
                    // Subtracting 1.5 centres the four ribs: their offsets are -0.18, -0.06, 0.06
                    // and 0.18, all within the trunk's half width of 0.28. They stop 0.1 short of
                    // the ground and of the trunk's top.
                    b.Rect(new Vector2(-0.04f + (i - 1.5f) * 0.12f, 0.1f), new Vector2(0.0f + (i - 1.5f) * 0.12f, h - 0.1f), -0.01f, S(c, 0.75f));
                }
                // The largest cactus alone carries a flower, set above the rounded top and in
                // front of it.
                if (v == 2)
                {
                    b.Circle(new Vector2(0.05f, h + 0.22f), 0.14f, -0.02f, H("#F06292"));
                }
                break;
            }
            case "butte":
            {
                // A flat-topped rock tower with layered bands.
                var w = 5 + v * 1.5f;
                // Here w is a half width, so variant 0 is 10 wide at the foot and 7 high. The
                // upper corners use different fractions of w on the left and right, which keeps
                // the outline from being symmetrical.
                var h = 7 + v * 2;
                b.Polygon([new Vector2(-w, 0), new Vector2(w, 0), new Vector2(w * 0.62f, h * 0.45f), new Vector2(w * 0.55f, h), new Vector2(-w * 0.5f, h), new Vector2(-w * 0.6f, h * 0.5f)], 0, S(rock, 1.1f), S(rock, 0.75f));
                for (var i = 1; i < 4; i++)
                {
                    // h is an int, and the 4f forces float division. For variant 0 the bands end
                    // at 1.75, 3.5 and 5.25; with a plain 4 they would drop to 1, 3 and 5.
                    var y = h * i / 4f;
                    // The bands narrow slightly with height, from 0.585 to 0.555 of w, to go with
                    // the tapering rock.
                    var half = w * (0.6f - i * 0.015f);
                    b.Rect(new Vector2(-half, y - 0.18f), new Vector2(half * 0.95f, y), -0.01f, S(rock, 0.82f));
                }
                b.Rect(new Vector2(-w * 0.5f, h - 0.35f), new Vector2(w * 0.55f, h), -0.01f, S(rock, 1.25f));
                break;
            }
            case "deadtree":
            {
                var t = H("#7A5B40");
                b.Polygon([new Vector2(-0.22f, 0), new Vector2(0.22f, 0), new Vector2(0.1f, 3.2f), new Vector2(-0.1f, 3.2f)], 0, t, S(t, 0.75f));
                // Each branch is a thin box given by its centre, full size and angle in radians,
                // where positive angles turn counterclockwise. The centres are chosen so that the
                // lower ends meet the trunk, so a change of length or angle calls for a new centre
                // too.
                b.Box(new Vector2(0.55f, 2.3f), new Vector2(1.3f, 0.12f), 0.7f, 0.01f, t);
                b.Box(new Vector2(-0.5f, 2.7f), new Vector2(1.1f, 0.1f), -0.8f, 0.01f, t);
                b.Box(new Vector2(0.35f, 3.3f), new Vector2(0.8f, 0.08f), 1.1f, 0.01f, t);
                break;
            }
            case "scrub":
            {
                // The dirtyoil world gets a darker, duller bush than the others, and the variant
                // shifts the shade from 0.9 to 1.06.
                var c = S(H(theme.world == "dirtyoil" ? "#6E6A3A" : "#9A9A4A"), 0.9f + v * 0.08f);
                for (var i = 0; i < 7; i++)
                {
                    // Seven blades fan out from -1.2 to 1.2 radians, with the middle one (i = 3)
                    // upright. Each lies 0.001 in front of the one before, which gives the
                    // crossing blades a fixed order, and i % 3 cycles through three shades to tell
                    // them apart.
                    var a = -1.2f + i * 0.4f;
                    b.Box(new Vector2(MathF.Sin(a) * 0.35f, 0.3f + MathF.Cos(a) * 0.2f), new Vector2(0.08f, 0.75f), -a * 0.6f, -i * 0.001f, S(c, 0.9f + (i % 3) * 0.1f));
                }
                b.Circle(new Vector2(0, 0.25f), 0.35f, 0.01f, S(c, 0.8f));
                break;
            }
            case "windpump":
            {
                var t = H("#5D4A3A");
                b.Polygon([new Vector2(-1, 0), new Vector2(-0.8f, 0), new Vector2(0.05f, 6), new Vector2(-0.05f, 6)], 0, t);
                b.Polygon([new Vector2(0.8f, 0), new Vector2(1, 0), new Vector2(0.05f, 6), new Vector2(-0.05f, 6)], 0, t);
                for (var i = 1; i < 4; i++)
                {
                    var y = i * 1.5f;
                    // The legs close in from about 0.9 at the ground to the centre at y = 6, and
                    // the bars shrink by the same line. At y = 1.5, 3 and 4.5 the half widths are
                    // 0.675, 0.45 and 0.225, so each bar ends on the legs.
                    var half = 0.9f * (1 - y / 6f);
                    b.Rect(new Vector2(-half, y - 0.06f), new Vector2(half, y + 0.06f), 0.01f, t);
                }
                for (var i = 0; i < 12; i++)
                {
                    var a = MathF.Tau * i / 12;
                    // Each blade is centred 0.8 from the hub and turned to its own angle. With a
                    // length of 1.4 it reaches from 0.1 to 1.5 along the spoke, so the wheel spans
                    // 3 units around its hub at y = 6.2.
                    b.Box(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.8f + new Vector2(0, 6.2f), new Vector2(1.4f, 0.22f), a, -0.01f, H("#B0B4B8"));
                }
                b.Circle(new Vector2(0, 6.2f), 0.2f, -0.02f, t);
                b.Polygon([new Vector2(0.1f, 6.1f), new Vector2(1.8f, 5.9f), new Vector2(1.8f, 6.6f)], 0.01f, accent);
                break;
            }
            case "skull":
            {
                var bone = H("#EDE6D6");
                b.Circle(new Vector2(0, 0.25f), 0.3f, 0, bone, S(bone, 0.8f));
                // The two horns mirror each other across x = 0 and lie behind the head, which
                // hides their inner ends.
                b.Polygon([new Vector2(-0.2f, 0.45f), new Vector2(-0.75f, 0.75f), new Vector2(-0.9f, 0.55f), new Vector2(-0.25f, 0.35f)], 0.01f, bone);
                b.Polygon([new Vector2(0.2f, 0.45f), new Vector2(0.75f, 0.75f), new Vector2(0.9f, 0.55f), new Vector2(0.25f, 0.35f)], 0.01f, bone);
                b.Circle(new Vector2(-0.1f, 0.3f), 0.06f, -0.01f, H("#3A2A20"));
                b.Circle(new Vector2(0.1f, 0.3f), 0.06f, -0.01f, H("#3A2A20"));
                break;
            }
            case "pumpjack":
            {
                // A nodding donkey: A-frame, walking beam with its horse head, counterweight, base skid.
                var body = v == 1 ? H("#E3A21A") : H("#5E6A73");
                var dark = H("#262626");
                b.Rect(new Vector2(-2.6f, 0), new Vector2(2.4f, 0.35f), 0.02f, S(steel, 0.7f));
                b.Polygon([new Vector2(-0.6f, 0.35f), new Vector2(-0.35f, 0.35f), new Vector2(0.05f, 3.2f), new Vector2(-0.1f, 3.2f)], 0.01f, S(body, 0.8f));
                b.Polygon([new Vector2(0.45f, 0.35f), new Vector2(0.7f, 0.35f), new Vector2(0.1f, 3.2f), new Vector2(-0.05f, 3.2f)], 0.01f, S(body, 0.8f));
                // The variants show three moments of the pumping stroke: the beam is tilted by
                // -0.12, 0 or 0.12 radians. This is a fixed pose in the mesh, not an animation.
                var tilt = (v - 1) * 0.12f;
                b.Box(new Vector2(0, 3.3f), new Vector2(4.6f, 0.32f), tilt, 0, body, S(body, 0.8f));
                // The horse head has to follow the end of the tilted beam, which is 4.6 long and
                // so ends 2.3 from its pivot. For variant 2 the height is 3.3 + 2.3 * sin(0.12),
                // about 3.58. The x stays at 2.3, since at such small angles the end moves
                // sideways by less than 0.02.
                var head = new Vector2(2.3f, 3.3f + 2.3f * MathF.Sin(tilt));
                b.Polygon([head + new Vector2(-0.1f, 0.55f), head + new Vector2(0.5f, 0.35f), head + new Vector2(0.55f, -0.45f), head + new Vector2(-0.1f, -0.6f)], -0.01f, S(body, 1.1f));
                // The rod hangs from the head down to the top of the skid at 0.35. Its upper end
                // is taken from head.Y, so it grows or shrinks with the tilt.
                b.Rect(new Vector2(head.X + 0.4f, 0.35f), new Vector2(head.X + 0.47f, head.Y - 0.4f), 0.015f, dark);
                b.Box(new Vector2(-1.9f, 2.4f), new Vector2(0.9f, 0.7f), 0, -0.01f, S(steel, 0.6f));
                b.Circle(new Vector2(-1.9f, 2.4f), 0.18f, -0.02f, dark);
                b.Rect(new Vector2(-2.3f, 0.35f), new Vector2(-1.5f, 1.1f), 0.005f, S(steel, 0.8f));
                b.Circle(new Vector2(0, 3.3f), 0.14f, -0.02f, dark);
                break;
            }
            case "oiltank":
            {
                var paint = v == 2 ? H("#C9CDD0") : H("#E8E2D6");
                // Again a half width: the tanks are 6, 7.2 and 8.4 wide. The roof, the band and
                // the stairs are all placed from w and h.
                var w = 3 + v * 0.6f;
                var h = 3.2f + v * 0.5f;
                b.Rect(new Vector2(-w, 0), new Vector2(w, h), 0, paint, S(paint, 0.72f));
                b.Polygon([new Vector2(-w, h), new Vector2(w, h), new Vector2(w * 0.75f, h + 0.5f), new Vector2(-w * 0.75f, h + 0.5f)], 0, S(paint, 1.05f));
                // In the dirtyoil world the band is red in place of the theme accent, unless the
                // accent is fully transparent, in which case the accent is used as it is.
                b.Rect(new Vector2(-w, h * 0.55f), new Vector2(w, h * 0.55f + 0.35f), -0.01f, accent.A > 0 && theme.world == "dirtyoil" ? H("#C0392B") : accent);
                for (var i = 0; i < 7; i++)
                {
                    // The steps climb from lower right to upper left. For variant 0 they run from
                    // (2.5, 0.2) to about (-0.8, 2.94), and dividing h by 7 spreads the same seven
                    // steps over the taller tanks.
                    var y = 0.2f + i * h / 7;
                    b.Box(new Vector2(w - 0.5f - i * 0.55f, y), new Vector2(0.6f, 0.08f), 0.5f, -0.02f, S(steel, 0.6f));
                }
                b.Rect(new Vector2(-w, 0), new Vector2(w, 0.4f), -0.01f, H("#1C1A18").WithAlpha(0.9f));
                break;
            }
            case "pipeline":
            {
                var pipe = v == 1 ? H("#9AA3A8") : H("#B46A2E");
                b.Rect(new Vector2(-4, 0.9f), new Vector2(4, 1.5f), 0, S(pipe, 1.15f), S(pipe, 0.7f));
                // Three supports stand at x = -3, 0 and 3, each with a collar in front that is
                // slightly taller than the pipe and so wraps over both of its edges.
                for (var i = -1; i <= 1; i++)
                {
                    b.Rect(new Vector2(i * 3 - 0.12f, 0), new Vector2(i * 3 + 0.12f, 0.9f), 0.01f, S(steel, 0.6f));
                    b.Rect(new Vector2(i * 3 - 0.25f, 0.85f), new Vector2(i * 3 + 0.25f, 1.55f), -0.01f, S(pipe, 0.8f));
                }
                // Variant 2 adds a short riser with a red valve wheel on top of the pipe.
                if (v == 2)
                {
                    b.Rect(new Vector2(0.6f, 1.5f), new Vector2(0.9f, 2.4f), 0, S(pipe, 0.9f));
                    b.Circle(new Vector2(0.75f, 2.6f), 0.35f, -0.01f, H("#C0392B"));
                }
                break;
            }
            case "barrels":
            {
                var colours = theme.world == "dirtyoil" ? new[] { "#1F1F1F", "#2E4C7A", "#8C2A1C" } : new[] { "#7A4E2A", "#8B5A30", "#6E4424" };
                var n = 2 + v;
                for (var i = 0; i < n; i++)
                {
                    var c = H(colours[(i + v) % colours.Length]);
                    // The row is centred on x = 0 for any count. Three barrels stand at -0.62, 0
                    // and 0.62, four at ±0.31 and ±0.93. A barrel is 0.56 wide, so a spacing of
                    // 0.62 leaves a gap of 0.06.
                    var x = (i - (n - 1) / 2f) * 0.62f;
                    b.Rect(new Vector2(x - 0.28f, 0), new Vector2(x + 0.28f, 0.85f), -i * 0.001f, S(c, 1.15f), S(c, 0.75f));
                    b.Rect(new Vector2(x - 0.28f, 0.2f), new Vector2(x + 0.28f, 0.26f), -0.01f, S(c, 0.55f));
                    b.Rect(new Vector2(x - 0.28f, 0.6f), new Vector2(x + 0.28f, 0.66f), -0.01f, S(c, 0.55f));
                }
                // From three barrels up, one more stands on top at x = 0. With three it rests on
                // the middle barrel, with four it bridges the two in the middle. Its base at 0.85
                // is the height of the lower row.
                if (n >= 3)
                {
                    var c = H(colours[v % colours.Length]);
                    b.Rect(new Vector2(-0.28f, 0.85f), new Vector2(0.28f, 1.7f), -0.02f, S(c, 1.1f), S(c, 0.75f));
                }
                break;
            }
            case "flarestack":
            {
                b.Rect(new Vector2(-0.18f, 0), new Vector2(0.18f, 8), 0, S(steel, 0.9f), S(steel, 0.6f));
                for (var i = 0; i < 8; i++)
                {
                    b.Rect(new Vector2(-0.4f, i * 1f), new Vector2(0.4f, i * 1f + 0.08f), -0.01f, S(steel, 0.55f));
                }
                // The flame is two layers, with the smaller yellow core in front of the orange
                // one. Both start at y = 8, the top of the stack.
                b.Polygon([new Vector2(-0.35f, 8), new Vector2(0.35f, 8), new Vector2(0.15f, 9.4f), new Vector2(-0.1f, 9.0f)], -0.02f, H("#FF8F1F"));
                b.Polygon([new Vector2(-0.18f, 8), new Vector2(0.18f, 8), new Vector2(0.05f, 8.8f)], -0.03f, H("#FFE27A"));
                break;
            }
            case "storefront":
            {
                // A false-front western store: tall square facade, porch roof on posts, door, windows and a name board.
                string[] paints = ["#B5533C", "#D9B779", "#6F8FA6", "#8E6E4E", "#A8BF8A", "#C98F5A"];
                // Each variant owns a pair of paints, and the runnerswest world takes the second
                // of the pair. Variant 1 there reads index 1 * 2 + 1 = 3. The table must hold two
                // entries for every variant in use.
                var paint = H(paints[v * 2 + (theme.world == "runnerswest" ? 1 : 0)]);
                var w = 3 + (v % 2) * 0.7f;
                var h = 5.2f + v * 0.5f;
                b.Rect(new Vector2(-w, 0), new Vector2(w, h), 0.02f, S(paint, 1.05f), S(paint, 0.8f));
                for (var i = 0; i < 9; i++)
                {
                    b.Rect(new Vector2(-w, 0.4f + i * h / 9), new Vector2(w, 0.44f + i * h / 9), 0.015f, S(paint, 0.7f));
                }
                b.Rect(new Vector2(-w - 0.15f, h - 0.25f), new Vector2(w + 0.15f, h), 0.01f, S(paint, 0.6f));
                b.Rect(new Vector2(-w * 0.7f, h - 1.45f), new Vector2(w * 0.7f, h - 0.5f), 0.005f, H("#F3E6C4"), H("#E2CFA0"));
                b.Rect(new Vector2(-w * 0.55f, h - 1.1f), new Vector2(w * 0.55f, h - 0.85f), 0, S(accent, 0.9f));
                b.Rect(new Vector2(-0.45f, 0), new Vector2(0.45f, 1.9f), 0.005f, H("#4A3020"));
                // The windows stretch with the facade while the door keeps its size. For w = 3 the
                // left window spans -2.6 to -0.8; a w of 1.2 or less would turn it inside out.
                b.Rect(new Vector2(-w + 0.4f, 0.7f), new Vector2(-0.8f, 1.9f), 0.005f, H("#2B3440"), H("#4A5A6A"));
                b.Rect(new Vector2(0.8f, 0.7f), new Vector2(w - 0.4f, 1.9f), 0.005f, H("#2B3440"), H("#4A5A6A"));
                // The porch roof sits at 2.3 to 2.55, above the door and windows that end at 1.9
                // and below the sign board, which starts at h - 1.45 or 3.75 on the lowest store.
                b.Rect(new Vector2(-w - 0.4f, 2.3f), new Vector2(w + 0.4f, 2.55f), -0.02f, S(wood, 0.8f));
                b.Rect(new Vector2(-w - 0.3f, 0), new Vector2(-w - 0.15f, 2.3f), -0.02f, S(wood, 0.9f));
                b.Rect(new Vector2(w + 0.15f, 0), new Vector2(w + 0.3f, 2.3f), -0.02f, S(wood, 0.9f));
                b.Rect(new Vector2(-w - 0.4f, 0), new Vector2(w + 0.4f, 0.2f), -0.02f, S(wood, 0.7f));
                break;
            }
            case "watertower":
            {
                b.Polygon([new Vector2(-1.4f, 0), new Vector2(-1.2f, 0), new Vector2(-0.9f, 4.5f), new Vector2(-1.05f, 4.5f)], 0.01f, S(wood, 0.7f));
                b.Polygon([new Vector2(1.2f, 0), new Vector2(1.4f, 0), new Vector2(1.05f, 4.5f), new Vector2(0.9f, 4.5f)], 0.01f, S(wood, 0.7f));
                // Two boxes at opposite angles form the cross brace. They lie at 0.015, behind the
                // legs at 0.01, so the legs cover them where they meet.
                b.Box(new Vector2(0, 2.2f), new Vector2(2.8f, 0.1f), 0.9f, 0.015f, S(wood, 0.6f));
                b.Box(new Vector2(0, 2.2f), new Vector2(2.8f, 0.1f), -0.9f, 0.015f, S(wood, 0.6f));
                b.Rect(new Vector2(-1.5f, 4.5f), new Vector2(1.5f, 7), 0, S(wood, 1.1f), S(wood, 0.8f));
                for (var i = 0; i < 3; i++)
                {
                    b.Rect(new Vector2(-1.5f, 4.8f + i * 0.8f), new Vector2(1.5f, 4.88f + i * 0.8f), -0.01f, H("#3A3A3A"));
                }
                b.Polygon([new Vector2(-1.7f, 7), new Vector2(1.7f, 7), new Vector2(0, 8.1f)], 0, S(wood, 0.7f));
                break;
            }
            case "hitchrail":
            {
                b.Rect(new Vector2(-1.2f, 0), new Vector2(-1.05f, 0.9f), 0, S(wood, 0.8f));
                b.Rect(new Vector2(1.05f, 0), new Vector2(1.2f, 0.9f), 0, S(wood, 0.8f));
                // The top rail lies in front of the posts and reaches above them, to 0.95 against
                // 0.9, which hides the post ends.
                b.Rect(new Vector2(-1.35f, 0.8f), new Vector2(1.35f, 0.95f), -0.01f, wood);
                b.Rect(new Vector2(-1.1f, 0.3f), new Vector2(1.1f, 0.36f), 0.01f, S(wood, 0.7f));
                break;
            }
            case "wagon":
            {
                var cover = H("#EFE7D2");
                b.Rect(new Vector2(-1.8f, 0.9f), new Vector2(1.8f, 1.7f), 0.01f, wood, S(wood, 0.75f));
                Span<Vector2> arc = stackalloc Vector2[12];
                for (var i = 0; i < 12; i++)
                {
                    // Dividing by 11, one less than the number of points, makes the angle run from
                    // exactly 0 to pi. The negated cosine then takes the arc from (-1.7, 1.7) over
                    // the top to (1.7, 1.7), so the closing edge of the cover lies flat on the
                    // wagon's side boards.
                    var a = MathF.PI * i / 11;
                    arc[i] = new Vector2(-MathF.Cos(a) * 1.7f, 1.7f + MathF.Sin(a) * 1.4f);
                }
                b.Polygon(arc, 0.005f, cover, S(cover, 0.85f));
                foreach (var x in new[] { -1.2f, 1.2f })
                {
                    // The centre height equals the outer radius of 0.7, so the wheel just touches
                    // the ground.
                    b.Ring(new Vector2(x, 0.7f), 0.55f, 0.7f, -0.01f, S(wood, 0.6f));
                    for (var i = 0; i < 4; i++)
                    {
                        // Four bars through the hub, 45 degrees apart, read as eight spokes. Their
                        // length of 1.3 lies between the rim's inner and outer diameters, 1.1 and
                        // 1.4, so the ends are tucked behind the rim.
                        b.Box(new Vector2(x, 0.7f), new Vector2(1.3f, 0.07f), i * MathF.PI / 4, -0.005f, S(wood, 0.6f));
                    }
                }
                break;
            }
            case "lantern":
            {
                b.Rect(new Vector2(-0.06f, 0), new Vector2(0.06f, 2.6f), 0, H("#3B3B3B"));
                b.Rect(new Vector2(-0.06f, 2.5f), new Vector2(0.5f, 2.58f), 0, H("#3B3B3B"));
                // The lamp and its cap share the centre line x = 0.46, near the end of the arm.
                b.Rect(new Vector2(0.3f, 2.05f), new Vector2(0.62f, 2.45f), -0.01f, H("#FFD36B"), H("#E09A2A"));
                b.Polygon([new Vector2(0.25f, 2.45f), new Vector2(0.67f, 2.45f), new Vector2(0.46f, 2.6f)], -0.01f, H("#2A2A2A"));
                break;
            }
            case "container":
            {
                // One to three shipping containers stacked, in harbour colours, with corrugation.
                string[] paints = ["#C0392B", "#2471A3", "#D68910", "#1E8449", "#7D3C98", "#CA6F1E"];
                var levels = 1 + v;
                for (var i = 0; i < levels; i++)
                {
                    // A step of 3 through six paints gives neighbours in the stack different
                    // colours. Variant 2 picks indices 4, 1 and 4 from bottom to top.
                    var c = H(paints[(v * 2 + i * 3) % paints.Length]);
                    // Even levels shift 0.3 to the left and odd ones 0.3 to the right, so the
                    // stack looks unevenly set down.
                    var off = (i % 2) * 0.6f - 0.3f;
                    // Levels are 2.3 apart but only 2.25 high, which leaves a thin gap between
                    // containers.
                    var y = i * 2.3f;
                    b.Rect(new Vector2(-3 + off, y), new Vector2(3 + off, y + 2.25f), -i * 0.002f, S(c, 1.1f), S(c, 0.78f));
                    for (var k = 0; k < 14; k++)
                    {
                        // Fourteen ribs, 0.42 apart, run from -2.8 to 2.78 around the shifted
                        // centre and stay inside the container's ±3. Body, ribs and the header
                        // beam below get the same extra depth per level, so their order holds on
                        // each level.
                        b.Rect(new Vector2(-2.8f + off + k * 0.42f, y + 0.12f), new Vector2(-2.68f + off + k * 0.42f, y + 2.1f), -0.01f - i * 0.002f, S(c, 0.82f));
                    }
                    b.Rect(new Vector2(-3 + off, y + 2.1f), new Vector2(3 + off, y + 2.25f), -0.012f - i * 0.002f, S(c, 0.65f));
                }
                break;
            }
            case "harbourcrane":
            {
                // A ship-to-shore gantry: legs, the boom reaching out over the sea, and the trolley with its cable.
                var paint = v == 1 ? H("#1F6FB2") : H("#E74C3C");
                b.Polygon([new Vector2(-3, 0), new Vector2(-2.5f, 0), new Vector2(-1.6f, 10), new Vector2(-2.1f, 10)], 0, paint, S(paint, 0.8f));
                b.Polygon([new Vector2(2.5f, 0), new Vector2(3, 0), new Vector2(2.1f, 10), new Vector2(1.6f, 10)], 0, paint, S(paint, 0.8f));
                b.Rect(new Vector2(-2.5f, 4.5f), new Vector2(2.5f, 5.1f), 0.01f, S(paint, 0.85f));
                b.Box(new Vector2(0, 2.5f), new Vector2(5.8f, 0.25f), 1.05f, 0.015f, S(paint, 0.7f));
                // The boom is lopsided: it reaches 11 to the right, the sea side, but only 6 to
                // the left. Placing a crane means allowing for that longer side.
                b.Rect(new Vector2(-6, 10), new Vector2(11, 10.9f), -0.01f, S(paint, 1.1f), S(paint, 0.85f));
                for (var i = 0; i < 12; i++)
                {
                    b.Box(new Vector2(-5.3f + i * 1.4f, 10.45f), new Vector2(1.0f, 0.08f), 0.6f, -0.02f, S(paint, 0.65f));
                }
                b.Rect(new Vector2(-1.4f, 10.9f), new Vector2(1.4f, 12.6f), 0, S(paint, 0.9f));
                b.Rect(new Vector2(-1.6f, 8.4f), new Vector2(0.2f, 10), -0.02f, H("#ECF0F1"), H("#BDC3C7"));
                b.Rect(new Vector2(-1.3f, 9.2f), new Vector2(-0.1f, 9.8f), -0.025f, H("#5DADE2"));
                // The cable joins the boom's underside at y = 10 to the top of the yellow load at
                // 6.2. Move the load and this rectangle has to change as well.
                b.Rect(new Vector2(7.4f, 6.2f), new Vector2(7.48f, 10), -0.02f, H("#333333"));
                b.Rect(new Vector2(6.6f, 5.6f), new Vector2(8.3f, 6.2f), -0.02f, H("#F4D03F"));
                break;
            }
            case "bollard":
            {
                var iron = H("#2C3E50");
                b.Rect(new Vector2(-0.22f, 0), new Vector2(0.22f, 0.6f), 0, S(iron, 1.2f), S(iron, 0.8f));
                b.Rect(new Vector2(-0.32f, 0.55f), new Vector2(0.32f, 0.7f), -0.01f, S(iron, 1.3f));
                // Variant 1 has a piece of rope slanting down from the bollard.
                if (v == 1)
                {
                    b.Box(new Vector2(0.6f, 0.25f), new Vector2(1.3f, 0.1f), -0.3f, -0.02f, H("#D4B483"));
                }
                break;
            }
            case "cargo":
            {
                var crate = H("#B9853F");
                b.Rect(new Vector2(-0.9f, 0), new Vector2(0.3f, 1.2f), 0, crate, S(crate, 0.75f));
                // One slanted board at about 45 degrees, centred on the larger crate, marks it as
                // planked.
                b.Box(new Vector2(-0.3f, 0.6f), new Vector2(1.5f, 0.08f), 0.78f, -0.01f, S(crate, 0.6f));
                b.Rect(new Vector2(0.35f, 0), new Vector2(1.15f, 0.8f), 0.01f, S(crate, 0.9f), S(crate, 0.7f));
                // The pallet is drawn in front and covers the bottom 0.12 of both crates.
                b.Rect(new Vector2(-1.1f, 0), new Vector2(1.3f, 0.12f), -0.02f, H("#7A5A30"));
                if (v == 2)
                {
                    b.Polygon([new Vector2(-0.8f, 1.2f), new Vector2(0.2f, 1.2f), new Vector2(0.1f, 1.5f), new Vector2(-0.7f, 1.5f)], 0, H("#2E86C1"));
                }
                break;
            }
            case "lighthouse":
            {
                var white = H("#F4F6F7");
                b.Polygon([new Vector2(-1.3f, 0), new Vector2(1.3f, 0), new Vector2(0.8f, 9), new Vector2(-0.8f, 9)], 0, white, S(white, 0.85f));
                for (var i = 0; i < 3; i++)
                {
                    var y0 = 1.5f + i * 2.6f;
                    // The tower's half width falls from 1.3 to 0.8 over 9 units, and the stripes
                    // work out the same line at their lower and upper edges. The first runs from y
                    // = 1.5 to 2.7, with half widths of about 1.22 and 1.15, so it ends on the
                    // tower's sides. If the outline changes, these two formulas must change with
                    // it.
                    var w0 = 1.3f - 0.5f * y0 / 9;
                    var w1 = 1.3f - 0.5f * (y0 + 1.2f) / 9;
                    b.Polygon([new Vector2(-w0, y0), new Vector2(w0, y0), new Vector2(w1, y0 + 1.2f), new Vector2(-w1, y0 + 1.2f)], -0.01f, H("#C0392B"));
                }
                b.Rect(new Vector2(-0.7f, 9), new Vector2(0.7f, 10.2f), 0, H("#FCF3CF"), H("#F9E79F"));
                b.Polygon([new Vector2(-0.9f, 10.2f), new Vector2(0.9f, 10.2f), new Vector2(0, 11.2f)], 0, H("#2C3E50"));
                break;
            }
            case "lamppost":
            {
                var iron = H("#34495E");
                b.Rect(new Vector2(-0.07f, 0), new Vector2(0.07f, 3.4f), 0, iron);
                b.Rect(new Vector2(-0.07f, 3.3f), new Vector2(0.7f, 3.4f), 0, iron);
                b.Polygon([new Vector2(0.45f, 3.3f), new Vector2(0.95f, 3.3f), new Vector2(0.8f, 3.1f), new Vector2(0.6f, 3.1f)], -0.01f, H("#FDEBD0"));
                break;
            }
            case "towercrane":
            {
                // A tower crane: lattice mast, jib and counter-jib, the cab, and a hook with a load of girders.
                var yellow = H("#F5B700");
                // The mast is 12, 14 or 16 high. The jib, cab, counterweight and tie bars are
                // placed from its top, so they rise with it.
                var mast = 12 + v * 2;
                b.Rect(new Vector2(-0.5f, 0), new Vector2(0.5f, mast), 0, yellow, S(yellow, 0.8f));
                for (var i = 0; i < (int)mast; i++)
                {
                    // One brace per unit of height, leaning left and right in turn, gives the
                    // zigzag of a lattice.
                    b.Box(new Vector2(0, i + 0.5f), new Vector2(1.2f, 0.07f), i % 2 == 0 ? 0.8f : -0.8f, -0.01f, S(yellow, 0.55f));
                }
                b.Rect(new Vector2(-4, mast), new Vector2(11, mast + 0.6f), 0, S(yellow, 1.05f), S(yellow, 0.85f));
                for (var i = 0; i < 15; i++)
                {
                    b.Box(new Vector2(-3.5f + i, mast + 0.3f), new Vector2(0.7f, 0.06f), 0.7f, -0.01f, S(yellow, 0.6f));
                }
                b.Rect(new Vector2(-4, mast - 1.2f), new Vector2(-2.6f, mast), 0.01f, H("#7F8C8D"));
                b.Polygon([new Vector2(-0.2f, mast + 0.6f), new Vector2(0.2f, mast + 0.6f), new Vector2(0, mast + 2.6f)], 0.01f, S(yellow, 0.9f));
                // The two tie bars run from near the tip of the peak down to the ends of the jib.
                // The long one has a centre at 5.5, a length of 11.2 and an angle of -0.18, which
                // puts its ends near (0, mast + 2.5) and (11, mast + 0.5). Moving the peak or the
                // jib ends calls for new centres, lengths and angles.
                b.Box(new Vector2(-2, mast + 1.5f), new Vector2(4.4f, 0.05f), 0.45f, 0.01f, H("#555555"));
                b.Box(new Vector2(5.5f, mast + 1.5f), new Vector2(11.2f, 0.05f), -0.18f, 0.01f, H("#555555"));
                b.Rect(new Vector2(0.5f, mast - 1.3f), new Vector2(1.7f, mast), -0.01f, H("#ECF0F1"), H("#BDC3C7"));
                b.Rect(new Vector2(0.8f, mast - 1.0f), new Vector2(1.5f, mast - 0.4f), -0.015f, H("#5DADE2"));
                // The hook hangs further out with each variant, at x = 6, 8.5 and 11, the last
                // being the tip of the jib. The load reaches 1.6 to either side, so variant 2
                // extends to 12.6.
                var hook = 6 + v * 2.5f;
                b.Rect(new Vector2(hook - 0.03f, mast * 0.45f), new Vector2(hook + 0.03f, mast), -0.01f, H("#333333"));
                b.Rect(new Vector2(hook - 1.6f, mast * 0.45f - 0.35f), new Vector2(hook + 1.6f, mast * 0.45f), -0.01f, H("#B03A2E"), H("#7B241C"));
                break;
            }
            case "scaffold":
            {
                // A building going up: grey concrete floors with a scaffold of poles and planks in front.
                var concrete = H("#A6ACAF");
                var floors = 2 + v;
                var w = 4.5f;
                for (var f = 0; f < floors; f++)
                {
                    // A storey is 2.6 high: 2.3 of columns with a slab of 0.3 on top. The dark
                    // wall at depth 0.03 lies behind both and makes the open floors look deep.
                    var y = f * 2.6f;
                    b.Rect(new Vector2(-w, y + 2.3f), new Vector2(w, y + 2.6f), 0.02f, S(concrete, 1.1f));
                    for (var c = -2; c <= 2; c++)
                    {
                        b.Rect(new Vector2(c * 2 - 0.2f, y), new Vector2(c * 2 + 0.2f, y + 2.3f), 0.02f, S(concrete, 0.9f));
                    }
                    b.Rect(new Vector2(-w, y), new Vector2(w, y + 2.3f), 0.03f, S(concrete, 0.55f));
                }
                var pole = H("#95A5A6");
                for (var c = -2; c <= 2; c++)
                {
                    // The poles stand 2.1 apart against 2 for the concrete columns, so they do not
                    // line up exactly and both stay visible. They rise one unit above the top
                    // slab.
                    b.Rect(new Vector2(c * 2.1f - 0.05f, 0), new Vector2(c * 2.1f + 0.05f, floors * 2.6f + 1), -0.01f, pole);
                }
                // The loop runs to floors inclusive, which adds a row of planks above the top
                // slab. With two floors the rows start at 0.9, 3.5 and 6.1.
                for (var f = 0; f <= floors; f++)
                {
                    b.Rect(new Vector2(-w - 0.3f, f * 2.6f + 0.9f), new Vector2(w + 0.3f, f * 2.6f + 1.05f), -0.015f, H("#C9A063"));
                }
                b.Rect(new Vector2(-w + 0.5f, floors * 2.6f - 1.5f), new Vector2(-w + 2.5f, floors * 2.6f - 0.6f), -0.02f, accent);
                break;
            }
            case "girders":
            {
                var red = H("#B03A2E");
                // Variants 0 and 2 stack three beams, variant 1 two. The middle beam is shifted
                // 0.3 to the right.
                for (var i = 0; i < 3 - v % 2; i++)
                {
                    var y = i * 0.32f;
                    var off = (i % 2) * 0.3f;
                    b.Rect(new Vector2(-1.8f + off, y), new Vector2(1.6f + off, y + 0.3f), -i * 0.003f, S(red, 1.1f), S(red, 0.75f));
                    b.Rect(new Vector2(-1.8f + off, y + 0.12f), new Vector2(1.6f + off, y + 0.18f), -0.005f - i * 0.003f, S(red, 0.55f));
                }
                // The two support blocks start at y = -0.05, a little below the ground line, and
                // are drawn in front of the lowest beam.
                b.Rect(new Vector2(-1.4f, -0.05f), new Vector2(-1.2f, 0.15f), -0.02f, H("#6E4B2C"));
                b.Rect(new Vector2(1.0f, -0.05f), new Vector2(1.2f, 0.15f), -0.02f, H("#6E4B2C"));
                break;
            }
            case "cone":
            {
                var orange = H("#FF6D00");
                b.Rect(new Vector2(-0.35f, 0), new Vector2(0.35f, 0.08f), 0, H("#333333"));
                b.Polygon([new Vector2(-0.26f, 0.08f), new Vector2(0.26f, 0.08f), new Vector2(0.06f, 0.85f), new Vector2(-0.06f, 0.85f)], -0.005f, orange, S(orange, 0.8f));
                // The white band follows the slope of the cone: at y = 0.38 and 0.52 the cone's
                // half widths are about 0.18 and 0.15. A change to the cone's shape needs new
                // corners here.
                b.Polygon([new Vector2(-0.18f, 0.38f), new Vector2(0.18f, 0.38f), new Vector2(0.14f, 0.52f), new Vector2(-0.14f, 0.52f)], -0.01f, H("#FFFFFF"));
                break;
            }
            case "barrier":
            {
                b.Rect(new Vector2(-1.2f, 0), new Vector2(-1.05f, 0.9f), 0, H("#7F8C8D"));
                b.Rect(new Vector2(1.05f, 0), new Vector2(1.2f, 0.9f), 0, H("#7F8C8D"));
                b.Rect(new Vector2(-1.3f, 0.55f), new Vector2(1.3f, 0.9f), -0.01f, H("#FFFFFF"));
                for (var i = 0; i < 5; i++)
                {
                    var x = -1.2f + i * 0.55f;
                    // Each stripe spans the full height of the board, 0.55 to 0.9, with its top
                    // moved 0.15 to the right to make the slant.
                    b.Polygon([new Vector2(x, 0.55f), new Vector2(x + 0.25f, 0.55f), new Vector2(x + 0.4f, 0.9f), new Vector2(x + 0.15f, 0.9f)], -0.015f, H("#E53935"));
                }
                b.Circle(new Vector2(-1.12f, 1.0f), 0.1f, -0.02f, H("#FFB300"));
                break;
            }
            case "portacabin":
            {
                var paint = v == 1 ? H("#2E86C1") : H("#ECEFF1");
                // The cabin floor is at 0.3 to leave room for the feet added last, and the door
                // starts at that height too.
                b.Rect(new Vector2(-2.6f, 0.3f), new Vector2(2.6f, 2.7f), 0, paint, S(paint, 0.8f));
                b.Rect(new Vector2(-2.7f, 2.7f), new Vector2(2.7f, 2.9f), -0.01f, S(paint, 0.7f));
                b.Rect(new Vector2(-2.2f, 1.3f), new Vector2(-0.6f, 2.2f), -0.01f, H("#34495E"), H("#5D6D7E"));
                b.Rect(new Vector2(0.2f, 0.3f), new Vector2(1.0f, 2.2f), -0.01f, S(paint, 0.6f));
                b.Rect(new Vector2(1.3f, 1.3f), new Vector2(2.3f, 2.2f), -0.01f, H("#34495E"), H("#5D6D7E"));
                b.Rect(new Vector2(-2.4f, 0), new Vector2(-2.1f, 0.3f), 0.01f, H("#555555"));
                b.Rect(new Vector2(2.1f, 0), new Vector2(2.4f, 0.3f), 0.01f, H("#555555"));
                break;
            }
            case "digger":
            {
                var yellow = H("#F1C40F");
                var dark = H("#2C2C2C");
                b.Rect(new Vector2(-2, 0), new Vector2(1.4f, 0.75f), 0, dark);
                for (var i = 0; i < 4; i++)
                {
                    b.Circle(new Vector2(-1.6f + i * 0.95f, 0.37f), 0.3f, -0.01f, H("#555555"));
                }
                b.Rect(new Vector2(-1.9f, 0.75f), new Vector2(1.2f, 1.6f), 0.005f, yellow, S(yellow, 0.8f));
                b.Rect(new Vector2(-1.2f, 1.6f), new Vector2(0.4f, 3.0f), 0.005f, S(yellow, 1.05f));
                b.Rect(new Vector2(-1.0f, 1.8f), new Vector2(0.25f, 2.8f), 0, H("#5DADE2"), H("#2E86C1"));
                // The arm is built from three parts that must meet: this boom ends near (2.76,
                // 3.39), the stick below starts near (2.76, 3.14) and ends near (3.84, 1.46), and
                // the bucket hangs there. Changing one angle or length opens a gap at the joints.
                b.Box(new Vector2(1.6f, 2.6f), new Vector2(2.8f, 0.4f), 0.6f, -0.01f, yellow);
                b.Box(new Vector2(3.3f, 2.3f), new Vector2(2.0f, 0.32f), -1.0f, -0.01f, S(yellow, 0.9f));
                b.Polygon([new Vector2(3.6f, 1.4f), new Vector2(4.4f, 1.2f), new Vector2(4.1f, 0.5f), new Vector2(3.4f, 0.8f)], -0.015f, dark);
                break;
            }
            case "grandstand":
            {
                // A stand of seat rows full of spectators, with a roof on posts.
                var frame = H("#ECF0F1");
                var rows = 5 + v;
                var w = 6f;
                // The backing is slanted, 0.6 high on the left and rising to rows * 0.6 + 0.4 on
                // the right.
                b.Polygon([new Vector2(-w, 0), new Vector2(w, 0), new Vector2(w, rows * 0.6f + 0.4f), new Vector2(-w, 0.6f)], 0.03f, S(frame, 0.75f));
                string[] shirts = ["#E53935", "#FDD835", "#1E88E5", "#43A047", "#FB8C00", "#FFFFFF", "#8E24AA"];
                // The fixed seed gives a variant the same crowd each time its mesh is built,
                // whatever the haze or theme. The order of the draws below is part of that result:
                // an added or removed draw changes the spectators that follow.
                var random = new Random(v * 31 + 5);
                for (var r = 0; r < rows; r++)
                {
                    var y = 0.6f + r * 0.6f * (1 - 0.0f);
                    var x0 = -w + 0.3f;
                    b.Rect(new Vector2(-w, y - 0.1f), new Vector2(w, y), 0.02f, r % 2 == 0 ? H("#2E86C1") : H("#1B4F72"));
                    for (var x = x0; x < w - 0.3f; x += 0.42f)
                    {
                        // About 15 percent of the seats stay empty. An empty seat uses one random
                        // number and a taken one three, for the gap test, the shirt and the skin
                        // tone.
                        if (random.NextSingle() < 0.15f)
                        {
                            continue;
                        }
                        var c = H(shirts[random.Next(shirts.Length)]);
                        // A spectator is 0.54 high from seat to crown and the rows are 0.6 apart,
                        // so no head reaches into the bodies of the row above.
                        b.Rect(new Vector2(x - 0.14f, y), new Vector2(x + 0.14f, y + 0.3f), 0.01f, c);
                        b.Circle(new Vector2(x, y + 0.42f), 0.12f, 0.01f, H(random.NextSingle() < 0.5f ? "#F2C29B" : "#A6714E"), null, 8);
                    }
                }
                // The last row sits at rows * 0.6 and its heads end 0.54 above that, so the roof
                // clears them by about one unit. For variant 0 the roof starts at 4.6.
                var top = rows * 0.6f + 1.6f;
                b.Rect(new Vector2(-w - 0.3f, top), new Vector2(w + 0.3f, top + 0.45f), 0, accent, S(accent, 0.8f));
                b.Rect(new Vector2(-w, 0), new Vector2(-w + 0.2f, top), 0.025f, frame);
                b.Rect(new Vector2(w - 0.2f, 0), new Vector2(w, top), 0.025f, frame);
                break;
            }
            case "pennants":
            {
                b.Rect(new Vector2(-3.05f, 0), new Vector2(-2.9f, 3.4f), 0, H("#ECF0F1"));
                b.Rect(new Vector2(2.9f, 0), new Vector2(3.05f, 3.4f), 0, H("#ECF0F1"));
                string[] flags = ["#E53935", "#FDD835", "#1E88E5", "#43A047", "#FB8C00"];
                for (var i = 0; i < 10; i++)
                {
                    var x = -2.7f + i * 0.6f;
                    // Half a sine wave makes the flags hang lowest in the middle. Adding 0.5 to i
                    // keeps the curve symmetrical: the outer flags drop by about 0.08 and the two
                    // in the middle by about 0.49.
                    var sag = 0.5f * MathF.Sin(MathF.PI * (i + 0.5f) / 10);
                    var y = 3.3f - sag;
                    // Adding the variant to the index starts the five-colour cycle at a different
                    // flag.
                    b.Triangle(new Vector2(x - 0.22f, y), new Vector2(x + 0.22f, y), new Vector2(x, y - 0.55f), -0.01f, H(flags[(i + v) % flags.Length]));
                }
                b.Rect(new Vector2(-2.95f, 3.28f), new Vector2(2.95f, 3.32f), -0.005f, H("#555555"));
                break;
            }
            case "banner":
            {
                var post = H("#BDC3C7");
                b.Rect(new Vector2(-2.2f, 0), new Vector2(-2.05f, 2.8f), 0, post);
                b.Rect(new Vector2(2.05f, 0), new Vector2(2.2f, 2.8f), 0, post);
                // Variant 1 is blue in any theme; the others take the theme's accent.
                var c = v == 1 ? H("#1E88E5") : accent;
                b.Rect(new Vector2(-2.2f, 1.7f), new Vector2(2.2f, 2.8f), -0.01f, c, S(c, 0.85f));
                // Five linked rings as a games emblem, drawn in white.
                for (var i = 0; i < 5; i++)
                {
                    var x = -0.9f + i * 0.45f;
                    // Rings 0, 2 and 4 sit higher than rings 1 and 3, giving three above and two
                    // below.
                    var y = i % 2 == 0 ? 2.35f : 2.15f;
                    b.Ring(new Vector2(x, y), 0.16f, 0.22f, -0.02f, H("#FFFFFF"), 16);
                }
                break;
            }
            case "haybale":
            {
                var hay = H("#E3C16F");
                b.Rect(new Vector2(-0.8f, 0), new Vector2(0.8f, 0.9f), 0, hay, S(hay, 0.78f));
                for (var i = 0; i < 5; i++)
                {
                    // Five thin straw lines start at heights 0.1 to 0.78, inside the bale's 0.9.
                    // The two strings are drawn in front of them.
                    b.Rect(new Vector2(-0.8f, 0.1f + i * 0.17f), new Vector2(0.8f, 0.13f + i * 0.17f), -0.01f, S(hay, 0.85f));
                }
                b.Rect(new Vector2(-0.45f, 0), new Vector2(-0.4f, 0.9f), -0.015f, H("#A0522D"));
                b.Rect(new Vector2(0.4f, 0), new Vector2(0.45f, 0.9f), -0.015f, H("#A0522D"));
                break;
            }
            case "floodlight":
            {
                var pole = H("#95A5A6");
                b.Polygon([new Vector2(-0.25f, 0), new Vector2(0.25f, 0), new Vector2(0.1f, 11), new Vector2(-0.1f, 11)], 0, pole, S(pole, 0.8f));
                b.Rect(new Vector2(-1.3f, 11), new Vector2(1.3f, 12.6f), 0, H("#2C3E50"));
                for (var r = 0; r < 2; r++)
                {
                    for (var c = 0; c < 4; c++)
                    {
                        // Two rows of four lamps fill the panel with a margin: they span -1.15 to
                        // 1.1 across and 11.15 to 12.42 up, inside a panel of ±1.3 by 11 to 12.6.
                        // More lamps would need a larger panel or a smaller spacing.
                        b.Rect(new Vector2(-1.15f + c * 0.6f, 11.15f + r * 0.72f), new Vector2(-0.7f + c * 0.6f, 11.7f + r * 0.72f), -0.01f, H("#FFFDE7"));
                    }
                }
                break;
            }
        }
    }
}
