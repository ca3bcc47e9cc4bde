/*
 * Fixes the generic listener's types to StringValue and string, adding no behaviour.
 */
namespace Quarnel.Core.Values;

public class StringValueListener : GenericValueListener<StringValue, string>
{
}
