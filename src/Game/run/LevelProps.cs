using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;

/// <summary>Builds a level's decorations and small props from their records.</summary>
public static partial class LevelProps
{
    private const float ChunkWidth = 40; // units of level per merged decoration mesh
    private const float BillboardMinDepth = 1.5f; // units behind the driving line

    /// <summary>Decorations that never move: drawn merged, a few meshes per level instead of one object each.</summary>
    public static bool IsScenery(string kind) => kind is "pine" or "tree" or "bush" or "rock";

    /// <summary>Merges the level's scenery into one mesh per stretch of ground, so a long level costs a few draws.</summary>
    public static void BuildScenery(IEnumerable<LevelPropData> props, LevelThemeData theme, LevelData level)
    {
        var chunks = new SortedDictionary<int, MeshBuilder>();
        foreach (var prop in props.Where(p => IsScenery(p.kind)))
        {
            var probe = new GameObject("probe");
            var go = Build(prop, theme, level, probe);
            var mesh = go.GetComponent<MeshRenderer>()?.Mesh;
            EngineObject.Destroy(go);
            if (mesh is null)
            {
                continue;
            }
            var key = (int)MathF.Floor(prop.x / ChunkWidth);
            if (!chunks.TryGetValue(key, out var builder))
            {
                builder = new MeshBuilder();
                chunks[key] = builder;
            }
            builder.Append(mesh, new Vector3(prop.x, prop.y, prop.z), prop.scale);
        }
        foreach (var (key, builder) in chunks)
        {
            var go = new GameObject("Scenery " + key);
            RunArt.Show(go, builder.ToMesh("scenery " + key));
        }
    }

    public static GameObject Build(LevelPropData prop, LevelThemeData theme, LevelData level) => Build(prop, theme, level, new GameObject(prop.kind));

    private static GameObject Build(LevelPropData prop, LevelThemeData theme, LevelData level, GameObject go)
    {
        go.Transform.Position = new Vector3(prop.x, prop.y, prop.z);
        go.Transform.LocalScale = new Vector3(prop.scale);
        var foliage = HudPainter.Hex(theme.foliage);
        var trunk = HudPainter.Hex(theme.trunk);
        // Farther props fade a little toward the sky, which gives the forest depth.
        var haze = Math.Clamp((prop.z - 2) / 14f, 0, 0.45f);
        var sky = HudPainter.Hex(theme.skyBottom);
        var variant = (int)(MathF.Abs(prop.x) * 7) % 3;
        switch (prop.kind)
        {
            case "pine":
                RunArt.Show(go, RunArt.Shared($"pine{variant}{haze:0.0}", () => Pine(RunArt.Mix(RunArt.Shade(foliage, 0.85f + variant * 0.08f), sky, haze), RunArt.Mix(trunk, sky, haze))));
                break;
            case "tree":
                RunArt.Show(go, RunArt.Shared($"tree{variant}{haze:0.0}", () => Tree(RunArt.Mix(RunArt.Shade(foliage, 1.05f + variant * 0.1f), sky, haze), RunArt.Mix(trunk, sky, haze), variant)));
                break;
            case "bush":
                RunArt.Show(go, RunArt.Shared($"bush{variant}", () => Bush(RunArt.Shade(foliage, 1.15f + variant * 0.08f))));
                break;
            case "rock":
                RunArt.Show(go, RunArt.Shared($"rock{variant}", () => Rock(HudPainter.Hex(theme.rock), variant)));
                break;
            case "sign":
                RunArt.Show(go, RunArt.Shared("sign", Sign));
                break;
            case "billboard":
                // Always behind the driving line, so the vehicle and its driver pass in front of it.
                go.Transform.Position = go.Transform.Position with { Z = MathF.Max(prop.z, BillboardMinDepth) };
                RunArt.Show(go, RunArt.Shared("billboard", Billboard));
                var board = go.AddComponent<BillboardScript>();
                board.distanceMeters = (level.finish - prop.x) * LevelManager.metersPerUnit;
                break;
            case "crate":
                RunArt.Show(go, RunArt.Shared("crate", Crate));
                MakePhysical(go);
                break;
            default:
                Debug.LogWarning($"Level {level.id}: unknown prop \"{prop.kind}\" left out.");
                break;
        }
        return go;
    }

    /// <summary>Turns a prop into a sleeping physics body (the physics layer fills this in).</summary>
    static partial void MakePhysical(GameObject go);

    private static Mesh Pine(Color green, Color trunk)
    {
        var b = new MeshBuilder();
        b.Rect(new Vector2(-0.18f, 0), new Vector2(0.18f, 1.2f), 0.01f, trunk, RunArt.Shade(trunk, 0.7f));
        for (var i = 0; i < 3; i++)
        {
            var y = 0.9f + i * 1.05f;
            var w = 1.5f - i * 0.35f;
            b.Polygon([new Vector2(-w, y), new Vector2(w, y), new Vector2(0, y + 1.9f - i * 0.2f)], -i * 0.01f, RunArt.Shade(green, 1 + i * 0.07f), RunArt.Shade(green, 0.72f));
        }
        return b.ToMesh("pine");
    }

    private static Mesh Tree(Color green, Color trunk, int variant)
    {
        var b = new MeshBuilder();
        b.Polygon([new Vector2(-0.25f, 0), new Vector2(0.25f, 0), new Vector2(0.15f, 2.2f), new Vector2(-0.15f, 2.2f)], 0.01f, trunk, RunArt.Shade(trunk, 0.7f));
        var r = 1.1f + variant * 0.15f;
        b.Circle(new Vector2(-0.7f, 2.5f), r * 0.8f, 0, RunArt.Shade(green, 0.85f), RunArt.Shade(green, 0.7f));
        b.Circle(new Vector2(0.75f, 2.6f), r * 0.85f, 0, RunArt.Shade(green, 0.9f), RunArt.Shade(green, 0.72f));
        b.Circle(new Vector2(0, 3.3f), r, -0.01f, green, RunArt.Shade(green, 0.8f));
        b.Circle(new Vector2(-0.3f, 3.7f), r * 0.35f, -0.02f, RunArt.Shade(green, 1.15f));
        return b.ToMesh("tree");
    }

    private static Mesh Bush(Color green)
    {
        var b = new MeshBuilder();
        b.Circle(new Vector2(-0.45f, 0.3f), 0.45f, 0, RunArt.Shade(green, 0.85f), RunArt.Shade(green, 0.7f));
        b.Circle(new Vector2(0.45f, 0.3f), 0.5f, 0, RunArt.Shade(green, 0.9f), RunArt.Shade(green, 0.72f));
        b.Circle(new Vector2(0, 0.5f), 0.6f, -0.01f, green, RunArt.Shade(green, 0.8f));
        return b.ToMesh("bush");
    }

    private static Mesh Rock(Color grey, int variant)
    {
        var b = new MeshBuilder();
        var w = 0.7f + variant * 0.2f;
        b.Polygon([new Vector2(-w, -0.1f), new Vector2(w, -0.1f), new Vector2(w * 0.8f, 0.45f), new Vector2(w * 0.2f, 0.75f), new Vector2(-w * 0.6f, 0.6f)], 0, RunArt.Shade(grey, 1.1f), RunArt.Shade(grey, 0.7f));
        b.Polygon([new Vector2(-w * 0.1f, 0.55f), new Vector2(w * 0.2f, 0.72f), new Vector2(w * 0.45f, 0.5f)], -0.01f, RunArt.Shade(grey, 1.3f));
        return b.ToMesh("rock");
    }

    private static Mesh Sign()
    {
        var b = new MeshBuilder();
        var wood = HudPainter.Hex("#A0703C");
        b.Rect(new Vector2(-0.08f, 0), new Vector2(0.08f, 1.6f), 0.01f, RunArt.Shade(wood, 0.8f));
        b.Polygon([new Vector2(-0.7f, 1.1f), new Vector2(0.55f, 1.1f), new Vector2(0.85f, 1.35f), new Vector2(0.55f, 1.6f), new Vector2(-0.7f, 1.6f)], 0, wood, RunArt.Shade(wood, 0.8f));
        b.Polygon([new Vector2(-0.4f, 1.3f), new Vector2(0.2f, 1.3f), new Vector2(0.2f, 1.22f), new Vector2(0.45f, 1.35f), new Vector2(0.2f, 1.48f), new Vector2(0.2f, 1.4f), new Vector2(-0.4f, 1.4f)], -0.01f, new Color(1, 1, 1));
        return b.ToMesh("sign");
    }

    private static Mesh Billboard()
    {
        var b = new MeshBuilder();
        var post = HudPainter.Hex("#6D4C2E");
        b.Rect(new Vector2(-1.4f, 0), new Vector2(-1.2f, 2.2f), 0.02f, post);
        b.Rect(new Vector2(1.2f, 0), new Vector2(1.4f, 2.2f), 0.02f, post);
        b.Rect(new Vector2(-1.8f, 1.8f), new Vector2(1.8f, 3.6f), 0, HudPainter.Hex("#FFF8E1"), HudPainter.Hex("#FFE0A0"));
        b.Rect(new Vector2(-1.8f, 1.8f), new Vector2(1.8f, 1.95f), -0.01f, HudPainter.Hex("#E65100"));
        b.Rect(new Vector2(-1.8f, 3.45f), new Vector2(1.8f, 3.6f), -0.01f, HudPainter.Hex("#E65100"));
        // A chequered flag and an arrow, "the finish is that way"; the distance goes below them (BillboardScript).
        for (var i = 0; i < 4; i++)
        {
            for (var j = 0; j < 2; j++)
            {
                b.Rect(new Vector2(0.7f + i * 0.2f, 2.85f + j * 0.25f), new Vector2(0.9f + i * 0.2f, 3.1f + j * 0.25f), -0.01f, (i + j) % 2 == 0 ? new Color(0.1f, 0.1f, 0.1f) : new Color(1, 1, 1));
            }
        }
        b.Polygon([new Vector2(-1.4f, 2.97f), new Vector2(-0.2f, 2.97f), new Vector2(-0.2f, 2.8f), new Vector2(0.35f, 3.08f), new Vector2(-0.2f, 3.36f), new Vector2(-0.2f, 3.19f), new Vector2(-1.4f, 3.19f)], -0.01f, HudPainter.Hex("#43A047"));
        return b.ToMesh("billboard");
    }

    private static Mesh Crate()
    {
        var b = new MeshBuilder();
        var wood = HudPainter.Hex("#C08A4A");
        b.Rect(new Vector2(-0.4f, -0.4f), new Vector2(0.4f, 0.4f), 0, wood, RunArt.Shade(wood, 0.75f));
        var dark = RunArt.Shade(wood, 0.6f);
        b.Rect(new Vector2(-0.4f, -0.4f), new Vector2(0.4f, -0.32f), -0.01f, dark);
        b.Rect(new Vector2(-0.4f, 0.32f), new Vector2(0.4f, 0.4f), -0.01f, dark);
        b.Rect(new Vector2(-0.4f, -0.4f), new Vector2(-0.32f, 0.4f), -0.01f, dark);
        b.Rect(new Vector2(0.32f, -0.4f), new Vector2(0.4f, 0.4f), -0.01f, dark);
        b.Box(Vector2.Zero, new Vector2(1.0f, 0.09f), 0.785f, -0.01f, dark);
        return b.ToMesh("crate");
    }
}
