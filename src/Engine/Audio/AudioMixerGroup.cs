namespace Quarnel.Engine.Audio;

/// <summary>A bus of the mixer: its volume (decibels, set by snapshots) applies to its sources and child groups.</summary>
public sealed class AudioMixerGroup
{
    private float _volumeDecibels;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>The group's own volume in decibels (−80…20); snapshots and their transitions move it.</summary>
    public float VolumeDecibels
    {
        get => _volumeDecibels;
        set => _volumeDecibels = AudioMixer.ClampDecibels(value);
    }

    /// <summary>Attenuation in decibels from exposed parameters that target this group.</summary>
    public float ParameterDecibels { get; internal set; }

    /// <summary>Linear gain of this group and all its parents together.</summary>
    public float EffectiveGain
    {
        get
        {
            var db = 0f;
            for (var g = this; g is not null; g = g.Parent)
            {
                db += g.VolumeDecibels + g.ParameterDecibels;
            }
            return AudioMixer.DecibelsToGain(db);
        }
    }

    public override string ToString() => $"AudioMixerGroup {Mixer.Name}/{Name}";
}
