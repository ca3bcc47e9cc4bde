using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;

/// <summary>The hovercraft's look: a boat hull with deck and windscreen, rubber skirt cushions and a caged ducted fan.</summary>
public static class HovercraftArt
{
    public static Mesh Hull(VehicleData data) => RunArt.Shared("hull " + data.identifier, () =>
    {
        var paint = HudPainter.Hex(data.Color("body", "#00897B"));
        var trim = HudPainter.Hex(data.Color("trim", "#263238"));
        var stripe = HudPainter.Hex(data.Color("stripe", "#FFFFFF"));
        var glass = HudPainter.Hex(data.Color("window", "#B3E5FC")).WithAlpha(0.85f);
        var outline = data.body.chassis.Select(p => new Vector2(p[0], p[1])).ToArray();
        var min = new Vector2(outline.Min(p => p.X), outline.Min(p => p.Y));
        var max = new Vector2(outline.Max(p => p.X), outline.Max(p => p.Y));
        var b = new MeshBuilder();
        b.Polygon(outline, 0, RunArt.Shade(paint, 1.12f), RunArt.Shade(paint, 0.68f));
        // A white stripe along the side, a rubber rub-rail at the bottom, the deck's edge highlighted.
        b.Polygon([new Vector2(min.X + 0.1f, min.Y + 0.3f), new Vector2(max.X - 0.25f, min.Y + 0.3f), new Vector2(max.X - 0.12f, min.Y + 0.42f), new Vector2(min.X + 0.1f, min.Y + 0.42f)], -0.01f, stripe);
        b.Rect(new Vector2(min.X + 0.05f, min.Y), new Vector2(max.X - 0.2f, min.Y + 0.1f), -0.012f, trim);
        b.Rect(new Vector2(min.X + 0.1f, max.Y - 0.06f), new Vector2(max.X - 0.4f, max.Y), -0.01f, RunArt.Shade(paint, 1.3f));
        // A low windscreen before the driver and a console with a stick.
        b.Polygon([new Vector2(0.55f, max.Y), new Vector2(0.95f, max.Y), new Vector2(0.7f, max.Y + 0.42f), new Vector2(0.6f, max.Y + 0.42f)], 0.02f, glass, RunArt.Shade(glass, 0.8f));
        b.Rect(new Vector2(0.45f, max.Y - 0.02f), new Vector2(0.62f, max.Y + 0.18f), 0.03f, trim);
        // Pylons holding the duct, a tail light and a bow light.
        b.Box(new Vector2(HovercraftFactory.DuctCentre.X + 0.25f, max.Y + 0.2f), new Vector2(0.1f, 0.55f), -0.35f, 0.3f, trim);
        b.Box(new Vector2(HovercraftFactory.DuctCentre.X - 0.2f, max.Y + 0.2f), new Vector2(0.1f, 0.55f), 0.35f, 0.3f, trim);
        b.Rect(new Vector2(min.X - 0.02f, min.Y + 0.3f), new Vector2(min.X + 0.1f, min.Y + 0.45f), -0.02f, HudPainter.Hex("#FF5252"));
        b.Circle(new Vector2(max.X - 0.22f, min.Y + 0.52f), 0.07f, -0.02f, HudPainter.Hex("#FFF59D"), segments: 12);
        // The skirt's band along the hull, under the cushions' bulges.
        var rubber = HudPainter.Hex(data.Color("skirt", "#212121"));
        b.Polygon([new Vector2(min.X + 0.15f, min.Y - 0.22f), new Vector2(max.X - 0.45f, min.Y - 0.22f), new Vector2(max.X - 0.2f, min.Y + 0.02f), new Vector2(min.X + 0.05f, min.Y + 0.02f)], 0.02f, RunArt.Shade(rubber, 1.2f), RunArt.Shade(rubber, 0.8f));
        // A number on the bow.
        b.Circle(new Vector2(0.15f, min.Y + 0.36f), 0.16f, -0.015f, new Color(1, 1, 1), RunArt.Shade(stripe, 0.85f));
        b.Rect(new Vector2(0.12f, min.Y + 0.26f), new Vector2(0.18f, min.Y + 0.46f), -0.02f, trim);
        return b.ToMesh("hull");
    });

    /// <summary>One cushion's skirt: a black rubber bulge, squashed and stretched by its scale.</summary>
    public static Mesh Skirt(Color rubber) => RunArt.Shared("skirt" + rubber, () =>
    {
        var b = new MeshBuilder();
        var s = b.VertexCount;
        b.AddVertex(new Vector3(0, -0.02f, 0), RunArt.Shade(rubber, 1.35f));
        const int n = 14;
        for (var i = 0; i <= n; i++)
        {
            var a = MathF.PI + MathF.PI * i / n;
            b.AddVertex(new Vector3(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.3f, 0), RunArt.Shade(rubber, 0.8f));
        }
        for (var i = 0; i < n; i++)
        {
            b.AddTriangle(s, s + 1 + i, s + 2 + i);
        }
        b.Rect(new Vector2(-0.5f, -0.02f), new Vector2(0.5f, 0.06f), -0.002f, RunArt.Shade(rubber, 0.6f));
        // Folds of the rubber.
        foreach (var x in new[] { -0.2f, 0.02f, 0.22f })
        {
            b.Polygon([new Vector2(x - 0.02f, 0), new Vector2(x + 0.02f, 0), new Vector2(x + 0.01f, -0.26f), new Vector2(x - 0.01f, -0.26f)], -0.004f, RunArt.Shade(rubber, 1.6f));
        }
        return b.ToMesh("skirt");
    });

    /// <summary>The fan's duct seen end on: a thick ring with a lit rim.</summary>
    public static Mesh Duct(VehicleData data) => RunArt.Shared("duct " + data.identifier, () =>
    {
        var b = new MeshBuilder();
        var trim = HudPainter.Hex(data.Color("trim", "#263238"));
        var paint = HudPainter.Hex(data.Color("body", "#00897B"));
        b.Circle(Vector2.Zero, 0.58f, 0.04f, new Color(0.12f, 0.13f, 0.15f), new Color(0.2f, 0.22f, 0.25f), 32);
        b.Ring(Vector2.Zero, 0.58f, 0.72f, 0, RunArt.Shade(paint, 0.95f), 32);
        b.Ring(Vector2.Zero, 0.69f, 0.74f, -0.005f, RunArt.Shade(paint, 1.35f), 32);
        b.Ring(Vector2.Zero, 0.56f, 0.6f, -0.005f, trim, 32);
        return b.ToMesh("duct");
    });

    /// <summary>Three fan blades round a hub, spun by the hovercraft.</summary>
    public static Mesh Blades(VehicleData data) => RunArt.Shared("blades " + data.identifier, () =>
    {
        var b = new MeshBuilder();
        var blade = HudPainter.Hex(data.Color("blade", "#CFD8DC"));
        for (var k = 0; k < 3; k++)
        {
            var a = MathF.Tau * k / 3;
            var (s, c) = MathF.SinCos(a);
            Vector2 R(float x, float y) => new(x * c - y * s, x * s + y * c);
            b.Polygon([R(0.06f, -0.05f), R(0.54f, -0.12f), R(0.56f, 0.06f), R(0.06f, 0.07f)], 0, RunArt.Shade(blade, 1.1f), RunArt.Shade(blade, 0.7f));
        }
        b.Circle(Vector2.Zero, 0.1f, -0.005f, HudPainter.Hex("#FDD835"), HudPainter.Hex("#F9A825"), 12);
        return b.ToMesh("blades");
    });

    /// <summary>The guard before the fan: thin spokes and a ring.</summary>
    public static Mesh Guard() => RunArt.Shared("fan guard", () =>
    {
        var b = new MeshBuilder();
        var wire = new Color(0.75f, 0.78f, 0.8f, 1);
        for (var k = 0; k < 4; k++)
        {
            b.Box(Vector2.Zero, new Vector2(1.16f, 0.025f), MathF.PI * k / 4, 0, wire);
        }
        b.Ring(Vector2.Zero, 0.3f, 0.325f, 0, wire, 28);
        return b.ToMesh("guard");
    });
}
