/*
 * Pairs the generic listener with IntEventChannel; cases match by integer equality.
 */
namespace Quarnel.Core.Events;

public class IntEventListener : GenericEventListener<int, IntEventChannel>
{
}
