using Quarnel.Engine;

/// <summary>Finds and reads the level files under content/levels/.</summary>
public static class LevelFiles
{
    private static readonly Dictionary<string, LevelData?> cache = new(StringComparer.Ordinal);

    public static string Folder => Resources.ContentPath("levels");

    /// <summary>Level identifiers with a file, in name order.</summary>
    public static string[] Identifiers() =>
        Directory.Exists(Folder)
            ? Directory.EnumerateFiles(Folder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal).ToArray()
            : [];

    /// <summary>True for a plain level name: letters, digits, '-' and '_' (names come from the command line and servers).</summary>
    public static bool IsPlainIdentifier(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    public static bool Exists(string id) => IsPlainIdentifier(id) && File.Exists(Path.Combine(Folder, id + ".json"));

    /// <summary>Reads a level; null (with a logged reason) when it is missing or broken.</summary>
    public static LevelData? Load(string id)
    {
        if (!IsPlainIdentifier(id))
        {
            return null;
        }
        lock (cache)
        {
            if (cache.TryGetValue(id, out var cached))
            {
                return cached;
            }
        }
        var path = Path.Combine(Folder, id + ".json");
        LevelData? data = null;
        if (File.Exists(path))
        {
            try
            {
                data = LevelData.Parse(File.ReadAllText(path), out var error);
                if (error is not null)
                {
                    Debug.LogError($"Level {id}: {error}");
                }
            }
            catch (IOException e)
            {
                Debug.LogError($"Level {id}: {e.Message}");
            }
        }
        lock (cache)
        {
            cache[id] = data;
        }
        return data;
    }

    /// <summary>Adds a level that has no file (tests and tools).</summary>
    public static void Register(LevelData data)
    {
        lock (cache)
        {
            cache[data.id] = data;
        }
    }

    public static void ClearCache()
    {
        lock (cache)
        {
            cache.Clear();
        }
    }
}
