/*
 * Checks the way from the older save, a serialized PlayerData graph in a file named "data", to the
 * current PlayerState. NrbfTestWriter produces the old bytes, so no stored sample is needed. Some
 * tests only decode the graph through Core.Files and expect the values exactly as written; others
 * start a GameManager over the old file and expect limited, padded or dropped values, a new
 * player_data file and the old file gone. The rest cover graphs that cannot be used.
 */
using CsCheck;
using Quarnel.Engine;

namespace Quarnel.Game.Tests;

public class LegacyConversionTests
{
    /// <summary>
    /// Builds a new object on each call, so a test may alter its copy. Some values are chosen to be
    /// changed by the conversion: upgrade levels 12, 14 and 15 are over the limit, and Rank, Flag
    /// and lastFreeGiftTimestamp are not carried over.
    /// </summary>
    private static PlayerData Fixture() => new()
    {
        guid = Guid.Parse("00112233-4455-6677-8899-aabbccddeeff"),
        deviceUuid = Guid.Parse("fedcba98-7654-3210-0123-456789abcdef"),
        install = 1_500_000_000,
        playerId = 4711,
        invite = "INV42",
        nick = "Old Timer",
        avatar = "03",
        premium = true,
        country = "FI",
        coins = 12345,
        jams = 67,
        unlockedWorlds = ["forest"],
        unlockedVehicles = ["jeep", "pickup"],
        equippedUpgradeLevels = new() { ["jeep"] = [3, 12, 1, 15], ["pickup"] = [1, 2, 3, 4] },
        availableUpgradeLevels = new() { ["jeep"] = [5, 14, 2, 15], ["pickup"] = [2, 2, 3, 4] },
        temperatures = new() { ["jeep"] = [1L, 2L] },
        bestDistances = new() { ["forest01"] = 800 },
        totalDistances = new() { ["forest01"] = 9000L },
        bestScores = new()
        {
            ["forest01"] = new PlayerData.Score { Progress = 1, Completed = true, Distance = 800, Time = 71.5f, Rank = 3, Flag = true },
            ["forest02"] = new PlayerData.Score { Progress = 0.25f, Distance = 190, Time = 20.25f },
        },
        coinDoublerValidTimestamp = 1_600_000_000,
        lastFreeGiftTimestamp = 1_599_000_000,
        lastRatedVersion = "1.2.3",
    };

    [Fact]
    public void The_older_graph_decodes_into_its_record()
    {
        var dir = Directory.CreateTempSubdirectory("quarnel-legacy-");
        try
        {
            var path = Path.Combine(dir.FullName, "data");
            File.WriteAllBytes(path, NrbfTestWriter.Write(Fixture()));

            var data = ReadOutsideTheGame(path);

            Assert.NotNull(data);
            var f = Fixture();
            Assert.Equal((f.guid, f.deviceUuid, f.install, f.playerId), (data.guid, data.deviceUuid, data.install, data.playerId));
            Assert.Equal((f.invite, f.nick, f.avatar, f.country, f.premium), (data.invite, data.nick, data.avatar, data.country, data.premium));
            Assert.Equal((12345, 67), (data.coins, data.jams));
            Assert.Equal(["jeep", "pickup"], data.unlockedVehicles);
            Assert.Equal(f.equippedUpgradeLevels, data.equippedUpgradeLevels);
            Assert.Equal(f.temperatures, data.temperatures);
            Assert.Equal(f.totalDistances, data.totalDistances);
            // Decoding alone keeps Rank; it is the later conversion to PlayerState that drops it.
            Assert.Equal(3, data.bestScores!["forest01"].Rank);
            Assert.Equal(20.25f, data.bestScores["forest02"].Time);
            Assert.Equal("1.2.3", data.lastRatedVersion);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Writes and reads 200 random graphs in memory. The generators reach the edges that a fixed
    /// sample misses: empty lists and dictionaries, a null nick, names with letters outside ASCII,
    /// and negative distances.
    /// </summary>
    [Fact]
    public void Generated_older_graphs_decode_to_what_was_written()
    {
        var name = Gen.String[Gen.Char["abcxyz019_äé"], 1, 10];
        var levels = Gen.Int[0, 20].Array[4];
        var score = Gen.Select(Gen.Float[0f, 1f], Gen.Bool, Gen.Int[-1000, 40000], Gen.Float[0f, 999f], Gen.Int[0, 50],
            (p, c, d, t, r) => new PlayerData.Score { Progress = p, Completed = c, Distance = d, Time = t, Rank = r });
        var record = Gen.Select(Gen.Guid, Gen.Int, Gen.Int, name.List[0, 6], Gen.Dictionary(name, levels)[0, 6], Gen.Dictionary(name, score)[0, 30], Gen.Select(Gen.Bool, name, (present, n) => present ? n : null),
            (guid, coins, jams, vehicles, upgrades, scores, nick) => new PlayerData
            {
                guid = guid, coins = coins, jams = jams, nick = nick, unlockedVehicles = vehicles,
                availableUpgradeLevels = upgrades, equippedUpgradeLevels = new(), bestScores = scores,
            });

        record.Sample(original =>
        {
            var read = global::Core.Files.Deserialize<PlayerData>(NrbfTestWriter.Write(original))!;
            Assert.Equal((original.guid, original.coins, original.jams, original.nick), (read.guid, read.coins, read.jams, read.nick));
            Assert.Equal(original.unlockedVehicles, read.unlockedVehicles);
            Assert.Equal(original.availableUpgradeLevels, read.availableUpgradeLevels);
            // This dictionary was written empty and must come back empty, not null. The
            // temperatures were never set, so there null is accepted as well.
            Assert.Empty(read.equippedUpgradeLevels!);
            Assert.Empty(read.temperatures ?? new());
            Assert.Equal(original.bestScores!.Keys, read.bestScores!.Keys);
            foreach (var (key, s) in original.bestScores)
            {
                var r = read.bestScores[key];
                Assert.Equal((s.Progress, s.Completed, s.Distance, s.Time, s.Rank), (r.Progress, r.Completed, r.Distance, r.Time, r.Rank));
            }
        }, iter: 200);
    }

    [Fact]
    public void The_first_start_converts_the_older_save_and_removes_it()
    {
        using var t = new GameTestHost();
        var legacyPath = Path.Combine(t.DataDir, "data");
        File.WriteAllBytes(legacyPath, NrbfTestWriter.Write(Fixture()));
        var events = new List<string>();
        // A named local function lets the finally block remove the very handler that was added to
        // this static event.
        void OnEvent(Quarnel.AnalyticsService.Analytics.Event e) => events.Add(e.Name);
        Quarnel.AnalyticsService.Analytics.EventLogged += OnEvent;
        try
        {
            var gm = t.StartGameManager();

            Assert.Single(events, "LegacyPlayerData");
            Assert.False(gm.newProfile);
            // The old file goes away once it is converted, so the next start reads player_data and
            // does not convert again.
            Assert.False(File.Exists(legacyPath));
            Assert.Equal((12345, 67), (gm.coins, gm.gems));
            // Upgrade levels are limited to 11, so 3, 12, 1, 15 becomes 3, 11, 1, 11. The old jams
            // arrive as gems, unchanged.
            Assert.Equal([3, 11, 1, 11], gm.playerData.equippedUpgradeLevels["jeep"]);
            Assert.Equal([5, 11, 2, 11], gm.playerData.availableUpgradeLevels["jeep"]);
            var converted = gm.playerData.bestScores["forest01"];
            Assert.Equal((1f, true, 800, 71.5f), (converted.Progress, converted.Completed, converted.Distance, converted.Time));
            // The old record held rank 3 and a set flag; both start afresh, while progress,
            // distance and time are kept.
            Assert.Equal((0, false), (converted.Rank, converted.Flag));
            Assert.False(gm.playerData.bestScores["forest02"].AnyStar);
            // The free gift time is reset to -1 whatever the old save held, but the end of the
            // coin doubler is kept, so time already gained is not lost.
            Assert.Equal(-1, gm.playerData.lastFreeGiftTimestamp);
            Assert.Equal(1_600_000_000, gm.playerData.coinDoublerValidTimestamp);
            Assert.Equal(Guid.Parse("00112233-4455-6677-8899-aabbccddeeff"), gm.recoveryProfileUuid);

            var saved = PlayerState.Decode(File.ReadAllBytes(t.PlayerDataPath));
            Assert.Equal(("Old Timer", "INV42", 4711L), (saved.nick, saved.invite, saved.playerId));
            Assert.Equal(["jeep", "pickup"], saved.unlockedVehicles);
            Assert.Equal(12345, saved.coins);
        }
        finally
        {
            Quarnel.AnalyticsService.Analytics.EventLogged -= OnEvent;
        }
    }

    // An old save's short fields are padded so the new file can be written: (avatar, country, jeep upgrades) in and out.
    [Theory]
    [InlineData("7", "F", new[] { 3 }, "07", "XX", new[] { 3, 1, 1, 1 })]
    [InlineData("", null, new int[0], "00", "XX", new[] { 1, 1, 1, 1 })]
    [InlineData(null, "DE", new[] { 2, 4 }, "00", "DE", new[] { 2, 4, 1, 1 })]
    [InlineData("x", "FIN", new[] { 1, 2, 3, 4, 5 }, "00", "FIN", new[] { 1, 2, 3, 4, 5 })]
    public void An_older_save_with_short_fields_converts_with_them_padded(string? avatar, string? country, int[] upgrades, string avatarAfter, string countryAfter, int[] upgradesAfter)
    {
        using var t = new GameTestHost();
        var legacy = Fixture();
        legacy.avatar = avatar;
        legacy.country = country;
        legacy.equippedUpgradeLevels = new() { ["jeep"] = upgrades };
        legacy.availableUpgradeLevels = new() { ["jeep"] = upgrades };
        // The upgrade tables above now hold the jeep alone, so the pickup is taken off the list to
        // keep the two in step.
        legacy.unlockedVehicles = ["jeep"];
        File.WriteAllBytes(Path.Combine(t.DataDir, "data"), NrbfTestWriter.Write(legacy));

        var gm = t.StartGameManager();

        Assert.False(gm.newProfile);
        // A one-digit avatar gets a leading zero, so "7" becomes "07", and one that is missing or
        // no number becomes "00". A country shorter than two letters becomes "XX". Upgrades are
        // filled up with level 1 to four entries, so 2, 4 becomes 2, 4, 1, 1, while a list of five
        // stays as it is.
        Assert.Equal((avatarAfter, countryAfter), (gm.playerData.avatar, gm.playerData.country));
        Assert.Equal(upgradesAfter, gm.playerData.equippedUpgradeLevels["jeep"]);
        var saved = PlayerState.Decode(File.ReadAllBytes(t.PlayerDataPath));
        // The file holds two letters of the country, so "FIN" stays whole in memory but is read
        // back as "FI".
        Assert.Equal((avatarAfter, countryAfter[..2]), (saved.avatar, saved.country));
        Assert.Equal(12345, saved.coins);
    }

    /// <summary>
    /// Unlike a damaged player_data file, which fails the start, half of an older save only gives a
    /// warning. The player begins with a new profile, and the old bytes must stay unchanged on
    /// disk.
    /// </summary>
    [Fact]
    public void An_undecodable_older_save_is_left_in_place_and_a_new_profile_starts()
    {
        using var t = new GameTestHost();
        var legacyPath = Path.Combine(t.DataDir, "data");
        var bytes = NrbfTestWriter.Write(Fixture());
        var cut = bytes[..(bytes.Length / 2)];
        File.WriteAllBytes(legacyPath, cut);
        var warnings = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(message);
            }
        }
        Debug.MessageLogged += OnLog;
        try
        {
            var gm = t.StartGameManager();

            Assert.True(gm.newProfile);
            Assert.Equal(cut, File.ReadAllBytes(legacyPath));
            Assert.Contains(warnings, w => w.StartsWith("Failed to deserialize PlayerData from " + legacyPath + ": ", StringComparison.Ordinal));
        }
        finally
        {
            Debug.MessageLogged -= OnLog;
        }
    }

    [Fact]
    public void A_graph_whose_root_is_another_type_is_refused()
    {
        var dir = Directory.CreateTempSubdirectory("quarnel-legacy-");
        try
        {
            var path = Path.Combine(dir.FullName, "data");
            var bytes = NrbfTestWriter.Write(Fixture());
            // Renames the first "PlayerData" in the bytes to another name of equal length. The
            // format stores the length in front of a string, so the graph stays well formed and
            // only the type name can be the reason for the refusal.
            var at = bytes.AsSpan().IndexOf("PlayerData"u8);
            "PlayerDatb"u8.CopyTo(bytes.AsSpan(at));
            File.WriteAllBytes(path, bytes);

            Assert.Null(ReadOutsideTheGame(path));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Reads with no engine host, as a tool does: continuations run on the thread pool.</summary>
    private static PlayerData? ReadOutsideTheGame(string path)
    {
        // The test thread may carry a context that posts continuations back to it. As this thread
        // blocks on the result, they could then never run, so the context is taken away for the
        // call and put back afterwards, even on failure.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            return Task.Run(() => global::Core.Files.ReadSerializedFileAsync<PlayerData>(path)).GetAwaiter().GetResult();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
