namespace Quarnel.Engine.Audio;

/// <summary>
/// Plays clips: <see cref="Play"/> starts the source's own clip (looping when <see cref="loop"/>),
/// <see cref="PlayOneShot"/> lays a clip over whatever plays. A source that is disabled stops.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public const float MinimumPitch = 0.5f;
    public const float MaximumPitch = 2f;

    private float _volume = 1f;
    private float _pitch = 1f;
    private AudioVoice? _main;

    public AudioClip? clip { get; set; }

    /// <summary>Volume 0…1.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate, 0.5…2 (also moves the pitch).</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, MinimumPitch, MaximumPitch);
    }

    public bool loop { get; set; }

    /// <summary>Stereo placement, −1 (left) … 0 (centre) … 1 (right), with constant power across the field.</summary>
    public float panStereo { get; set; }

    public bool mute { get; set; }

    /// <summary>Starts the clip whenever the source becomes enabled.</summary>
    public bool playOnAwake { get; set; }

    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    /// <summary>Keeps playing through the global listener pause.</summary>
    public bool ignoreListenerPause { get; set; }

    /// <summary>Is not scaled by the global listener volume.</summary>
    public bool ignoreListenerVolume { get; set; }

    /// <summary>True while the source's clip or any of its one-shots plays (a paused source counts as not playing).</summary>
    public bool isPlaying => AudioSystem.Current?.IsPlaying(this) ?? false;

    /// <summary>Playback position of the source's own clip in seconds.</summary>
    public float time
    {
        get => _main is { Finished: false } v ? (float)(v.Position / v.Clip.Frequency) : 0f;
        set
        {
            if (_main is { Finished: false } v)
            {
                v.Position = Math.Clamp(value, 0f, v.Clip.Length) * v.Clip.Frequency;
            }
        }
    }

    /// <summary>True after <see cref="Pause"/> until <see cref="UnPause"/>, <see cref="Play"/> or <see cref="Stop"/>.</summary>
    public bool isPaused { get; private set; }

    internal AudioVoice? MainVoice => _main;

    /// <summary>Starts the source's clip from the beginning (restarting it when it already plays).</summary>
    public void Play()
    {
        StopMain();
        isPaused = false;
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }
        _main = AudioSystem.Require().Start(this, clip, 1f, oneShot: false);
    }

    /// <summary>Plays a clip once over whatever plays, at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !IsActiveAndEnabled)
        {
            return;
        }
        AudioSystem.Require().Start(this, oneShot, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale), oneShot: true);
    }

    /// <summary>A one-shot placed in the stereo field at <paramref name="pan"/> (−1 left … 1 right), whatever the source's own placement.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale, float pan)
    {
        if (oneShot is null || !IsActiveAndEnabled)
        {
            return;
        }
        AudioSystem.Require().Start(this, oneShot, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale), oneShot: true, float.IsNaN(pan) ? null : pan);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        isPaused = false;
        _main = null;
        AudioSystem.Current?.StopAll(this);
    }

    public void Pause() => isPaused = true;

    public void UnPause() => isPaused = false;

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    private void StopMain()
    {
        if (_main is not null)
        {
            _main.Finished = true;
            _main = null;
        }
    }
}
