/*
 * Builds the meshes of props, obstacles and decorations in code. Apart from AreaBox, which makes a
 * new mesh on each call, the methods hand a string key and a build function to RunArt.Shared; the
 * function stacks flat shapes in a MeshBuilder and turns them into a named mesh. Smaller z is
 * nearer the viewer, so steps of a few thousandths decide which shape covers which. Parts that
 * move on their own, such as sails, beam, crank, arm, leg and oar, are separate meshes drawn
 * around the point they turn about, so shifting their coordinates also shifts that pivot.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;

/// <summary>The looks of the level props and hazards, made of vertex-coloured shapes in the forest world's palette.</summary>
public static class PropArt
{
    /// <summary>
    /// Base tone of the planks, sail spars, boat seat, oar and posts, which shade it up or down; a
    /// change here recolours them together, while crate and fence use browns of their own.
    /// </summary>
    public static readonly Color Wood = HudPainter.Hex("#B07A42");
    public static readonly Color DarkWood = HudPainter.Hex("#6D4526");
    public static readonly Color Rope = HudPainter.Hex("#D9C08A");

    /// <summary>
    /// A water-like box: a top face at the rectangle's upper edge receding from z = +depth/2 to −depth/2 and a front
    /// face at z = −depth/2 covering the rectangle; eight vertices, so a moving surface only moves the top ones.
    /// </summary>
    public static Mesh AreaBox(string name, Rect rect, float depth, Color surfaceBack, Color surfaceFront, Color frontTop, Color frontBottom)
    {
        // Half the depth, so the box is centred on z = 0 whatever its depth.
        var h = depth / 2;
        // Vertices 0 to 3 are the top face, back edge first, and 4 to 7 the front face. The shared
        // edge is stored twice (2 and 3, 4 and 5) so that surface and front can meet there in
        // different colours. Code that moves the surface has to move 4 and 5 along with 2 and 3,
        // or a gap opens. V runs from 1 at the back over 0.5 at that edge to 0 at the bottom.
        var mesh = new Mesh(name)
        {
            Vertices =
            [
                new(rect.XMin, rect.YMax, h), new(rect.XMax, rect.YMax, h), new(rect.XMin, rect.YMax, -h), new(rect.XMax, rect.YMax, -h),
                new(rect.XMin, rect.YMax, -h), new(rect.XMax, rect.YMax, -h), new(rect.XMin, rect.YMin, -h), new(rect.XMax, rect.YMin, -h),
            ],
            Colors = [surfaceBack, surfaceBack, surfaceFront, surfaceFront, frontTop, frontTop, frontBottom, frontBottom],
            Uv = [new(0, 1), new(1, 1), new(0, 0.5f), new(1, 0.5f), new(0, 0.5f), new(1, 0.5f), new(0, 0), new(1, 0)],
        };
        // Both windings: the faces are seen from above and from the front whatever the camera's tilt.
        mesh.Triangles = [0, 2, 1, 1, 2, 3, 4, 6, 5, 5, 6, 7, 0, 1, 2, 1, 3, 2, 4, 5, 6, 5, 7, 6];
        // Bounds come from the vertices, so this follows their assignment; vertices moved later
        // are not covered by this result.
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A wooden crate 0.7 units on a side standing on its origin.</summary>
    public static Mesh Crate() => RunArt.Shared("crate", () =>
    {
        var b = new MeshBuilder();
        // Half the side: x runs from -s to s and y from 0 to 2s, which puts the bottom on the
        // origin.
        const float s = 0.35f;
        var wood = HudPainter.Hex("#C08A4A");
        var dark = RunArt.Shade(wood, 0.6f);
        b.Rect(new Vector2(-s, 0), new Vector2(s, 2 * s), 0, wood, RunArt.Shade(wood, 0.75f));
        // Two thin seams at a third and two thirds of the height, y = 0.233 and 0.467, split the
        // face into three boards.
        for (var i = 1; i < 3; i++)
        {
            b.Rect(new Vector2(-s, i * 2 * s / 3 - 0.01f), new Vector2(s, i * 2 * s / 3 + 0.01f), -0.005f, RunArt.Shade(wood, 0.8f));
        }
        // The four frame boards lie at -0.01, in front of the seams at -0.005, and so cover the
        // seam ends.
        b.Rect(new Vector2(-s, 0), new Vector2(s, 0.07f), -0.01f, dark);
        b.Rect(new Vector2(-s, 2 * s - 0.07f), new Vector2(s, 2 * s), -0.01f, dark);
        b.Rect(new Vector2(-s, 0), new Vector2(-s + 0.07f, 2 * s), -0.01f, dark);
        b.Rect(new Vector2(s - 0.07f, 0), new Vector2(s, 2 * s), -0.01f, dark);
        // Diagonal brace, turned by about 45 degrees and nearest of all. Half its length reaches
        // 0.45 * 0.707 = 0.32 sideways and its half width adds 0.03, so its corners stay just
        // inside the 0.35 half side.
        b.Box(new Vector2(0, s), new Vector2(0.9f, 0.08f), 0.785f, -0.012f, dark);
        return b.ToMesh("crate");
    });

    /// <summary>A red oil barrel 0.9 tall, 0.6 wide, standing on its origin.</summary>
    public static Mesh Barrel() => RunArt.Shared("barrel", () =>
    {
        var b = new MeshBuilder();
        var red = HudPainter.Hex("#C62828");
        b.Rect(new Vector2(-0.3f, 0), new Vector2(0.3f, 0.9f), 0, RunArt.Shade(red, 1.1f), RunArt.Shade(red, 0.7f));
        // Shading across the drum: a highlight left of centre, darker at the rims.
        b.Rect(new Vector2(-0.18f, 0.02f), new Vector2(-0.08f, 0.88f), -0.005f, RunArt.Shade(red, 1.35f));
        b.Rect(new Vector2(0.18f, 0.02f), new Vector2(0.3f, 0.88f), -0.005f, RunArt.Shade(red, 0.75f));
        var band = HudPainter.Hex("#8E1B1B");
        // The hoops stand out 0.01 past the drum on both sides, and their z puts them over the
        // highlight and the shadow strip.
        foreach (var y in new[] { 0.05f, 0.32f, 0.58f, 0.85f })
        {
            b.Rect(new Vector2(-0.31f, y - 0.035f), new Vector2(0.31f, y + 0.035f), -0.01f, band);
        }
        // The yellow disc spans y 0.36 to 0.54 and so fits between the middle hoops, which end at
        // 0.355 and begin again at 0.545.
        b.Circle(new Vector2(0, 0.45f), 0.09f, -0.012f, HudPainter.Hex("#FDD835"));
        return b.ToMesh("barrel");
    });

    /// <summary>A ribbed orange pumpkin with a green stalk, standing on its origin.</summary>
    public static Mesh Pumpkin() => RunArt.Shared("pumpkin", () =>
    {
        var b = new MeshBuilder();
        var orange = HudPainter.Hex("#F57C00");
        // Two darker side lobes with a larger, brighter one between them. The middle lobe has x
        // exactly 0, which the test below uses to bring it forward over the others; moving it off
        // 0 would put it level with them.
        foreach (var (x, r, shade) in new[] { (-0.2f, 0.26f, 0.82f), (0.2f, 0.26f, 0.82f), (0f, 0.32f, 1.05f) })
        {
            b.Circle(new Vector2(x, 0.36f), r, x == 0 ? -0.005f : 0, RunArt.Shade(orange, shade * 1.1f), RunArt.Shade(orange, shade * 0.75f), 20);
        }
        // The stalk starts at 0.62, below the middle lobe's top at 0.68, so no gap shows between
        // them.
        b.Polygon([new Vector2(-0.04f, 0.62f), new Vector2(0.04f, 0.62f), new Vector2(0.09f, 0.8f), new Vector2(0.03f, 0.82f)], -0.01f, HudPainter.Hex("#558B2F"));
        return b.ToMesh("pumpkin");
    });

    /// <summary>The pump jack's frame: a skid, the A-frame post and a motor housing.</summary>
    public static Mesh PumpFrame(Color steel, Color accent) => RunArt.Shared("pumpframe" + steel, () =>
    {
        var b = new MeshBuilder();
        // Everything in the frame has a positive z, the skid furthest back, so beam and crank, at
        // 0 or less, pass in front when placed at the same depth.
        b.Rect(new Vector2(-2.2f, 0), new Vector2(2.0f, 0.25f), 0.02f, RunArt.Shade(steel, 0.8f), RunArt.Shade(steel, 0.55f));
        // Both legs end in the same top edge, x -0.08 to 0.08 at y 2.45, which closes the A.
        b.Polygon([new Vector2(-0.55f, 0.25f), new Vector2(-0.35f, 0.25f), new Vector2(0.08f, 2.45f), new Vector2(-0.08f, 2.45f)], 0.01f, steel, RunArt.Shade(steel, 0.7f));
        b.Polygon([new Vector2(0.35f, 0.25f), new Vector2(0.55f, 0.25f), new Vector2(0.08f, 2.45f), new Vector2(-0.08f, 2.45f)], 0.01f, RunArt.Shade(steel, 0.9f), RunArt.Shade(steel, 0.65f));
        b.Rect(new Vector2(-2.1f, 0.25f), new Vector2(-1.3f, 0.85f), 0.015f, accent, RunArt.Shade(accent, 0.7f));
        b.Rect(new Vector2(1.55f, 0.25f), new Vector2(1.75f, 0.6f), 0.015f, RunArt.Shade(steel, 0.6f));
        return b.ToMesh("pump frame");
    });

    /// <summary>The walking beam with its horse head at the front, pivoting at its origin.</summary>
    public static Mesh PumpBeam(Color paint) => RunArt.Shared("pumpbeam" + paint, () =>
    {
        var b = new MeshBuilder();
        // The beam is longer toward the tail (-1.6) than toward the head (1.45). The head begins
        // at 1.35, so the two overlap by 0.1 and the joint stays closed.
        b.Rect(new Vector2(-1.6f, -0.12f), new Vector2(1.45f, 0.12f), 0, paint, RunArt.Shade(paint, 0.7f));
        b.Polygon([new Vector2(1.35f, 0.35f), new Vector2(1.75f, 0.2f), new Vector2(1.85f, -0.3f), new Vector2(1.7f, -0.75f), new Vector2(1.45f, -0.6f), new Vector2(1.35f, -0.15f)], -0.005f, paint, RunArt.Shade(paint, 0.75f));
        b.Circle(Vector2.Zero, 0.13f, -0.01f, new Color(0.2f, 0.2f, 0.22f), segments: 12);
        return b.ToMesh("pump beam");
    });

    /// <summary>The crank with its counterweight, turning about its origin.</summary>
    public static Mesh PumpCrank(Color steel) => RunArt.Shared("pumpcrank" + steel, () =>
    {
        var b = new MeshBuilder();
        // The bar reaches 0.5 to either side of the axle. The counterweight fills the -x side and
        // widens outward to 0.7, which leaves the +x end bare.
        b.Box(new Vector2(0, 0), new Vector2(1.0f, 0.16f), 0, 0, RunArt.Shade(steel, 0.8f));
        b.Polygon([new Vector2(-0.15f, -0.1f), new Vector2(-0.7f, -0.35f), new Vector2(-0.7f, 0.35f), new Vector2(-0.15f, 0.1f)], -0.005f, new Color(0.25f, 0.25f, 0.27f));
        b.Circle(Vector2.Zero, 0.09f, -0.01f, new Color(0.15f, 0.15f, 0.16f), segments: 10);
        return b.ToMesh("pump crank");
    });

    /// <summary>The pitman arm hanging from the beam's tail down to the crank.</summary>
    public static Mesh PumpArm(Color steel) => RunArt.Shared("pumparm" + steel, () =>
    {
        var b = new MeshBuilder();
        // The origin is the upper end, so a rotation swings the arm's foot, 1.45 below.
        b.Rect(new Vector2(-0.05f, -1.45f), new Vector2(0.05f, 0), 0, RunArt.Shade(steel, 0.7f));
        return b.ToMesh("pump arm");
    });

    /// <summary>A wooden windmill tower with a cap; the sails turn separately.</summary>
    public static Mesh WindmillTower() => RunArt.Shared("windmill", () =>
    {
        var b = new MeshBuilder();
        var wall = HudPainter.Hex("#E8DCC4");
        // Tower, cap, door and window keep z at 0.01 or more, behind the sails' 0 and 0.005. The
        // cap starts at 3.55, slightly under the tower's top at 3.6, to hide the seam.
        b.Polygon([new Vector2(-0.9f, 0), new Vector2(0.9f, 0), new Vector2(0.55f, 3.6f), new Vector2(-0.55f, 3.6f)], 0.02f, wall, RunArt.Shade(wall, 0.75f));
        b.Polygon([new Vector2(-0.7f, 3.55f), new Vector2(0.7f, 3.55f), new Vector2(0, 4.3f)], 0.015f, HudPainter.Hex("#8D4A2F"), RunArt.Shade(HudPainter.Hex("#8D4A2F"), 0.8f));
        b.Rect(new Vector2(-0.2f, 0), new Vector2(0.2f, 0.8f), 0.01f, DarkWood);
        b.Rect(new Vector2(-0.15f, 2.2f), new Vector2(0.15f, 2.6f), 0.01f, HudPainter.Hex("#90CAF9"));
        return b.ToMesh("windmill");
    });

    /// <summary>
    /// The four sails and their hub, centred on the origin so that turning the object about z spins
    /// them in place.
    /// </summary>
    public static Mesh WindmillSails() => RunArt.Shared("sails", () =>
    {
        var b = new MeshBuilder();
        var cloth = HudPainter.Hex("#FFF8E1");
        for (var k = 0; k < 4; k++)
        {
            var a = MathF.PI / 2 * k;
            var (s, c) = MathF.SinCos(a);
            // Turns a point of the sail drawn along +x into sail k's direction. For k = 1, s is 1
            // and c about 0, so (2.2, 0.04) becomes (-0.04, 2.2) and the sail points up. Each
            // cloth therefore lies on the same turning side of its spar.
            Vector2 R(float x, float y) => new(x * c - y * s, x * s + y * c);
            b.Polygon([R(0.05f, -0.04f), R(2.2f, -0.04f), R(2.2f, 0.04f), R(0.05f, 0.04f)], 0, Wood);
            b.Polygon([R(0.5f, 0.05f), R(2.1f, 0.05f), R(2.1f, 0.5f), R(0.5f, 0.4f)], 0.005f, cloth, RunArt.Shade(cloth, 0.85f));
        }
        // The hub's radius of 0.14 covers the spars' inner ends, which start 0.05 from the centre.
        b.Circle(Vector2.Zero, 0.14f, -0.01f, DarkWood, segments: 12);
        return b.ToMesh("sails");
    });

    /// <summary>A stretch of split-rail fence 2 units long.</summary>
    public static Mesh Fence() => RunArt.Shared("fence", () =>
    {
        var b = new MeshBuilder();
        var wood = HudPainter.Hex("#A9794A");
        foreach (var x in new[] { -0.9f, 0f, 0.9f })
        {
            b.Rect(new Vector2(x - 0.07f, 0), new Vector2(x + 0.07f, 1.1f), 0, wood, RunArt.Shade(wood, 0.7f));
            b.Triangle(new Vector2(x - 0.07f, 1.1f), new Vector2(x + 0.07f, 1.1f), new Vector2(x, 1.2f), 0, wood);
        }
        foreach (var y in new[] { 0.45f, 0.85f })
        {
            // Rails are 2.1 long, so stretches set 2 units apart overlap by 0.1 and read as one
            // fence. The slight tilt lifts one end by about 0.02.
            b.Box(new Vector2(0, y), new Vector2(2.1f, 0.1f), 0.02f, -0.01f, RunArt.Shade(wood, 1.1f), RunArt.Shade(wood, 0.8f));
        }
        return b.ToMesh("fence");
    });

    /// <summary>A weathered plank for bridges and platforms, centred on its origin.</summary>
    public static Mesh Plank(float length, float thickness, int variant) => RunArt.Shared($"plank{length:0.00}{thickness:0.00}{variant}", () =>
    {
        var b = new MeshBuilder();
        // The variant changes only the tone: 0 gives a factor of 0.92, 1 gives 0.98 and 2 gives
        // 1.04.
        var wood = RunArt.Shade(Wood, 0.92f + variant * 0.06f);
        var h = new Vector2(length / 2, thickness / 2);
        b.Rect(-h, h, 0, RunArt.Shade(wood, 1.12f), RunArt.Shade(wood, 0.7f));
        b.Rect(new Vector2(-h.X, h.Y - 0.03f), h, -0.005f, RunArt.Shade(wood, 1.25f));
        // Nail heads sit 0.1 in from each end, so a plank needs to be longer than 0.2 for them to
        // stay apart.
        b.Circle(new Vector2(-h.X + 0.1f, 0), 0.025f, -0.01f, DarkWood, segments: 6);
        b.Circle(new Vector2(h.X - 0.1f, 0), 0.025f, -0.01f, DarkWood, segments: 6);
        return b.ToMesh("plank");
    });

    /// <summary>A slalom flag: a pole with a pennant, in the given colour.</summary>
    public static Mesh FlagCloth(Color color) => RunArt.Shared("flag" + color, () =>
    {
        var b = new MeshBuilder();
        // Only the cloth is built here. It hangs down from the origin and starts at x = 0.04, the
        // half width of PoleSegment's pole, so it touches the pole's edge when both share an x.
        b.Polygon([new Vector2(0.04f, 0), new Vector2(0.75f, -0.12f), new Vector2(0.7f, -0.3f), new Vector2(0.04f, -0.5f)], 0, color, RunArt.Shade(color, 0.75f));
        b.Polygon([new Vector2(0.04f, -0.05f), new Vector2(0.45f, -0.15f), new Vector2(0.42f, -0.2f), new Vector2(0.04f, -0.16f)], -0.005f, RunArt.Shade(color, 1.3f));
        return b.ToMesh("flag cloth");
    });

    /// <summary>
    /// A striped pole piece that rises from its origin to the given length.
    /// </summary>
    public static Mesh PoleSegment(float length) => RunArt.Shared($"pole{length:0.00}", () =>
    {
        var b = new MeshBuilder();
        var white = new Color(0.95f, 0.95f, 0.95f);
        var red = HudPainter.Hex("#D32F2F");
        b.Rect(new Vector2(-0.04f, 0), new Vector2(0.04f, length), 0, white, RunArt.Shade(white, 0.8f));
        // Red bands 0.18 high start at 0.15 and repeat every 0.4; the last is cut at the pole's
        // end. A length of 1 gives 0.15 to 0.33, 0.55 to 0.73 and 0.95 to 1. A length of 0.15 or
        // less gets none.
        for (var y = 0.15f; y < length; y += 0.4f)
        {
            b.Rect(new Vector2(-0.045f, y), new Vector2(0.045f, MathF.Min(length, y + 0.18f)), -0.004f, red);
        }
        return b.ToMesh("pole");
    });

    /// <summary>A cow's body (without legs): black patches on white, a pink muzzle, horns.</summary>
    public static Mesh CowBody() => RunArt.Shared("cow", () =>
    {
        var b = new MeshBuilder();
        var white = new Color(0.96f, 0.95f, 0.92f);
        var black = new Color(0.12f, 0.12f, 0.13f);
        var pink = HudPainter.Hex("#F4A6A6");
        // The belly lies at y = 0.55, the length of CowLeg, so legs hung from it reach the ground
        // at 0.
        b.Polygon([new Vector2(-0.75f, 0.55f), new Vector2(0.6f, 0.55f), new Vector2(0.7f, 0.75f), new Vector2(0.6f, 1.15f), new Vector2(-0.7f, 1.15f), new Vector2(-0.8f, 0.85f)], 0, white, RunArt.Shade(white, 0.82f));
        // Nothing clips the patches to the body, so their centres and radii are chosen to stay
        // within its outline.
        b.Circle(new Vector2(-0.35f, 0.95f), 0.18f, -0.005f, black, segments: 10);
        b.Circle(new Vector2(0.2f, 0.75f), 0.14f, -0.005f, black, segments: 10);
        b.Circle(new Vector2(0.35f, 1.02f), 0.1f, -0.005f, black, segments: 10);
        // Head and muzzle on the right, tail on the left.
        b.Polygon([new Vector2(0.6f, 1.05f), new Vector2(0.95f, 1.0f), new Vector2(1.05f, 0.78f), new Vector2(0.78f, 0.75f), new Vector2(0.6f, 0.85f)], -0.01f, white, RunArt.Shade(white, 0.85f));
        b.Circle(new Vector2(0.98f, 0.82f), 0.1f, -0.015f, pink, segments: 10);
        b.Circle(new Vector2(0.8f, 0.96f), 0.035f, -0.015f, black, segments: 8);
        b.Triangle(new Vector2(0.68f, 1.05f), new Vector2(0.74f, 1.05f), new Vector2(0.66f, 1.2f), -0.012f, HudPainter.Hex("#E0D6B8"));
        b.Triangle(new Vector2(0.6f, 1.02f), new Vector2(0.66f, 1.02f), new Vector2(0.5f, 1.1f), -0.012f, black);
        // The tail is the one part with a positive z, so the body hides its root.
        b.Polygon([new Vector2(-0.78f, 1.05f), new Vector2(-0.74f, 1.08f), new Vector2(-0.95f, 0.7f), new Vector2(-0.99f, 0.72f)], 0.01f, black);
        b.Circle(new Vector2(-0.05f, 0.55f), 0.1f, -0.004f, pink, segments: 10);
        return b.ToMesh("cow");
    });

    /// <summary>
    /// One leg hanging from its origin at the hip, so rotating it swings the hoof 0.55 below. The
    /// hoof is slightly wider than the leg and drawn in front of it.
    /// </summary>
    public static Mesh CowLeg() => RunArt.Shared("cowleg", () =>
    {
        var b = new MeshBuilder();
        var white = new Color(0.9f, 0.89f, 0.86f);
        b.Rect(new Vector2(-0.06f, -0.55f), new Vector2(0.06f, 0), 0, white, RunArt.Shade(white, 0.8f));
        b.Rect(new Vector2(-0.065f, -0.55f), new Vector2(0.065f, -0.47f), -0.004f, new Color(0.2f, 0.18f, 0.17f));
        return b.ToMesh("cow leg");
    });

    /// <summary>A rowing boat hull 2.4 units long with its waterline at the origin.</summary>
    public static Mesh Boat() => RunArt.Shared("boat", () =>
    {
        var b = new MeshBuilder();
        var hull = HudPainter.Hex("#1E6FA8");
        // The hull's bottom is 0.2 under the waterline and its rim 0.35 to 0.4 above, a little
        // higher on the right.
        b.Polygon([new Vector2(-1.2f, 0.35f), new Vector2(1.25f, 0.4f), new Vector2(0.9f, -0.2f), new Vector2(-0.85f, -0.2f)], 0, RunArt.Shade(hull, 1.1f), RunArt.Shade(hull, 0.65f));
        // The white stripe reuses the hull's two upper corners, so it follows the sloping rim;
        // change both together.
        b.Polygon([new Vector2(-1.2f, 0.35f), new Vector2(1.25f, 0.4f), new Vector2(1.2f, 0.3f), new Vector2(-1.15f, 0.26f)], -0.005f, HudPainter.Hex("#F5F5F5"));
        b.Rect(new Vector2(-0.3f, 0.28f), new Vector2(0.3f, 0.36f), 0.01f, Wood);
        return b.ToMesh("boat");
    });

    /// <summary>
    /// An oar that turns about a point near its grip: the shaft runs from 0.05 above the origin to
    /// 1.05 below, where the blade takes over down to 1.35.
    /// </summary>
    public static Mesh Oar() => RunArt.Shared("oar", () =>
    {
        var b = new MeshBuilder();
        b.Box(new Vector2(0, -0.5f), new Vector2(0.05f, 1.1f), 0, 0, Wood);
        b.Polygon([new Vector2(-0.09f, -1.05f), new Vector2(0.09f, -1.05f), new Vector2(0.06f, -1.35f), new Vector2(-0.06f, -1.35f)], -0.002f, RunArt.Shade(Wood, 0.85f));
        return b.ToMesh("oar");
    });

    /// <summary>A mooring post for docks and bridge ends.</summary>
    public static Mesh Post(float height) => RunArt.Shared($"post{height:0.0}", () =>
    {
        var b = new MeshBuilder();
        // The height counts downward from the origin, and the top stands above it regardless: a
        // height of 1.5 runs from -1.5 to 0.25, with the cap ending at 0.27.
        b.Rect(new Vector2(-0.12f, -height), new Vector2(0.12f, 0.25f), 0, RunArt.Shade(Wood, 0.9f), RunArt.Shade(DarkWood, 0.8f));
        b.Rect(new Vector2(-0.14f, 0.18f), new Vector2(0.14f, 0.27f), -0.005f, DarkWood);
        return b.ToMesh("post");
    });
}
