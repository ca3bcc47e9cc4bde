using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>Builds the sound row of the settings screen: the music and effects switches ("muted" when checked).</summary>
public static class AudioSettingsRow
{
    public static AudioSettingsScript Create(Transform card)
    {
        SettingsScreen.Row(card, out var row, 70f);
        var music = UiFactory.Toggle(row, Localization.GetText("settings.musicMuted"), !AudioManager.musicOn, name: "Music");
        music.GameObject.GetComponentInChildren<Text>(true)!.GameObject.AddComponent<LocalizedText>().localizedKey = "settings.musicMuted";
        var sfx = UiFactory.Toggle(row, Localization.GetText("settings.sfxMuted"), !AudioManager.sfxOn, name: "Effects");
        sfx.GameObject.GetComponentInChildren<Text>(true)!.GameObject.AddComponent<LocalizedText>().localizedKey = "settings.sfxMuted";
        // The script wires the switches when it is enabled, so it is enabled once they are in place.
        var holder = new GameObject("Audio Settings");
        holder.SetActive(false);
        holder.Transform.SetParent(music.Transform, worldPositionStays: false);
        var audio = holder.AddComponent<AudioSettingsScript>();
        audio.musicToggle = music;
        audio.sfxToggle = sfx;
        holder.SetActive(true);
        return audio;
    }
}
