using Quarnel.Engine;

namespace Quarnel.TestKit;

/// <summary>
/// The engine host as tests and tools drive it: a fresh data folder (removed afterwards), a fixed frame step,
/// the log captured, and waits that count frames (<see cref="Until"/>) or, for work off the main thread,
/// pump frames within a generous real-time bound that only a hang reaches (<see cref="UntilReal"/>, <see cref="Await{T}"/>).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>The frame step of a game test: sixty frames a second.</summary>
    public const float DefaultDt = 1f / 60f;

    private readonly bool _ownsData;
    private bool _stopped;

    /// <param name="dataDir">An existing folder to run on (a restart on the same data); it is removed at the end like a fresh one.</param>
    /// <param name="dt">Seconds per frame.</param>
    /// <param name="prefix">Prefix of the fresh folder's name, to tell leftovers apart.</param>
    /// <param name="removeData">False to leave the data folder in place when disposed.</param>
    public HeadlessHost(string? dataDir = null, float dt = DefaultDt, string prefix = "quarnel-test", bool removeData = true)
    {
        Data = dataDir is null ? new DataFolder(prefix) : new DataFolder(dataDir, create: false);
        _ownsData = removeData;
        Dt = dt;
        Host = new EngineHost(new EngineOptions { DataDirectory = Data.Path, LogToConsole = false });
        // The new host has just dropped every log listener; attach now.
        Log = new LogCapture();
    }

    public EngineHost Host { get; }

    public DataFolder Data { get; }

    public string DataDir => Data.Path;

    public LogCapture Log { get; }

    /// <summary>Seconds per frame.</summary>
    public float Dt { get; }

    /// <summary>Frames run through this host's helpers.</summary>
    public long FramesRun { get; private set; }

    public void Frame() => Frame(Dt);

    public void Frame(float dt)
    {
        Host.Frame(dt);
        FramesRun++;
    }

    public void Frames(int count) => Frames(count, Dt);

    public void Frames(int count, float dt)
    {
        for (var i = 0; i < count; i++)
        {
            Frame(dt);
        }
    }

    /// <summary>Clicks the centre of <paramref name="target"/> on the screen: press for a frame, release for a frame.</summary>
    public void Click(Component target)
    {
        Input.Next.MousePosition = target.GameObject.GetComponent<Quarnel.Engine.UI.RectTransform>()!.ScreenRect.Center;
        Input.Next.MouseButtons[0] = true;
        Frame();
        Input.Next.MouseButtons[0] = false;
        Frame();
    }

    /// <summary>Presses <paramref name="key"/> for a frame and releases it for a frame.</summary>
    public void Tap(KeyCode key)
    {
        Input.Next.Keys[(int)key] = true;
        Frame();
        Input.Next.Keys[(int)key] = false;
        Frame();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds and returns how many it took; throws after <paramref name="maxFrames"/>.</summary>
    public int Until(Func<bool> done, int maxFrames, string what = "condition")
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return i;
            }
            Frame();
        }
        if (done())
        {
            return maxFrames;
        }
        throw new WaitTimeoutException($"{what}: not reached in {maxFrames} frames.\nLog:\n{Log.Tail()}");
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds, giving thread-pool work real time between frames; throws
    /// after <paramref name="bound"/> of real time (default <see cref="RealWait.Bound"/>). For a server reply or
    /// a file written by a worker; never to show that something did not happen.
    /// </summary>
    public void UntilReal(Func<bool> done, string what = "condition", TimeSpan? bound = null) =>
        RealWait.Until(done, what, Frame, bound, () => Log.Tail());

    /// <summary>Runs frames until the task ends (its continuations run on the main thread), then one more, and returns its result.</summary>
    public T Await<T>(Task<T> task, string what = "task", TimeSpan? bound = null)
    {
        UntilReal(() => task.IsCompleted, what, bound);
        Frame();
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Runs frames until the task ends, then one more; rethrows its failure.</summary>
    public void Await(Task task, string what = "task", TimeSpan? bound = null)
    {
        UntilReal(() => task.IsCompleted, what, bound);
        Frame();
        task.GetAwaiter().GetResult();
    }

    /// <summary>Disposes the engine host but keeps the data folder, for a restart on the same data.</summary>
    public void Stop()
    {
        if (!_stopped)
        {
            _stopped = true;
            Log.Dispose();
            Host.Dispose();
        }
    }

    public void Dispose()
    {
        Stop();
        if (_ownsData)
        {
            Data.Dispose();
        }
    }
}
