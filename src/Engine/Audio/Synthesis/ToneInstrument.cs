namespace Quarnel.Engine.Audio.Synthesis;

/// <summary>
/// A subtractive voice: one or two detuned oscillators (plus an optional sub an octave down) through a
/// low-pass filter whose cutoff follows the envelope, with a gentle vibrato.
/// </summary>
public sealed class ToneInstrument : Instrument
{
    public Waveform Waveform { get; init; } = Waveform.Saw;

    /// <summary>Detune of the second oscillator in cents; 0 plays one oscillator.</summary>
    public float DetuneCents { get; init; }

    /// <summary>Level of a sine an octave below, 0…1.</summary>
    public float SubLevel { get; init; }

    public Envelope Envelope { get; init; } = new(0.01f, 0.2f, 0.7f, 0.2f);

    public float CutoffHz { get; init; } = 2000f;

    /// <summary>How far the envelope opens the filter above the cutoff.</summary>
    public float FilterEnvelopeHz { get; init; }

    public float Resonance { get; init; } = 0.707f;

    public float VibratoHz { get; init; } = 5f;

    public float VibratoCents { get; init; }

    public float Gain { get; init; } = 0.5f;

    public override float TailSeconds(float holdSeconds) => Envelope.TotalSeconds(holdSeconds);

    public override void Render(Span<float> mono, int sampleRate, float frequencyHz, float holdSeconds, float velocity)
    {
        var a = new Oscillator(Waveform, frequencyHz);
        var b = new Oscillator(Waveform, frequencyHz * MathF.Pow(2f, DetuneCents / 1200f)) { Phase = 0.31 };
        var sub = new Oscillator(Waveform.Sine, frequencyHz / 2f);
        var filter = new BiquadFilter(FilterType.LowPass, CutoffHz, Resonance, sampleRate);
        var two = DetuneCents != 0f;
        var count = Math.Min(mono.Length, (int)(TailSeconds(holdSeconds) * sampleRate));
        var gain = Gain * velocity * (two ? 0.6f : 1f);
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / sampleRate;
            var env = Envelope.Level(t, holdSeconds);
            if (VibratoCents > 0f)
            {
                // Vibrato fades in so short notes stay steady.
                var depth = VibratoCents * MathF.Min(1f, t / 0.3f);
                // 2^(c/1200) is 1 + c·ln2/1200 to well within a cent for vibrato depths.
                var ratio = 1f + depth * MathF.Sin(2 * MathF.PI * VibratoHz * t) * 0.000577623f;
                a.FrequencyHz = frequencyHz * ratio;
                b.FrequencyHz = frequencyHz * MathF.Pow(2f, DetuneCents / 1200f) * ratio;
            }
            var s = a.Next(sampleRate);
            if (two)
            {
                s += b.Next(sampleRate);
            }
            if (SubLevel > 0f)
            {
                s += SubLevel * sub.Next(sampleRate);
            }
            if ((i & 31) == 0)
            {
                filter.SetCutoff(CutoffHz + FilterEnvelopeHz * env);
            }
            mono[i] += filter.Process(s) * env * gain;
        }
    }
}
