using System.Numerics;
using Quarnel.Engine;

namespace Quarnel.Core.Values;

/// <summary>A vector value asset; in preferences three floats under key + ".x", ".y" and ".z", all or nothing.</summary>
public class Vector3Value : GenericValue<Vector3>
{
    public override Vector3 GetPlayerPrefsValue(string key, Vector3 defaultValue)
    {
        if (!PlayerPrefs.HasKey(key + ".x") || !PlayerPrefs.HasKey(key + ".y") || !PlayerPrefs.HasKey(key + ".z"))
        {
            return defaultValue;
        }
        return new Vector3(PlayerPrefs.GetFloat(key + ".x"), PlayerPrefs.GetFloat(key + ".y"), PlayerPrefs.GetFloat(key + ".z"));
    }

    public override void SetPlayerPrefsValue(string key, Vector3 value)
    {
        PlayerPrefs.SetFloat(key + ".x", value.X);
        PlayerPrefs.SetFloat(key + ".y", value.Y);
        PlayerPrefs.SetFloat(key + ".z", value.Z);
    }
}
