using Quarnel.Engine;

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
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "quarnel-game-test-" + Guid.NewGuid().ToString("N"));
        Host = new EngineHost(new EngineOptions { DataDirectory = DataDir, LogToConsole = false });
    }

    public EngineHost Host { get; }

    public string DataDir { get; }

    public string PlayerDataPath => Path.Combine(DataDir, GameManagerImpl.PlayerStateFileName);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Host.Frame(Dt);
        }
    }

    /// <summary>Runs frames until the task ends (real work happens on the thread pool); fails after ten seconds.</summary>
    public void RunUntil(Task task)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!task.IsCompleted)
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("The task did not finish within ten seconds.");
            }
            Host.Frame(Dt);
            SpinWait.SpinUntil(() => false, 1);
        }
        Host.Frame(Dt);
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
        Host.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
