/*
 * Splits the work on outfits in two: Create turns a design into ten part recipes of colours and a
 * pattern name, and LimbMesh and HeadMesh later turn a recipe into a mesh of the size asked for.
 * Both mesh methods go through RunArt.Shared with a key made of their inputs, so equal parts of
 * equal size share a mesh. A limb lies along x, centred on the origin, with the hand, shoe or
 * collar at the positive end.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;

namespace Styles;

/// <summary>Builds outfits from their designs and the meshes of their parts, sized to each driver's limbs.</summary>
public static class OutfitArt
{
    /// <summary>
    /// Only colours and pattern names are settled here; no mesh is made, since limb sizes are not
    /// known yet.
    /// </summary>
    public static Outfit Create(OutfitDesign d)
    {
        var outfit = StyleCatalog.Named(new Outfit { design = d }, d.name);
        var skin = StyleColors.Hex(d.skin, "#F2C29B");
        var shirt = StyleColors.Hex(d.shirt, "#2E7D32");
        // The fallback is the design's own shirt colour, so an outfit without a sleeve colour gets
        // sleeves that match its shirt.
        var sleeves = StyleColors.Hex(d.sleeves, d.shirt);
        var pants = StyleColors.Hex(d.pants, "#37474F");
        var shoes = StyleColors.Hex(d.shoes, "#212121");
        var accent = StyleColors.Hex(d.accent, "#FFFFFF");
        OutfitPart Part(string slot, Color color, Color end, string pattern) =>
            new() { slot = slot, color = color, end = end, accent = accent, pattern = pattern };
        // Only patterns that repeat along a limb go on to the sleeves. One drawn for the torso,
        // such as "suit", becomes "plain", which has no case in LimbMesh and leaves the bar bare.
        var sleevePattern = d.pattern is "stripes" or "checker" or "dots" ? d.pattern : "plain";
        // These two outfits wear gloves in the accent colour; the others show bare hands.
        var hands = d.pattern is "space" or "hero" ? accent : skin;
        // For the head, end carries the hair colour, which HeadMesh passes on as hair.
        outfit.head = new OutfitPart { slot = "head", color = skin, end = StyleColors.Hex(d.hair, "#4E342E"), accent = accent, beard = d.beard, mask = d.mask };
        outfit.body = Part("body", shirt, shirt, d.pattern);
        outfit.rightUpperArm = Part("rightUpperArm", sleeves, sleeves, sleevePattern);
        outfit.leftUpperArm = Part("leftUpperArm", sleeves, sleeves, sleevePattern);
        // Bare forearms are chosen by the design's name, not its pattern, so renaming "hawaii"
        // would give it long sleeves.
        outfit.rightForearm = Part("rightForearm", d.name == "hawaii" ? skin : sleeves, hands, "hand");
        outfit.leftForearm = Part("leftForearm", d.name == "hawaii" ? skin : sleeves, hands, "hand");
        var legPattern = d.pattern is "space" or "hero" ? "band" : "plain";
        outfit.rightThigh = Part("rightThigh", pants, pants, legPattern);
        outfit.leftThigh = Part("leftThigh", pants, pants, legPattern);
        outfit.rightShank = Part("rightShank", pants, shoes, "shoe");
        outfit.leftShank = Part("leftShank", pants, shoes, "shoe");
        return outfit;
    }

    /// <summary>The mesh of a limb part: a rounded bar of the limb's length and thickness with the part's pattern; <paramref name="shade"/> darkens the far side.</summary>
    public static Mesh LimbMesh(OutfitPart part, float length, float thickness, float shade) =>
        RunArt.Shared($"outfit {part.slot} {part.color} {part.end} {part.accent} {part.pattern} {length:0.000} {thickness:0.000} {shade:0.00}", () =>
        {
            // Each value used below is in the key above; a new input must be added there, or limbs
            // that differ in it would share a mesh. Sizes are rounded to three decimals in the
            // key, so nearly equal limbs share the one built first.
            var b = new MeshBuilder();
            var color = StyleColors.Shade(part.color, shade);
            var accent = StyleColors.Shade(part.accent, shade);
            var end = StyleColors.Shade(part.end, shade);
            // The round caps are part of the length: for length 1 and thickness 0.3, half is 0.35
            // and r is 0.15, so the caps end at 0.5. Thickness must be above zero, because the
            // pattern loops step by a share of it. At length equal to thickness, half is 0 and the
            // stripe and dot loops draw nothing.
            var half = length / 2 - thickness / 2;
            var r = thickness / 2;
            b.Rect(new Vector2(-half, -r), new Vector2(half, r), 0, color, StyleColors.Shade(color, 0.8f));
            b.Circle(new Vector2(-half, 0), r, 0, color, StyleColors.Shade(color, 0.85f), 12);
            // Only the far cap takes the end colour, so that it continues the hand or shoe drawn
            // over the bar below.
            b.Circle(new Vector2(half, 0), r, 0, part.pattern is "hand" or "shoe" ? end : color, StyleColors.Shade(part.pattern is "hand" or "shoe" ? end : color, 0.85f), 12);
            switch (part.pattern)
            {
                case "stripes":
                    // With thickness 0.3 and half 0.35, stripes 0.066 wide start every 0.165 from
                    // -0.35 to 0.31. The last ends at 0.376, on the round cap; the 0.98 keeps it
                    // within the outline there.
                    for (var x = -half; x < half; x += thickness * 0.55f)
                    {
                        b.Rect(new Vector2(x, -r * 0.98f), new Vector2(x + thickness * 0.22f, r * 0.98f), -0.002f, accent);
                    }
                    break;
                case "checker":
                    for (var x = -half; x < half; x += thickness * 0.5f)
                    {
                        // The lines are translucent, so the weave looks denser where they cross
                        // the ones along the limb.
                        b.Rect(new Vector2(x, -r * 0.98f), new Vector2(x + thickness * 0.12f, r * 0.98f), -0.002f, accent with { A = 0.55f });
                    }
                    // The step equals r, so the lines start at -0.7r and 0.3r: two for any
                    // thickness.
                    for (var y = -r * 0.7f; y < r; y += thickness * 0.5f)
                    {
                        b.Rect(new Vector2(-half, y), new Vector2(half, y + thickness * 0.12f), -0.003f, accent with { A = 0.55f });
                    }
                    break;
                case "dots":
                    var i = 0;
                    for (var x = -half + r * 0.5f; x < half; x += thickness * 0.6f, i++)
                    {
                        // Even dots sit 0.35r to one side of the axis and odd ones to the other,
                        // giving a zigzag.
                        b.Circle(new Vector2(x, (i % 2 == 0 ? 0.35f : -0.35f) * r), r * 0.28f, -0.002f, accent, null, 8);
                    }
                    break;
                case "suit":
                    // White shirt front with a bow tie below the collar.
                    b.Polygon([new Vector2(half * 0.1f, 0), new Vector2(half + r * 0.4f, r * 0.55f), new Vector2(half + r * 0.4f, -r * 0.55f)], -0.003f, accent);
                    b.Box(new Vector2(half + r * 0.05f, 0), new Vector2(r * 0.35f, r * 0.7f), 0, -0.004f, new Color(0.7f, 0.05f, 0.1f));
                    break;
                case "overall":
                    // On the body, negative x is the hip end: this piece is the trousers, and the
                    // strap runs on from it to the collar.
                    b.Rect(new Vector2(-half, -r), new Vector2(-half * 0.4f, r), -0.002f, StyleColors.Shade(color, 0.85f));
                    b.Rect(new Vector2(-half * 0.4f, -r * 0.2f), new Vector2(half, r * 0.1f), -0.003f, StyleColors.Shade(color, 0.7f));
                    b.Circle(new Vector2(half * 0.55f, -r * 0.05f), r * 0.18f, -0.004f, accent, null, 8);
                    break;
                case "hero":
                    b.Circle(new Vector2(half * 0.35f, 0), r * 0.62f, -0.003f, accent, null, 16);
                    // This yellow and the belt's are not put through shade, unlike the accent.
                    // Create gives the pattern to the body only, not to the limbs of the far side.
                    b.Polygon([new Vector2(half * 0.35f + r * 0.45f, 0), new Vector2(half * 0.35f - r * 0.3f, r * 0.3f), new Vector2(half * 0.35f - r * 0.3f, -r * 0.3f)], -0.004f, new Color(1f, 0.85f, 0.2f));
                    b.Rect(new Vector2(-half, -r), new Vector2(-half + thickness * 0.25f, r), -0.003f, new Color(1f, 0.85f, 0.2f));
                    break;
                case "space":
                    b.Rect(new Vector2(-half * 0.2f, -r), new Vector2(half * 0.05f, r), -0.002f, accent);
                    b.Rect(new Vector2(half * 0.35f, -r * 0.1f), new Vector2(half * 0.75f, r * 0.55f), -0.003f, new Color(0.15f, 0.35f, 0.8f));
                    break;
                case "band":
                    b.Rect(new Vector2(half * 0.2f, -r), new Vector2(half * 0.45f, r), -0.002f, accent);
                    break;
                case "hand":
                    b.Rect(new Vector2(half * 0.45f, -r), new Vector2(half, r), -0.002f, end);
                    break;
                case "shoe":
                    b.Rect(new Vector2(half * 0.55f, -r), new Vector2(half + r * 0.2f, r * 1.05f), -0.002f, end);
                    break;
            }
            return b.ToMesh("outfit " + part.slot);
        });

    /// <summary>A bare head of radius <paramref name="r"/> facing right: face, eye, hair at the back, beard or mask when the outfit has them.</summary>
    public static Mesh HeadMesh(OutfitPart part, float r) =>
        RunArt.Shared($"outfit head {part.color} {part.end} {part.accent} {part.beard} {part.mask} {r:0.000}", () => HeadMeshOf(part.color, part.end, part.accent, part.beard, part.mask, r));

    /// <summary>
    /// Takes plain values instead of a part and makes a new mesh on each call; the sharing is done
    /// in HeadMesh.
    /// </summary>
    public static Mesh HeadMeshOf(Color skin, Color hair, Color accent, bool beard, bool mask, float r)
    {
        var b = new MeshBuilder();
        b.Circle(Vector2.Zero, r, 0, skin, StyleColors.Shade(skin, 0.85f), 24);
        // Hair over the back of the head.
        Span<Vector2> back = stackalloc Vector2[10];
        for (var i = 0; i < back.Length; i++)
        {
            // The arc runs from 81 to 234 degrees, from just ahead of the crown, over the back, to
            // below it. The radius 1.03r lets the hair stand out slightly from the skin.
            var a = MathF.PI * 0.45f + MathF.PI * 0.85f * i / (back.Length - 1);
            back[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r * 1.03f);
        }
        b.Polygon(back, -0.004f, hair, StyleColors.Shade(hair, 0.8f));
        if (mask)
        {
            // The cloth ends at 0.05r and the band starts at 0.35r, leaving a slit for the eye,
            // which spans 0.02r to 0.34r and is drawn nearer.
            b.Rect(new Vector2(-r * 0.95f, -r * 0.75f), new Vector2(r * 0.98f, r * 0.05f), -0.005f, StyleColors.Shade(hair, 1.2f));
            b.Rect(new Vector2(-r * 0.9f, r * 0.35f), new Vector2(r * 0.95f, r * 0.5f), -0.006f, accent);
        }
        if (beard)
        {
            // Nearer than the mask's cloth at -0.005, so a head with both shows the beard over it.
            b.Polygon([new Vector2(-r * 0.2f, -r * 0.2f), new Vector2(r * 0.85f, -r * 0.25f), new Vector2(r * 0.55f, -r * 0.95f), new Vector2(0, -r * 1.05f)], -0.006f, hair, StyleColors.Shade(hair, 0.75f));
        }
        // The eye, a brow and a nose looking ahead.
        b.Circle(new Vector2(r * 0.5f, r * 0.18f), r * 0.16f, -0.008f, Color.White, null, 10);
        b.Circle(new Vector2(r * 0.57f, r * 0.16f), r * 0.08f, -0.009f, new Color(0.1f, 0.1f, 0.12f), null, 8);
        b.Box(new Vector2(r * 0.5f, r * 0.42f), new Vector2(r * 0.3f, r * 0.07f), 0.15f, -0.008f, StyleColors.Shade(hair, 0.8f));
        b.Circle(new Vector2(r * 0.95f, -r * 0.05f), r * 0.13f, -0.007f, StyleColors.Shade(skin, 0.9f), null, 8);
        return b.ToMesh("head");
    }
}
