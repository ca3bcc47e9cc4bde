using Quarnel.Engine;

namespace Quarnel.Game.Tests.Ghosts;

/// <summary>A headless host in a fresh data folder (removed afterwards) that can wait for game tasks frame by frame.</summary>
public sealed class GhostTestHost : IDisposable
{
    public const float Dt = 1f / 50f;

    public GhostTestHost()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "quarnel-ghosts-" + Guid.NewGuid().ToString("N"));
        Host = new EngineHost(new EngineOptions { DataDirectory = DataDir, LogToConsole = false });
        global::Ghosts.Reset();
    }

    public EngineHost Host { get; }

    public string DataDir { get; }

    public void Frames(int count, float dt = Dt)
    {
        for (var i = 0; i < count; i++)
        {
            Host.Frame(dt);
        }
    }

    /// <summary>Runs frames until the task has ended (at most ten seconds of real time) and returns it.</summary>
    public Task<T> Run<T>(Task<T> task)
    {
        RunUntil(task);
        return task;
    }

    public Task RunUntil(Task task)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!task.IsCompleted)
        {
            Assert.True(DateTime.UtcNow < deadline, "the task did not end within ten seconds");
            Host.Frame(Dt);
            Thread.Sleep(1);
        }
        Host.Frame(Dt);
        return task;
    }

    public void Dispose()
    {
        global::Ghosts.Reset();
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
