using Quarnel.Engine;
using Quarnel.TestKit;

namespace Quarnel.Game.Tests;

/// <summary>A headless host in a fresh data folder (removed afterwards), with helpers to drive async work frame by frame.</summary>
public sealed class GameTestHost : IDisposable
{
    public const float Dt = 1f / 60f;

    public GameTestHost(string? dataDir = null, GameSettings? settings = null)
    {
        if (settings is not null)
        {
            Resources.Register(GameSettings.file, settings);
        }
        Kit = new HeadlessHost(dataDir, Dt, "quarnel-game-test");
    }

    public HeadlessHost Kit { get; }

    public EngineHost Host => Kit.Host;

    public string DataDir => Kit.DataDir;

    public string PlayerDataPath => Path.Combine(DataDir, GameManagerImpl.PlayerStateFileName);

    public void Frames(int count) => Kit.Frames(count);

    /// <summary>Runs frames until the task ends (real work happens on the thread pool), then one more; a failed task is left to the caller.</summary>
    public void RunUntil(Task task)
    {
        Kit.UntilReal(() => task.IsCompleted, "task ended");
        Kit.Frame();
    }

    /// <summary>Creates the game state manager and initializes it; rethrows an initialization failure.</summary>
    public GameManagerImpl StartGameManager()
    {
        var manager = GameManager.instance;
        var init = manager.InitializeAsync();
        RunUntil(init);
        init.GetAwaiter().GetResult();
        return manager;
    }

    /// <summary>A small catalogue: three forest levels, two wild west levels and two bonus docks levels, in that order.</summary>
    public static GameSettings SmallCatalogue()
    {
        var forest = new World { identifier = "forest", index = 0, levels = [Lv("forest01"), Lv("forest02"), Lv("forest03")] };
        var west = new World { identifier = "wildwest", index = 1, levels = [Lv("wildwest01"), Lv("wildwest02")] };
        var docks = new World { identifier = "dockseasy", index = 2, bonus = true, levels = [Lv("dockseasy01"), Lv("dockseasy02")] };
        var settings = new GameSettings
        {
            levelIds = ["forest01", "forest02", "forest03", "wildwest01", "wildwest02", "dockseasy01", "dockseasy02"],
            vehicles = [new GameSettings.VehicleRecord { identifier = "jeep" }, new GameSettings.VehicleRecord { identifier = "pickup", price = 25000 }],
        };
        settings.Link([forest, west, docks]);
        return settings;

        static Level Lv(string id) => new() { identifier = id, length = 500, checkpoint1 = 150, checkpoint2 = 300 };
    }

    public void Dispose()
    {
        Resources.Unregister(GameSettings.file);
        Kit.Dispose();
    }
}
