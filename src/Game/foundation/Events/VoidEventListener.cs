/*
 * Forwards a valueless channel's events to a scene-wired action between OnEnable and OnDisable.
 */
using Quarnel.Engine;

namespace Quarnel.Core.Events;

public class VoidEventListener : Behaviour
{
    public VoidEventChannel? eventChannel;
    public SceneAction action = new();

    protected override void OnEnable()
    {
        if (eventChannel is not null)
        {
            eventChannel.OnEventRaised += action.Invoke;
        }
    }

    protected override void OnDisable()
    {
        if (eventChannel is not null)
        {
            // Removal matches target and method, so it needs the same action and channel that
            // OnEnable used.
            eventChannel.OnEventRaised -= action.Invoke;
        }
    }
}
