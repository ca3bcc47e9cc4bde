/*
 * Binds the generic value listener to FloatValue and float, adding nothing else.
 */
namespace Quarnel.Core.Values;

public class FloatValueListener : GenericValueListener<FloatValue, float>
{
}
