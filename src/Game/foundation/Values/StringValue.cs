/*
 * Stores a string value asset as one PlayerPrefs string under the caller's key.
 */
using Quarnel.Engine;

namespace Quarnel.Core.Values;

/// <summary>
/// The default passed by the caller comes back when PlayerPrefs holds nothing under the key.
/// </summary>
public class StringValue : GenericValue<string>
{
    public override string GetPlayerPrefsValue(string key, string defaultValue) => PlayerPrefs.GetString(key, defaultValue);

    public override void SetPlayerPrefsValue(string key, string value) => PlayerPrefs.SetString(key, value);
}
