namespace Quarnel.Engine.Audio;

/// <summary>
/// A named set of group volumes. A snapshot sets only the groups it lists, so snapshots for different
/// concerns (on/off on the master, menu/gameplay on the music buses) combine.
/// </summary>
public sealed class AudioMixerSnapshot
{
    private readonly Dictionary<AudioMixerGroup, float> _volumes = new();

    internal AudioMixerSnapshot(AudioMixer mixer, string name)
    {
        Mixer = mixer;
        Name = name;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public IReadOnlyDictionary<AudioMixerGroup, float> Volumes => _volumes;

    /// <summary>Sets the volume in decibels this snapshot gives a group.</summary>
    public AudioMixerSnapshot Set(AudioMixerGroup group, float decibels)
    {
        if (group.Mixer != Mixer)
        {
            throw new ArgumentException($"The group {group.Name} belongs to another mixer.", nameof(group));
        }
        _volumes[group] = AudioMixer.ClampDecibels(decibels);
        return this;
    }

    /// <summary>Moves the mixer to this snapshot over <paramref name="seconds"/> of real time.</summary>
    public void TransitionTo(float seconds) => Mixer.TransitionToSnapshot(this, seconds);

    public override string ToString() => $"AudioMixerSnapshot {Mixer.Name}/{Name}";
}
