using System.Text.Json;
using Quarnel.Engine;

/// <summary>
/// One level as stored in content/levels/ID.json: the scene settings of the run controller, the ground lines,
/// the pick-ups, the props and the look. World coordinates are in units (1 unit = 1.5 m of run distance).
/// </summary>
public sealed class LevelData
{
    /// <summary>Bumped when a field changes meaning; older files are refused with a clear message.</summary>
    public const int CurrentFormat = 1;

    public int format = CurrentFormat;
    public string id = "";
    /// <summary>The generator seed and profile the file was made from (kept for regeneration).</summary>
    public int seed;
    public string profile = "";
    public float[] startPosition = [0, 0];
    public float[] gravity = [0, -9.81f];
    public string particleColor = "#8C6B44";
    public int targetCoinValue;
    /// <summary>Meters; the brake is ignored at or left of it.</summary>
    public float leftLimit = -15;
    public bool rotationAlert;
    public string music = "forest";
    /// <summary>World x of the two checkpoint markers (zero, one or two entries).</summary>
    public float[] checkpoints = [];
    /// <summary>World x of the finish line.</summary>
    public float finish;
    public List<TerrainLineData> terrain = new();
    public List<CoinGroupData> coinGroups = new();
    /// <summary>Fuel cans as [x, y] pairs.</summary>
    public List<float[]> fuelCans = new();
    public List<LevelPropData> props = new();
    public List<LevelAreaData> water = new();
    public List<LevelAreaData> ice = new();
    public List<LevelAreaData> oil = new();
    public List<LevelDockData> docks = new();
    public List<LevelBridgeData> bridges = new();
    public List<LevelPlatformData> platforms = new();
    public LevelThemeData theme = new();

    /// <summary>Reads a level from JSON; on a malformed file returns null and says why in <paramref name="error"/>.</summary>
    public static LevelData? Parse(string json, out string? error)
    {
        LevelData? data;
        try
        {
            data = JsonSerializer.Deserialize<LevelData>(json, Resources.JsonOptions);
        }
        catch (JsonException e)
        {
            error = $"not a level file: {e.Message}";
            return null;
        }
        if (data is null)
        {
            error = "empty level file";
            return null;
        }
        error = data.Validate();
        return error is null ? data : null;
    }

    /// <summary>Why the level cannot be played, or null when it can.</summary>
    public string? Validate()
    {
        if (format != CurrentFormat)
        {
            return $"level format {format} is not supported (expected {CurrentFormat})";
        }
        if (string.IsNullOrWhiteSpace(id))
        {
            return "the level has no id";
        }
        if (startPosition.Length < 2 || gravity.Length < 2)
        {
            return "startPosition and gravity need two numbers";
        }
        if (!(finish > startPosition[0]))
        {
            return "the finish lies at or left of the start";
        }
        if (terrain.Count == 0 || terrain.Any(t => t.points.Count < 2 || t.points.Any(p => p.Length < 2)))
        {
            return "every terrain line needs at least two [x, y] points";
        }
        if (checkpoints.Length > 2)
        {
            return "a level has at most two checkpoints";
        }
        if (fuelCans.Any(p => p.Length < 2) || coinGroups.Any(g => g.placeholders.Any(p => p.Length < 2)))
        {
            return "fuel cans and coin placeholders need [x, y] positions";
        }
        if (water.Concat(ice).Concat(oil).Any(a => a is null || !a.IsValid))
        {
            return "water, ice and oil areas need a finite x and y and a positive width and depth";
        }
        if (docks.Any(d => d.points.Count < 2 || d.points.Any(p => p.Length < 2) || !(d.thickness > 0)))
        {
            return "every dock needs at least two [x, y] points and a positive thickness";
        }
        if (bridges.Any(b => b.start.Length < 2 || b.end.Length < 2 || !(b.end[0] > b.start[0]) || b.breakForce < 0))
        {
            return "a bridge needs [x, y] start and end points with the end right of the start, and a break force of 0 or more";
        }
        if (platforms.Any(p => !(p.width > 0) || !(p.delay >= 0)))
        {
            return "a platform needs a positive width and a delay of 0 or more";
        }
        return null;
    }

    public string ToJson() => JsonSerializer.Serialize(this, Resources.JsonOptions);

    /// <summary>
    /// Height of whatever a vehicle would drive on at world x: the ground, or a dock, bridge, platform, ice slab or
    /// (with <paramref name="overWater"/>) water or oil surface above it.
    /// </summary>
    public float? SurfaceHeight(float x, bool overWater = false)
    {
        var best = GroundHeight(x);
        void Take(float y) => best = best is { } b ? MathF.Max(b, y) : y;
        foreach (var d in docks)
        {
            if (d.points.Count >= 2 && x >= d.points[0][0] && x <= d.points[^1][0])
            {
                Take(Interpolate(d.points, x));
            }
        }
        foreach (var b in bridges)
        {
            if (x >= b.start[0] && x <= b.end[0])
            {
                Take(b.start[1] + (b.end[1] - b.start[1]) * (x - b.start[0]) / (b.end[0] - b.start[0]));
            }
        }
        foreach (var p in platforms)
        {
            if (MathF.Abs(x - p.x) <= p.width / 2)
            {
                Take(p.y);
            }
        }
        foreach (var a in overWater ? ice.Concat(water).Concat(oil) : ice)
        {
            if (x >= a.x && x <= a.x + a.width)
            {
                Take(a.y);
            }
        }
        return best;
    }

    private static float Interpolate(List<float[]> pts, float x)
    {
        for (var i = 0; i < pts.Count - 1; i++)
        {
            if (x <= pts[i + 1][0])
            {
                var span = pts[i + 1][0] - pts[i][0];
                return span > 0 ? pts[i][1] + (pts[i + 1][1] - pts[i][1]) * (x - pts[i][0]) / span : pts[i][1];
            }
        }
        return pts[^1][1];
    }

    /// <summary>Ground height of the main terrain line at world x (the first line that spans x), or null off the ground.</summary>
    public float? GroundHeight(float x)
    {
        foreach (var line in terrain)
        {
            if (line.ceiling)
            {
                continue;
            }
            var pts = line.points;
            if (x < pts[0][0] || x > pts[^1][0])
            {
                continue;
            }
            var lo = 0;
            var hi = pts.Count - 1;
            while (hi - lo > 1)
            {
                var mid = (lo + hi) / 2;
                if (pts[mid][0] <= x)
                {
                    lo = mid;
                }
                else
                {
                    hi = mid;
                }
            }
            var (x0, y0, x1, y1) = (pts[lo][0], pts[lo][1], pts[hi][0], pts[hi][1]);
            return x1 > x0 ? y0 + (y1 - y0) * (x - x0) / (x1 - x0) : y0;
        }
        return null;
    }
}
