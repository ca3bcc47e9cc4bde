using Quarnel.Engine;

/// <summary>
/// A wait for a condition that gives up after <c>timeout</c> seconds of unscaled time, reporting its progress
/// (time waited ÷ time-out, 0..1) each frame it is checked.
/// </summary>
public sealed class Wait : YieldInstruction
{
    private readonly Func<bool> target;
    private readonly float timeout;
    private readonly Action<float>? progress;
    private readonly float start;

    public Wait(Func<bool> target, float timeout, Action<float>? progress = null)
    {
        this.target = target ?? throw new ArgumentNullException(nameof(target));
        this.timeout = timeout;
        this.progress = progress;
        start = Time.UnscaledTime;
    }

    /// <summary>The wait ended at its time-out rather than by its condition.</summary>
    public bool TimedOut { get; private set; }

    public bool keepWaiting
    {
        get
        {
            var elapsed = Time.UnscaledTime - start;
            progress?.Invoke(timeout > 0 ? Math.Clamp(elapsed / timeout, 0, 1) : 1);
            if (target())
            {
                return false;
            }
            TimedOut = elapsed >= timeout;
            return !TimedOut;
        }
    }

    public override bool KeepWaiting => keepWaiting;
}
