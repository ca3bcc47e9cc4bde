/*
 * Binds the generic value listener to BoolValue and bool, adding nothing else.
 */
namespace Quarnel.Core.Values;

public class BoolValueListener : GenericValueListener<BoolValue, bool>
{
}
