namespace Quarnel.Engine.Audio;

/// <summary>One clip playing on one source: what the headless bookkeeping and the mixer see.</summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioSource source, AudioClip clip, float volumeScale, bool oneShot, bool loop)
    {
        Source = source;
        Clip = clip;
        VolumeScale = volumeScale;
        OneShot = oneShot;
        Loop = loop;
    }

    public AudioSource Source { get; }

    public AudioClip Clip { get; }

    public float VolumeScale { get; }

    /// <summary>Stereo placement of a one-shot (−1 left … 1 right); none follows the source's <see cref="AudioSource.panStereo"/>.</summary>
    public float? Pan { get; init; }

    /// <summary>Where the voice sits now, −1 (left) … 1 (right).</summary>
    public float EffectivePan => Math.Clamp(Pan ?? Source.panStereo, -1f, 1f);

    public bool OneShot { get; }

    public bool Loop { get; }

    /// <summary>Playback position in frames of the clip.</summary>
    public double Position { get; internal set; }

    public bool Finished { get; internal set; }

    /// <summary>Gain last used, so gain changes ramp over a buffer instead of clicking.</summary>
    internal float LastGain { get; set; } = -1f;

    /// <summary>True while the voice is held by a pause (its source's or the listener's).</summary>
    public bool Held => Source.isPaused || (AudioListener.pause && !Source.ignoreListenerPause);

    /// <summary>The gain the voice is mixed at now: source volume, scale, listener volume, mute and mixer groups.</summary>
    public float Gain
    {
        get
        {
            if (Held || Source.mute)
            {
                return 0f;
            }
            var gain = Source.volume * VolumeScale;
            if (!Source.ignoreListenerVolume)
            {
                gain *= AudioListener.volume;
            }
            if (Source.outputAudioMixerGroup is { } group)
            {
                gain *= group.EffectiveGain;
            }
            return gain;
        }
    }
}
