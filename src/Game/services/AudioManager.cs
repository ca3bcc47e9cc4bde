using Quarnel.Engine.Audio;

/// <summary>The audio facade: forwards to the one audio manager, a silent one until the boot sets the audio template.</summary>
public class AudioManager : ManagerWrapper<BaseAudioManagerImpl, NullAudioManagerImpl>
{
    public static MusicMode musicMode
    {
        get => instance.musicMode;
        set => instance.musicMode = value;
    }

    /// <summary>The clip of the gameplay music; setting it restarts the gameplay source with the new clip.</summary>
    public static AudioClip? gameplayClip
    {
        get => instance.gameplayClip;
        set => instance.gameplayClip = value;
    }

    public static bool musicOn
    {
        get => instance.musicOn;
        set => instance.musicOn = value;
    }

    public static bool sfxOn
    {
        get => instance.sfxOn;
        set => instance.sfxOn = value;
    }

    public static bool mute
    {
        get => instance.mute;
        set => instance.mute = value;
    }

    /// <summary>The effects group: route a looping effect source (a vehicle's engine) here so the sound switch and mute reach it.</summary>
    public static AudioMixerGroup? sfxGroup => instance.sfxGroup;

    public static void PlaySfxClip(AudioClip? clip, float volumeScale = 1.0f) => instance.PlaySfxClip(clip, volumeScale);

    /// <summary>An effect placed in the stereo field at <paramref name="pan"/> (−1 left … 1 right).</summary>
    public static void PlaySfxClip(AudioClip? clip, float volumeScale, float pan) => instance.PlaySfxClip(clip, volumeScale, pan);

    public static void PlayClick() => instance.PlayClick();
}
