namespace Quarnel.Engine.Audio.Synthesis;

/// <summary>One instrument's part in a loop: notes placed on steps.</summary>
public sealed class SequencerTrack
{
    private readonly List<SequencerNote> _notes = new();

    internal SequencerTrack(string name, Instrument instrument, float gain, float pan)
    {
        Name = name;
        Instrument = instrument;
        Gain = gain;
        Pan = Math.Clamp(pan, -1f, 1f);
    }

    public string Name { get; }

    public Instrument Instrument { get; }

    public float Gain { get; }

    /// <summary>Stereo position, −1 (left) … 1 (right).</summary>
    public float Pan { get; }

    public IReadOnlyList<SequencerNote> Notes => _notes;

    /// <summary>Echo delay in steps; 0 for none.</summary>
    public float EchoSteps { get; private set; }

    /// <summary>Level of each repeat relative to the one before, 0…0.9.</summary>
    public float EchoFeedback { get; private set; }

    /// <summary>Level of the first repeat relative to the dry sound, 0…1.</summary>
    public float EchoLevel { get; private set; }

    /// <summary>Adds a ping-pong echo (repeats alternate sides), which wraps around the loop like the notes do.</summary>
    public SequencerTrack Echo(float delaySteps, float feedback, float level)
    {
        EchoSteps = MathF.Max(0f, delaySteps);
        EchoFeedback = Math.Clamp(feedback, 0f, 0.9f);
        EchoLevel = Math.Clamp(level, 0f, 1f);
        return this;
    }

    /// <summary>Places a note (MIDI number) on a step, held for <paramref name="lengthSteps"/>.</summary>
    public SequencerTrack Add(int step, int midiNote, float lengthSteps = 1f, float velocity = 1f)
    {
        _notes.Add(new SequencerNote(step, midiNote, MathF.Max(lengthSteps, 0.05f), Math.Clamp(velocity, 0f, 1f)));
        return this;
    }

    /// <summary>Places several notes together (a chord).</summary>
    public SequencerTrack Chord(int step, float lengthSteps, float velocity, params int[] midiNotes)
    {
        foreach (var n in midiNotes)
        {
            Add(step, n, lengthSteps, velocity);
        }
        return this;
    }

    /// <summary>
    /// Places hits from a pattern, one character per step from <paramref name="firstStep"/> on: 'x' a full hit,
    /// 'o' a soft one, anything else a rest.
    /// </summary>
    public SequencerTrack Pattern(string pattern, int firstStep = 0, int midiNote = 60)
    {
        for (var i = 0; i < pattern.Length; i++)
        {
            switch (pattern[i])
            {
                case 'x':
                    Add(firstStep + i, midiNote, 1f, 1f);
                    break;
                case 'o':
                    Add(firstStep + i, midiNote, 1f, 0.55f);
                    break;
            }
        }
        return this;
    }
}
