/// <summary>The catalogue figures of a level that the run needs: its star targets and checkpoints.</summary>
public sealed record LevelInfo(string identifier, bool last, int checkpoint1, int checkpoint2, int targetTime, int coins)
{
    public static LevelInfo? Load(string id)
    {
        var data = LevelFiles.Load(id);
        if (data is null)
        {
            return null;
        }
        var last = id == "forest10";
        // Metres from the start, cut to whole numbers: a marker 100.5 units on gives 150.
        var cps = data.checkpoints.Select(x => (int)((x - data.startPosition[0]) * LevelManager.metersPerUnit)).ToArray();
        // A missing checkpoint becomes 0, which GameOver never rewards. A finish at x = 400 gives
        // a target time of 60 seconds.
        return new LevelInfo(id, last, cps.Length > 0 ? cps[0] : 0, cps.Length > 1 ? cps[1] : 0, (int)(data.finish * 1.5f / 10), data.targetCoinValue);
    }

    public static string? Next(string id)
    {
        var ids = LevelFiles.Identifiers();
        var i = Array.IndexOf(ids, id);
        // An unknown id has index -1 and must not lead to the first level.
        return i >= 0 && i + 1 < ids.Length ? ids[i + 1] : null;
    }
}
