namespace Quarnel.Engine.UI;

/// <summary>A move from one state (or any state) to another when all its conditions hold.</summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? from, AnimatorState to)
    {
        From = from;
        To = to;
    }

    /// <summary>Null: from any state (but not from <see cref="To"/> itself).</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    internal string? Trigger { get; private set; }

    internal List<(string Name, bool Value)> Bools { get; } = new();

    internal bool NeedsEnd { get; private set; }

    /// <summary>Fires when the trigger is set (and consumes it).</summary>
    public AnimatorTransition OnTrigger(string trigger)
    {
        Trigger = trigger;
        return this;
    }

    public AnimatorTransition WhenBool(string name, bool value)
    {
        Bools.Add((name, value));
        return this;
    }

    /// <summary>Only once the current play has reached its end.</summary>
    public AnimatorTransition AfterEnd()
    {
        NeedsEnd = true;
        return this;
    }
}
