/*
 * Links a check box to a preference key: Create builds and wires the pair, and each change is
 * written, flushed and then passed on to listeners.
 */
using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>A check box bound to one boolean preference: it shows the stored value and stores every change.</summary>
public sealed class SettingsToggle : Behaviour
{
    public string key = "";
    public Toggle? toggle;
    public UiEvent<bool> onValueChanged { get; } = new();

    /// <summary>
    /// Does nothing while toggle is null, so Create can add the component before it fills the
    /// fields. Setting without notifying keeps the refresh from being stored again with a click
    /// sound.
    /// </summary>
    protected override void OnEnable() => toggle?.SetIsOnWithoutNotify(PlayerPrefsHelper.GetBool(key));

    public void OnToggleValueChanged(bool value)
    {
        AudioManager.PlayClick();
        PlayerPrefsHelper.SetBool(key, value);
        _ = PlayerPrefsHelper.Flush();
        onValueChanged.Invoke(value);
    }

    public static SettingsToggle Create(Transform parent, string labelKey, string key)
    {
        var toggle = UiFactory.Toggle(parent, Localization.GetText(labelKey), PlayerPrefsHelper.GetBool(key), name: key);
        toggle.GameObject.GetComponentInChildren<Text>(true)!.GameObject.AddComponent<LocalizedText>().localizedKey = labelKey;
        var setting = toggle.GameObject.AddComponent<SettingsToggle>();
        setting.key = key;
        setting.toggle = toggle;
        toggle.OnValueChanged.AddListener(setting.OnToggleValueChanged);
        return setting;
    }
}
