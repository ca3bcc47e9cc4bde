using Quarnel.Engine;
using Quarnel.Tests.Run;

namespace Quarnel.Tests.Server;

/// <summary>
/// One player's game on a headless host: a fresh data folder, the game state, a ghost store fetching through
/// the server client, and the server client pointed at <paramref name="origin"/>.
/// </summary>
public sealed class ClientHost : IDisposable
{
    /// <param name="dataDir">The player's data folder, kept when disposed, so the same player can play again later; none for a fresh player.</param>
    public ClientHost(string origin, string? dataDir = null)
    {
        Run = new RunHost(dataDir);
        ServerManager.UseServer(origin);
        var init = GameManager.InitializeAsync();
        Run.UntilReal(() => init.IsCompleted, "game state initialized");
        Assert.True(init.IsCompletedSuccessfully, init.Exception?.ToString());
        Ghosts.Instance = new GhostsInternal();
        Ghosts.Instance.Downloader = new ClientDownloader();
        Manager = new GameObject("ServerManager").AddComponent<ServerManager>();
        var load = ServerManager.InitializeAsync();
        Run.UntilReal(() => load.IsCompleted, "remote configuration loaded");
    }

    public RunHost Run { get; }

    public ServerManager Manager { get; }

    public IReadOnlyList<string> Log => Run.Log;

    /// <summary>Sends "/start" and pumps frames until it has completed.</summary>
    public void Start()
    {
        ServerManager.SendStart(null);
        Run.UntilReal(() => ServerManager.Initialized, "session started");
    }

    /// <summary>Selects the level and the jeep, loads the level and returns once the run is ready.</summary>
    public LevelManager StartRun(string level)
    {
        GameManager.SelectLevel(GameManager.settings.FindLevel(level) ?? throw new InvalidOperationException("no level " + level));
        GameManager.SelectVehicle(GameManager.settings.GetVehicle("jeep") ?? throw new InvalidOperationException("no jeep"));
        SceneManager.LoadScene(GameManager.StartGame());
        Run.UntilReal(() => LevelManager.Current is { ready: true }, "level ready");
        return LevelManager.Current!;
    }

    /// <summary>Drives a whole run with the autopilot; returns its result.</summary>
    public RunResult DriveWithAutopilot(string level)
    {
        Autopilot.Install();
        RunResult? result = null;
        void Ended(LevelManager _, RunResult r) => result = r;
        LevelManager.RunEnded += Ended;
        try
        {
            var manager = StartRun(level);
            Run.Until(() => result is not null, 5 * 60 * 60, $"run over (at {manager.meters:0} m of {manager.length} m)");
            return result!;
        }
        finally
        {
            LevelManager.RunEnded -= Ended;
        }
    }

    /// <summary>
    /// Drives a duel with the autopilot: selects it, loads its level and drives until game over, giving up once
    /// <paramref name="giveUpWhen"/> holds (none: to the end). Returns the ended run.
    /// </summary>
    public LevelManager DriveDuel(Duel duel, Func<LevelManager, bool>? giveUpWhen)
    {
        Autopilot.Install();
        var previous = LevelManager.Current;
        SceneManager.LoadScene(GameManager.StartDuel(duel) ?? throw new InvalidOperationException("no scene for the duel"));
        Run.UntilReal(() => LevelManager.Current is { ready: true } m && m != previous, "duel level ready");
        var manager = LevelManager.Current!;
        if (giveUpWhen is not null)
        {
            Run.Until(() => giveUpWhen(manager), 5 * 60 * 60, "give-up point reached");
            manager.ui!.GiveUp();
        }
        Run.Until(() => manager.result is not null, 5 * 60 * 60, $"duel run over (at {manager.meters:0} m of {manager.length} m)");
        return manager;
    }

    public void Until(Func<bool> done, string what) => Run.UntilReal(done, what);

    /// <summary>
    /// Pumps frames until every request sent so far has been answered and its continuations have run, for checks
    /// that something was not sent or not changed: a request is counted as soon as its entry point returns.
    /// </summary>
    public void Settle()
    {
        var quiet = 0;
        Run.UntilReal(() =>
        {
            var busy = ServerManager.PendingRequests > 0 || Run.Host.Context.PendingCount > 0;
            quiet = busy ? 0 : quiet + 1;
            return quiet >= 3;
        }, "requests answered");
    }

    /// <summary>Waits for a task while pumping frames (its continuations run on the main thread).</summary>
    public T Await<T>(Task<T> task, string what) => Run.Kit.Await(task, what);

    public void Dispose()
    {
        // No new requests from here on; the ones in flight end (answered, refused or timed out) before the next
        // test starts, so they count against nobody's settling.
        Quarnel.Engine.EngineObject.DestroyImmediate(Manager.GameObject);
        Run.Kit.UntilReal(() => ServerManager.PendingRequests == 0, "requests of the finished test answered", ServerManager.RequestTimeout + TimeSpan.FromSeconds(30));
        ServerManager.RequestTimeout = TimeSpan.FromSeconds(ServerManager.RequestTimeoutSeconds);
        Ghosts.Instance = null!;
        Run.Dispose();
    }

    private sealed class ClientDownloader : IGhostDownloader
    {
        public Task<string?> DownloadFileAsync(string url) => ServerManager.DownloadFileAsync(url);
    }
}
