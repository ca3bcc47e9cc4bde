using Quarnel.Engine;

namespace Quarnel.Core.Values;

/// <summary>A boolean value asset; in a preference it is the integer 1 or 0.</summary>
public class BoolValue : GenericValue<bool>
{
    public override bool GetPlayerPrefsValue(string key, bool defaultValue) =>
        PlayerPrefs.GetInt(key, defaultValue ? PlayerPrefsKeys.True : PlayerPrefsKeys.False) == PlayerPrefsKeys.True;

    public override void SetPlayerPrefsValue(string key, bool value) => PlayerPrefs.SetInt(key, value ? PlayerPrefsKeys.True : PlayerPrefsKeys.False);
}
