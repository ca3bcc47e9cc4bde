using Quarnel.Engine;

namespace Quarnel.Tests.Run;

/// <summary>A headless host in a fresh data folder with the run content registered, driving real level scenes.</summary>
public sealed class RunHost : IDisposable
{
    public const float Dt = 1f / 60f;

    public RunHost()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "quarnel-run-" + Guid.NewGuid().ToString("N"));
        Host = new EngineHost(new EngineOptions { DataDirectory = DataDir, LogToConsole = false });
        Debug.MessageLogged += OnLog;
        RunContent.Register();
    }

    public EngineHost Host { get; }

    public string DataDir { get; }

    public List<string> Log { get; } = new();

    public LevelManager? Manager => LevelManager.Current;

    /// <summary>Initializes the game state, selects the level and vehicle and loads the level; returns once the run is ready.</summary>
    public LevelManager Start(string level, string vehicle = "jeep", int[]? upgrades = null)
    {
        var init = GameManager.InitializeAsync();
        UntilReal(() => init.IsCompleted, "game state initialized");
        Assert.True(init.IsCompletedSuccessfully, init.Exception?.ToString());
        GameManager.SelectLevel(GameManager.settings.FindLevel(level) ?? TestLevels.Find(level) ?? throw new InvalidOperationException("no level " + level));
        GameManager.SelectVehicle(GameManager.settings.GetVehicle(vehicle) ?? throw new InvalidOperationException("no vehicle " + vehicle));
        if (upgrades is not null)
        {
            for (var i = 0; i < 4; i++)
            {
                GameManager.SetAvailableUpgradeLevel(vehicle, i, upgrades[i]);
                GameManager.SetUpgradeLevel(vehicle, i, upgrades[i]);
            }
        }
        SceneManager.LoadScene(GameManager.StartGame());
        UntilReal(() => LevelManager.Current is { ready: true }, "level ready");
        return LevelManager.Current!;
    }

    /// <summary>Replaces the player's keys and pedals with inputs the test sets.</summary>
    public ScriptedInput Script(LevelManager manager)
    {
        var input = new ScriptedInput();
        manager.ui!.inputOverride = input;
        return input;
    }

    /// <summary>Moves every body of the vehicle by <paramref name="offset"/> and, with <paramref name="flip"/>, turns it upside down about the chassis.</summary>
    public static void MoveVehicle(LevelManager manager, System.Numerics.Vector2 offset, bool flip = false)
    {
        var car = (RustyScript)manager.carScript!;
        var pivot = car.chassisBody!.Position;
        foreach (var body in car.GameObject.GetComponentsInChildren<Quarnel.Engine.Physics.Rigidbody2D>())
        {
            var p = body.Position;
            if (flip)
            {
                p = pivot - (p - pivot);
                body.Rotation += 180;
            }
            body.Position = p + offset;
            body.Velocity = System.Numerics.Vector2.Zero;
            body.AngularVelocity = 0;
        }
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Host.Frame(Dt);
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int Until(Func<bool> done, int maxFrames, string what)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return i;
            }
            Host.Frame(Dt);
        }
        Assert.Fail($"{what}: not reached in {maxFrames} frames. Log:\n{string.Join("\n", Log.TakeLast(30))}");
        return maxFrames;
    }

    /// <summary>Runs frames until <paramref name="done"/>, giving thread-pool work real time; fails after ten seconds.</summary>
    public void UntilReal(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
            {
                Assert.Fail($"{what}: not reached in ten seconds. Log:\n{string.Join("\n", Log.TakeLast(30))}");
            }
            Host.Frame(Dt);
            SpinWait.SpinUntil(() => false, 1);
        }
    }

    public void Dispose()
    {
        Debug.MessageLogged -= OnLog;
        Autopilot.Uninstall();
        Host.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void OnLog(LogLevel level, string message) => Log.Add($"{level}: {message}");
}
