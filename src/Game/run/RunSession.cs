using System.Collections;
using Quarnel.Engine;

/// <summary>
/// What the run needs of the game's state: the selected level and vehicle, upgrade levels, best scores, the
/// catalogue, the remote configuration, the race ghost and the report of the run's outcome. The run controller reaches them only through here,
/// so a level scene also runs without an initialized game state (test mode with the scene's test vehicle).
/// </summary>
public static class RunSession
{
    private const float RaceGhostWaitSeconds = 3f;

    private static bool Ready => GameManager.Initialized;

    public static string? selectedLevel => Ready ? GameManager.level?.identifier : null;

    public static string? selectedVehicle => Ready ? GameManager.vehicle?.identifier : null;

    /// <summary>The duel the game state selected for this run, or none.</summary>
    public static Duel? currentDuel => Ready ? GameManager.duel : null;

    /// <summary>Selects a duel's level, vehicle and upgrades and returns its scene; none when the duel's level or vehicle is not in this catalogue.</summary>
    public static string? StartDuel(Duel duel)
    {
        if (!Ready)
        {
            return null;
        }
        if (GameManager.settings.GetVehicle(duel.vehicle) is null)
        {
            Debug.LogWarning($"Run Session: cannot drive the duel {duel.uuid}: no vehicle \"{duel.vehicle}\" in the catalogue.");
            return null;
        }
        try
        {
            return GameManager.StartDuel(duel);
        }
        catch (InvalidOperationException e)
        {
            Debug.LogWarning("Run Session: cannot drive the duel " + duel.uuid + ": " + e.Message);
            return null;
        }
    }

    public static int[] UpgradeLevels(string vehicle) => Ready ? (int[])GameManager.vehicleUpgradeLevels.Clone() : [1, 1, 1, 1];

    public static (float Min, float Max) RotationAlertRange() =>
        Ready ? (GameManager.settings.rotationAlertMin, GameManager.settings.rotationAlertMax) : (45, 90);

    public static Level? FindLevel(string? id) => Ready && id is not null ? GameManager.settings.FindLevel(id) : null;

    public static PlayerState.Score? BestScore(string? level) => Ready && level is not null ? GameManager.GetBestScore(level) : null;

    public static bool BestScoreCompleted(string? level) => BestScore(level) is { Completed: true };

    public static bool AnyStar() => Ready && GameManager.AnyStar;

    public static int LevelCoins(string level) => ServerManager.RemoteConfiguration.GetLevelCoins(level);

    public static bool FuelDisabled() => ServerManager.RemoteConfiguration.fuelDisabled;

    /// <summary>The styles the player has equipped for <paramref name="vehicle"/>: outfit, headgear and livery (none without a game state).</summary>
    public static (string? Outfit, string? Headgear, string? Livery) EquippedStyles(string? vehicle) =>
        Ready ? (NoneIfEmpty(GameManager.outfit), NoneIfEmpty(GameManager.headgear), vehicle is null ? null : NoneIfEmpty(GameManager.GetLivery(vehicle))) : (null, null, null);

    /// <summary>
    /// Reports the finished run, the one place that does: the game state keeps it (coins, best score) and gives
    /// the improvement; a better or duel run's ghost goes to the local store; the server gets the ride, and the
    /// ghost when its reply asks for it. Fills <see cref="RunOutcome.improvement"/> and <see cref="RunOutcome.rideReply"/>
    /// (which ends once the ride and any ghost it asked for are answered).
    /// </summary>
    public static void Report(RunOutcome outcome)
    {
        if (!Ready || string.IsNullOrEmpty(outcome.ride.level))
        {
            outcome.improvement = PlayerState.Score.Improvement.None;
            outcome.rideReply = Task.FromResult(false);
            return;
        }
        var improvement = GameManager.RecordRide(outcome.ride, outcome.score);
        outcome.improvement = outcome.duel ? PlayerState.Score.Improvement.None : improvement;
        if ((outcome.improvement != PlayerState.Score.Improvement.None || outcome.duel) && outcome.ghost is { } file)
        {
            StoreGhost(outcome.ToGhostMetadata(), file);
        }
        outcome.rideReply = SendRideAsync(outcome);
    }

    private static async Task<bool> SendRideAsync(RunOutcome outcome)
    {
        var upload = await ServerManager.SendRideAsync(outcome.ride, outcome.score).ConfigureAwait(true);
        if (upload && outcome.ghost is { } file)
        {
            // The server ranks a ride once its ghost is checked: the report ends with the upload's answer.
            await ServerManager.UploadGhostAsync(outcome.ride.uuid, file.Bytes).ConfigureAwait(true);
        }
        return upload;
    }

    /// <summary>Keeps the run's ghost in the local store; a failure is logged and otherwise ignored.</summary>
    private static void StoreGhost(GhostMetadata metadata, GhostFile file)
    {
        Ghosts.AddGhostAsync(metadata, file).ContinueWith(
            t => Debug.LogError("Failed to save ghost locally: " + t.Exception?.GetBaseException()),
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted,
            TaskScheduler.Default);
    }

    /// <summary>A ghost the player chose to race (an opened ghost file): raced on its level instead of the board's until a run of another level.</summary>
    public static GhostMetadata? chosenRaceGhost;

    /// <summary>
    /// The ghost to race on this level: the chosen ghost of this level if any, else the leaderboard's rival when its board and file arrive within
    /// <see cref="RaceGhostWaitSeconds"/> of the host clock, else the player's own best.
    /// </summary>
    public static async Task<GhostMetadata?> ChooseRaceGhostAsync(string level)
    {
        if (chosenRaceGhost is { } picked)
        {
            if (picked.level == level)
            {
                return picked;
            }
            chosenRaceGhost = null;
        }
        if (!PlayerPrefsHelper.GetBool(PlayerPrefsKeys.GhostEnabled))
        {
            return null;
        }
        var rivalTask = LeaderboardGhostAsync(level);
        await Task.WhenAny(rivalTask, HostClockDelay(RaceGhostWaitSeconds)).ConfigureAwait(true);
        var rival = Completed.ValueOf(rivalTask);
        GhostMetadata? chosen;
        try
        {
            chosen = await Ghosts.GetRaceGhostAsync(rival, level).ConfigureAwait(true);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Run Session: no ghost to race on {level}: {e.Message}");
            return null;
        }
        if (chosen is not null)
        {
            Debug.Log($"Run Session: racing the ghost of {(chosen.personalBest ? "the own best" : chosen.nick)} ({chosen.distance} m, {chosen.time:0.00} s) on {level}.");
        }
        return chosen;
    }

    /// <summary>The player's own best stored ride on the level, or none (also when ghosts are switched off or the store fails).</summary>
    public static async Task<GhostMetadata?> OwnBestGhostAsync(string level)
    {
        if (!PlayerPrefsHelper.GetBool(PlayerPrefsKeys.GhostEnabled))
        {
            return null;
        }
        try
        {
            return await Ghosts.GetPersonalBestAsync(level).ConfigureAwait(true);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Run Session: no own best ghost on {level}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The ghost the level's leaderboard proposes, once its file is in the ghost store (empty when there is none).
    /// A leaderboard not yet loaded is asked for: the global one, which has rivals even for a player without friends.
    /// </summary>
    private static async Task<Guid> LeaderboardGhostAsync(string level)
    {
        if (ServerManager.instance is not { } server || ServerManager.Offline)
        {
            return Guid.Empty;
        }
        var ghost = server.GetLeaderboardGhost(level);
        if (ghost == Guid.Empty)
        {
            await server.GetLeaderboardAsync(level, ServerManager.ScopeGlobal, Guid.Empty).ConfigureAwait(true);
            ghost = server.GetLeaderboardGhost(level);
        }
        if (ghost != Guid.Empty)
        {
            await Ghosts.WhenDownloadedAsync(ghost).ConfigureAwait(true);
        }
        return ghost;
    }

    /// <summary>Ends after <paramref name="seconds"/> of the host clock (frames times their step when headless).</summary>
    private static Task HostClockDelay(float seconds)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        EngineHost.RequireCurrent().StartRoutine(Wait());
        return done.Task;

        IEnumerator Wait()
        {
            yield return new WaitForSecondsRealtime(seconds);
            done.TrySetResult();
        }
    }

    private static string? NoneIfEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;

    public static void RestartGame()
    {
        if (Ready)
        {
            GameManager.RestartGame();
        }
    }

    /// <summary>
    /// The scene to open for a menu target. Until the menus exist, "next level" selects and starts the next
    /// level of the catalogue, and every other target repeats the current level.
    /// </summary>
    /// <summary>The menu's scene name.</summary>
    public const string MenuScene = "Main";

    public static string MenuSceneFor(GameManager.MenuTarget target, string? level)
    {
        if (SceneManager.Exists(MenuScene))
        {
            return MenuScene;
        }
        if (Ready && target == GameManager.MenuTarget.NextLevel && NextLevel(level) is { } next)
        {
            GameManager.SelectLevel(next);
            return GameManager.StartGame();
        }
        return Ready && GameManager.level is not null ? GameManager.StartGame() : level ?? SceneManager.ActiveScene.Name;
    }

    /// <summary>The catalogue level after <paramref name="level"/>, or none at the end.</summary>
    public static Level? NextLevel(string? level)
    {
        if (!Ready || level is null)
        {
            return null;
        }
        var levels = GameManager.settings.levels;
        var i = Array.FindIndex(levels, l => l.identifier == level);
        return i >= 0 && i + 1 < levels.Length ? levels[i + 1] : null;
    }
}
