namespace Quarnel.Engine.Audio.Synthesis;

/// <summary>
/// A small step sequencer that renders a seamless stereo loop: tracks of notes on a grid of steps, tails
/// that run past the end wrap to the start, and a master level that leaves headroom instead of clipping.
/// </summary>
public sealed class StepSequencer
{
    private readonly List<SequencerTrack> _tracks = new();

    public StepSequencer(float beatsPerMinute, int steps, int stepsPerBeat = 4, int sampleRate = AudioClip.DefaultFrequency)
    {
        if (beatsPerMinute is <= 20f or > 400f || float.IsNaN(beatsPerMinute))
        {
            throw new ArgumentOutOfRangeException(nameof(beatsPerMinute), beatsPerMinute, "A tempo lies between 20 and 400 beats per minute.");
        }
        ArgumentOutOfRangeException.ThrowIfLessThan(steps, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(stepsPerBeat, 1);
        BeatsPerMinute = beatsPerMinute;
        Steps = steps;
        StepsPerBeat = stepsPerBeat;
        SampleRate = sampleRate;
    }

    public float BeatsPerMinute { get; }

    public int Steps { get; }

    public int StepsPerBeat { get; }

    public int SampleRate { get; }

    /// <summary>Delay of every second step as a share of a step (0 straight, 0.33 a light shuffle).</summary>
    public float Swing { get; set; }

    public float StepSeconds => 60f / BeatsPerMinute / StepsPerBeat;

    /// <summary>Length of the loop in sample frames.</summary>
    public int LoopFrames => (int)MathF.Round(Steps * StepSeconds * SampleRate);

    public IReadOnlyList<SequencerTrack> Tracks => _tracks;

    public SequencerTrack AddTrack(string name, Instrument instrument, float gain = 1f, float pan = 0f)
    {
        var track = new SequencerTrack(name, instrument, gain, pan);
        _tracks.Add(track);
        return track;
    }

    /// <summary>Renders the loop into a stereo clip whose peak is <paramref name="peak"/> (0…1).</summary>
    public AudioClip Render(string name, float peak = 0.7f)
    {
        var frames = LoopFrames;
        var left = new float[frames];
        var right = new float[frames];
        var trackLeft = new float[frames];
        var trackRight = new float[frames];
        foreach (var track in _tracks)
        {
            Array.Clear(trackLeft);
            Array.Clear(trackRight);
            // Constant-power panning keeps a track equally loud wherever it sits.
            var angle = (track.Pan + 1f) * MathF.PI / 4f;
            var gl = MathF.Cos(angle) * track.Gain * MathF.Sqrt(2f);
            var gr = MathF.Sin(angle) * track.Gain * MathF.Sqrt(2f);
            foreach (var note in track.Notes)
            {
                var hold = note.LengthSteps * StepSeconds;
                var tail = (int)(track.Instrument.TailSeconds(hold) * SampleRate) + 1;
                var buffer = new float[tail];
                track.Instrument.Render(buffer, SampleRate, Note.Frequency(note.MidiNote), hold, note.Velocity);
                FadeOut(buffer, SampleRate / 200);
                var start = StepStart(note.Step);
                for (var i = 0; i < tail; i++)
                {
                    var at = (start + i) % frames;
                    trackLeft[at] += buffer[i] * gl;
                    trackRight[at] += buffer[i] * gr;
                }
            }
            AddEcho(track, trackLeft, trackRight, left, right);
        }
        var max = 0f;
        for (var i = 0; i < frames; i++)
        {
            max = MathF.Max(max, MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i])));
        }
        var scale = max > 0f ? Math.Clamp(peak, 0f, 1f) / max : 0f;
        var data = new float[frames * 2];
        for (var i = 0; i < frames; i++)
        {
            data[i * 2] = left[i] * scale;
            data[i * 2 + 1] = right[i] * scale;
        }
        return new AudioClip(name, data, 2, SampleRate);
    }

    /// <summary>Mixes a track in with its echo repeats, each shifted round the loop and to the other side.</summary>
    private void AddEcho(SequencerTrack track, float[] dryLeft, float[] dryRight, float[] left, float[] right)
    {
        var frames = left.Length;
        for (var i = 0; i < frames; i++)
        {
            left[i] += dryLeft[i];
            right[i] += dryRight[i];
        }
        var delay = (int)(track.EchoSteps * StepSeconds * SampleRate);
        if (delay <= 0 || track.EchoLevel <= 0f)
        {
            return;
        }
        var level = track.EchoLevel;
        for (var repeat = 1; level > 0.01f && repeat < 32; repeat++)
        {
            var shift = (int)((long)delay * repeat % frames);
            var swap = repeat % 2 == 1;
            for (var i = 0; i < frames; i++)
            {
                var from = i - shift;
                if (from < 0)
                {
                    from += frames;
                }
                left[i] += (swap ? dryRight[from] : dryLeft[from]) * level;
                right[i] += (swap ? dryLeft[from] : dryRight[from]) * level;
            }
            level *= track.EchoFeedback;
        }
    }

    /// <summary>Ends a note at exactly zero: a tail cut off at any level would click.</summary>
    private static void FadeOut(float[] buffer, int samples)
    {
        var n = Math.Min(samples, buffer.Length);
        for (var i = 0; i < n; i++)
        {
            buffer[buffer.Length - 1 - i] *= (float)i / n;
        }
    }

    private int StepStart(int step)
    {
        var wrapped = ((step % Steps) + Steps) % Steps;
        var seconds = wrapped * StepSeconds + (wrapped % 2 == 1 ? Swing * StepSeconds : 0f);
        return (int)(seconds * SampleRate);
    }
}
