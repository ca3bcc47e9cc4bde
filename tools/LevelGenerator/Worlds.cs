namespace Quarnel.LevelGenerator;

/// <summary>
/// The worlds' levels: seeds and profiles, easiest first. Difficulty is one number from 0 (the first forest level)
/// to 1 (the hardest bonus level); each world spans a stretch of it, so it rises within a world and from world to
/// world in the order the level walk opens them.
/// </summary>
public static class Worlds
{
    private sealed record WorldPlan(string Id, int Count, int SeedBase, float MetersFirst, float MetersLast, float HardFirst, float HardLast);

    private static readonly WorldPlan[] Plans =
    [
        new("forest", 10, 1000, 600, 1500, 0.0f, 0.38f),
        new("wildwest", 10, 2000, 800, 2000, 0.24f, 0.55f),
        new("dockseasy", 5, 3000, 550, 900, 0.25f, 0.4f),
        new("dirtyoil", 10, 4000, 900, 2100, 0.45f, 0.74f),
        new("constructioneasy", 5, 5000, 600, 950, 0.32f, 0.46f),
        new("runnerswest", 10, 6000, 1000, 2300, 0.58f, 0.9f),
        new("summergameshard", 5, 7000, 700, 1100, 0.78f, 1.0f),
    ];

    public static IEnumerable<string> Names => Plans.Select(p => p.Id);

    public static IEnumerable<(string Id, int Seed, DifficultyProfile Profile)> Levels(string? world = null)
    {
        foreach (var plan in Plans.Where(p => world is null || p.Id == world))
        {
            for (var i = 1; i <= plan.Count; i++)
            {
                var t = (i - 1) / (float)(plan.Count - 1);
                var d = plan.HardFirst + (plan.HardLast - plan.HardFirst) * t;
                yield return ($"{plan.Id}{i:00}", plan.SeedBase + i * 17, Profile(plan, i, t, d));
            }
        }
    }

    private static DifficultyProfile Profile(WorldPlan plan, int i, float t, float d)
    {
        var meters = MathF.Round((plan.MetersFirst + (plan.MetersLast - plan.MetersFirst) * t) / 50) * 50;
        var gentle = plan.Id == "forest" && i == 1;
        var km = meters / 1000;
        var p = new DifficultyProfile
        {
            Name = plan.Id,
            LengthMeters = meters,
            AmplitudeStart = 1.2f + 2.2f * d,
            AmplitudeEnd = 3f + 4f * d,
            WavelengthStart = 70 - 25 * d,
            WavelengthEnd = 48 - 18 * d,
            MaxSlopeDegrees = 18 + 14 * d,
            Jumps = gentle ? 1 : (int)MathF.Round(km * (1.5f + 3 * d)),
            JumpHeight = 1.8f + 1.6f * d,
            Crests = gentle ? 0 : (int)MathF.Round(km * (1 + 2.5f * d)),
            BumpFields = gentle ? 0 : (int)MathF.Round(km * (0.5f + 2.5f * d)),
            BumpHeight = 0.35f + 0.45f * d,
            Climbs = gentle ? 0 : (int)MathF.Round(km * (0.5f + 2f * d)),
            ClimbHeight = 3 + 7 * d,
            ClimbDegrees = 18 + 20 * d,
            Drops = gentle || i == 2 && plan.Id == "forest" ? 0 : (int)MathF.Round(km * (0.3f + 1.7f * d)),
            DropHeight = 2 + 3 * d,
            // Cans lie farther apart on harder levels, where the ground between them also eats more fuel:
            // a faster (upgraded) engine or a thriftier vehicle gets there on what is left in the tank.
            FuelSpacing = gentle ? 170 : 195 + 60 * d,
            CoinGroups = (int)MathF.Round(8 + 9 * km),
            TargetCoinValue = (int)(MathF.Round(meters * (1.0f + 0.6f * d) / 50) * 50),
            RotationAlert = plan.Id == "forest" && i <= 2,
        };
        return plan.Id switch
        {
            "wildwest" => p with { Bridges = i >= 3 ? 1 + i / 7 : 0, Cows = 2 + i / 4 },
            "forest" when i >= 4 => p with { Bridges = i >= 7 ? 1 : 0, Cows = 1 },
            "dirtyoil" => p with { OilPools = 2 + i / 3 },
            "dockseasy" => p with { Docks = 1 + i / 2, Jumps = p.Jumps + 1 },
            "constructioneasy" => p with { Platforms = 1 + i / 3, CrateStacks = 1 + i / 2 },
            "summergameshard" => p with { Jumps = p.Jumps + 3, JumpHeight = p.JumpHeight + 0.6f, FlagSlaloms = 1 + i / 2 },
            "runnerswest" => p with { CrateStacks = i / 3, Bridges = 1 + i / 4 },
            _ => p,
        };
    }
}
