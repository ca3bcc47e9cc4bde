using Quarnel.Engine;

namespace Quarnel.Core.Events;

/// <summary>
/// Passes a channel's events to a scene-wired action while enabled, then runs the first case whose value
/// matches the event (at most one case per event).
/// </summary>
public class GenericEventListener<T, C> : Behaviour
    where C : GenericEventChannel<T>
{
    public C? eventChannel;
    public SceneAction<T>? action = new();
    public Case[] cases = [];

    protected override void OnEnable()
    {
        if (eventChannel is not null)
        {
            eventChannel.OnEventRaised += Respond;
        }
    }

    protected override void OnDisable()
    {
        if (eventChannel is not null)
        {
            eventChannel.OnEventRaised -= Respond;
        }
    }

    private void Respond(T value)
    {
        action?.Invoke(value);
        foreach (var c in cases)
        {
            if (EqualityComparer<T>.Default.Equals(c.value, value))
            {
                c.action?.Invoke();
                return;
            }
        }
    }

    /// <summary>An action for one event value.</summary>
    public class Case
    {
        public T value = default!;
        public SceneAction? action;
    }
}
