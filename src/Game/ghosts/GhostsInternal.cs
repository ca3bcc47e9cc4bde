using System.Text.Json;
using Quarnel.Engine;

/// <summary>
/// The ghost store: a ghost file and a metadata file per ride in the cache folder "ghosts", looked up by ride
/// identifier, downloaded in the background for server ghosts, and expired seven days after last use.
/// File work runs on the thread pool; continuations return to the calling (main) thread.
/// </summary>
public sealed class GhostsInternal
{
    /// <summary>Name of the store's folder in the cache directory.</summary>
    public const string FolderName = "ghosts";

    public const string GhostExtension = ".ghost";
    public const string MetadataExtension = ".meta";

    /// <summary>Entries whose metadata was not read or written for longer than this are removed at boot.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromDays(7);

    private static readonly JsonSerializerOptions MetadataJson = new() { IncludeFields = true };

    /// <summary>The store's folder.</summary>
    public readonly string directory;

    /// <summary>Every entry read or written while the app runs; never emptied.</summary>
    public readonly Dictionary<Guid, GhostMetadata> loadedMetadata = new();

    private readonly Func<DateTime> _utcNow;

    public GhostsInternal()
        : this(Path.Combine(Application.TemporaryCachePath, FolderName), new ServerGhostDownloader(), () => DateTime.UtcNow)
    {
    }

    public GhostsInternal(string directory, IGhostDownloader downloader, Func<DateTime> utcNow)
    {
        this.directory = directory;
        Downloader = downloader;
        _utcNow = utcNow;
    }

    /// <summary>Fetches the files of server ghosts (through the server client by default).</summary>
    public IGhostDownloader Downloader { get; set; }

    public string GetGhostPath(Guid uuid) => Path.Combine(directory, uuid.ToString("D") + GhostExtension);

    public string GetMetadataPath(Guid uuid) => Path.Combine(directory, uuid.ToString("D") + MetadataExtension);

    /// <summary>Stores an own ride: the ghost file first, then its metadata. A write error faults the task.</summary>
    public async Task AddGhostAsync(GhostMetadata metadata, GhostFile file)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        ArgumentNullException.ThrowIfNull(file);
        var path = GetGhostPath(metadata.ride);
        var image = file.Bytes;
        await Task.Run(() =>
        {
            Directory.CreateDirectory(directory);
            AtomicFile.WriteAllBytes(path, image);
        });
        await SaveMetadataAsync(metadata);
    }

    /// <summary>Server ghosts being registered or downloaded, by ride.</summary>
    private readonly Dictionary<Guid, Task> downloads = new();

    /// <summary>Registers a server ghost and downloads its file unless the store already holds the entry.</summary>
    public Task AddMetadataAsync(GhostMetadata metadata)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        var ride = metadata.ride;
        var task = AddServerGhostAsync(metadata);
        if (!task.IsCompleted)
        {
            lock (downloads)
            {
                downloads[ride] = task;
            }
            task.ContinueWith(_ => Forget(ride, task), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
        return task;
    }

    /// <summary>Ends when the server ghost <paramref name="uuid"/> registered last has been stored or has failed; at once when none is under way.</summary>
    public Task WhenDownloadedAsync(Guid uuid)
    {
        lock (downloads)
        {
            return downloads.TryGetValue(uuid, out var task)
                ? task.ContinueWith(_ => { }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default)
                : Task.CompletedTask;
        }
    }

    private void Forget(Guid ride, Task task)
    {
        lock (downloads)
        {
            if (downloads.TryGetValue(ride, out var current) && current == task)
            {
                downloads.Remove(ride);
            }
        }
    }

    private async Task AddServerGhostAsync(GhostMetadata metadata)
    {
        if (metadata.ride == Guid.Empty)
        {
            return;
        }
        var existing = await GetMetadataAsync(metadata.ride);
        var ghostPath = GetGhostPath(metadata.ride);
        if (existing is not null && await Task.Run(() => File.Exists(ghostPath)))
        {
            return;
        }
        await DownloadGhostAsync(metadata);
    }

    /// <summary>Downloads the ghost file and, once it is in place, saves the metadata; a failed download stores nothing.</summary>
    public async Task DownloadGhostAsync(GhostMetadata metadata)
    {
        if (string.IsNullOrEmpty(metadata.url))
        {
            return;
        }
        var downloaded = await Downloader.DownloadFileAsync(metadata.url);
        if (downloaded is null)
        {
            return;
        }
        var ghostPath = GetGhostPath(metadata.ride);
        await Task.Run(() =>
        {
            Directory.CreateDirectory(directory);
            if (File.Exists(ghostPath))
            {
                File.Delete(ghostPath);
            }
            File.Move(downloaded, ghostPath, overwrite: true);
        });
        await SaveMetadataAsync(metadata);
    }

    /// <summary>Writes the metadata file and remembers the entry.</summary>
    public async Task SaveMetadataAsync(GhostMetadata metadata)
    {
        var path = GetMetadataPath(metadata.ride);
        var json = JsonSerializer.SerializeToUtf8Bytes(metadata, MetadataJson);
        await Task.Run(() =>
        {
            Directory.CreateDirectory(directory);
            AtomicFile.WriteAllBytes(path, json);
        });
        loadedMetadata[metadata.ride] = metadata;
    }

    /// <summary>The metadata of a ride, or none; reading renews the entry's lifetime.</summary>
    public async Task<GhostMetadata?> GetMetadataAsync(Guid uuid)
    {
        if (loadedMetadata.TryGetValue(uuid, out var known))
        {
            return known;
        }
        if (uuid == Guid.Empty)
        {
            return null;
        }
        var path = GetMetadataPath(uuid);
        var now = _utcNow();
        var metadata = await Task.Run(() =>
        {
            if (!File.Exists(path))
            {
                return null;
            }
            GhostMetadata? read;
            try
            {
                var content = File.ReadAllBytes(path);
                read = JsonSerializer.Deserialize<GhostMetadata>(content, MetadataJson);
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
            {
                return null;
            }
            if (read is null || read.ride != uuid)
            {
                return null;
            }
            try
            {
                File.SetLastWriteTimeUtc(path, now);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Failed to touch ghosts metadata file {path}: {e.Message}");
            }
            return read;
        });
        if (metadata is not null)
        {
            loadedMetadata[uuid] = metadata;
        }
        return metadata;
    }

    /// <summary>
    /// The player's own best stored ride on a level (metadata marked <see cref="GhostMetadata.personalBest"/>
    /// whose ghost file reads as a valid ghost): the farthest, then the fastest. None when the store holds none.
    /// </summary>
    public async Task<GhostMetadata?> GetPersonalBestAsync(string level)
    {
        var candidates = await Task.Run(() => ScanPersonalBests(level));
        foreach (var candidate in candidates)
        {
            var metadata = await GetMetadataAsync(candidate.ride);
            if (metadata is { personalBest: true } && metadata.level == level && await IsPlayableAsync(metadata.ride))
            {
                return metadata;
            }
        }
        return null;
    }

    /// <summary>
    /// The ghost a run races outside duels: the leaderboard's ghost when the store holds it complete and
    /// readable, otherwise the player's own best ride on the level (a server that names no ghost, cannot be
    /// reached, or whose ghost has not arrived yet). None when neither exists.
    /// </summary>
    public async Task<GhostMetadata?> GetRaceGhostAsync(Guid leaderboardGhost, string level)
    {
        if (leaderboardGhost != Guid.Empty && await GetMetadataAsync(leaderboardGhost) is { } rival && await IsPlayableAsync(leaderboardGhost))
        {
            return rival;
        }
        return await GetPersonalBestAsync(level);
    }

    /// <summary>The stored ghost of a ride, or none when missing or rejected; a file that cannot be read faults the task.</summary>
    public async Task<GhostFile?> GetGhostAsync(Guid uuid)
    {
        if (uuid == Guid.Empty)
        {
            return null;
        }
        var file = await GhostFile.ReadAsync(GetGhostPath(uuid));
        return file is { Valid: true } ? file : null;
    }

    private async Task<bool> IsPlayableAsync(Guid uuid)
    {
        try
        {
            return await GetGhostAsync(uuid) is not null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Starts the expiry pass on a worker thread; the returned task ends with it.</summary>
    public Task ClearCache() => Directory.Exists(directory) ? Task.Run(CheckCache) : Task.CompletedTask;

    /// <summary>The expiry pass, in place: metadata unused for more than seven days goes with its ghost, and ghosts without metadata go.</summary>
    public void CheckCache()
    {
        if (!Directory.Exists(directory))
        {
            return;
        }
        var now = _utcNow();
        try
        {
            foreach (var meta in Directory.EnumerateFiles(directory, "*" + MetadataExtension).ToArray())
            {
                if (Path.GetExtension(meta) != MetadataExtension || (now - File.GetLastWriteTimeUtc(meta)).TotalDays <= Lifetime.TotalDays)
                {
                    continue;
                }
                TryDelete(meta);
                TryDelete(Path.ChangeExtension(meta, GhostExtension));
            }
            foreach (var ghost in Directory.EnumerateFiles(directory, "*" + GhostExtension).ToArray())
            {
                if (Path.GetExtension(ghost) == GhostExtension && !File.Exists(Path.ChangeExtension(ghost, MetadataExtension)))
                {
                    TryDelete(ghost);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Ghosts: cache clean-up stopped: {e.Message}");
        }
    }

    private List<GhostMetadata> ScanPersonalBests(string level)
    {
        var found = new List<GhostMetadata>();
        if (!Directory.Exists(directory))
        {
            return found;
        }
        foreach (var meta in Directory.EnumerateFiles(directory, "*" + MetadataExtension))
        {
            try
            {
                var read = JsonSerializer.Deserialize<GhostMetadata>(File.ReadAllBytes(meta), MetadataJson);
                if (read is { personalBest: true } && read.level == level && Path.GetFileNameWithoutExtension(meta) == read.ride.ToString("D"))
                {
                    found.Add(read);
                }
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
            {
                // An unreadable entry counts as missing.
            }
        }
        found.Sort((a, b) => a.progress != b.progress ? b.progress.CompareTo(a.progress) : a.distance != b.distance ? b.distance.CompareTo(a.distance) : a.time.CompareTo(b.time));
        return found;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Ghosts: cannot delete {path}: {e.Message}");
        }
    }
}
