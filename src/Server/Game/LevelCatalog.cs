using System.Text.Json;

namespace Quarnel.Server.Game;

/// <summary>What the server knows of one level: its run length and the coins it holds.</summary>
internal sealed record LevelInfo(string Id, int Index, double LengthMeters, int Coins);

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

    /// <summary>Loads every level file of a folder, in file-name order; unreadable files are skipped and reported.</summary>
    public static LevelCatalog Load(string? folder, Action<string>? warn = null)
    {
        var list = new List<LevelInfo>();
        if (folder is null || !Directory.Exists(folder))
        {
            return new LevelCatalog(list);
        }
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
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
                    list.Add(new LevelInfo(id, list.Count, (finish - startX) * MetersPerUnit, coins));
                }
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException or FormatException)
            {
                warn?.Invoke($"level file {Path.GetFileName(file)} skipped: {e.Message}");
            }
        }
        return new LevelCatalog(list);
    }
}
