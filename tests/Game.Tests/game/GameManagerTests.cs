/*
 * Exercises the life of the player's state in GameManager: starting from no file, a good file or a
 * damaged one, changing and saving the state, and running rides and duels on it. Tests start the
 * manager through a GameTestHost, step its frames or run it until a task ends, and then decode the
 * player_data file to compare disk with memory. AtomicFile.FaultHook, the clock and the static
 * events are shared by the whole process, so tests that replace the hook or the clock put it back
 * in a finally block.
 */
using Quarnel.Engine;

namespace Quarnel.Game.Tests;

public class GameManagerTests
{
    /// <summary>
    /// Runs two starts on one directory: the first has nothing to read, the second finds a state
    /// file but no preferences.
    /// </summary>
    [Fact]
    public void A_first_start_makes_a_profile_saved_before_the_walk_and_the_second_start_keeps_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quarnel-game-test-" + Guid.NewGuid().ToString("N"));
        Guid profile;
        using (var t = new GameTestHost(dir))
        {
            var gm = t.StartGameManager();

            Assert.True(gm.newProfile);
            Assert.True(gm.Initialized);
            Assert.True(gm.ready, "Without a sign-in platform the sign-in attempt ends at once.");
            Assert.NotEqual(Guid.Empty, gm.playerData.guid);
            Assert.NotEqual(Guid.Empty, gm.playerData.deviceUuid);
            Assert.InRange(gm.playerData.install, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 1);
            Assert.Contains("forest01", gm.playerData.bestScores.Keys);
            Assert.Equal(["jeep"], gm.playerData.unlockedVehicles);
            var saved = PlayerState.Decode(File.ReadAllBytes(t.PlayerDataPath));
            // The file is empty of scores although memory already holds forest01, which proves
            // that the new profile reached the disk before the walk that opens levels.
            Assert.Empty(saved.bestScores);
            Assert.Equal(gm.playerData.guid, saved.guid);
            Assert.False(PlayerPrefs.HasKey(PlayerPrefsKeys.RecoveryProfile));
            profile = gm.playerData.guid;
            // The host is shut down before the preferences file is deleted, so that its shutdown
            // cannot write the file again. Without preferences the second start has to take its
            // recovery identifiers from the state file.
            t.Host.Dispose();
            File.Delete(Path.Combine(dir, PlayerPrefs.FileName));
        }
        // Does nothing if the directory still exists, so the test holds whether or not disposing
        // the first host removed it.
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "player_data"), new PlayerState { guid = profile, deviceUuid = Guid.NewGuid() }.Encode());
        using (var t = new GameTestHost(dir))
        {
            var gm = t.StartGameManager();

            Assert.False(gm.newProfile);
            Assert.Equal(profile, gm.playerUuid);
            Assert.Equal(profile, gm.recoveryProfileUuid);
            Assert.Equal(gm.deviceUuid, gm.recoveryDeviceUuid);
        }
    }

    /// <summary>
    /// The encoded state leaves deviceUuid at Guid.Empty. The start must fill it in and still keep
    /// the rest, here the 5 coins.
    /// </summary>
    [Fact]
    public void A_file_without_a_device_gets_one()
    {
        using var t = new GameTestHost();
        File.WriteAllBytes(t.PlayerDataPath, new PlayerState { coins = 5, guid = Guid.NewGuid() }.Encode());

        var gm = t.StartGameManager();

        Assert.NotEqual(Guid.Empty, gm.deviceUuid);
        Assert.Equal(5, gm.coins);
    }

    /// <summary>
    /// A damaged file must stop the start instead of being replaced by a new profile, which would
    /// destroy what might still be recovered from it. The "empty" case falls to the default arm and
    /// writes zero bytes; "no profile" is a complete encoding whose guid was left unset.
    /// </summary>
    [Theory]
    [InlineData("truncated")]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("zero-filled")]
    [InlineData("no profile")]
    public void An_unreadable_state_file_fails_the_start_and_is_left_untouched(string damage)
    {
        using var t = new GameTestHost();
        var good = new PlayerState { coins = 999, guid = Guid.NewGuid(), deviceUuid = Guid.NewGuid() }.Encode();
        var bytes = damage switch
        {
            "truncated" => good[..(good.Length - 3)],
            "garbage" => [0x50, 0x4C, 0x41, 0x01, 0xFF],
            "zero-filled" => new byte[good.Length],
            "no profile" => new PlayerState { coins = 999, deviceUuid = Guid.NewGuid() }.Encode(),
            _ => [],
        };
        File.WriteAllBytes(t.PlayerDataPath, bytes);
        var gm = GameManager.instance;

        // Calls InitializeAsync directly to get hold of its task, since the failure is read from
        // the task after the host has run it to its end.
        var init = gm.InitializeAsync();
        t.RunUntil(init);

        Assert.True(init.IsFaulted);
        Assert.False(gm.Initialized);
        Assert.False(gm.newProfile);
        Assert.Equal(bytes, File.ReadAllBytes(t.PlayerDataPath));
        // These two cases must report the damage in the game's own words; for the others any
        // exception will do.
        if (damage is "zero-filled" or "no profile")
        {
            Assert.Equal(PlayerState.DamagedText, init.Exception!.GetBaseException().Message);
        }
    }

    /// <summary>
    /// Subscribing accounts for the first call, so a listener needs no separate first refresh. The
    /// ten changes only mark the state as changed, and the next frame turns them into the second
    /// call.
    /// </summary>
    [Fact]
    public void Subscribing_calls_the_handler_at_once_and_ten_changes_in_a_frame_notify_once()
    {
        using var t = new GameTestHost();
        t.StartGameManager();
        var calls = 0;
        GameManager.OnStateChanged += () => calls++;
        Assert.Equal(1, calls);

        for (var i = 0; i < 10; i++)
        {
            GameManager.AddCoins(1, save: false);
        }
        t.Frames(1);
        Assert.Equal(2, calls);
        t.Frames(3);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Ten_saves_in_one_frame_make_ten_sequential_writes_and_the_last_file_holds_the_final_state()
    {
        using var t = new GameTestHost();
        t.StartGameManager();
        var active = 0;
        var overlapped = false;
        var replaced = 0;
        AtomicFile.FaultHook = (stage, path) =>
        {
            // Other files may pass through the same hook, and counting them would spoil both the
            // overlap check and the total.
            if (!path.EndsWith("player_data", StringComparison.Ordinal))
            {
                return;
            }
            // The count goes up when a write begins and down at its replace stage. Two saves in
            // progress together would bring it to 2.
            if (stage == "write" && Interlocked.Increment(ref active) > 1)
            {
                overlapped = true;
            }
            if (stage == "replace")
            {
                Interlocked.Increment(ref replaced);
                // Gives another thread the chance to begin a write while this one still counts as
                // active, so an overlap is more likely to show.
                Thread.Yield();
                Interlocked.Decrement(ref active);
            }
        };
        var notifications = 0;
        GameManager.OnStateChanged += () => notifications++;
        try
        {
            var saves = new List<Task>();
            for (var i = 0; i < 10; i++)
            {
                GameManager.instance.playerData.coins = i + 1;
                GameManager.StateChanged();
                saves.Add(GameManager.SaveAsync());
            }
            t.RunUntil(Task.WhenAll(saves));

            // One call comes from subscribing and one from the ten StateChanged calls merged into
            // a frame. Saves are not merged: ten requests make ten replacements, the last with 10
            // coins.
            Assert.Equal(2, notifications);
            Assert.Equal(10, replaced);
            Assert.False(overlapped);
            Assert.Equal(10, PlayerState.Decode(File.ReadAllBytes(t.PlayerDataPath)).coins);
        }
        finally
        {
            AtomicFile.FaultHook = null;
        }
    }

    [Fact]
    public void A_save_writes_the_file_off_the_main_thread()
    {
        using var t = new GameTestHost();
        var gm = t.StartGameManager();
        var threads = new List<int>();
        AtomicFile.FaultHook = (stage, _) =>
        {
            // The hook runs on whichever thread writes, so the list is guarded.
            lock (threads)
            {
                threads.Add(Environment.CurrentManagedThreadId);
            }
        };
        try
        {
            gm.Save();
            t.RunUntil(gm.SaveAsync());
        }
        finally
        {
            AtomicFile.FaultHook = null;
        }

        // Two saves pass three stages each: write, flush and replace. Waiting for the second save
        // is enough because saves run one after another.
        Assert.Equal(6, threads.Count);
        Assert.DoesNotContain(t.Host.Context.MainThreadId, threads);
    }

    /// <summary>
    /// The hook throws at the chosen stage, also at "replace", so it must run before the old file
    /// is touched. The 100 coins saved first are what has to survive.
    /// </summary>
    [Theory]
    [InlineData("write")]
    [InlineData("flush")]
    [InlineData("replace")]
    public void A_save_failing_at_any_stage_keeps_the_previous_file_and_logs_the_failure(string stage)
    {
        using var t = new GameTestHost();
        var gm = t.StartGameManager();
        gm.playerData.coins = 100;
        t.RunUntil(gm.SaveAsync());
        var errors = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                lock (errors)
                {
                    errors.Add(message);
                }
            }
        }
        Debug.MessageLogged += OnLog;
        AtomicFile.FaultHook = (s, _) =>
        {
            if (s == stage)
            {
                throw new IOException("No space left on device");
            }
        };
        try
        {
            gm.playerData.coins = 200;
            gm.Save();
            var failing = gm.SaveAsync();
            t.RunUntil(failing);
            Assert.True(failing.IsFaulted);
            // Save returns nothing to wait on, and the message can arrive from another thread
            // after the task has failed, so the test waits in real time.
            Quarnel.TestKit.RealWait.Until(() => { lock (errors) { return errors.Count > 0; } }, "the save failure logged");
        }
        finally
        {
            AtomicFile.FaultHook = null;
            Debug.MessageLogged -= OnLog;
        }

        Assert.Equal(100, PlayerState.Decode(File.ReadAllBytes(t.PlayerDataPath)).coins);
        // The pattern also matches temporary names such as .player_data.4242, so a single match
        // means that the failed saves left none behind.
        Assert.Single(Directory.GetFiles(t.DataDir, "*player_data*"));
        lock (errors)
        {
            Assert.Contains(errors, e => e.StartsWith("Failed to save player data: ", StringComparison.Ordinal) && e.Contains("No space left on device"));
        }
        // A failed save does not roll memory back, and it does not block later ones: the next save
        // writes the 200 coins.
        Assert.Equal(200, gm.playerData.coins);
        t.RunUntil(gm.SaveAsync());
        Assert.Equal(200, PlayerState.Decode(File.ReadAllBytes(t.PlayerDataPath)).coins);
    }

    /// <summary>
    /// Holds the first write back while more changes arrive, then shuts the host down at once.
    /// Disposing must finish the pending saves, so the file has to show 10 + 20 coins and 3 gems.
    /// </summary>
    [Fact]
    public void Quitting_right_after_changes_still_leaves_the_latest_state_on_disk()
    {
        using var t = new GameTestHost();
        var gm = t.StartGameManager();
        var release = new ManualResetEventSlim();
        AtomicFile.FaultHook = (stage, _) =>
        {
            if (stage == "write" && !release.IsSet)
            {
                // The wait has a limit, so a write made on the calling thread would slow the test
                // down but not hang it.
                release.Wait(500);
            }
        };
        try
        {
            gm.AddCoins(10);
            gm.AddCoins(20);
            gm.AddGems(3);
            release.Set();
            t.Host.Dispose();
        }
        finally
        {
            AtomicFile.FaultHook = null;
        }

        var saved = PlayerState.Decode(File.ReadAllBytes(t.PlayerDataPath));
        Assert.Equal((30, 3), (saved.coins, saved.gems));
    }

    /// <summary>
    /// The stray name follows the pattern of a temporary file for player_data. The start must
    /// remove it without reading it as state, so the coins come from the real file.
    /// </summary>
    [Fact]
    public void A_temporary_file_left_by_a_crash_is_removed_at_the_next_start()
    {
        using var t = new GameTestHost();
        File.WriteAllBytes(t.PlayerDataPath, new PlayerState { coins = 3, guid = Guid.NewGuid() }.Encode());
        var stray = Path.Combine(t.DataDir, $".player_data.4242.{Guid.NewGuid():N}{AtomicFile.TemporarySuffix}");
        File.WriteAllBytes(stray, [1, 2, 3]);

        var gm = t.StartGameManager();

        Assert.Equal(3, gm.coins);
        Assert.False(File.Exists(stray));
    }

    /// <summary>
    /// Only a path of exactly /i/ and one code counts: a closing slash, a missing code, another
    /// first part or a deeper path gives none. A query stays attached to the code.
    /// </summary>
    [Theory]
    [InlineData("https://play.example/i/ABC123", "ABC123")]
    [InlineData("https://play.example/i/ABC123?src=mail", "ABC123?src=mail")]
    [InlineData("https://play.example/i/ABC123/", null)]
    [InlineData("https://play.example/i/", null)]
    [InlineData("https://play.example/x/ABC123", null)]
    [InlineData("https://play.example/a/i/ABC123", null)]
    public void Invitation_links_keep_the_friend_code_once(string url, string? code)
    {
        using var t = new GameTestHost();

        Assert.Equal(url, GameManager.HandleUrl(url));

        // This check has to come before HighlightedFriend is read, because reading hands the code
        // out once and clears it.
        Assert.Equal(code is not null, GameManager.HasHighlightedFriend);
        Assert.Equal(code, GameManager.HighlightedFriend);
        Assert.Null(GameManager.HighlightedFriend);
        Assert.False(GameManager.HasHighlightedFriend);
    }

    [Fact]
    public void An_empty_link_is_none_and_removing_a_handler_never_creates_the_manager()
    {
        using var t = new GameTestHost();
        // Adding a handler calls it at once and so needs the manager; removing one that was never
        // added must leave the manager uncreated.
        GameManager.OnStateChanged -= () => { };
        Assert.False(GameManager.HasInstance);

        Assert.Null(GameManager.HandleUrl(""));
        Assert.Null(GameManager.HandleUrl(null));
    }

    /// <summary>
    /// The end time must lie strictly ahead of the clock: an end equal to now gives no doubling,
    /// one second later does. The clock is fixed so that this one second cannot pass during the
    /// test.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Coin_doubling_starts_with_a_run_only_while_time_is_left(int secondsAhead, bool doubled)
    {
        using var t = new GameTestHost();
        var gm = t.StartGameManager();
        var now = new DateTime(2026, 12, 23, 4, 0, 0, DateTimeKind.Utc);
        DateTimeExtenstions.UtcNow = () => now;
        try
        {
            gm.SetCoinDoublerValidTimestamp(new DateTimeOffset(now).ToUnixTimeSeconds() + secondsAhead);
            GameManager.SelectVehicle(gm.settings.freeVehicle!);
            GameManager.SelectLevel(gm.settings.levels[0]);

            Assert.Equal("forest01", GameManager.StartGame());

            Assert.Equal(doubled, GameManager.DoubleCoins);
            Assert.True(GameManager.playing);
            // A vehicle with nothing bought starts with level 1 in all four upgrades.
            Assert.Equal([1, 1, 1, 1], GameManager.vehicleUpgradeLevels);
        }
        finally
        {
            DateTimeExtenstions.UtcNow = static () => DateTime.UtcNow;
        }
    }

    [Fact]
    public void Saving_a_ride_adds_coins_merges_the_score_opens_the_next_level_and_saves()
    {
        using var t = new GameTestHost(settings: GameTestHost.SmallCatalogue());
        var gm = t.StartGameManager();
        GameManager.StartNewGame();
        Assert.Equal("forest01", gm.level!.identifier);

        var improvement = GameManager.SaveRide(new Ride { coins = 40 }, new PlayerState.Score(1, true, 500, 61.5f), null);
        t.RunUntil(GameManager.SaveAsync());

        // There is no earlier ride to beat, so the first finished one counts as a better distance.
        Assert.Equal(PlayerState.Score.Improvement.Distance, improvement);
        Assert.Equal(40, gm.coins);
        Assert.True(gm.GetBestScore("forest01")!.Star1);
        // SaveRide itself runs the walk that opens levels, so forest02 is open and next without a
        // separate call, and the save that follows includes it.
        Assert.Equal("forest02", gm.lastUnlockedLevel!.identifier);
        Assert.Equal("forest02", gm.nextLevel!.identifier);
        var saved = PlayerState.Decode(File.ReadAllBytes(t.PlayerDataPath));
        Assert.Equal(40, saved.coins);
        Assert.Equal(["forest01", "forest02"], saved.bestScores.Keys);
        Assert.True(GameManager.FirstLevelCompleted);
    }

    /// <summary>
    /// A duel brings its own level, vehicle and upgrades, so neither its coins nor its score may
    /// reach the player's state.
    /// </summary>
    [Fact]
    public void A_duel_ride_changes_nothing_locally_and_a_duel_on_an_unknown_level_is_an_error()
    {
        using var t = new GameTestHost(settings: GameTestHost.SmallCatalogue());
        var gm = t.StartGameManager();
        var duel = new Duel { uuid = Guid.NewGuid(), level = "forest02", vehicle = "pickup", upgrades = [2, 3, 4, 5] };

        Assert.Equal("forest02", GameManager.StartDuel(duel));
        Assert.Same(duel.upgrades, GameManager.vehicleUpgradeLevels);
        Assert.Equal("pickup", GameManager.vehicle!.identifier);
        var improvement = GameManager.SaveRide(new Ride { duel = duel.uuid, coins = 50 }, new PlayerState.Score(1, true, 500, 10), null);
        Assert.Equal(PlayerState.Score.Improvement.None, improvement);
        Assert.Equal(0, gm.coins);

        var unknown = new Duel { level = "moon01", vehicle = "jeep" };
        Assert.Throws<InvalidOperationException>(() => GameManager.StartDuel(unknown));
        // The duel is stored before its level is looked up. After the exception the new duel is
        // therefore set while the level is still that of the previous one.
        Assert.Same(unknown, GameManager.duel);
        Assert.Equal("forest02", GameManager.level!.identifier);
    }

    /// <summary>
    /// ResetProgress puts in a fresh state that carries over who the player is, takes the device
    /// given, and opens the first level and the free vehicle again, as a first start does.
    /// </summary>
    [Fact]
    public void Resetting_progress_keeps_the_profile_nick_and_number()
    {
        using var t = new GameTestHost();
        var gm = t.StartGameManager();
        gm.nick = "Mika";
        gm.playerId = 77;
        gm.AddCoins(500, save: false);
        var device = Guid.NewGuid();

        GameManager.ResetProgress(device);

        Assert.Equal(("Mika", 77L, 0, device), (gm.nick, gm.playerId, gm.coins, gm.deviceUuid));
        Assert.Equal(["jeep"], gm.playerData.unlockedVehicles);
        Assert.Contains("forest01", gm.playerData.bestScores.Keys);
    }

    /// <summary>
    /// One setting drives two engine values: saving turns vertical sync off and asks for 30 frames,
    /// not saving turns it on and asks for 60.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 30)]
    [InlineData(false, 1, 60)]
    public void Battery_saving_sets_the_frame_rate_and_vertical_sync(bool saving, int vsync, int rate)
    {
        using var t = new GameTestHost();
        t.StartGameManager();

        GameManager.SaveBattery = saving;

        Assert.Equal(saving, GameManager.SaveBattery);
        Assert.Equal((vsync, rate), (Application.VSyncCount, Application.TargetFrameRate));
    }
}
