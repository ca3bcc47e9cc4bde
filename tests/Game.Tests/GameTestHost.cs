using Quarnel.Engine;

namespace Quarnel.Game.Tests;

/// <summary>A headless host in a fresh data folder (removed afterwards), with helpers to drive async work frame by frame.</summary>
public sealed class GameTestHost : IDisposable
{
    public const float Dt = 1f / 60f;

    public GameTestHost(string? dataDir = null)
    {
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

    public void Dispose()
    {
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
