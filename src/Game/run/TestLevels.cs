/// <summary>
/// The hazard test levels ("hazard-…" files in content/levels): playable with --level and driven by the tests, but in
/// no world, so they never show in the level selection or count toward progress.
/// </summary>
public static class TestLevels
{
    public const string Prefix = "hazard-";

    private static readonly World world = new() { identifier = "tests", label = "Test levels", comingSoon = true, index = -1 };
    private static readonly Dictionary<string, Level> levels = new(StringComparer.Ordinal);

    /// <summary>The catalogue record of a test level, or null when there is no such test level file.</summary>
    public static Level? Find(string? id)
    {
        if (id is null || !id.StartsWith(Prefix, StringComparison.Ordinal) || !LevelFiles.Exists(id))
        {
            return null;
        }
        lock (levels)
        {
            if (!levels.TryGetValue(id, out var level))
            {
                level = new Level { identifier = id, name = id, label = id[Prefix.Length..], fullLabel = id, world = world, index = -1, fullIndex = -1 };
                levels[id] = level;
            }
            return level;
        }
    }
}
