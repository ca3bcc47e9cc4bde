using Quarnel.Engine;

/// <summary>
/// What the run needs of the game's state: the selected level and vehicle, upgrade levels, best scores, the
/// catalogue, the remote configuration and the ride report. The run controller reaches them only through here,
/// so a level scene also runs without an initialized game state (test mode with the scene's test vehicle).
/// </summary>
public static class RunSession
{
    private const string GhostEnabledKey = "GhostEnabled";
    private const float RaceGhostWaitSeconds = 3f;
    private const int RaceGhostPollMilliseconds = 100;

    private static bool Ready => GameManager.Initialized;

    public static string? selectedLevel => Ready ? GameManager.level?.identifier : null;

    public static string? selectedVehicle => Ready ? GameManager.vehicle?.identifier : null;

    public static int[] UpgradeLevels(string vehicle) => Ready ? (int[])GameManager.vehicleUpgradeLevels.Clone() : [1, 1, 1, 1];

    public static (float Min, float Max) RotationAlertRange() =>
        Ready ? (GameManager.settings.rotationAlertMin, GameManager.settings.rotationAlertMax) : (45, 90);

    public static Level? FindLevel(string? id) => Ready && id is not null ? GameManager.settings.FindLevel(id) : null;

    public static PlayerState.Score? BestScore(string? level) => Ready && level is not null ? GameManager.GetBestScore(level) : null;

    public static bool BestScoreCompleted(string? level) => BestScore(level) is { Completed: true };

    public static bool AnyStar() => Ready && GameManager.AnyStar;

    public static int LevelCoins(string level) => ServerManager.RemoteConfiguration.GetLevelCoins(level);

    public static bool FuelDisabled() => ServerManager.RemoteConfiguration.fuelDisabled;

    /// <summary>Hands the ride and score to the game state; returns the improvement of the best score.</summary>
    public static PlayerState.Score.Improvement SaveRide(Ride ride, PlayerState.Score score, Action<bool>? callback)
    {
        if (!Ready || string.IsNullOrEmpty(ride.level))
        {
            callback?.Invoke(false);
            return PlayerState.Score.Improvement.None;
        }
        return GameManager.SaveRide(ride, score, callback);
    }

    /// <summary>Keeps the run's ghost in the local store; a failure is logged and otherwise ignored.</summary>
    public static void StoreGhost(GhostMetadata metadata, GhostFile file)
    {
        Ghosts.AddGhostAsync(metadata, file).ContinueWith(
            t => Debug.LogError("Failed to save ghost locally: " + t.Exception?.GetBaseException()),
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted,
            TaskScheduler.Default);
    }

    /// <summary>The ghost to race on this level: the leaderboard's rival when it has arrived, else the player's own best.</summary>
    public static async Task<GhostMetadata?> ChooseRaceGhostAsync(string level)
    {
        if (PlayerPrefs.GetInt(GhostEnabledKey, 1) != 1)
        {
            return null;
        }
        var rival = await LeaderboardGhostAsync(level).ConfigureAwait(true);
        var chosen = await Ghosts.GetRaceGhostAsync(rival, level).ConfigureAwait(true);
        if (chosen is not null)
        {
            Debug.Log($"Run Session: racing the ghost of {(chosen.personalBest ? "the own best" : chosen.nick)} ({chosen.distance} m, {chosen.time:0.00} s) on {level}.");
        }
        return chosen;
    }

    /// <summary>
    /// The ghost the level's leaderboard proposes, once its file is in the ghost store. A leaderboard not yet
    /// loaded is asked for (the global one, which has rivals even for a player without friends); the run waits at most <see cref="RaceGhostWaitSeconds"/> for it and its file.
    /// </summary>
    private static async Task<Guid> LeaderboardGhostAsync(string level)
    {
        if (ServerManager.instance is not { } server || ServerManager.Offline)
        {
            return Guid.Empty;
        }
        var deadline = Time.RealtimeSinceStartup + RaceGhostWaitSeconds;
        var ghost = server.GetLeaderboardGhost(level);
        if (ghost == Guid.Empty)
        {
            var board = server.GetLeaderboard(level, ServerManager.ScopeGlobal, Guid.Empty);
            while (ghost == Guid.Empty && Time.RealtimeSinceStartup < deadline && ServerManager.instance is not null
                && server.leaderboards.TryGetValue(board.Key, out var cached) && cached.status == Leaderboard.Status.Loading)
            {
                await Task.Delay(RaceGhostPollMilliseconds).ConfigureAwait(true);
                ghost = server.GetLeaderboardGhost(level);
            }
            ghost = server.GetLeaderboardGhost(level);
        }
        while (ghost != Guid.Empty && Time.RealtimeSinceStartup < deadline && await Ghosts.GetGhostAsync(ghost).ConfigureAwait(true) is null)
        {
            await Task.Delay(RaceGhostPollMilliseconds).ConfigureAwait(true);
        }
        return ghost;
    }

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
