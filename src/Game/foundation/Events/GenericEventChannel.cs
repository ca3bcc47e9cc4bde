namespace Quarnel.Core.Events;

/// <summary>A shared asset through which any component raises an event that every subscribed listener receives.</summary>
public class GenericEventChannel<T>
{
    public event Action<T>? OnEventRaised;

    /// <summary>Calls every subscriber with <paramref name="value"/>, in subscription order.</summary>
    public void RaiseEvent(T value) => OnEventRaised?.Invoke(value);
}
