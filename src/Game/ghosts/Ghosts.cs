/// <summary>The ghost store's entry point; forwards to one <see cref="GhostsInternal"/>, created on first use.</summary>
public static class Ghosts
{
    private static GhostsInternal? _instance;

    /// <summary>The store in use. Tests and the server client may replace it (or its downloader).</summary>
    public static GhostsInternal Instance
    {
        get => _instance ??= new GhostsInternal();
        set => _instance = value;
    }

    /// <summary>Stores an own ride (improved or duel) with its recorded file.</summary>
    public static Task AddGhostAsync(GhostMetadata metadata, GhostFile file) => Instance.AddGhostAsync(metadata, file);

    /// <summary>Registers a server ghost and downloads its file in the background if the store lacks it.</summary>
    public static Task AddMetadataAsync(GhostMetadata metadata) => Instance.AddMetadataAsync(metadata);

    /// <summary>Ends when the server ghost's download under way (if any) has stored its file or failed.</summary>
    public static Task WhenDownloadedAsync(Guid uuid) => Instance.WhenDownloadedAsync(uuid);

    public static Task<GhostMetadata?> GetMetadataAsync(Guid uuid) => Instance.GetMetadataAsync(uuid);

    public static Task<GhostFile?> GetGhostAsync(Guid uuid) => Instance.GetGhostAsync(uuid);

    /// <summary>The player's own best stored ride on a level, raced when the leaderboard offers no ghost.</summary>
    public static Task<GhostMetadata?> GetPersonalBestAsync(string level) => Instance.GetPersonalBestAsync(level);

    /// <summary>The ghost to race outside duels: the leaderboard's when it is stored and readable, else the player's own best ride.</summary>
    public static Task<GhostMetadata?> GetRaceGhostAsync(Guid leaderboardGhost, string level) => Instance.GetRaceGhostAsync(leaderboardGhost, level);

    /// <summary>Expires old entries on a worker thread (called once at boot).</summary>
    public static Task ClearCache() => Instance.ClearCache();

    /// <summary>Forgets the instance so the next call builds one for the current cache folder (a new engine host).</summary>
    internal static void Reset() => _instance = null;
}
