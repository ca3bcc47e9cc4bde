namespace Quarnel.LevelGenerator;

/// <summary>Builds a level from a seed and a difficulty profile. The same inputs always give the same file.</summary>
public static class Generator
{
    private const float Step = 1f; // units between terrain points
    private const float LeftEdge = -40;
    private const float RunOut = 70; // flat ground past the finish, units
    private const float FlatStart = 18;
    private const float MetersPerUnit = 1.5f;
    private const float FirstFeature = 55;

    private enum Kind { Jump, Crest, Bumps, Climb, Drop, Oil, Dock, Platform, Crates, Bridge, Slalom }

    /// <summary>
    /// Rope bridges over ravines, slalom flags, cows and boats (the game's hazard props); "--no-hazard-props" leaves
    /// them out, for a game without them, where a ravine would be a pit with no way across.
    /// </summary>
    public static bool WithHazardProps { get; set; } = true;

    /// <summary>A set piece laid on the hills: where it starts, how wide it is and what it adds to the ground.</summary>
    private sealed record Feature(Kind Kind, float At, float Width, Func<float, float> Offset, bool Persistent = false);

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

        var features = Features(random, profile, finish);
        var heights = Heights(random, profile, finish, end, features, out var xs);
        var line = new TerrainLineData();
        for (var i = 0; i < xs.Length; i++)
        {
            line.points.Add([xs[i], R2(heights[i])]);
        }
        level.terrain.Add(line);

        // The vehicle spawns a little above the flat start so it settles on its springs.
        level.startPosition = [0, Height(level, 0) + 1.6f];
        level.checkpoints = [MathF.Round(finish / 3), MathF.Round(finish * 2 / 3)];

        var theme = WorldThemes.For(profile.Name, seed);
        level.theme = theme.Theme;
        level.particleColor = theme.Dust;
        PlaceHazards(level, random, features);
        PlaceFuelCans(level, profile, finish, features);
        PlaceCoins(level, random, profile, finish, features);
        PlaceProps(level, random, end, theme, features);
        if (WithHazardProps)
        {
            PlaceCows(level, random, profile, finish, features);
        }
        var error = level.Validate();
        if (error is not null)
        {
            throw new InvalidOperationException($"{id}: generated an unplayable level: {error}");
        }
        return level;
    }

    private static float[] Heights(Random random, DifficultyProfile profile, float finish, float end, List<Feature> features, out float[] xs)
    {
        var count = (int)((end - LeftEdge) / Step) + 1;
        xs = new float[count];
        var raw = new float[count];
        var phase1 = random.NextSingle() * MathF.Tau;
        var phase2 = random.NextSingle() * MathF.Tau;
        var phase3 = random.NextSingle() * MathF.Tau;
        for (var i = 0; i < count; i++)
        {
            var x = LeftEdge + i * Step;
            xs[i] = x;
            var t = Math.Clamp(x / finish, 0, 1);
            var amplitude = Lerp(profile.AmplitudeStart, profile.AmplitudeEnd, t);
            var wavelength = Lerp(profile.WavelengthStart, profile.WavelengthEnd, t);
            // Hills fade in after the flat start and out before the finish area, and calm down over set pieces.
            var fade = Smooth(Math.Clamp((x - FlatStart) / 40f, 0, 1)) * Smooth(Math.Clamp((finish + 20 - x) / 30f, 0, 1));
            foreach (var f in features)
            {
                var d = MathF.Max(f.At - 8 - x, x - (f.At + f.Width + 8));
                if (d < 12)
                {
                    fade *= 0.12f + 0.88f * Smooth(Math.Clamp(d / 12, 0, 1));
                }
            }
            var y = amplitude * MathF.Sin(MathF.Tau * x / wavelength + phase1)
                + amplitude * 0.35f * MathF.Sin(MathF.Tau * x / (wavelength * 0.41f) + phase2)
                + amplitude * 1.6f * MathF.Sin(MathF.Tau * x / (wavelength * 4.3f) + phase3);
            raw[i] = y * fade;
        }
        // Limit the slope so every hill is climbable, then round off kinks: a sharp valley throws a vehicle on its back.
        var maxRise = MathF.Tan(profile.MaxSlopeDegrees * MathF.PI / 180) * Step;
        var heights = new float[count];
        heights[0] = raw[0];
        for (var i = 1; i < count; i++)
        {
            heights[i] = Math.Clamp(raw[i], heights[i - 1] - maxRise * 1.4f, heights[i - 1] + maxRise);
        }
        Blur(heights, xs, 4, wide: true);
        // Set pieces go on top of the smoothed hills so their lips and ledges stay crisp.
        for (var i = 0; i < count; i++)
        {
            foreach (var f in features)
            {
                heights[i] += f.Offset(xs[i]);
            }
        }
        Blur(heights, xs, 1, wide: false);
        // Flatten the start so the origin is at height 0, and keep a wall at the far left for a reversing vehicle.
        var zero = heights[Array.FindIndex(xs, x => x >= 0)];
        for (var i = 0; i < count; i++)
        {
            heights[i] -= zero;
            if (xs[i] < LeftEdge + 8)
            {
                heights[i] += (LeftEdge + 8 - xs[i]) * 1.2f;
            }
        }
        return heights;
    }

    private static void Blur(float[] heights, float[] xs, int passes, bool wide)
    {
        for (var pass = 0; pass < passes; pass++)
        {
            var copy = (float[])heights.Clone();
            for (var i = 2; i < heights.Length - 2; i++)
            {
                heights[i] = wide
                    ? (copy[i - 2] + 2 * copy[i - 1] + 3 * copy[i] + 2 * copy[i + 1] + copy[i + 2]) / 9
                    : (copy[i - 1] + 2 * copy[i] + copy[i + 1]) / 4;
            }
        }
    }

    /// <summary>Lays the profile's set pieces in slots along the level, in a shuffled order, never two on top of each other.</summary>
    private static List<Feature> Features(Random random, DifficultyProfile p, float finish)
    {
        var kinds = new List<Kind>();
        void Add(Kind k, int n) => kinds.AddRange(Enumerable.Repeat(k, Math.Max(0, n)));
        Add(Kind.Jump, p.Jumps);
        Add(Kind.Crest, p.Crests);
        Add(Kind.Bumps, p.BumpFields);
        Add(Kind.Climb, p.Climbs);
        Add(Kind.Drop, p.Drops);
        Add(Kind.Oil, p.OilPools);
        Add(Kind.Dock, p.Docks);
        Add(Kind.Platform, p.Platforms);
        Add(Kind.Crates, p.CrateStacks);
        if (WithHazardProps)
        {
            Add(Kind.Bridge, p.Bridges);
            Add(Kind.Slalom, p.FlagSlaloms);
        }
        var usable = finish - 45 - FirstFeature;
        // Hazards and the world's own pieces come first when the level is too short for all of them.
        var maxCount = (int)(usable / 34);
        kinds = kinds.OrderBy(k => k >= Kind.Oil ? 0 : 1).ThenBy(_ => random.Next()).Take(maxCount).OrderBy(_ => random.Next()).ToList();
        // Keep the first set piece of the level an easy one.
        var easy = kinds.FindIndex(k => k is Kind.Jump or Kind.Crest or Kind.Bumps);
        if (easy > 0)
        {
            (kinds[0], kinds[easy]) = (kinds[easy], kinds[0]);
        }
        var features = new List<Feature>();
        if (kinds.Count == 0)
        {
            return features;
        }
        var slot = usable / kinds.Count;
        var rise = 0f; // climbs and drops alternate around the starting height, so the level does not drift off
        for (var k = 0; k < kinds.Count; k++)
        {
            var kind = kinds[k];
            if (kind == Kind.Climb && rise > p.ClimbHeight * 1.5f)
            {
                kind = Kind.Jump;
            }
            if (kind == Kind.Drop && rise < -p.DropHeight)
            {
                kind = Kind.Crest;
            }
            var feature = Make(kind, random, p, 0);
            var at = FirstFeature + slot * k + (slot - feature.Width) * (0.25f + 0.5f * random.NextSingle());
            feature = Make(kind, random, p, MathF.Round(MathF.Max(FirstFeature + slot * k, at)));
            rise += feature.Persistent ? feature.Offset(feature.At + feature.Width + 1) : 0;
            features.Add(feature);
        }
        return features;
    }

    private static Feature Make(Kind kind, Random random, DifficultyProfile p, float at)
    {
        var v = random.NextSingle();
        switch (kind)
        {
            case Kind.Jump:
            {
                // A kicker: a steady ramp up, then a drop back to the hill line.
                var height = p.JumpHeight * (0.8f + 0.4f * v);
                var run = height * 3.4f;
                var top = at + run;
                return new Feature(kind, at, run + 14, x =>
                {
                    var d = x - top;
                    if (d < -run || d > 12)
                    {
                        return 0;
                    }
                    return d <= 0 ? height * (1 + d / run) : height * Sq(MathF.Max(0, 1 - d / 12));
                });
            }
            case Kind.Crest:
            {
                var height = 2.2f + p.JumpHeight * (0.6f + 0.5f * v);
                var half = MathF.Max(8f + 5 * v, height * 1.6f); // no steeper than about 32 degrees
                var mid = at + half;
                return new Feature(kind, at, 2 * half, x =>
                {
                    var d = MathF.Abs(x - mid);
                    return d >= half ? 0 : height * (1 - d / half);
                });
            }
            case Kind.Bumps:
            {
                var width = 24 + 16 * v;
                var wave = 6.5f + 2 * random.NextSingle();
                var height = p.BumpHeight;
                return new Feature(kind, at, width, x =>
                {
                    var d = x - at;
                    if (d < 0 || d > width)
                    {
                        return 0;
                    }
                    var envelope = MathF.Sin(MathF.PI * d / width);
                    return height * envelope * (0.5f - 0.5f * MathF.Cos(MathF.Tau * d / wave)) * 2;
                });
            }
            case Kind.Climb:
            {
                var height = p.ClimbHeight * (0.8f + 0.4f * v);
                // A straight ramp with rounded ends; its steepest part is the profile's climb angle.
                var run = height / MathF.Tan(p.ClimbDegrees * MathF.PI / 180) / (1 - RampEase);
                return new Feature(kind, at, run + 12, x => height * Ramp(Math.Clamp((x - at) / run, 0, 1)), Persistent: true);
            }
            case Kind.Drop:
            {
                // A lip, then the ground falls away steeply and eases out into a landing slope.
                var height = p.DropHeight * (0.8f + 0.4f * v);
                var lip = at + 6;
                return new Feature(kind, at, 22, x =>
                {
                    var d = x - lip;
                    if (d < -6)
                    {
                        return 0;
                    }
                    if (d < 0)
                    {
                        return 0.4f * Smooth((d + 6) / 6);
                    }
                    var u = Math.Clamp(d / 14, 0, 1);
                    return 0.4f * (1 - u) - height * (1 - Sq(1 - u));
                }, Persistent: true);
            }
            case Kind.Oil:
            {
                // A basin the vehicle drives down into and out of; the pool fills its bottom.
                var width = 18 + 10 * v;
                var depth = 1.6f + 0.8f * random.NextSingle();
                return new Feature(kind, at, width, x => Basin(x, at, width, depth));
            }
            case Kind.Dock:
            {
                // A harbour basin with a wooden dock across it, level with both quays.
                var width = 16 + 8 * v;
                return new Feature(kind, at, width + 8, x => Basin(x, at + 4, width, 4.5f, walls: 0.2f));
            }
            case Kind.Platform:
            {
                // A trench with a plank platform across: keep moving or drop in and climb out.
                var width = 7 + 3 * v;
                return new Feature(kind, at, width + 6, x => Basin(x, at + 3, width, 1.5f, walls: 0.4f));
            }
            case Kind.Bridge:
            {
                // A ravine with a rope bridge from rim to rim: fall in and the run is over.
                var width = 13 + 6 * v;
                return new Feature(kind, at, width + 6, x => Basin(x, at + 3, width, 8, walls: 0.12f));
            }
            case Kind.Slalom:
                return new Feature(kind, at, 30, _ => 0);
            default:
                return new Feature(kind, at, 10, _ => 0);
        }
    }

    /// <summary>A flat-bottomed dip between x0 and x0 + width; <paramref name="walls"/> is the share of the width its slopes take.</summary>
    private static float Basin(float x, float x0, float width, float depth, float walls = 0.35f)
    {
        var d = x - x0;
        if (d <= 0 || d >= width)
        {
            return 0;
        }
        var wall = width * walls;
        var u = d < wall ? d / wall : d > width - wall ? (width - d) / wall : 1;
        return -depth * Smooth(u);
    }

    /// <summary>
    /// Falls back to 0 where GroundHeight has no answer, so callers need no null check.
    /// </summary>
    private static float Height(LevelData level, float x) => level.GroundHeight(x) ?? 0;

    private static void PlaceHazards(LevelData level, Random random, List<Feature> features)
    {
        foreach (var f in features)
        {
            switch (f.Kind)
            {
                case Kind.Oil:
                {
                    var rim = MathF.Min(Height(level, f.At), Height(level, f.At + f.Width));
                    var bottom = Enumerable.Range(0, (int)f.Width).Min(k => Height(level, f.At + k));
                    var surface = bottom + MathF.Min(1.0f, (rim - bottom) * 0.6f);
                    var left = Crossing(level, f.At, f.At + f.Width / 2, surface);
                    var right = Crossing(level, f.At + f.Width, f.At + f.Width / 2, surface);
                    if (right - left < 2)
                    {
                        break;
                    }
                    level.oil.Add(new LevelAreaData { x = R2(left), y = R2(surface), width = R2(right - left), depth = R2(surface - bottom + 0.3f) });
                    break;
                }
                case Kind.Dock:
                {
                    var x0 = f.At;
                    var x1 = f.At + f.Width;
                    var y0 = Height(level, x0);
                    var y1 = Height(level, x1);
                    var low = Enumerable.Range(0, (int)(x1 - x0)).Min(k => Height(level, x0 + k));
                    var surface = MathF.Max(low + 1, MathF.Min(y0, y1) - 1.1f);
                    level.water.Add(new LevelAreaData { x = R2(x0 + 3), y = R2(surface), width = R2(x1 - x0 - 6), depth = R2(surface - low + 0.2f) });
                    level.docks.Add(new LevelDockData { points = [[R2(x0 - 1), R2(y0)], [R2(x1 + 1), R2(y1)]], thickness = 0.4f });
                    if (WithHazardProps)
                    {
                        // A rowing boat on the basin, behind the dock.
                        level.props.Add(new LevelPropData { kind = "boat", x = R2((x0 + x1) / 2), y = R2(surface), z = 2.2f });
                    }
                    break;
                }
                case Kind.Platform:
                {
                    var x0 = f.At + 2;
                    var x1 = f.At + f.Width - 2;
                    var y = MathF.Max(Height(level, x0), Height(level, x1));
                    level.platforms.Add(new LevelPlatformData { x = R2((x0 + x1) / 2), y = R2(y), width = R2(x1 - x0 + 1), delay = 0.8f + 0.4f * random.NextSingle() });
                    break;
                }
                case Kind.Bridge:
                {
                    var x0 = f.At + 2.5f;
                    var x1 = f.At + f.Width - 2.5f;
                    level.bridges.Add(new LevelBridgeData { start = [R2(x0), R2(Height(level, x0))], end = [R2(x1), R2(Height(level, x1))] });
                    level.props.Add(new LevelPropData { kind = "warning", x = R2(f.At - 5), y = R2(Height(level, f.At - 5)), z = 1.4f });
                    break;
                }
                case Kind.Slalom:
                {
                    // Flags on alternate sides of the line, to tear off on the way through.
                    for (var k = 0; k < 5; k++)
                    {
                        var x = f.At + 3 + k * 6;
                        level.props.Add(new LevelPropData { kind = "flag", x = R2(x), y = R2(Height(level, x)), z = 0, physical = true });
                    }
                    break;
                }
                case Kind.Crates:
                {
                    // Two or three crates or barrels side by side: they give way to a push, but cost speed.
                    var n = 2 + random.Next(2);
                    for (var k = 0; k < n; k++)
                    {
                        var x = f.At + 3 + k * 0.85f;
                        level.props.Add(new LevelPropData { kind = random.NextSingle() < 0.3f ? "barrel" : "crate", x = R2(x), y = R2(Height(level, x)), z = 0, scale = 1, physical = true });
                    }
                    break;
                }
            }
        }
    }

    /// <summary>The x between <paramref name="from"/> and <paramref name="to"/> where the ground passes height y.</summary>
    private static float Crossing(LevelData level, float from, float to, float y)
    {
        var stepDir = MathF.Sign(to - from);
        for (var x = from; stepDir * (to - x) > 0; x += stepDir * 0.25f)
        {
            if (Height(level, x) <= y)
            {
                return x;
            }
        }
        return to;
    }

    private static bool InHazard(float x, List<Feature> features, float margin) =>
        features.Any(f => f.Kind is Kind.Oil or Kind.Dock or Kind.Platform or Kind.Drop && x > f.At - margin && x < f.At + f.Width + margin);

    /// <summary>Where a vehicle may be in the air: over a kicker, a crest, a ledge or a bridge and a stretch past it.
    /// A can there could be flown over, and a missed can can end a run that the level means to be finishable.</summary>
    private static bool InFlight(float x, List<Feature> features) =>
        features.Any(f => f.Kind is Kind.Jump or Kind.Crest or Kind.Drop or Kind.Bridge && x > f.At - 2 && x < f.At + f.Width + 25);

    private static void PlaceFuelCans(LevelData level, DifficultyProfile profile, float finish, List<Feature> features)
    {
        for (var x = profile.FuelSpacing; x < finish - 40; x += profile.FuelSpacing)
        {
            var fx = SettledX(level, x);
            while ((InHazard(fx, features, 4) || InFlight(fx, features)) && fx > 20)
            {
                fx -= 3;
            }
            level.fuelCans.Add([R2(fx), R2(Height(level, fx) + 0.9f)]);
        }
    }

    private static void PlaceCoins(LevelData level, Random random, DifficultyProfile profile, float finish, List<Feature> features)
    {
        var groups = profile.CoinGroups;
        for (var g = 0; g < groups; g++)
        {
            var center = 30 + (finish - 60) * (g + 0.5f) / groups + (random.NextSingle() - 0.5f) * 10;
            var count = 5 + random.Next(4);
            var jump = features.FirstOrDefault(f => f.Kind == Kind.Jump && center > f.At && center < f.At + f.Width + 10);
            var group = new CoinGroupData();
            for (var k = 0; k < count; k++)
            {
                var x = center + (k - (count - 1) / 2f) * 1.3f;
                // A gentle arc above the ground line reads as "drive through here"; past a kicker, a higher arc says "jump".
                var arc = 1.0f + (jump is null ? 0.35f : 2.2f) * MathF.Sin(MathF.PI * (k + 0.5f) / count);
                var ground = Height(level, x);
                var deck = level.docks.Concat(level.platforms.Select(p => new LevelDockData { points = [[p.x - p.width / 2, p.y], [p.x + p.width / 2, p.y]] }))
                    .FirstOrDefault(d => x >= d.points[0][0] && x <= d.points[^1][0]);
                if (deck is not null)
                {
                    ground = MathF.Max(ground, (deck.points[0][1] + deck.points[^1][1]) / 2);
                }
                group.placeholders.Add([R2(x), R2(ground + arc)]);
            }
            level.coinGroups.Add(group);
        }
    }

    private static void PlaceProps(LevelData level, Random random, float end, WorldThemes.Look look, List<Feature> features)
    {
        level.props.Add(new LevelPropData { kind = "billboard", x = 24, y = R2(Height(level, 24)), z = 3.5f, scale = 0.8f });
        level.props.Add(new LevelPropData { kind = "sign", x = -6, y = R2(Height(level, -6)), z = 1.2f });
        for (var x = -30f; x < end; x += look.Spacing * (0.6f + random.NextSingle() * 0.9f))
        {
            var (kind, near) = look.Pick(random);
            // Near props stay out of basins and trenches, where they would float over the dip.
            if (near && InHazard(x, features, 2))
            {
                continue;
            }
            var z = near ? 1.3f + random.NextSingle() * 0.7f : look.FarZ + random.NextSingle() * look.FarSpread;
            var scale = near ? 0.6f + random.NextSingle() * 0.5f : 0.75f + random.NextSingle() * 0.45f;
            var y = Height(level, x);
            if (!near)
            {
                // A far prop stands on the lowest ground around it, so a hill's crest does not leave it hanging.
                y = MathF.Min(MathF.Min(y, Height(level, x - 3)), Height(level, x + 3));
            }
            level.props.Add(new LevelPropData { kind = kind, x = R2(x), y = R2(y - 0.1f), z = R2(z), scale = R2(scale) });
        }
    }

    /// <summary>Cows graze beside the track on calm ground; they run off when the vehicle comes close.</summary>
    private static void PlaceCows(LevelData level, Random random, DifficultyProfile profile, float finish, List<Feature> features)
    {
        for (var k = 0; k < profile.Cows; k++)
        {
            var x = 60 + (finish - 120) * (k + 0.5f) / profile.Cows + (random.NextSingle() - 0.5f) * 20;
            if (features.Any(f => x > f.At - 10 && x < f.At + f.Width + 10))
            {
                continue;
            }
            level.props.Add(new LevelPropData { kind = "cow", x = R2(x), y = R2(Height(level, x)), z = 0, physical = true });
        }
    }

    /// <summary>Moves x to the lowest point nearby, so a pick-up sits in a dip rather than on a lip.</summary>
    private static float SettledX(LevelData level, float x)
    {
        // Starting from x itself and replacing it only for a strictly lower point leaves x unmoved
        // on level ground.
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

    /// <summary>The forest's look, for levels made outside the worlds (test levels).</summary>
    internal static LevelThemeData ForestTheme(int seed) => WorldThemes.For("forest", seed).Theme;

    private static float R2(float v) => MathF.Round(v, 2);

    private static float Sq(float v) => v * v;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Smoothstep: 0, 0.5 and 1 map to themselves and the slope is 0 at both ends, so hills blend
    /// into flat ground without a kink. Callers clamp t first.
    /// </summary>
    private static float Smooth(float t) => t * t * (3 - 2 * t);

    private const float RampEase = 0.2f;

    /// <summary>0 to 1 along a straight line whose first and last fifths curve in and out.</summary>
    private static float Ramp(float u)
    {
        const float e = RampEase;
        var k = 2 * e * (1 - e);
        return u < e ? u * u / k : u > 1 - e ? 1 - (1 - u) * (1 - u) / k : (u - e / 2) / (1 - e);
    }
}
