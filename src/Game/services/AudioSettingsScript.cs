using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>The music and sound switches of the settings screen; a checked toggle means off.</summary>
public class AudioSettingsScript : Behaviour
{
    public Toggle? musicToggle;
    public Toggle? sfxToggle;

    /// <summary>True until the screen has shown the current switches, so that first assignment does not echo back.</summary>
    public bool disabled = true;

    protected override void OnEnable()
    {
        musicToggle?.OnValueChanged.AddListener(OnMusicToggle);
        sfxToggle?.OnValueChanged.AddListener(OnSfxToggle);
    }

    protected override void Start()
    {
        if (musicToggle is not null)
        {
            musicToggle.IsOn = !AudioManager.musicOn;
        }
        if (sfxToggle is not null)
        {
            sfxToggle.IsOn = !AudioManager.sfxOn;
        }
        disabled = false;
    }

    protected override void OnDisable()
    {
        musicToggle?.OnValueChanged.RemoveListener(OnMusicToggle);
        sfxToggle?.OnValueChanged.RemoveListener(OnSfxToggle);
    }

    public void OnMusicToggle(bool isOn)
    {
        if (disabled)
        {
            return;
        }
        AudioManager.musicOn = !isOn;
        AudioManager.PlayClick();
    }

    public void OnSfxToggle(bool isOn)
    {
        if (disabled)
        {
            return;
        }
        AudioManager.sfxOn = !isOn;
        AudioManager.PlayClick();
    }
}
