/*
 * Fixes the generic listener's types to IntValue and int, adding no behaviour.
 */
namespace Quarnel.Core.Values;

public class IntValueListener : GenericValueListener<IntValue, int>
{
}
