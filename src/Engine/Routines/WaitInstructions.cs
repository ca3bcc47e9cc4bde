namespace Quarnel.Engine;

/// <summary>Waits a number of scaled seconds (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private float _until;

    protected internal override void OnYielded() => _until = Time.TimeSinceStart + seconds;

    public override bool KeepWaiting => Time.TimeSinceStart < _until;
}

/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    private double _until;

    protected internal override void OnYielded() => _until = Time.RealtimeSinceStartup + seconds;

    public override bool KeepWaiting => Time.RealtimeSinceStartup < _until;
}

/// <summary>Resumes at the end of the current frame, after every LateUpdate.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public override bool KeepWaiting => false;
}

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    private long _step;

    protected internal override void OnYielded() => _step = Time.FixedStepCount;

    public override bool KeepWaiting => Time.FixedStepCount == _step;
}

public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public override bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public override bool KeepWaiting => condition();
}

/// <summary>Waits for a task to finish (completed, faulted or cancelled).</summary>
public sealed class WaitForTask(Task task) : YieldInstruction
{
    public Task Task { get; } = task;

    public override bool KeepWaiting => !Task.IsCompleted;
}

/// <summary>
/// Waits for a condition with a time-out in real seconds, reporting progress each frame: elapsed over
/// time-out while waiting, and 1 when the wait ends (done or timed out).
/// </summary>
public sealed class WaitWithTimeout(Func<bool> isDone, float timeoutSeconds, Action<float>? progress = null) : YieldInstruction
{
    private double _start;
    private bool _finished;

    public WaitWithTimeout(Task task, float timeoutSeconds, Action<float>? progress = null)
        : this(() => task.IsCompleted, timeoutSeconds, progress)
    {
    }

    /// <summary>True when the wait ended because its time ran out.</summary>
    public bool TimedOut { get; private set; }

    public float Progress { get; private set; }

    protected internal override void OnYielded()
    {
        _start = Time.RealtimeSinceStartup;
        _finished = false;
        TimedOut = false;
        Progress = 0;
    }

    public override bool KeepWaiting
    {
        get
        {
            if (_finished)
            {
                return false;
            }
            if (isDone())
            {
                Finish(timedOut: false);
                return false;
            }
            var elapsed = Time.RealtimeSinceStartup - _start;
            if (elapsed >= timeoutSeconds)
            {
                Finish(timedOut: true);
                return false;
            }
            Progress = timeoutSeconds <= 0 ? 1f : (float)(elapsed / timeoutSeconds);
            progress?.Invoke(Progress);
            return true;
        }
    }

    private void Finish(bool timedOut)
    {
        _finished = true;
        TimedOut = timedOut;
        Progress = 1f;
        progress?.Invoke(1f);
    }
}
