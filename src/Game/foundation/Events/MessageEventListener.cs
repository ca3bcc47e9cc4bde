/*
 * Binds the generic listener to MessageEventChannel; cases match the same Message instance, not an
 * equal name.
 */
namespace Quarnel.Core.Events;

public class MessageEventListener : GenericEventListener<Message, MessageEventChannel>
{
}
