using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;

/// <summary>The vehicles' look: body, wheels, struts and driver meshes, made from each vehicle's colours.</summary>
public static class VehicleArt
{
    /// <summary>Name of a vehicle's own paint material; liveries replace it.</summary>
    public const string PaintMaterialName = "paint";

    private const float CabHeight = 0.65f;
    private static readonly Dictionary<string, Material> PaintMaterials = new(StringComparer.Ordinal);

    /// <summary>The vehicle's own paint: its body colour over a white texture, shaded by the paint mesh.</summary>
    public static Material PaintMaterial(VehicleData data)
    {
        lock (PaintMaterials)
        {
            if (!PaintMaterials.TryGetValue(data.identifier, out var material))
            {
                material = new Material("Unlit/Texture", PaintMaterialName) { Color = HudPainter.Hex(data.Color("body", "#E53935")), MainTexture = Texture2D.White };
                PaintMaterials[data.identifier] = material;
            }
            return material;
        }
    }

    /// <summary>
    /// The painted body (hull, and the cab of a pickup) in grey light and shade; its texture coordinates span the
    /// body from the rear (u 0) to the front (u 1) and from the sill (v 0) to the roof (v 1), as liveries paint them.
    /// </summary>
    public static Mesh PaintMesh(VehicleData data) => RunArt.Shared("paint " + data.identifier, () =>
    {
        var outline = data.body.chassis.Select(p => new Vector2(p[0], p[1])).ToArray();
        var min = new Vector2(outline.Min(p => p.X), outline.Min(p => p.Y));
        var max = new Vector2(outline.Max(p => p.X), outline.Max(p => p.Y));
        var roof = data.kind == "pickup" ? max.Y + CabHeight : max.Y;
        var size = new Vector2(MathF.Max(0.01f, max.X - min.X), MathF.Max(0.01f, roof - min.Y));
        var b = new MeshBuilder { UvMap = p => (p - min) / size };
        var light = new Color(1, 1, 1);
        if (data.kind == "bike")
        {
            b.Polygon(outline, 0, light, new Color(0.7f, 0.7f, 0.7f));
            return b.ToMesh("paint");
        }
        b.Polygon(outline, 0, light, new Color(0.72f, 0.72f, 0.72f));
        if (data.kind == "pickup")
        {
            var top = max.Y;
            b.Polygon([new Vector2(-0.35f, top), new Vector2(0.55f, top), new Vector2(0.85f, top + 0.05f), new Vector2(0.55f, top + CabHeight), new Vector2(-0.35f, top + CabHeight)], 0.01f, new Color(0.95f, 0.95f, 0.95f), new Color(0.82f, 0.82f, 0.82f));
            b.Rect(new Vector2(min.X + 0.05f, top), new Vector2(-0.4f, top + 0.18f), -0.01f, new Color(0.8f, 0.8f, 0.8f));
        }
        return b.ToMesh("paint");
    });

    public static Mesh ChassisMesh(VehicleData data) => RunArt.Shared("chassis " + data.identifier, () =>
    {
        var paint = HudPainter.Hex(data.Color("body", "#E53935"));
        var trim = HudPainter.Hex(data.Color("trim", "#263238"));
        var glass = HudPainter.Hex(data.Color("window", "#90CAF9")).WithAlpha(0.9f);
        var light = HudPainter.Hex("#FFF59D");
        var outline = data.body.chassis.Select(p => new Vector2(p[0], p[1])).ToArray();
        var min = new Vector2(outline.Min(p => p.X), outline.Min(p => p.Y));
        var max = new Vector2(outline.Max(p => p.X), outline.Max(p => p.Y));
        var b = new MeshBuilder();
        if (data.kind == "bike")
        {
            // Frame, tank, seat and fork of a dirt bike.
            b.Box(new Vector2(-0.05f, max.Y - 0.05f), new Vector2(0.75f, 0.16f), 0.05f, -0.02f, trim);
            b.Box(new Vector2(max.X - 0.25f, (min.Y + max.Y) / 2 + 0.05f), new Vector2(0.09f, 0.95f), -0.45f, -0.03f, HudPainter.Hex("#B0BEC5"));
            b.Box(new Vector2(max.X - 0.1f, max.Y + 0.2f), new Vector2(0.5f, 0.07f), 0, -0.03f, trim);
            b.Circle(new Vector2(-0.1f, min.Y + 0.12f), 0.18f, -0.02f, HudPainter.Hex("#546E7A"), HudPainter.Hex("#37474F"));
            b.Box(new Vector2(min.X + 0.15f, min.Y + 0.18f), new Vector2(0.45f, 0.1f), 0.2f, -0.02f, HudPainter.Hex("#90A4AE"));
            b.Circle(new Vector2(max.X - 0.05f, max.Y - 0.05f), 0.08f, -0.03f, light);
            return b.ToMesh("bike");
        }
        // A darker sill along the bottom and a shine line along the top.
        b.Rect(new Vector2(min.X + 0.05f, min.Y), new Vector2(max.X - 0.05f, min.Y + 0.12f), -0.01f, trim);
        b.Rect(new Vector2(min.X + 0.2f, max.Y - 0.1f), new Vector2(max.X - 0.3f, max.Y - 0.05f), -0.01f, new Color(1, 1, 1, 0.35f));
        var top = max.Y;
        if (data.kind == "pickup")
        {
            // A closed cab with a window; the load bed behind it.
            b.Polygon([new Vector2(-0.25f, top + 0.08f), new Vector2(0.5f, top + 0.08f), new Vector2(0.72f, top + 0.1f), new Vector2(0.5f, top + 0.55f), new Vector2(-0.25f, top + 0.55f)], -0.005f, glass, RunArt.Shade(glass, 0.8f));
        }
        else if (VehicleLooks.Cab(b, data, min, max, paint, trim, glass))
        {
            // A monster truck, buggy or tractor drew its own cab and trim.
        }
        else
        {
            // An open jeep: windscreen frame and a roll bar.
            b.Box(new Vector2(0.62f, top + 0.32f), new Vector2(0.08f, 0.7f), -0.35f, -0.01f, trim);
            b.Box(new Vector2(0.72f, top + 0.3f), new Vector2(0.06f, 0.55f), -0.35f, -0.005f, glass);
            b.Box(new Vector2(-0.75f, top + 0.35f), new Vector2(0.09f, 0.75f), 0.12f, 0.3f, trim);
            b.Box(new Vector2(-0.45f, top + 0.7f), new Vector2(0.65f, 0.08f), 0, 0.3f, trim);
            b.Box(new Vector2(-0.18f, top + 0.35f), new Vector2(0.09f, 0.72f), -0.1f, 0.3f, trim);
        }
        // Lights and bumpers.
        b.Rect(new Vector2(max.X - 0.12f, max.Y - 0.3f), new Vector2(max.X + 0.02f, max.Y - 0.12f), -0.02f, light);
        b.Rect(new Vector2(min.X - 0.02f, max.Y - 0.3f), new Vector2(min.X + 0.1f, max.Y - 0.15f), -0.02f, HudPainter.Hex("#FF5252"));
        b.Rect(new Vector2(max.X - 0.05f, min.Y), new Vector2(max.X + 0.12f, min.Y + 0.2f), -0.02f, trim);
        b.Rect(new Vector2(min.X - 0.12f, min.Y), new Vector2(min.X + 0.05f, min.Y + 0.2f), -0.02f, trim);
        // A spare wheel on the back of the jeep.
        if (data.kind == "car")
        {
            b.Circle(new Vector2(min.X - 0.05f, (min.Y + max.Y) / 2 + 0.15f), 0.3f, 0.05f, HudPainter.Hex("#212121"), HudPainter.Hex("#111111"));
            b.Circle(new Vector2(min.X - 0.05f, (min.Y + max.Y) / 2 + 0.15f), 0.15f, 0.04f, HudPainter.Hex("#9E9E9E"));
        }
        return b.ToMesh("chassis");
    });

    /// <summary>
    /// The radius is part of the key, so wheels of different size on one vehicle do not share a
    /// key.
    /// </summary>
    public static Mesh WheelMesh(VehicleData data, float radius) => RunArt.Shared($"wheel {data.identifier} {radius}", () =>
    {
        var tyre = HudPainter.Hex(data.Color("tyre", "#212121"));
        var rim = HudPainter.Hex(data.Color("rim", "#CFD8DC"));
        var b = new MeshBuilder();
        b.Circle(Vector2.Zero, radius, 0, tyre, RunArt.Shade(tyre, 0.6f), 28);
        // Tread blocks around the tyre show it turning.
        for (var i = 0; i < 14; i++)
        {
            var a = MathF.Tau * i / 14;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Each block is centred at 0.97 of the radius and is 0.14 deep, so it reaches 1.04: a
            // wheel of radius 0.5 is drawn out to 0.52.
            b.Box(d * (radius * 0.97f), new Vector2(radius * 0.14f, radius * 0.2f), a, -0.005f, RunArt.Shade(tyre, 1.5f));
        }
        b.Circle(Vector2.Zero, radius * 0.6f, -0.01f, rim, RunArt.Shade(rim, 0.7f), 24);
        for (var i = 0; i < 5; i++)
        {
            var a = MathF.Tau * i / 5;
            // A spoke runs from 0.05 to 0.55 of the radius, so the hub of 0.16 hides its inner end
            // and the rim disc of 0.6 contains its outer one. The five stand 72 degrees apart.
            b.Box(new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius * 0.3f, new Vector2(radius * 0.5f, radius * 0.12f), a, -0.02f, RunArt.Shade(rim, 0.6f));
        }
        b.Circle(Vector2.Zero, radius * 0.16f, -0.03f, RunArt.Shade(rim, 1.1f));
        return b.ToMesh("wheel");
    });

    public static Mesh StrutMesh(VehicleData data, float length) => RunArt.Shared($"strut {data.identifier}", () =>
    {
        var metal = HudPainter.Hex("#B0BEC5");
        var spring = HudPainter.Hex(data.Color("spring", "#FFC107"));
        var b = new MeshBuilder();
        // The shaft runs from -length to 0, so the mesh's origin is at one end of the strut and
        // not in its middle.
        b.Rect(new Vector2(-length, -0.04f), new Vector2(0, 0.04f), 0, metal, RunArt.Shade(metal, 0.7f));
        for (var i = 0; i < 5; i++)
        {
            // The coils sit at 0.15, 0.30, 0.45, 0.60 and 0.75 of the length. Their own size is
            // fixed, so a longer strut spreads them out without stretching them.
            var x = -length * (0.15f + i * 0.15f);
            b.Box(new Vector2(x, 0), new Vector2(0.05f, 0.16f), 0.3f, -0.01f, spring);
        }
        return b.ToMesh("strut");
    });

    /// <summary>A bare head facing ahead; the helmet is a hat of its own (<see cref="DefaultHelmet"/>).</summary>
    public static Mesh HeadMesh(Color skin, float r) => RunArt.Shared($"head {skin} {r}", () =>
        Styles.OutfitArt.HeadMeshOf(skin, HudPainter.Hex("#4E342E"), Color.White, false, false, r));

    /// <summary>The racing helmet a driver wears before any headgear is chosen.</summary>
    public static Template DefaultHelmet(Color helmet) =>
        new("helmet", () => Styles.HeadgearArt.Build(new Styles.HeadgearDesign { kind = "helmet", colors = ["#" + Hex(helmet), "#FFFFFF"] }));

    private static string Hex(Color c) =>
        $"{(int)MathF.Round(Math.Clamp(c.R, 0, 1) * 255):X2}{(int)MathF.Round(Math.Clamp(c.G, 0, 1) * 255):X2}{(int)MathF.Round(Math.Clamp(c.B, 0, 1) * 255):X2}";

    /// <summary>
    /// Length and thickness enter the key with three decimals, so limbs that differ by less than
    /// that can share a key.
    /// </summary>
    public static Mesh LimbMesh(float length, float thickness, Color color) => RunArt.Shared($"limb {length:0.000} {thickness:0.000} {color}", () =>
    {
        var b = new MeshBuilder();
        // The bar stops half a thickness short of each end and the round caps fill the rest, so
        // the total stays at length: 1.2 by 0.2 gives a bar from -0.5 to 0.5 and caps out to 0.6.
        // The length must be at least the thickness, or the bar's corners swap sides.
        b.Rect(new Vector2(-length / 2 + thickness / 2, -thickness / 2), new Vector2(length / 2 - thickness / 2, thickness / 2), 0, color, RunArt.Shade(color, 0.8f));
        b.Circle(new Vector2(-length / 2 + thickness / 2, 0), thickness / 2, 0, color, RunArt.Shade(color, 0.85f), 12);
        b.Circle(new Vector2(length / 2 - thickness / 2, 0), thickness / 2, 0, color, RunArt.Shade(color, 0.85f), 12);
        return b.ToMesh("limb");
    });
}
