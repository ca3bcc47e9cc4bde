/*
 * Turns the hazard records of a level into scene objects, one GameObject per record, numbered from
 * 1 in list order. Build walks the lists and hands component set-up to Add, which keeps an object
 * inactive until its fields are filled. Area places the water, ice and oil objects at the left end
 * of their surface, so their rects are local and reach downwards. Platforms are put together here
 * from a collider and meshes, while docks and bridges pass only points and numbers to their own
 * script.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;

/// <summary>Builds a level's water, ice and oil areas, docks, rope bridges and collapsing platforms from their records.</summary>
public static class LevelHazards
{
    private const float PlatformThickness = 0.3f;

    public static void Build(LevelData data, LevelManager manager)
    {
        for (var i = 0; i < data.water.Count; i++)
        {
            var a = data.water[i];
            Add<WaterScript>(Area("Water " + (i + 1), a), w =>
            {
                // Local to the object, whose origin is the left end of the surface: a depth of 3
                // gives y from -3 to 0.
                w.rect = new Rect(0, -a.depth, a.width, a.depth);
                w.levelManager = manager;
            });
        }
        for (var i = 0; i < data.ice.Count; i++)
        {
            var a = data.ice[i];
            Add<IceScript>(Area("Ice " + (i + 1), a), ice =>
            {
                ice.rect = new Rect(0, -a.depth, a.width, a.depth);
                // Its front stands just before the ground's, so the slab shows whole and not only its top.
                ice.width = 2.35f;
            });
        }
        for (var i = 0; i < data.oil.Count; i++)
        {
            var a = data.oil[i];
            Add<OilScript>(Area("Oil " + (i + 1), a), oil =>
            {
                oil.rect = new Rect(0, -a.depth, a.width, a.depth);
                oil.levelManager = manager;
            });
        }
        for (var i = 0; i < data.docks.Count; i++)
        {
            var d = data.docks[i];
            var go = new GameObject("Dock " + (i + 1)) { Layer = TerrainScript.GroundLayer };
            Add<DockScript>(go, dock =>
            {
                dock.points = d.points.Select(p => new Vector2(p[0], p[1])).ToArray();
                dock.dockThicknes = d.thickness;
            });
        }
        for (var i = 0; i < data.bridges.Count; i++)
        {
            var b = data.bridges[i];
            var go = new GameObject("Bridge " + (i + 1));
            Add<BridgeScript>(go, bridge =>
            {
                bridge.start = new Vector3(b.start[0], b.start[1], 0);
                bridge.end = new Vector3(b.end[0], b.end[1], 0);
                // The record uses 0 for a bridge that never breaks, so it becomes an infinite
                // force here; as a plain 0 it would be the lowest limit instead of none.
                bridge.breakForce = b.breakForce > 0 ? b.breakForce : float.PositiveInfinity;
            });
            go.AddComponent<SleepingObject>();
        }
        for (var i = 0; i < data.platforms.Count; i++)
        {
            BuildPlatform(data.platforms[i], i);
        }
    }

    /// <summary>Adds a component configured before its Awake runs (the object is inactive meanwhile).</summary>
    public static T Add<T>(GameObject go, Action<T> configure) where T : Component, new()
    {
        // The earlier state is restored, not simply true, so an object that the caller holds
        // inactive stays inactive.
        var active = go.ActiveSelf;
        go.SetActive(false);
        var component = go.AddComponent<T>();
        configure(component);
        go.SetActive(active);
        return component;
    }

    private static GameObject Area(string name, LevelAreaData a)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(a.x, a.y, 0);
        return go;
    }

    private static void BuildPlatform(LevelPlatformData p, int index)
    {
        var go = new GameObject("Platform " + (index + 1)) { Layer = TerrainScript.GroundLayer };
        // The record's y is the driving surface, so the centre sits half a thickness lower: y 2
        // puts the box between 1.7 and 2.
        go.Transform.Position = new Vector3(p.x, p.y - PlatformThickness / 2, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(p.width, PlatformThickness);
        box.SharedMaterial = new PhysicsMaterial2D("platform", 0.9f);
        // Boards are about one unit long and stretched to fill the width: 4.4 gives four boards of
        // 1.1, and 0.3 still gives one.
        var boards = Math.Max(1, (int)MathF.Round(p.width / 1.0f));
        var length = p.width / boards;
        for (var k = 0; k < boards; k++)
        {
            var board = new GameObject("board");
            board.Transform.SetParent(go.Transform, false);
            // Centres count from the left edge: width 4 with four boards puts them at -1.5, -0.5,
            // 0.5 and 1.5.
            board.Transform.LocalPosition = new Vector3(-p.width / 2 + (k + 0.5f) * length, 0, 0);
            RunArt.Show(board, PropArt.Plank(length - 0.02f, PlatformThickness, k % 3));
        }
        // Cross braces under the boards: it looks built, and a little rickety.
        var braces = new MeshBuilder();
        braces.Box(new Vector2(0, -0.35f), new Vector2(p.width * 0.95f, 0.09f), 0.18f, 0.02f, PropArt.DarkWood);
        braces.Box(new Vector2(0, -0.35f), new Vector2(p.width * 0.95f, 0.09f), -0.18f, 0.03f, RunArt.Shade(PropArt.DarkWood, 0.85f));
        RunArt.Child(go, "braces", braces.ToMesh("platform braces"), Vector3.Zero);
        // Comes last, so the collider, boards and braces are in place when the script's Awake
        // runs.
        Add<CollapsingPlatform>(go, c => c.waitSeconds = p.delay);
    }
}
