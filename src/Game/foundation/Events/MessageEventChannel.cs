/*
 * Fixes the generic channel to Message, which MessageEventTrigger raises.
 */
namespace Quarnel.Core.Events;

public class MessageEventChannel : GenericEventChannel<Message>
{
}
