using Quarnel.Engine;
using Quarnel.TestKit;

namespace Quarnel.Engine.Tests;

/// <summary>The test kit's headless host under the name the engine, desktop and game tests use.</summary>
public sealed class TestHost : IDisposable
{
    public const float Dt = HeadlessHost.DefaultDt;

    public TestHost(string? dataDir = null)
    {
        Kit = new HeadlessHost(dataDir);
    }

    public HeadlessHost Kit { get; }

    public EngineHost Host => Kit.Host;

    public string DataDir => Kit.DataDir;

    public void Frames(int count, float dt = Dt) => Kit.Frames(count, dt);

    /// <summary>Disposes the host but keeps the data folder, for a restart on the same data.</summary>
    public void Stop() => Kit.Stop();

    public void Dispose() => Kit.Dispose();
}
