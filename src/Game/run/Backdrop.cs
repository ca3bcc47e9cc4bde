/*
 * Builds a level's distant scenery as meshes: one object parented to the camera carries the sun
 * and clouds, and each theme layer becomes a band of hills standing in the world at its own depth.
 * Build does not move the bands; it hands their transforms and follow values to a
 * ParallaxBackground on the camera. The shapes come from generators seeded by the level (sky) and
 * by the layer (hills), so equal data gives an equal picture as long as the order of random draws
 * is kept.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;

/// <summary>The far look of a level: a sun and drifting clouds with the camera, and parallax hill bands.</summary>
public static class Backdrop
{
    private const float CameraHalfFov = 12.5f * MathF.PI / 180; // half the run camera's vertical field of view
    private const float WidestAspect = 2.4f;
    private const float BackdropWidth = 150; // local units of the sky's art at scale 1
    /// <summary>
    /// Taken from the band's own origin, which Build puts at the start's ground height, so the
    /// lower edge is flat however the ridge rolls.
    /// </summary>
    private const float HillBottom = -70; // units below a band's ridge line

    public static void Build(LevelData data, GameObject camera)
    {
        var theme = data.theme;
        var sky = HudPainter.Hex(theme.skyBottom);
        var far = new GameObject("Sky");
        far.Transform.SetParent(camera.Transform, false);
        far.Transform.LocalPosition = CameraScript.DefaultBackgroundPosition;
        // The sun and clouds are laid out over this width; the camera fits it to 110 % of the screen.
        far.AddComponent<BackdropFrame>().width = BackdropWidth;
        var sun = new MeshBuilder();
        var sunColor = HudPainter.Hex(theme.sun);
        sun.Circle(Vector2.Zero, 14, 0.1f, sunColor.WithAlpha(0.25f), sunColor.WithAlpha(0), 40);
        sun.Circle(Vector2.Zero, 8.5f, 0, sunColor, RunArt.Mix(sunColor, new Color(1, 0.85f, 0.5f), 0.4f), 40);
        RunArt.Child(far, "Sun", sun.ToMesh("sun"), new Vector3(-28, 22, 0), RunArt.VertexColorBlended).GetComponent<MeshRenderer>()!.SortingOrder = -100;
        var random = new Random(data.seed);
        for (var i = 0; i < 7; i++)
        {
            // The mesh argument is evaluated before the position, so its draws come first. A draw
            // added anywhere in this loop changes the clouds after it. Clouds start between x -60
            // and 68, inside the layout's half width of 75.
            var cloud = RunArt.Child(far, "Cloud " + (i + 1), CloudMesh(random, HudPainter.Hex(theme.cloud)), new Vector3(-60 + i * 20 + random.NextSingle() * 8, 12 + random.NextSingle() * 14, -1 - i * 0.1f), RunArt.VertexColorBlended);
            cloud.GetComponent<MeshRenderer>()!.SortingOrder = -90;
            cloud.AddComponent<CloudDrift>().speed = 0.4f + random.NextSingle() * 0.6f;
        }

        var layers = new List<(Transform Layer, float Follow)>();
        var startHeight = data.GroundHeight(0) ?? 0;
        foreach (var layer in theme.layers.OrderByDescending(l => l.depth))
        {
            var distance = layer.depth + 20;
            // Half the width seen at this band's distance, plus 20 spare. At depth 100 that is 120
            // * 0.222 * 2.4 + 20, about 84 units.
            var halfVisible = distance * MathF.Tan(CameraHalfFov) * WidestAspect + 20;
            // The stretch of band that passes the camera during a run. With follow 0.75 and a
            // finish at 480 it is 0.25 * 600 = 150 units; a band with follow 1 needs none.
            var travel = (1 - layer.follow) * (data.finish + 120);
            var go = new GameObject("Hills " + layer.depth);
            go.Transform.Position = new Vector3(0, startHeight, layer.depth);
            var mesh = HillMesh(layer, -halfVisible - 40, travel + halfVisible + 40, RunArt.Mix(HudPainter.Hex(layer.color), sky, 0.1f));
            RunArt.Show(go, mesh);
            layers.Add((go.Transform, layer.follow));
        }
        camera.AddComponent<ParallaxBackground>().layers = layers;
    }

    private static Mesh CloudMesh(Random random, Color tint)
    {
        var b = new MeshBuilder();
        var white = tint.WithAlpha(0.92f);
        var shade = RunArt.Mix(tint, new Color(0.7f, 0.8f, 0.95f), 0.25f).WithAlpha(0.92f);
        var puffs = 4 + random.Next(3);
        for (var i = 0; i < puffs; i++)
        {
            // Four puffs sit at -4.4, -2.2, 0 and 2.2, so the row leans left; the base strip below
            // ends further in on the right to match.
            var x = (i - puffs / 2f) * 2.2f;
            var r = 1.8f + random.NextSingle() * 1.6f;
            b.Circle(new Vector2(x, r * 0.35f), r, -i * 0.001f, white, shade, 20);
        }
        b.Rect(new Vector2(-puffs * 1.1f - 0.5f, -0.6f), new Vector2(puffs * 1.1f - 1.5f, 0.6f), -0.01f, white, shade);
        return b.ToMesh("cloud");
    }

    private static Mesh HillMesh(ParallaxLayerData layer, float from, float to, Color color)
    {
        var b = new MeshBuilder();
        var random = new Random(layer.seed);
        var phase1 = random.NextSingle() * MathF.Tau;
        var phase2 = random.NextSingle() * MathF.Tau;
        // Gives 14 or more columns per main wave once the wavelength reaches 14, and about five
        // per wave of the shorter ripple. The floor of 1 limits the vertex count.
        var step = MathF.Max(1, layer.wavelength / 14);
        var top = RunArt.Shade(color, 1.05f);
        var bottom = RunArt.Shade(color, 0.8f);
        float Ridge(float x) => layer.height
            + layer.amplitude * MathF.Sin(MathF.Tau * x / layer.wavelength + phase1)
            + layer.amplitude * 0.4f * MathF.Sin(MathF.Tau * x / (layer.wavelength * 0.37f) + phase2);
        var prevTop = -1;
        var prevBottom = -1;
        for (var x = from; x <= to; x += step)
        {
            var y = Ridge(x);
            var t = b.AddVertex(new Vector3(x, y, 0), top);
            var bo = b.AddVertex(new Vector3(x, HillBottom, 0), bottom);
            // The first column has no neighbour yet; each later one closes a quad of two triangles
            // with the column before it.
            if (prevTop >= 0)
            {
                b.AddTriangle(prevTop, t, bo);
                b.AddTriangle(prevTop, bo, prevBottom);
            }
            prevTop = t;
            prevBottom = bo;
        }
        if (layer.trees)
        {
            var treeColor = RunArt.Shade(color, 0.82f);
            var spacing = MathF.Max(1.2f, layer.depth / 14);
            // At depth 70 the spacing is 5, so trees stand 3 to 8 units apart and grow 7 to 12
            // units tall.
            for (var x = from; x <= to; x += spacing * (0.6f + random.NextSingle()))
            {
                var y = Ridge(x) - 0.3f;
                var h = spacing * (1.4f + random.NextSingle());
                var w = h * 0.32f;
                b.Triangle(new Vector2(x - w, y), new Vector2(x + w, y), new Vector2(x, y + h), -0.01f, treeColor);
            }
        }
        // Uses the generator after the trees have drawn from it, so switching trees on or off also
        // rearranges the skyline of the same seed.
        BackdropSkyline.Add(b, layer, Ridge, from, to, random, color);
        return b.ToMesh("hills");
    }
}
