namespace Quarnel.Core.Events;

/// <summary>A channel for events without a value.</summary>
public class VoidEventChannel
{
    public event Action? OnEventRaised;

    public void RaiseEvent() => OnEventRaised?.Invoke();
}
