using Quarnel.Engine;

namespace Quarnel.Core.Events;

/// <summary>Raises a message on its channel, for wiring from scene events such as button clicks.</summary>
public class MessageEventTrigger : Behaviour
{
    public MessageEventChannel? eventChannel;

    public void RaiseEvent(Message message) => eventChannel?.RaiseEvent(message);
}
