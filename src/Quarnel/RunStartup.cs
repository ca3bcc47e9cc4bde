using Quarnel.AnalyticsService;
using System.Collections;
using Quarnel.Engine;

namespace Quarnel;

/// <summary>
/// Starts a run from the command line: the level of --level (or, for plain start-up, the first level) with the
/// vehicle of --vehicle (or the free vehicle), optionally driven by the autopilot, and writes the --report.
/// </summary>
public sealed class RunStartup
{
    private readonly CommandLine options;

    private RunStartup(CommandLine options) => this.options = options;

    /// <summary>Why the run could not start (printed by the caller); null while all is well.</summary>
    public string? Error { get; private set; }

    /// <summary>The finished run, once game over happened.</summary>
    public RunResult? Result { get; private set; }

    /// <summary>Frames the level may take to get ready once it is asked for; only a level that fails to load reaches it.</summary>
    public const int MaxLevelLoadFrames = 600 * 60;

    /// <summary>The level scene has been asked for (the save is loaded and the session start answered).</summary>
    public bool LevelRequested { get; private set; }

    /// <summary>Start-up is over: the run is ready for input, has ended, or could not start.</summary>
    public bool StartedUp => runReady || Result is not null || Error is not null;

    private bool runReady;

    /// <summary>Registers the run content and starts loading the selected level; call with the host running.</summary>
    public static RunStartup Begin(CommandLine options, EngineHost host)
    {
        var startup = new RunStartup(options);
        _ = Ghosts.ClearCache();
        RunContent.Register();
        if (!AudioManager.HasInstance)
        {
            AudioManager.SetPrefab(AudioTemplate.Create());
        }
        if (options.Autopilot)
        {
            Autopilot.Install();
        }
        LevelManager.RunEnded += startup.OnRunEnded;
        LevelManager.RunReady += startup.OnRunReady;
        if (options.FreezeAtX is { } x)
        {
            host.StartRoutine(FreezeAt(x));
        }
        host.StartRoutine(startup.Start(host));
        return startup;
    }

    private IEnumerator Start(EngineHost host)
    {
        var init = GameManager.InitializeAsync();
        yield return new WaitForTask(init);
        if (!init.IsCompletedSuccessfully)
        {
            Fail("the saved game could not be loaded: " + init.Exception?.GetBaseException().Message);
            yield break;
        }
        // Analytics learns the player once per start, from the saved state (a profile the server replaces
        // reaches analytics at the next start).
        Analytics.PlayerId = GameManager.playerUuid;
        // The session start goes out before the first run (and waits at most a request's time-out).
        yield return ServerStartup.Connect(options);
        var settings = GameManager.settings;
        Level? level;
        if (options.Level is { } id)
        {
            level = settings.FindLevel(id) ?? TestLevels.Find(id);
            if (level is null)
            {
                Fail($"there is no level \"{id}\" (levels: {string.Join(", ", settings.levels.Select(l => l.identifier))})");
                yield break;
            }
        }
        else
        {
            // A new player starts on the first level; a returning one where the walk has got to.
            level = GameManager.FirstLevelCompleted ? GameManager.lastUnlockedLevel ?? settings.levels.FirstOrDefault() : settings.levels.FirstOrDefault();
        }
        if (options.OpenFile is { } shared)
        {
            // An opened ghost file: the player may race it on its level instead.
            var open = GhostOpener.OpenAsync(shared);
            yield return new WaitForTask(open);
            GhostMetadata? chosen = null;
            var answered = false;
            GhostOpener.Offer(Completed.ValueOf(open), ghost => (chosen, answered) = (ghost, true), () => answered = true);
            yield return new WaitUntil(() => answered);
            if (chosen is not null && (settings.FindLevel(chosen.level) ?? TestLevels.Find(chosen.level!)) is { } ghostLevel)
            {
                GhostOpener.ChooseToRace(chosen);
                level = ghostLevel;
            }
        }
        var vehicleId = options.Vehicle ?? settings.freeVehicleId;
        var vehicle = settings.GetVehicle(vehicleId);
        if (vehicle is null || VehicleDescriptor.Load(vehicleId)?.vehicle is null)
        {
            Fail($"there is no vehicle \"{vehicleId}\" (vehicles: {string.Join(", ", VehicleCatalog.All.Keys)})");
            yield break;
        }
        if (level is null)
        {
            Fail("the level catalogue is empty");
            yield break;
        }
        GameManager.SelectLevel(level);
        GameManager.SelectVehicle(vehicle);
        SceneLoader.Instance.LoadScene(GameManager.StartGame());
        LevelRequested = true;
    }

    /// <summary>Stops game time once the vehicle is past world x (the frames and the picture go on).</summary>
    private static IEnumerator FreezeAt(float x)
    {
        yield return new WaitUntil(() => LevelManager.Current?.carScript?.player is { } p && p.Position.X >= x);
        Time.TimeScale = 0;
    }

    private void OnRunReady(LevelManager manager) => runReady = true;

    private void Fail(string message)
    {
        Error = message;
        Console.Error.WriteLine("quarnel: " + message);
        Application.Quit();
    }

    private void OnRunEnded(LevelManager manager, RunResult result)
    {
        Result = result;
        WriteReport(result);
        if (options.Headless && options.Frames is null && options.Seconds is null)
        {
            EngineHost.RequireCurrent().StartRoutine(QuitWhenReported());
        }
    }

    /// <summary>What a run still under way has driven so far, for a report written when the game stops before its end.</summary>
    public static RunResult Running(LevelManager manager)
    {
        var ride = new Ride
        {
            uuid = manager.uuid,
            level = manager.levelId ?? "",
            vehicle = manager.carScript?.identifier ?? "",
            upgrades = (int[])manager.upgrades.Clone(),
            cause = "running",
            coins = manager.coins,
            refueled = manager.refueled,
            coasted = manager.coasted,
            trivial = manager.trivial,
        };
        var score = new PlayerState.Score
        {
            Progress = manager.length > 0 ? Math.Clamp(manager.meters / manager.length, 0, 1) : 0,
            Completed = manager.completed,
            Distance = (int)manager.meters,
            Time = manager.racingTime,
        };
        return RunResult.From(new RunOutcome(ride, score, manager.length, null, manager.duel));
    }

    private void WriteReport(RunResult result)
    {
        if (options.ReportFile is { } path)
        {
            try
            {
                var full = Path.GetFullPath(path);
                var dir = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir))
                {
                    Directory.CreateDirectory(dir);
                }
                AtomicFile.WriteAllText(full, result.ToJson());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"quarnel: the report could not be written to {path}: {e.Message}");
                Error = "report not written";
            }
        }
    }

    /// <summary>Quits once the ride report (and a ghost upload it asks for) has been answered, or after a request's time-out.</summary>
    private static IEnumerator QuitWhenReported()
    {
        yield return null;
        yield return new WaitWithTimeout(() => ServerManager.PendingRequests == 0, (float)ServerManager.RequestTimeout.TotalSeconds);
        yield return null;
        yield return new WaitWithTimeout(() => ServerManager.PendingRequests == 0, (float)ServerManager.RequestTimeout.TotalSeconds);
        Application.Quit();
    }

    /// <summary>Stops listening for runs (the host is going away); a run still under way is reported as "running".</summary>
    public void End()
    {
        LevelManager.RunEnded -= OnRunEnded;
        LevelManager.RunReady -= OnRunReady;
        if (Result is null && LevelManager.Current is { } manager && manager != null && manager.levelId is not null)
        {
            WriteReport(Running(manager));
        }
        Autopilot.Uninstall();
    }
}
