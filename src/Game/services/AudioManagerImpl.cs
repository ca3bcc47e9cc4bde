/*
 * Plays the game's music and effects behind the static AudioManager facade. Awake restores the two
 * stored switches through their own setters, which push them to the music sources and the mixer.
 * After that, music mode and mute move the mixer between snapshots, the music switch enables or
 * disables sources, and the effects switch sets a mixer level. Both switches are saved when they
 * change; mode and mute last only as long as this object.
 */
using Quarnel.Engine;
using Quarnel.Engine.Audio;

/// <summary>
/// The real audio manager, made from the audio template: music sources routed through the mixer's music
/// groups, one effect source for overlapping one-shots, snapshots for on/off and menu/gameplay.
/// </summary>
public sealed class AudioManagerImpl : BaseAudioManagerImpl
{
    public const string MusicOnKey = PlayerPrefsKeys.MusicOn;
    public const string SfxOnKey = PlayerPrefsKeys.SfxOn;
    public const string SfxVolumeParameter = "sfxVolume";
    public const float SnapshotTransitionSeconds = 0.5f;
    public const float SfxOffDecibels = -80f;

    public AudioMixer? audioMixer;
    public AudioMixerSnapshot? audioOnSnapshot;
    public AudioMixerSnapshot? audioOffSnapshot;
    public AudioMixerSnapshot? menuSnapshot;
    public AudioMixerSnapshot? gameplaySnapshot;
    public AudioSource? gameplaySource;
    public AudioSource[] musicSources = [];
    public AudioSource? sfxAudioSource;
    public AudioClip? clickClip;

    private MusicMode _musicMode;
    private bool _musicOn = true;
    private bool _sfxOn = true;
    private bool _mute;

    protected override void Awake()
    {
        // A missing key reads as 1, so music starts on. The field is filled before the setter
        // runs, so the setter sees no change and applies the value without writing preferences
        // back.
        _musicOn = PlayerPrefs.GetInt(MusicOnKey, 1) == 1;
        musicOn = _musicOn;
        _sfxOn = PlayerPrefs.GetInt(SfxOnKey, 1) == 1;
        sfxOn = _sfxOn;
        // Music and effects run on through the game's pause; only the mixer controls them.
        foreach (var source in musicSources)
        {
            source.ignoreListenerPause = true;
            source.ignoreListenerVolume = true;
        }
        if (sfxAudioSource is not null)
        {
            sfxAudioSource.ignoreListenerPause = true;
        }
    }

    public override MusicMode musicMode
    {
        get => _musicMode;
        set
        {
            // Setting the current mode again starts no new transition. A mode other than Gameplay
            // or Menu is remembered but leaves the mixer as it is.
            if (value == _musicMode)
            {
                return;
            }
            _musicMode = value;
            switch (value)
            {
                case MusicMode.Gameplay:
                    gameplaySnapshot?.TransitionTo(SnapshotTransitionSeconds);
                    break;
                case MusicMode.Menu:
                    menuSnapshot?.TransitionTo(SnapshotTransitionSeconds);
                    break;
            }
        }
    }

    public override AudioClip? gameplayClip
    {
        get => gameplaySource?.clip;
        set
        {
            if (gameplaySource is null)
            {
                return;
            }
            // Runs even when the same clip is assigned, so the music then starts over.
            gameplaySource.Stop();
            gameplaySource.clip = value;
            gameplaySource.Play();
        }
    }

    public override void PlaySfxClip(AudioClip? clip, float volumeScale) => sfxAudioSource?.PlayOneShot(clip, volumeScale);

    public override void PlaySfxClip(AudioClip? clip, float volumeScale, float pan) => sfxAudioSource?.PlayOneShot(clip, volumeScale, pan);

    public override void PlayClick() => PlaySfxClip(clickClip, 1f);

    public override bool musicOn
    {
        get => _musicOn;
        set
        {
            // Applied even when the value is unchanged, because Awake relies on this to bring the
            // sources in line with the stored switch.
            foreach (var source in musicSources)
            {
                source.Enabled = value;
            }
            if (value != _musicOn)
            {
                PlayerPrefs.SetInt(MusicOnKey, value ? 1 : 0);
                SavePreferences();
                _musicOn = value;
            }
        }
    }

    public override bool sfxOn
    {
        get => _sfxOn;
        set
        {
            // On sets 0 dB and off sets -80 dB. The level belongs to the mixer, so it also reaches
            // looping sources routed through sfxGroup.
            audioMixer?.SetFloat(SfxVolumeParameter, value ? 0f : SfxOffDecibels);
            if (value != _sfxOn)
            {
                PlayerPrefs.SetInt(SfxOnKey, value ? 1 : 0);
                SavePreferences();
                // Reached even if the disk write fails, since SavePreferences absorbs I/O and
                // access errors.
                _sfxOn = value;
            }
        }
    }

    public override AudioMixerGroup? sfxGroup => sfxAudioSource?.outputAudioMixerGroup;

    public override bool mute
    {
        get => _mute;
        set
        {
            // Kept apart from musicOn and sfxOn, so unmuting brings back whatever the player's
            // switches allow.
            _mute = value;
            (value ? audioOffSnapshot : audioOnSnapshot)?.TransitionTo(SnapshotTransitionSeconds);
        }
    }

    private static void SavePreferences()
    {
        try
        {
            PlayerPrefs.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The switch still applies for this session; the store already logged why it could not write.
        }
    }
}
