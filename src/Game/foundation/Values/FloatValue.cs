/*
 * Lets a float value live in a preference by overriding both hooks, which throw in GenericValue.
 */
using Quarnel.Engine;

namespace Quarnel.Core.Values;

public class FloatValue : GenericValue<float>
{
    public override float GetPlayerPrefsValue(string key, float defaultValue) => PlayerPrefs.GetFloat(key, defaultValue);

    public override void SetPlayerPrefsValue(string key, float value) => PlayerPrefs.SetFloat(key, value);
}
