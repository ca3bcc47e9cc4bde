using Quarnel.Engine;

namespace Quarnel.Engine.Tests;

/// <summary>A headless host in a fresh data folder, removed afterwards (shared by the engine, desktop and game tests).</summary>
public sealed class TestHost : IDisposable
{
    public const float Dt = 1f / 60f;

    public TestHost(string? dataDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "quarnel-test-" + Guid.NewGuid().ToString("N"));
        Host = new EngineHost(new EngineOptions { DataDirectory = DataDir, LogToConsole = false });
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

    /// <summary>Disposes the host but keeps the data folder, for a restart on the same data.</summary>
    public void Stop() => Host.Dispose();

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
