using System.Text.Json;

namespace Quarnel.Server.Game;

/// <summary>What the server knows of one level: its run length and the coins it holds.</summary>
internal sealed record LevelInfo(string Id, int Index, double LengthMeters, int Coins, LevelShape? Shape = null);

/// <summary>The levels in play order, read from content/levels/*.json; empty when no content is present.</summary>
internal sealed class LevelCatalog
{
    /// <summary>Run meters per world unit.</summary>
    public const double MetersPerUnit = 1.5;

    private readonly Dictionary<string, LevelInfo> byId;

    public LevelCatalog(IEnumerable<LevelInfo> levels)
    {
        Levels = levels.OrderBy(l => l.Index).ToList();
        byId = Levels.ToDictionary(l => l.Id, StringComparer.Ordinal);
    }

    public IReadOnlyList<LevelInfo> Levels { get; }

    public bool IsEmpty => Levels.Count == 0;

    public LevelInfo? Find(string id) => byId.GetValueOrDefault(id);

    /// <summary>Loads every level file of a folder, in the play order of the settings file beside it ("levels"),
    /// then the rest in file-name order; unreadable files are skipped and reported.</summary>
    public static LevelCatalog Load(string? folder, Action<string>? warn = null)
    {
        var list = new List<LevelInfo>();
        if (folder is null || !Directory.Exists(folder))
        {
            return new LevelCatalog(list);
        }
        var order = PlayOrder(Path.Combine(folder, "..", "settings.json"));
        var files = Directory.GetFiles(folder, "*.json")
            .OrderBy(f => order.IndexOf(Path.GetFileNameWithoutExtension(f)) is var i && i >= 0 ? i : int.MaxValue)
            .ThenBy(f => f, StringComparer.Ordinal);
        foreach (var file in files)
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
                var root = doc.RootElement;
                var id = root.GetProperty("id").GetString() ?? "";
                var startX = root.TryGetProperty("startPosition", out var sp) && sp.GetArrayLength() > 0 ? sp[0].GetDouble() : 0;
                var finish = root.GetProperty("finish").GetDouble();
                var coins = root.TryGetProperty("targetCoinValue", out var tc) ? tc.GetInt32() : 0;
                if (id.Length > 0 && finish > startX)
                {
                    list.Add(new LevelInfo(id, list.Count, (finish - startX) * MetersPerUnit, coins, LevelShape.Read(root)));
                }
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException or FormatException)
            {
                warn?.Invoke($"level file {Path.GetFileName(file)} skipped: {e.Message}");
            }
        }
        return new LevelCatalog(list);
    }

    private static List<string> PlayOrder(string settings)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(settings));
            return doc.RootElement.TryGetProperty("levels", out var levels) && levels.ValueKind == JsonValueKind.Array
                ? levels.EnumerateArray().Select(l => l.GetString() ?? "").ToList()
                : [];
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            return [];
        }
    }
}
