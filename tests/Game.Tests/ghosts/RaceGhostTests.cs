/*
 * Checks which stored ghost RaceGhost picks for a run and what happens when none can be played or
 * saved. Stored puts a ghost into the shared Ghosts store, Race then asks for one by id, and each
 * player built on the way lands in _built. The constructor registers the test vehicle that the
 * recordings name, and Dispose takes it out again because Resources is shared between tests.
 * GhostTestHost resets the store at both ends.
 */
using System.Numerics;
using Quarnel.Engine;

namespace Quarnel.Game.Tests.Ghosts;

public sealed class RaceGhostTests : IDisposable
{
    private const string Vehicle = "ghosttestcar";
    private readonly GhostTestHost _host = new();
    private readonly List<GhostVehiclePlayer> _built = new();

    public RaceGhostTests()
    {
        Resources.Register(VehicleDescriptor.ResourceFolder + Vehicle, new VehicleDescriptor(Vehicle, new Template(Vehicle, () =>
        {
            var root = new GameObject(Vehicle);
            new GameObject("chassis").Transform.SetParent(root.Transform);
            return root;
        })));
    }

    public void Dispose()
    {
        Resources.Unregister(VehicleDescriptor.ResourceFolder + Vehicle);
        _host.Dispose();
    }

    private static GhostFile Recording(string vehicle = Vehicle)
    {
        var file = new GhostFile(vehicle) { OriginX = 300 };
        file.Add(4, 10, 0, 0);
        return file;
    }

    /// <summary>
    /// Stores the ghost normally first and only then overwrites its file with the given bytes, so a
    /// damaged ghost still has its metadata in the store and fails only when the recording is read.
    /// </summary>
    private Guid Stored(bool personalBest, float progress = 0.5f, string vehicle = Vehicle, byte[]? bytes = null)
    {
        var ride = Guid.NewGuid();
        var meta = new GhostMetadata { ride = ride, level = "forest01", personalBest = personalBest, progress = progress, nick = personalBest ? "" : "rival" };
        _host.RunUntil(global::Ghosts.AddGhostAsync(meta, Recording(vehicle)));
        if (bytes is not null)
        {
            File.WriteAllBytes(global::Ghosts.Instance.GetGhostPath(ride), bytes);
        }
        return ride;
    }

    /// <summary>
    /// The level matches the one Stored writes, and the callback counts the players built, so a
    /// test can tell a skipped ghost from a built one.
    /// </summary>
    private GhostMetadata? Race(Guid leaderboardGhost) =>
        _host.Run(RaceGhost.LoadRaceGhostAsync(leaderboardGhost, "forest01", new Vector3(2, 1, 0), _built.Add)).Result;

    [Fact]
    public void WithoutALeaderboardGhostTheOwnBestRideIsRaced()
    {
        var best = Stored(personalBest: true);
        var meta = Race(Guid.Empty);
        Assert.Equal(best, meta!.ride);
        Assert.True(meta.personalBest);
        var player = Assert.Single(_built);
        Assert.Equal(RaceGhost.GhostObjectName, player.GameObject.Name);
        Assert.False(player.Enabled);
        // The ghost stands at the start position that Race passes, (2, 1, 0), moved by 1 along Z.
        Assert.Equal(new Vector3(2, 1, 1), player.Transform.Position);

        // No frame runs between these lines, so enabling the player must itself bring the chassis
        // to its first recorded place.
        player.Enabled = true;
        Assert.Equal(3f, player.chassisTransform.Position.X, 4);
    }

    [Fact]
    public void LeaderboardGhostComesFirstAndOwnBestIsTheFallback()
    {
        var best = Stored(personalBest: true);
        var rival = Stored(personalBest: false, progress: 1f);
        Assert.Equal(rival, Race(rival)!.ride);

        var missing = Guid.NewGuid();
        // Eight bytes are too few for the recording. Its metadata is found, but the load has to go
        // on to the own best ride, just as for an id that was never stored.
        var cut = Stored(personalBest: false, bytes: Recording().Bytes[..8]);
        Assert.Equal(best, Race(missing)!.ride);
        Assert.Equal(best, Race(cut)!.ride);
        // One player for each of the three races: rival, best, best. The ghosts that failed first
        // were not handed to the callback.
        Assert.Equal(3, _built.Count);
    }

    [Fact]
    public void BrokenOrUnknownGhostsGiveARunWithoutGhost()
    {
        // No personal best is stored in this test, so the fallback finds nothing and each bad
        // ghost shows its own result: an unregistered vehicle, a vehicle name with a path in it, a
        // cut file, an unknown id and no id.
        var unknownVehicle = Stored(personalBest: false, vehicle: "no-such-car");
        var pathVehicle = Stored(personalBest: false, vehicle: "../settings");
        var cut = Stored(personalBest: false, bytes: Recording().Bytes[..6]);
        foreach (var ride in new[] { unknownVehicle, pathVehicle, cut, Guid.NewGuid(), Guid.Empty })
        {
            Assert.Null(Race(ride));
        }
        Assert.Empty(_built);
        // A failed load must not leave a half-built ghost object in the scene either.
        Assert.Null(GameObject.Find(RaceGhost.GhostObjectName));
    }

    [Fact]
    public void FailedLocalSaveIsLoggedAndOtherwiseIgnored()
    {
        var messages = new List<string>();
        // A named local function gives the same handler to add and remove; MessageLogged is static
        // and would otherwise keep it after the test.
        void Listen(LogLevel level, string message) => messages.Add(message);
        Debug.MessageLogged += Listen;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(global::Ghosts.Instance.directory)!);
            // A file takes the path of the ghost folder, so writing a ghost into that folder
            // fails. The parent folder has to exist before this file can be written.
            File.WriteAllText(global::Ghosts.Instance.directory, "a file where the folder should be");
            var store = RaceGhost.StoreGhostAsync(new GhostMetadata { ride = Guid.NewGuid(), level = "forest01" }, Recording());
            _host.RunUntil(store);
            // RunUntil does not rethrow a task's exception, so success is checked here: the save
            // error must end as a log message and not as a failed task.
            Assert.True(store.IsCompletedSuccessfully);
            Assert.Contains(messages, m => m.StartsWith("Failed to save ghost locally: ", StringComparison.Ordinal));
        }
        finally
        {
            Debug.MessageLogged -= Listen;
        }
    }
}
