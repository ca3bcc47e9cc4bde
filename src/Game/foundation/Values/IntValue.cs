/*
 * Stores an integer value asset as one PlayerPrefs integer under the caller's key.
 */
using Quarnel.Engine;

namespace Quarnel.Core.Values;

/// <summary>
/// The default passed by the caller comes back when PlayerPrefs holds nothing under the key.
/// </summary>
public class IntValue : GenericValue<int>
{
    public override int GetPlayerPrefsValue(string key, int defaultValue) => PlayerPrefs.GetInt(key, defaultValue);

    public override void SetPlayerPrefsValue(string key, int value) => PlayerPrefs.SetInt(key, value);
}
