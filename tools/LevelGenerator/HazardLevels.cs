namespace Quarnel.LevelGenerator;

/// <summary>
/// The hazard test levels, one per kind of hazard, short and in the forest look, and the helpers a world's generator
/// uses to put hazards into its own levels (a pool cut into the ground, a ravine with a bridge or platforms, a
/// stretch of ice or an oil dip).
/// </summary>
public static class HazardLevels
{
    private const float LeftEdge = -40;
    private const float RunOut = 60;
    private const int Seed = 1900;

    public static IEnumerable<LevelData> Levels()
    {
        yield return Water();
        yield return Dock();
        yield return Bridge();
        yield return Ice();
        yield return Oil();
        yield return Crates();
        yield return Platforms();
        yield return Flags();
    }

    /// <summary>A pool a wheeled vehicle drowns in and a hovercraft skims over, with a rowing boat on it.</summary>
    public static LevelData Water()
    {
        var level = Base("hazard-water", 90, x => Basin(x, 22, 48, 4.5f));
        AddPool(level, 22, 48, 4.5f);
        Prop(level, "boat", 45, -0.3f, 1.6f);
        Prop(level, "warning", 17, 0, 1.4f);
        return level;
    }

    /// <summary>A harbour: a dock over the water carries a wheeled vehicle across; a boat rows along it.</summary>
    public static LevelData Dock()
    {
        var level = Base("hazard-dock", 90, x => Basin(x, 20, 56, 4.5f));
        AddPool(level, 20, 56, 4.5f);
        level.docks.Add(new LevelDockData { points = [[17, 0], [26, 0.3f], [50, 0.3f], [59, 0]], thickness = 0.4f });
        Prop(level, "boat", 52, -0.3f, 2.2f);
        Prop(level, "barrel", 30, 0.3f, 0);
        return level;
    }

    /// <summary>A ravine with a rope bridge over it (the tests make it weak to see it drop the vehicle).</summary>
    public static LevelData Bridge()
    {
        var level = Base("hazard-bridge", 90, x => Ravine(x, 26, 44, 9));
        level.bridges.Add(new LevelBridgeData { start = [25.5f, 0], end = [44.5f, 0] });
        Prop(level, "warning", 20, 0, 1.4f);
        return level;
    }

    /// <summary>Flat ground, then a long slab of ice: the braking test's two surfaces.</summary>
    public static LevelData Ice()
    {
        var level = Base("hazard-ice", 110, _ => 0);
        level.ice.Add(new LevelAreaData { x = 45, y = 0.06f, width = 55, depth = 0.6f });
        Prop(level, "warning", 40, 0, 1.4f);
        return level;
    }

    /// <summary>A shallow dip full of oil that drags whatever drives through it.</summary>
    public static LevelData Oil()
    {
        var level = Base("hazard-oil", 100, x => Dip(x, 35, 65, 0.9f));
        level.oil.Add(new LevelAreaData { x = 35, y = -0.15f, width = 30, depth = 0.75f });
        Prop(level, "barrel", 30, 0, 0);
        Prop(level, "warning", 28, 0, 1.6f);
        Prop(level, "oilpump", 22, 0, 3.5f);
        Prop(level, "oilpump", 74, 0, 7);
        return level;
    }

    /// <summary>Crates, barrels and a fence across the track, and a crate far along that sleeps until seen.</summary>
    public static LevelData Crates()
    {
        var level = Base("hazard-crates", 110, x => 0.6f * MathF.Sin(MathF.Max(0, x - 60) * 0.15f));
        foreach (var x in new[] { 18f, 26f, 26.75f })
        {
            Prop(level, "crate", x, 0, 0);
        }
        Prop(level, "barrel", 36, 0, 0);
        Prop(level, "barrel", 37, 0, 0);
        Prop(level, "fence", 46, 0, 0);
        Prop(level, "pumpkin", 54, 0, 0);
        Prop(level, "crate", 95, level.GroundHeight(95) ?? 0, 0);
        return level;
    }

    /// <summary>A ravine spanned by platforms that give way a moment after the vehicle drives onto them.</summary>
    public static LevelData Platforms()
    {
        // A fall is not the end: the pit's far side is a ramp to drive back up.
        var level = Base("hazard-platforms", 100, x => x <= 40 || x >= 64 ? 0 : x < 41.5f ? -3.5f * (x - 40) / 1.5f : x < 56 ? -3.5f : -3.5f * (64 - x) / 8);
        foreach (var x in new[] { 41.5f, 44.5f, 47.5f, 50.5f, 53.5f })
        {
            level.platforms.Add(new LevelPlatformData { x = x, y = 0, width = 3, delay = 1 });
        }
        Prop(level, "warning", 34, 0, 1.4f);
        return level;
    }

    /// <summary>A slalom of flags to tear off, cows grazing along the way, signs.</summary>
    public static LevelData Flags()
    {
        var level = Base("hazard-flags", 100, x => 0.8f * MathF.Sin(x * 0.08f) * Math.Clamp((x - 10) / 10, 0, 1));
        foreach (var x in new[] { 20f, 27f, 34f, 41f })
        {
            Prop(level, "flag", x, level.GroundHeight(x) ?? 0, 0);
        }
        foreach (var x in new[] { 55f, 75f })
        {
            Prop(level, "cow", x, level.GroundHeight(x) ?? 0, 0);
        }
        Prop(level, "sign", 12, level.GroundHeight(12) ?? 0, 1.2f);
        Prop(level, "windmill", 62, (level.GroundHeight(62) ?? 0) - 0.1f, 5);
        return level;
    }

    /// <summary>Adds a water pool filling a basin cut from <paramref name="x0"/> to <paramref name="x1"/>, its surface just below the rim.</summary>
    public static void AddPool(LevelData level, float x0, float x1, float depth) =>
        level.water.Add(new LevelAreaData { x = x0 - 0.5f, y = -0.3f, width = x1 - x0 + 1, depth = depth });

    /// <summary>Ground with a flat-bottomed basin: steep banks two units wide.</summary>
    public static float Basin(float x, float x0, float x1, float depth) =>
        x <= x0 || x >= x1 ? 0 : -depth * MathF.Min(1, MathF.Min(x - x0, x1 - x) / 2);

    /// <summary>Ground with a ravine: sheer walls and a deep floor.</summary>
    public static float Ravine(float x, float x0, float x1, float depth) =>
        x <= x0 || x >= x1 ? 0 : -depth * MathF.Min(1, MathF.Min(x - x0, x1 - x) / 1.5f);

    /// <summary>Ground with a gentle dip (for oil): slopes a quarter of its length long.</summary>
    public static float Dip(float x, float x0, float x1, float depth)
    {
        var ramp = (x1 - x0) / 4;
        return x <= x0 || x >= x1 ? 0 : -depth * MathF.Min(1, MathF.Min(x - x0, x1 - x) / ramp);
    }

    private static LevelData Base(string id, float finish, Func<float, float> ground)
    {
        var level = new LevelData
        {
            id = id,
            seed = Seed,
            profile = "hazards",
            finish = finish,
            music = "forest",
            rotationAlert = false,
        };
        var line = new TerrainLineData();
        for (var x = LeftEdge; x <= finish + RunOut; x += 1)
        {
            // A wall at the far left keeps a reversing vehicle on the level.
            var y = x < LeftEdge + 8 ? (LeftEdge + 8 - x) * 1.2f : ground(x);
            line.points.Add([x, MathF.Round(y, 3)]);
        }
        level.terrain.Add(line);
        level.startPosition = [0, (level.GroundHeight(0) ?? 0) + 1.6f];
        level.theme = Generator.ForestTheme(Seed);
        var random = new Random(id.Length * 31 + Seed);
        for (var x = -30f; x < finish + RunOut; x += 4 + random.NextSingle() * 6)
        {
            var kind = random.NextSingle() < 0.5f ? "pine" : "tree";
            level.props.Add(new LevelPropData { kind = kind, x = MathF.Round(x, 1), y = MathF.Round(MathF.Max(0, level.GroundHeight(x) ?? 0) - 0.1f, 2), z = MathF.Round(4 + random.NextSingle() * 8, 1), scale = MathF.Round(0.7f + random.NextSingle() * 0.4f, 2) });
        }
        level.props.Add(new LevelPropData { kind = "billboard", x = 10, y = 0, z = 3.5f, scale = 0.8f });
        return level;
    }

    private static void Prop(LevelData level, string kind, float x, float y, float z) =>
        level.props.Add(new LevelPropData { kind = kind, x = x, y = y, z = z });
}
