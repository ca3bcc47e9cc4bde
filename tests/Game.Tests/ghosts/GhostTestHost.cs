using Quarnel.Engine;
using Quarnel.TestKit;

namespace Quarnel.Game.Tests.Ghosts;

/// <summary>A headless host in a fresh data folder (removed afterwards) that can wait for game tasks frame by frame.</summary>
public sealed class GhostTestHost : IDisposable
{
    public const float Dt = 1f / 50f;

    public GhostTestHost(float dt = Dt)
    {
        Kit = new HeadlessHost(null, dt, "quarnel-ghosts");
        global::Ghosts.Reset();
    }

    public HeadlessHost Kit { get; }

    public EngineHost Host => Kit.Host;

    public string DataDir => Kit.DataDir;

    public void Frames(int count, float dt = Dt) => Kit.Frames(count, dt);

    /// <summary>Runs frames until the task has ended and returns it (a failure is left to the caller).</summary>
    public Task<T> Run<T>(Task<T> task)
    {
        RunUntil(task);
        return task;
    }

    public Task RunUntil(Task task)
    {
        Kit.UntilReal(() => task.IsCompleted, "the task ended");
        Kit.Frame();
        return task;
    }

    public void Dispose()
    {
        global::Ghosts.Reset();
        Kit.Dispose();
    }
}
