using Quarnel.Engine;
using Quarnel.Engine.Audio;

/// <summary>The audio manager's contract: music mode and clip, effects, the click, the player's switches and the ad mute.</summary>
public abstract class BaseAudioManagerImpl : Behaviour
{
    private MusicMode _storedMusicMode;
    private AudioClip? _storedGameplayClip;
    private bool _storedMusicOn = true;
    private bool _storedSfxOn = true;
    private bool _storedMute;

    public virtual MusicMode musicMode
    {
        get => _storedMusicMode;
        set => _storedMusicMode = value;
    }

    public virtual AudioClip? gameplayClip
    {
        get => _storedGameplayClip;
        set => _storedGameplayClip = value;
    }

    /// <summary>Plays a clip once over whatever plays; none plays nothing.</summary>
    public abstract void PlaySfxClip(AudioClip? clip, float volumeScale);

    /// <summary>An effect placed in the stereo field (−1 left … 1 right), where it happens on screen.</summary>
    public virtual void PlaySfxClip(AudioClip? clip, float volumeScale, float pan) => PlaySfxClip(clip, volumeScale);

    /// <summary>The button click.</summary>
    public abstract void PlayClick();

    public virtual bool musicOn
    {
        get => _storedMusicOn;
        set => _storedMusicOn = value;
    }

    public virtual bool sfxOn
    {
        get => _storedSfxOn;
        set => _storedSfxOn = value;
    }

    /// <summary>The mixer group effects play through, for looping effect sources of their own (a vehicle's engine); none while silent.</summary>
    public virtual AudioMixerGroup? sfxGroup => null;

    /// <summary>Silences music and effects (while a full-screen advertisement runs); not remembered.</summary>
    public virtual bool mute
    {
        get => _storedMute;
        set => _storedMute = value;
    }
}
