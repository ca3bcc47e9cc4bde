/*
 * Keeps the volumes of a tree of audio groups and moves them over time. Snapshots act on a group's
 * VolumeDecibels and exposed parameters on its ParameterDecibels, so neither overwrites the other.
 * TransitionToSnapshot turns the volumes a snapshot lists into one transition per group and hands
 * the mixer to AudioSystem.Track; calls to Advance then move the volumes and drop finished
 * transitions. Names are matched exactly, including case, and groups or snapshots of another mixer
 * are refused with an exception.
 */
namespace Quarnel.Engine.Audio;

/// <summary>
/// A tree of groups under "Master", snapshots that move group volumes over real time (they run on while the
/// game is paused), and exposed parameters: named attenuations in decibels on one group each.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>
    /// Counts as silence: DecibelsToGain returns 0 from here down.
    /// </summary>
    public const float MinimumDecibels = -80f;
    public const float MaximumDecibels = 20f;

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly List<AudioMixerSnapshot> _snapshots = new();
    /// <summary>
    /// Holds only the target group and the default. The present value lives in the group's
    /// ParameterDecibels, so two names exposed on one group read and write the same value.
    /// </summary>
    private readonly Dictionary<string, (AudioMixerGroup Group, float Default)> _parameters = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds at most one entry per group, because TransitionToSnapshot removes the old one before
    /// adding another.
    /// </summary>
    private readonly List<Transition> _transitions = new();

    public AudioMixer(string name)
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        // Listing the root as well lets FindGroup return it and makes AddGroup refuse a second
        // "Master".
        _groups.Add(Master);
    }

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    public IReadOnlyList<AudioMixerSnapshot> Snapshots => _snapshots;

    /// <summary>The snapshot the mixer was last sent to (none before the first transition).</summary>
    public AudioMixerSnapshot? CurrentSnapshot { get; private set; }

    /// <summary>True while a snapshot transition is still moving volumes.</summary>
    public bool IsTransitioning => _transitions.Count > 0;

    /// <summary>
    /// Every 20 dB is a factor of ten: 0 gives 1, -20 gives 0.1 and 20 gives 10. At -80 the formula
    /// would still give 0.0001, so true silence needs the special case.
    /// </summary>
    public static float DecibelsToGain(float decibels) => decibels <= MinimumDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>
    /// The first test also keeps zero and negative gains away from the logarithm. A gain of 0.5
    /// gives about -6 dB. The top is not capped: a gain of 20 gives about 26 dB, above
    /// MaximumDecibels.
    /// </summary>
    public static float GainToDecibels(float gain) => gain <= 1e-4f ? MinimumDecibels : MathF.Max(MinimumDecibels, 20f * MathF.Log10(gain));

    /// <summary>
    /// NaN needs its own case because Math.Clamp would pass it through; it becomes 0 dB, which
    /// changes nothing.
    /// </summary>
    internal static float ClampDecibels(float db) => float.IsNaN(db) ? 0f : Math.Clamp(db, MinimumDecibels, MaximumDecibels);

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        if (FindGroup(name) is not null)
        {
            throw new ArgumentException($"The mixer {Name} already has a group named {name}.", nameof(name));
        }
        if (parent is not null && parent.Mixer != this)
        {
            throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        }
        var group = new AudioMixerGroup(this, name, parent ?? Master);
        _groups.Add(group);
        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.FirstOrDefault(g => g.Name == name);

    public AudioMixerSnapshot AddSnapshot(string name)
    {
        if (FindSnapshot(name) is not null)
        {
            throw new ArgumentException($"The mixer {Name} already has a snapshot named {name}.", nameof(name));
        }
        var snapshot = new AudioMixerSnapshot(this, name);
        _snapshots.Add(snapshot);
        return snapshot;
    }

    public AudioMixerSnapshot? FindSnapshot(string name) => _snapshots.FirstOrDefault(s => s.Name == name);

    /// <summary>Exposes a parameter (decibels) that attenuates <paramref name="group"/>.</summary>
    public void ExposeParameter(string name, AudioMixerGroup group, float defaultDecibels = 0f)
    {
        if (group.Mixer != this)
        {
            throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        }
        // Exposing a name again replaces its entry, but the group it pointed to before keeps its
        // last ParameterDecibels. The default takes effect at once on the new group.
        _parameters[name] = (group, ClampDecibels(defaultDecibels));
        group.ParameterDecibels = ClampDecibels(defaultDecibels);
    }

    public IEnumerable<string> ExposedParameters => _parameters.Keys;

    /// <summary>Sets an exposed parameter in decibels (clamped to −80…20); false when no parameter has that name.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (!_parameters.TryGetValue(name, out var p))
        {
            return false;
        }
        p.Group.ParameterDecibels = ClampDecibels(decibels);
        return true;
    }

    public bool GetFloat(string name, out float decibels)
    {
        if (_parameters.TryGetValue(name, out var p))
        {
            decibels = p.Group.ParameterDecibels;
            return true;
        }
        decibels = 0f;
        return false;
    }

    /// <summary>Returns a parameter to its default value.</summary>
    public bool ClearFloat(string name)
    {
        if (!_parameters.TryGetValue(name, out var p))
        {
            return false;
        }
        p.Group.ParameterDecibels = p.Default;
        return true;
    }

    /// <summary>Moves every group the snapshot lists from its present volume to the snapshot's over real seconds (0: at once).</summary>
    public void TransitionToSnapshot(AudioMixerSnapshot snapshot, float seconds)
    {
        if (snapshot.Mixer != this)
        {
            throw new ArgumentException("The snapshot belongs to another mixer.", nameof(snapshot));
        }
        CurrentSnapshot = snapshot;
        // Groups the snapshot does not list keep their volume and any transition still running.
        foreach (var (group, target) in snapshot.Volumes)
        {
            // Two transitions on one group would overwrite each other in Advance. The new one
            // starts from the present volume, so there is no jump: a fade from -20 to 0 stopped
            // halfway continues from -10.
            _transitions.RemoveAll(t => t.Group == group);
            // Zero, negative and NaN times apply at once, which also keeps Duration above zero for
            // the division in Advance.
            if (seconds <= 0f || float.IsNaN(seconds))
            {
                group.VolumeDecibels = target;
            }
            else
            {
                _transitions.Add(new Transition(group, group.VolumeDecibels, target, seconds));
            }
        }
        AudioSystem.Track(this);
    }

    /// <summary>Advances running transitions by real seconds.</summary>
    public void Advance(float seconds)
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = _transitions.Count - 1; i >= 0; i--)
        {
            var t = _transitions[i];
            t.Elapsed += seconds;
            // The clamp makes a step past the end land on the target.
            var k = Math.Clamp(t.Elapsed / t.Duration, 0f, 1f);
            // The fade is linear in decibels, not in gain: from -20 to 0 over 2 seconds, k is 0.25
            // after half a second and the volume is -15.
            t.Group.VolumeDecibels = t.From + (t.To - t.From) * k;
            if (k >= 1f)
            {
                _transitions.RemoveAt(i);
            }
        }
    }

    public override string ToString() => $"AudioMixer {Name}";

    /// <summary>
    /// Being a class matters: Advance adds to Elapsed through a local variable, and with a struct
    /// that change would be lost with the copy.
    /// </summary>
    private sealed class Transition(AudioMixerGroup group, float from, float to, float duration)
    {
        public AudioMixerGroup Group { get; } = group;
        public float From { get; } = from;
        public float To { get; } = to;
        public float Duration { get; } = duration;
        public float Elapsed { get; set; }
    }
}
