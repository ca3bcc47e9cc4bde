using System.Text.Json;

namespace Quarnel.Server.Game;

/// <summary>What the ghost check needs of a level's geometry, in world units: where a run starts and ends, the ground, and
/// the surfaces above it a vehicle may drive on (bridges, docks, platforms, water, solid props).</summary>
internal sealed class LevelShape
{
    private readonly (double X, double Y)[][] ground;
    private readonly (double X0, double X1, double Y0, double Y1)[] surfaces;

    private LevelShape(double startX, double startY, double finish, double[] checkpoints, (double, double)[][] ground,
        (double, double, double, double)[] surfaces)
    {
        StartX = startX;
        StartY = startY;
        Finish = finish;
        Checkpoints = checkpoints;
        this.ground = ground;
        this.surfaces = surfaces;
    }

    public double StartX { get; }
    public double StartY { get; }
    public double Finish { get; }
    public IReadOnlyList<double> Checkpoints { get; }

    /// <summary>The ground's height under <paramref name="x"/> (the highest terrain line there), or null off the terrain.</summary>
    public double? Ground(double x)
    {
        double? best = null;
        foreach (var line in ground)
        {
            if (Height(line, x) is { } y && (best is null || y > best))
            {
                best = y;
            }
        }
        return best;
    }

    /// <summary>The highest thing under or at <paramref name="x"/> a vehicle could rest on: ground or any surface.</summary>
    public double? Support(double x)
    {
        var best = Ground(x);
        foreach (var (x0, x1, y0, y1) in surfaces)
        {
            if (x >= x0 && x <= x1)
            {
                var y = x1 > x0 ? y0 + (y1 - y0) * (x - x0) / (x1 - x0) : Math.Max(y0, y1);
                best = best is null || y > best ? y : best;
            }
        }
        return best;
    }

    /// <summary>Reads the geometry of a level file. Keys the check does not know are read by their shape: any list of objects
    /// with "points", "start"/"end", or "x"/"y" (and "width") is a surface, so new kinds of ground need no change here.</summary>
    public static LevelShape Read(JsonElement root)
    {
        var start = root.TryGetProperty("startPosition", out var sp) && sp.GetArrayLength() >= 2 ? (sp[0].GetDouble(), sp[1].GetDouble()) : (0.0, 0.0);
        var finish = root.GetProperty("finish").GetDouble();
        var checkpoints = root.TryGetProperty("checkpoints", out var cp) && cp.ValueKind == JsonValueKind.Array
            ? cp.EnumerateArray().Where(c => c.ValueKind == JsonValueKind.Number).Select(c => c.GetDouble()).ToArray() : [];
        var ground = new List<(double, double)[]>();
        var surfaces = new List<(double, double, double, double)>();
        foreach (var property in root.EnumerateObject())
        {
            if (property.Value.ValueKind != JsonValueKind.Array || property.Name is "coinGroups" or "fuelCans" or "checkpoints" or "startPosition" or "gravity")
            {
                continue;
            }
            foreach (var item in property.Value.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object)
                {
                    continue;
                }
                if (property.Name == "props" && !(item.TryGetProperty("physical", out var ph) && ph.ValueKind == JsonValueKind.True))
                {
                    continue;
                }
                if (item.TryGetProperty("points", out var pts) && pts.ValueKind == JsonValueKind.Array)
                {
                    var line = pts.EnumerateArray().Where(p => p.ValueKind == JsonValueKind.Array && p.GetArrayLength() >= 2)
                        .Select(p => (p[0].GetDouble(), p[1].GetDouble())).ToArray();
                    if (property.Name == "terrain")
                    {
                        ground.Add(line);
                    }
                    else
                    {
                        for (var i = 1; i < line.Length; i++)
                        {
                            surfaces.Add(Ordered(line[i - 1], line[i]));
                        }
                    }
                }
                else if (item.TryGetProperty("start", out var s) && item.TryGetProperty("end", out var e) && s.GetArrayLength() >= 2 && e.GetArrayLength() >= 2)
                {
                    surfaces.Add(Ordered((s[0].GetDouble(), s[1].GetDouble()), (e[0].GetDouble(), e[1].GetDouble())));
                }
                else if (item.TryGetProperty("x", out var x) && item.TryGetProperty("y", out var y) && x.ValueKind == JsonValueKind.Number && y.ValueKind == JsonValueKind.Number)
                {
                    // Whether x names the middle or the left edge differs by kind: the surface is taken to cover both readings.
                    var width = item.TryGetProperty("width", out var w) && w.ValueKind == JsonValueKind.Number ? w.GetDouble() : 2;
                    surfaces.Add((x.GetDouble() - width, x.GetDouble() + width, y.GetDouble(), y.GetDouble()));
                }
            }
        }
        return new LevelShape(start.Item1, start.Item2, finish, checkpoints, ground.ToArray(), surfaces.ToArray());
    }

    private static (double, double, double, double) Ordered((double X, double Y) a, (double X, double Y) b) =>
        a.X <= b.X ? (a.X, b.X, a.Y, b.Y) : (b.X, a.X, b.Y, a.Y);

    private static double? Height((double X, double Y)[] line, double x)
    {
        if (line.Length == 0 || x < line[0].X || x > line[^1].X)
        {
            return null;
        }
        // Terrain lines run left to right: find the segment by halving.
        int lo = 0, hi = line.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (line[mid].X <= x)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        var (x0, y0) = line[lo];
        var (x1, y1) = line[hi];
        return x1 > x0 ? y0 + (y1 - y0) * (x - x0) / (x1 - x0) : Math.Max(y0, y1);
    }
}
