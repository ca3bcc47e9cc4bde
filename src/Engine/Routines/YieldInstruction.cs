namespace Quarnel.Engine;

/// <summary>Something a routine can yield; the routine resumes once <see cref="KeepWaiting"/> turns false.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called when the routine yields this instruction.</summary>
    protected internal virtual void OnYielded()
    {
    }

    /// <summary>Polled once per frame (after Update).</summary>
    public abstract bool KeepWaiting { get; }
}
