/*
 * Relays a valueless channel's events to scene-wired callbacks: OnEnable subscribes Respond to the
 * channel and OnDisable removes it.
 */
using Quarnel.Core;
using Quarnel.Engine;

namespace Events;

/// <summary>Passes a game channel's events to a scene-wired action while enabled.</summary>
public class VoidEventListener : Behaviour
{
    public VoidEventChannel? channel;
    public SceneAction onEventRaised = new();

    /// <summary>
    /// Reads the field at each event, so an action replaced while enabled takes effect at once.
    /// </summary>
    public void Respond() => onEventRaised.Invoke();

    protected override void OnEnable()
    {
        if (channel is not null)
        {
            channel.onEventRaised += Respond;
        }
    }

    protected override void OnDisable()
    {
        // Must still be the channel that OnEnable subscribed to, or the old subscription stays.
        if (channel is not null)
        {
            channel.onEventRaised -= Respond;
        }
    }
}
