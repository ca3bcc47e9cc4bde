/*
 * Tests the on-disk ghost store: saving, downloading, expiry, broken files and the choice of the
 * ghost to race. Each test gets its own temporary folder, a fake downloader and a fixed clock, and
 * entries are aged by setting file times relative to that clock. Writing through one store and
 * reading through Reopened checks what is on disk; staying with the same store also shows what it
 * keeps in memory. The last test uses the game's shared store under a test host instead.
 */
using Quarnel.Engine;

namespace Quarnel.Game.Tests.Ghosts;

public sealed class GhostStoreTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly string _dir = Directory.CreateTempSubdirectory("quarnel-ghoststore-").FullName;
    private readonly FakeDownloader _downloader;
    private readonly GhostsInternal _store;

    public GhostStoreTests()
    {
        // Downloads go to the parent of the store's folder, so leftovers can be looked for apart
        // from stored entries.
        _downloader = new FakeDownloader(_dir);
        _store = new GhostsInternal(Path.Combine(_dir, "ghosts"), _downloader, () => Now);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Tests tell recordings apart by vehicle and record count, so each ride can be given its own
    /// count.
    /// </summary>
    private static GhostFile Recording(string vehicle, int records)
    {
        var file = new GhostFile(vehicle) { OriginX = 7 };
        for (var i = 0; i < records; i++)
        {
            file.Add(4, 8, 0, 0);
        }
        return file;
    }

    private static GhostMetadata Meta(Guid ride, string nick = "", string? url = null, bool best = false, string level = "forest01", float progress = 0.5f) =>
        new() { ride = ride, level = level, nick = nick, url = url, personalBest = best, progress = progress, distance = 100, time = 12.5f, outfit = "o", headgear = "h", livery = "l" };

    /// <summary>A fresh store over the same folder: what the next app start sees.</summary>
    private GhostsInternal Reopened(DateTime now) => new(_store.directory, _downloader, () => now);

    [Fact]
    public async Task OwnRideIsStoredAndFoundAfterARestart()
    {
        var ride = Guid.NewGuid();
        await _store.AddGhostAsync(Meta(ride, best: true), Recording("jeep1", 3));
        Assert.Equal(ride.ToString("D") + ".ghost", Path.GetFileName(_store.GetGhostPath(ride)));
        Assert.True(File.Exists(_store.GetMetadataPath(ride)));

        var store = Reopened(Now);
        var meta = await store.GetMetadataAsync(ride);
        Assert.NotNull(meta);
        Assert.Equal(("forest01", true, 100, 12.5f, "o", "h", "l"), (meta!.level, meta.personalBest, meta.distance, meta.time, meta.outfit, meta.headgear, meta.livery));
        var ghost = await store.GetGhostAsync(ride);
        Assert.Equal(3, ghost!.RecordCount);
    }

    [Fact]
    public async Task AddingTheSameRideTwiceOverwritesBothFiles()
    {
        var ride = Guid.NewGuid();
        await _store.AddGhostAsync(Meta(ride, "first"), Recording("jeep1", 30));
        // The second recording is much shorter, 2 records after 30, so a file written over but not
        // cut to length would still hold old data.
        await _store.AddGhostAsync(Meta(ride, "second"), Recording("quad", 2));
        var store = Reopened(Now);
        Assert.Equal("second", (await store.GetMetadataAsync(ride))!.nick);
        var ghost = await store.GetGhostAsync(ride);
        Assert.Equal(("quad", 2), (ghost!.Vehicle, ghost.RecordCount));
        Assert.Equal(2, Directory.GetFiles(_store.directory).Length);
    }

    [Fact]
    public async Task ServerGhostIsDownloadedOnceEvenWhenItsDetailsChange()
    {
        var ride = Guid.NewGuid();
        _downloader.Next = Recording("jeep1", 5).Bytes;
        await _store.AddMetadataAsync(Meta(ride, "rival", "http://server/ghost/1"));
        Assert.Equal(1, _downloader.Calls);
        Assert.Equal(5, (await _store.GetGhostAsync(ride))!.RecordCount);

        var store = Reopened(Now);
        await store.AddMetadataAsync(Meta(ride, "renamed", "http://server/ghost/1"));
        // The downloader could still deliver, so a count of 1 shows that the stored ride was
        // recognised, not that a download failed.
        Assert.Equal(1, _downloader.Calls);
        // A stored ride keeps its first details; the changed nick is ignored.
        Assert.Equal("rival", (await store.GetMetadataAsync(ride))!.nick);
        Assert.Empty(Directory.GetFiles(_dir, "*.download"));
    }

    [Fact]
    public async Task FailedDownloadStoresNothingAndIsTriedAgain()
    {
        var ride = Guid.NewGuid();
        _downloader.Next = null;
        await _store.AddMetadataAsync(Meta(ride, "rival", "http://server/ghost/2"));
        Assert.Null(await _store.GetMetadataAsync(ride));
        // Passes whether the folder was never made or is empty; only something left in it counts.
        Assert.False(Directory.Exists(_store.directory) && Directory.EnumerateFileSystemEntries(_store.directory).Any());

        _downloader.Next = Recording("jeep1", 1).Bytes;
        // The same store is asked again, so a failure must not be remembered as a known ride.
        await _store.AddMetadataAsync(Meta(ride, "rival", "http://server/ghost/2"));
        Assert.Equal(2, _downloader.Calls);
        Assert.NotNull(await _store.GetGhostAsync(ride));
    }

    [Fact]
    public async Task ExpiryKeepsWhatWasUsedThisWeekAndDropsOrphans()
    {
        var old = Guid.NewGuid();
        var recent = Guid.NewGuid();
        var orphan = Guid.NewGuid();
        await _store.AddGhostAsync(Meta(old), Recording("jeep1", 1));
        await _store.AddGhostAsync(Meta(recent), Recording("jeep1", 1));
        // Only the metadata files are aged, to one hour past seven days and to six days. The times
        // of the ghost files are not touched, so a ghost has to expire along with its metadata.
        File.SetLastWriteTimeUtc(_store.GetMetadataPath(old), Now - TimeSpan.FromDays(7) - TimeSpan.FromHours(1));
        File.SetLastWriteTimeUtc(_store.GetMetadataPath(recent), Now - TimeSpan.FromDays(6));
        // A recording without metadata belongs to no entry, so cleaning has to remove it by
        // itself.
        await File.WriteAllBytesAsync(_store.GetGhostPath(orphan), Recording("jeep1", 1).Bytes);
        var unrelated = Path.Combine(_store.directory, "notes.txt");
        await File.WriteAllTextAsync(unrelated, "kept");

        await Reopened(Now).ClearCache();

        Assert.False(File.Exists(_store.GetMetadataPath(old)));
        Assert.False(File.Exists(_store.GetGhostPath(old)));
        Assert.True(File.Exists(_store.GetMetadataPath(recent)));
        Assert.True(File.Exists(_store.GetGhostPath(recent)));
        Assert.False(File.Exists(_store.GetGhostPath(orphan)));
        Assert.True(File.Exists(unrelated));
    }

    [Fact]
    public async Task ReadingMetadataRenewsItsLifetime()
    {
        var ride = Guid.NewGuid();
        await _store.AddGhostAsync(Meta(ride), Recording("jeep1", 1));
        // At cleaning time this file would be 9 days old, 6 before Now plus 3 after, so it
        // survives only if the read renewed it. Different stores read and clean, so the renewal
        // has to be on disk.
        File.SetLastWriteTimeUtc(_store.GetMetadataPath(ride), Now - TimeSpan.FromDays(6));
        var later = Now + TimeSpan.FromDays(3);
        Assert.NotNull(await Reopened(later).GetMetadataAsync(ride));
        await Reopened(later).ClearCache();
        Assert.True(File.Exists(_store.GetGhostPath(ride)));
    }

    [Fact]
    public async Task EntryReadEarlierStaysKnownAfterItsFilesExpire()
    {
        var ride = Guid.NewGuid();
        await _store.AddGhostAsync(Meta(ride), Recording("jeep1", 1));
        File.SetLastWriteTimeUtc(_store.GetMetadataPath(ride), Now - TimeSpan.FromDays(8));
        // The same store is kept here: it still knows the metadata after the files go, but the
        // recording is gone. Callers must therefore expect metadata without a ghost.
        await _store.ClearCache();
        Assert.NotNull(await _store.GetMetadataAsync(ride));
        Assert.Null(await _store.GetGhostAsync(ride));
    }

    [Fact]
    public async Task BrokenEntriesGiveNoGhost()
    {
        var notAGhost = Guid.NewGuid();
        var cut = Guid.NewGuid();
        var badMeta = Guid.NewGuid();
        Directory.CreateDirectory(_store.directory);
        // Two kinds of bad ghost file behave differently: text that is no ghost gives null, while
        // a real ghost cut after 9 bytes throws, so callers must handle both.
        await File.WriteAllTextAsync(_store.GetGhostPath(notAGhost), "hello, world");
        await File.WriteAllBytesAsync(_store.GetGhostPath(cut), Recording("jeep1", 4).Bytes[..9]);
        await File.WriteAllTextAsync(_store.GetMetadataPath(badMeta), "{ \"ride\": ");

        Assert.Null(await _store.GetGhostAsync(notAGhost));
        await Assert.ThrowsAsync<InvalidDataException>(() => _store.GetGhostAsync(cut));
        Assert.Null(await _store.GetMetadataAsync(badMeta));
        Assert.Null(await _store.GetMetadataAsync(Guid.Empty));
        Assert.Null(await _store.GetGhostAsync(Guid.Empty));
        Assert.Null(await _store.GetGhostAsync(Guid.NewGuid()));
    }

    [Fact]
    public async Task PersonalBestIsTheFarthestOwnBestRideOfTheLevel()
    {
        var early = Guid.NewGuid();
        var best = Guid.NewGuid();
        var rival = Guid.NewGuid();
        var otherLevel = Guid.NewGuid();
        var noFile = Guid.NewGuid();
        var broken = Guid.NewGuid();
        // Each entry that goes farther than best fails one condition: 0.95 has no recording, 0.97
        // has an unreadable one, and the two at 1 are a rival's ride and one on another level.
        // That leaves 0.9 against 0.4.
        await _store.AddGhostAsync(Meta(early, best: true, progress: 0.4f), Recording("jeep1", 1));
        await _store.AddGhostAsync(Meta(best, best: true, progress: 0.9f), Recording("jeep1", 2));
        await _store.AddGhostAsync(Meta(rival, "rival", progress: 1f), Recording("jeep1", 3));
        await _store.AddGhostAsync(Meta(otherLevel, best: true, level: "forest02", progress: 1f), Recording("jeep1", 4));
        // Saves the metadata alone, so the entry has no recording.
        await _store.SaveMetadataAsync(Meta(noFile, best: true, progress: 0.95f));
        await _store.AddGhostAsync(Meta(broken, best: true, progress: 0.97f), Recording("jeep1", 1));
        await File.WriteAllTextAsync(_store.GetGhostPath(broken), "not a ghost");

        var found = await Reopened(Now).GetPersonalBestAsync("forest01");
        Assert.Equal(best, found!.ride);
        Assert.Null(await Reopened(Now).GetPersonalBestAsync("desert01"));
    }

    [Fact]
    public async Task RaceGhostIsTheLeaderboardsWhenReadableElseTheOwnBest()
    {
        var best = Guid.NewGuid();
        var rival = Guid.NewGuid();
        var cut = Guid.NewGuid();
        var pending = Guid.NewGuid();
        await _store.AddGhostAsync(Meta(best, best: true, progress: 0.3f), Recording("jeep1", 1));
        await _store.AddGhostAsync(Meta(rival, "rival", progress: 1f), Recording("jeep1", 2));
        await _store.AddGhostAsync(Meta(cut, "rival"), Recording("jeep1", 2));
        await File.WriteAllBytesAsync(_store.GetGhostPath(cut), Recording("jeep1", 2).Bytes[..7]);
        await _store.SaveMetadataAsync(Meta(pending, "rival"));

        var store = Reopened(Now);
        // The ride asked for wins although it is not marked as an own best.
        Assert.Equal(rival, (await store.GetRaceGhostAsync(rival, "forest01"))!.ride);
        // No ride, a cut recording, metadata alone and an unknown ride all fall back to the own
        // best; the cut file's exception must not reach the caller here.
        foreach (var unusable in new[] { Guid.Empty, cut, pending, Guid.NewGuid() })
        {
            var chosen = await store.GetRaceGhostAsync(unusable, "forest01");
            Assert.Equal(best, chosen!.ride);
            Assert.True(chosen.personalBest);
        }
        Assert.Null(await store.GetRaceGhostAsync(Guid.Empty, "forest02"));
    }

    [Fact]
    public void StoreLivesInTheCacheFolderAndContinuesOnTheMainThread()
    {
        using var host = new GhostTestHost();
        Assert.Equal(Path.Combine(Application.TemporaryCachePath, "ghosts"), global::Ghosts.Instance.directory);
        var mainThread = Environment.CurrentManagedThreadId;
        var ride = Guid.NewGuid();
        // Stays -2 if the flow never gets to its end; -1 means an await came back on another
        // thread, and the expected 1 is the record count.
        var outcome = -2;
        async Task Flow()
        {
            await global::Ghosts.AddGhostAsync(Meta(ride), Recording("jeep1", 1));
            var sameThread = Environment.CurrentManagedThreadId == mainThread;
            var ghost = await global::Ghosts.GetGhostAsync(ride);
            outcome = sameThread && Environment.CurrentManagedThreadId == mainThread ? ghost!.RecordCount : -1;
        }
        // Blocking on the task would hold the very thread its continuations need, so the host runs
        // until the task is done.
        Assert.True(host.RunUntil(Flow()).IsCompletedSuccessfully);
        Assert.Equal(1, outcome);
    }

    private sealed class FakeDownloader(string folder) : IGhostDownloader
    {
        public byte[]? Next;
        /// <summary>
        /// Counted before the outcome is known, so failed downloads count too.
        /// </summary>
        public int Calls;

        public async Task<string?> DownloadFileAsync(string url)
        {
            Calls++;
            // Makes even a failed download complete asynchronously instead of within the call.
            await Task.Yield();
            if (Next is null)
            {
                return null;
            }
            // Random names avoid clashes, and the extension is the one the leftover check searches
            // for.
            var path = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".download");
            await File.WriteAllBytesAsync(path, Next);
            return path;
        }
    }
}
