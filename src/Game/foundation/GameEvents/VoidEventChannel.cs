namespace Events;

/// <summary>The game's channel for events without a value.</summary>
public class VoidEventChannel
{
    public event Action? onEventRaised;

    public void RaiseEvent() => onEventRaised?.Invoke();
}
