/*
 * Fixes the generic channel to int, giving IntEventListener a concrete channel type.
 */
namespace Quarnel.Core.Events;

public class IntEventChannel : GenericEventChannel<int>
{
}
