/*
 * Tracks one queued scene load and lets callers follow it by polling, by the Completed event or by
 * awaiting it. It ends through Finish, which delivers the scene, or Fail, which delivers an
 * exception.
 */
using System.Runtime.CompilerServices;

namespace Quarnel.Engine;

/// <summary>A scene load in progress: progress 0–0.9 while building, 1 once active.</summary>
public sealed class SceneLoadOperation
{
    /// <summary>
    /// Awaiting code is scheduled separately instead of running inside Finish or Fail.
    /// </summary>
    private readonly TaskCompletionSource<Scene> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal SceneLoadOperation(string sceneName, LoadSceneMode mode, bool immediate)
    {
        SceneName = sceneName;
        Mode = mode;
        Immediate = immediate;
    }

    public string SceneName { get; }

    public LoadSceneMode Mode { get; }

    internal bool Immediate { get; }

    internal Scene? Scene { get; set; }

    internal IEnumerator<float>? Builder { get; set; }

    internal bool Built { get; set; }

    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>When false the scene stays built at progress 0.9 until set back to true.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<SceneLoadOperation>? Completed;

    public Task<Scene> Task => _done.Task;

    public TaskAwaiter<Scene> GetAwaiter() => _done.Task.GetAwaiter();

    internal void Finish(Scene scene)
    {
        Progress = 1f;
        IsDone = true;
        // Handlers run synchronously here, before the task completes, and already see IsDone true
        // and Progress 1.
        Completed?.Invoke(this);
        _done.TrySetResult(scene);
    }

    /// <summary>
    /// Leaves Progress where it was and does not raise Completed; awaiting callers receive the
    /// exception.
    /// </summary>
    internal void Fail(Exception e)
    {
        IsDone = true;
        _done.TrySetException(e);
    }
}
