/*
 * Yields ten profiles lazily, each a pure function of the level number, so a level keeps its seed
 * and shape between runs.
 */
namespace Quarnel.LevelGenerator;

/// <summary>The forest world's ten levels: seeds and profiles, easiest first.</summary>
public static class ForestWorld
{
    public static IEnumerable<(string Id, int Seed, DifficultyProfile Profile)> Levels()
    {
        for (var i = 1; i <= 10; i++)
        {
            // Runs from 0 at level 1 to 1 at level 10, so AmplitudeEnd goes from 3 to 6.
            var t = (i - 1) / 9f;
            // Integer division raises Jumps in steps: 1 for levels 1-2, 2 from level 3, 4 from
            // level 9.
            yield return ($"forest{i:00}", 1000 + i * 17, new DifficultyProfile
            {
                Name = "forest",
                LengthMeters = 600 + (i - 1) * 100,
                AmplitudeStart = 1.2f + 1.2f * t,
                AmplitudeEnd = 3f + 3f * t,
                WavelengthStart = 70 - 20 * t,
                WavelengthEnd = 45 - 15 * t,
                MaxSlopeDegrees = 18 + 14 * t,
                Jumps = 1 + i / 3,
                Crests = 1 + i / 4,
                FuelSpacing = 190 - 40 * t,
                CoinGroups = 10 + i,
                TargetCoinValue = 600 + (i - 1) * 150,
                RotationAlert = i <= 2,
            });
        }
    }
}
