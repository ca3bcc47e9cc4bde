/*
 * Fixes the generic channel to string, giving StringEventListener its channel type.
 */
namespace Quarnel.Core.Events;

public class StringEventChannel : GenericEventChannel<string>
{
}
