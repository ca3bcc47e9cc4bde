/*
 * Binds the generic listener to StringEventChannel; cases match exact, case-sensitive text.
 */
namespace Quarnel.Core.Events;

public class StringEventListener : GenericEventListener<string, StringEventChannel>
{
}
