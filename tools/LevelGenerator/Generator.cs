namespace Quarnel.LevelGenerator;

/// <summary>Builds a level from a seed and a difficulty profile. The same inputs always give the same file.</summary>
public static class Generator
{
    private const float Step = 1f; // units between terrain points
    private const float LeftEdge = -40;
    private const float RunOut = 70; // flat ground past the finish, units
    private const float FlatStart = 18;
    private const float MetersPerUnit = 1.5f;

    public static LevelData Generate(string id, int seed, DifficultyProfile profile)
    {
        var random = new Random(seed);
        var finish = MathF.Round(profile.LengthMeters / MetersPerUnit);
        var end = finish + RunOut;
        var level = new LevelData
        {
            id = id,
            seed = seed,
            profile = profile.Name,
            startPosition = [0, 0],
            targetCoinValue = profile.TargetCoinValue,
            rotationAlert = profile.RotationAlert,
            finish = finish,
            music = profile.Name,
        };

        var heights = Heights(random, profile, finish, end, out var xs);
        var line = new TerrainLineData();
        for (var i = 0; i < xs.Length; i++)
        {
            line.points.Add([xs[i], MathF.Round(heights[i], 3)]);
        }
        level.terrain.Add(line);

        // The vehicle spawns a little above the flat start so it settles on its springs.
        level.startPosition = [0, Height(level, 0) + 1.6f];
        level.checkpoints = [MathF.Round(finish / 3), MathF.Round(finish * 2 / 3)];

        PlaceFuelCans(level, profile, finish);
        PlaceCoins(level, random, profile, finish);
        PlaceProps(level, random, end);
        level.theme = ForestTheme(seed);
        var error = level.Validate();
        if (error is not null)
        {
            throw new InvalidOperationException($"{id}: generated an unplayable level: {error}");
        }
        return level;
    }

    private static float[] Heights(Random random, DifficultyProfile profile, float finish, float end, out float[] xs)
    {
        var count = (int)((end - LeftEdge) / Step) + 1;
        xs = new float[count];
        var raw = new float[count];
        var phase1 = random.NextSingle() * MathF.Tau;
        var phase2 = random.NextSingle() * MathF.Tau;
        var phase3 = random.NextSingle() * MathF.Tau;
        var features = Features(random, profile, finish);
        for (var i = 0; i < count; i++)
        {
            var x = LeftEdge + i * Step;
            xs[i] = x;
            var t = Math.Clamp(x / finish, 0, 1);
            var amplitude = Lerp(profile.AmplitudeStart, profile.AmplitudeEnd, t);
            var wavelength = Lerp(profile.WavelengthStart, profile.WavelengthEnd, t);
            // Hills fade in after the flat start and out before the finish area.
            var fade = Smooth(Math.Clamp((x - FlatStart) / 40f, 0, 1)) * Smooth(Math.Clamp((finish + 20 - x) / 30f, 0, 1));
            var y = amplitude * MathF.Sin(MathF.Tau * x / wavelength + phase1)
                + amplitude * 0.35f * MathF.Sin(MathF.Tau * x / (wavelength * 0.41f) + phase2)
                + amplitude * 1.6f * MathF.Sin(MathF.Tau * x / (wavelength * 4.3f) + phase3);
            y *= fade;
            foreach (var f in features)
            {
                y += f(x);
            }
            // A wall at the far left keeps a reversing vehicle on the level.
            if (x < LeftEdge + 8)
            {
                y += (LeftEdge + 8 - x) * 1.2f;
            }
            raw[i] = y;
        }
        // Limit the slope so every hill is climbable; jumps keep their lips because features are steep but short.
        var maxRise = MathF.Tan(profile.MaxSlopeDegrees * MathF.PI / 180) * Step;
        var heights = new float[count];
        heights[0] = raw[0];
        for (var i = 1; i < count; i++)
        {
            var xsI = xs[i];
            var limit = xsI < LeftEdge + 8 ? 10 : maxRise;
            heights[i] = Math.Clamp(raw[i], heights[i - 1] - limit * 1.6f, heights[i - 1] + limit);
        }
        // Round off kinks: a sharp valley bottom throws a vehicle onto its back.
        for (var pass = 0; pass < 4; pass++)
        {
            var copy = (float[])heights.Clone();
            for (var i = 2; i < count - 2; i++)
            {
                if (xs[i] > LeftEdge + 8)
                {
                    heights[i] = (copy[i - 2] + 2 * copy[i - 1] + 3 * copy[i] + 2 * copy[i + 1] + copy[i + 2]) / 9;
                }
            }
        }
        // Flatten the start and the run-out so the origin is at height 0.
        var zero = heights[Array.FindIndex(xs, x => x >= 0)];
        for (var i = 0; i < count; i++)
        {
            heights[i] -= zero;
        }
        return heights;
    }

    private static List<Func<float, float>> Features(Random random, DifficultyProfile profile, float finish)
    {
        var features = new List<Func<float, float>>();
        var usable = finish - 120;
        for (var j = 0; j < profile.Jumps; j++)
        {
            // A kicker: a steady ramp up, then a drop back to the hill line.
            var at = 80 + usable * (j + 0.5f) / Math.Max(1, profile.Jumps) + (random.NextSingle() - 0.5f) * 30;
            var height = 1.8f + random.NextSingle() * 1.4f;
            var run = 7f + random.NextSingle() * 3;
            features.Add(x =>
            {
                var d = x - at;
                if (d < -run || d > 10)
                {
                    return 0;
                }
                return d <= 0 ? height * (1 + d / run) : height * MathF.Max(0, 1 - d / 10) * MathF.Max(0, 1 - d / 10);
            });
        }
        for (var c = 0; c < profile.Crests; c++)
        {
            var at = 100 + usable * (c + 0.25f) / Math.Max(1, profile.Crests) + (random.NextSingle() - 0.5f) * 40;
            var height = 2.5f + random.NextSingle() * 2.5f;
            var half = 9f + random.NextSingle() * 5;
            features.Add(x =>
            {
                var d = MathF.Abs(x - at);
                return d >= half ? 0 : height * (1 - d / half);
            });
        }
        return features;
    }

    private static float Height(LevelData level, float x) => level.GroundHeight(x) ?? 0;

    private static void PlaceFuelCans(LevelData level, DifficultyProfile profile, float finish)
    {
        for (var x = profile.FuelSpacing; x < finish - 40; x += profile.FuelSpacing)
        {
            var fx = SettledX(level, x);
            level.fuelCans.Add([fx, MathF.Round(Height(level, fx) + 0.9f, 2)]);
        }
    }

    private static void PlaceCoins(LevelData level, Random random, DifficultyProfile profile, float finish)
    {
        var groups = profile.CoinGroups;
        for (var g = 0; g < groups; g++)
        {
            var center = 30 + (finish - 60) * (g + 0.5f) / groups + (random.NextSingle() - 0.5f) * 10;
            var count = 5 + random.Next(4);
            var group = new CoinGroupData();
            for (var k = 0; k < count; k++)
            {
                var x = center + (k - (count - 1) / 2f) * 1.3f;
                // A gentle arc above the ground line reads as "drive through here".
                var arc = 1.0f + 0.35f * MathF.Sin(MathF.PI * (k + 0.5f) / count);
                group.placeholders.Add([MathF.Round(x, 2), MathF.Round(Height(level, x) + arc, 2)]);
            }
            level.coinGroups.Add(group);
        }
    }

    private static void PlaceProps(LevelData level, Random random, float end)
    {
        level.props.Add(new LevelPropData { kind = "billboard", x = 24, y = Height(level, 24), z = 3.5f, scale = 0.8f });
        level.props.Add(new LevelPropData { kind = "sign", x = -6, y = Height(level, -6), z = 1.2f });
        for (var x = -30f; x < end; x += 3.5f + random.NextSingle() * 6)
        {
            var pick = random.NextSingle();
            var kind = pick < 0.38f ? "pine" : pick < 0.62f ? "tree" : pick < 0.85f ? "bush" : "rock";
            var z = kind is "bush" or "rock" ? 1.3f + random.NextSingle() * 0.6f : 3f + random.NextSingle() * 9;
            var scale = kind is "bush" or "rock" ? 0.6f + random.NextSingle() * 0.5f : 0.7f + random.NextSingle() * 0.5f;
            level.props.Add(new LevelPropData { kind = kind, x = MathF.Round(x, 2), y = MathF.Round(Height(level, x) - 0.1f, 2), z = MathF.Round(z, 2), scale = MathF.Round(scale, 2) });
        }
    }

    /// <summary>Moves x to the lowest point nearby, so a pick-up sits in a dip rather than on a lip.</summary>
    private static float SettledX(LevelData level, float x)
    {
        var best = x;
        var bestY = Height(level, x);
        for (var dx = -6f; dx <= 6f; dx += 1)
        {
            var y = Height(level, x + dx);
            if (y < bestY)
            {
                best = x + dx;
                bestY = y;
            }
        }
        return best;
    }

    internal static LevelThemeData ForestTheme(int seed) => new()
    {
        skyTop = "#3C86D6",
        skyBottom = "#CFEAF6",
        grass = "#62B236",
        grassDark = "#3F8A26",
        earth = "#82593A",
        earthDark = "#553822",
        layers =
        [
            new ParallaxLayerData { color = "#A9CFD9", depth = 120, height = 2, amplitude = 6, wavelength = 140, follow = 0.9f, seed = seed + 1 },
            new ParallaxLayerData { color = "#86BC8C", depth = 70, height = -1, amplitude = 4, wavelength = 90, follow = 0.7f, seed = seed + 2, trees = true },
            new ParallaxLayerData { color = "#5A9E58", depth = 30, height = -3, amplitude = 2, wavelength = 50, follow = 0.35f, seed = seed + 3, trees = true },
        ],
    };

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Smooth(float t) => t * t * (3 - 2 * t);
}
