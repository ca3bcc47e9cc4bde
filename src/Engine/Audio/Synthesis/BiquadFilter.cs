/*
 * Filters audio one sample at a time from the last two inputs and outputs. SetCutoff turns type,
 * cutoff and Q into coefficients, and Process applies them and shifts the history. The history
 * lives in the struct, so a copy filters on independently from that point.
 */
namespace Quarnel.Engine.Audio.Synthesis;

/// <summary>A second-order filter (the classic audio-cookbook biquad); cutoff may move per sample.</summary>
public struct BiquadFilter
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;
    private float _cutoff;

    public BiquadFilter(FilterType type, float cutoffHz, float q, int sampleRate)
    {
        Type = type;
        Q = q;
        SampleRate = sampleRate;
        _b0 = _b1 = _b2 = _a1 = _a2 = 0;
        _x1 = _x2 = _y1 = _y2 = 0;
        // Lies below the 10 Hz floor, so the first SetCutoff cannot return early and leave the
        // coefficients at zero.
        _cutoff = -1;
        SetCutoff(cutoffHz);
    }

    public FilterType Type { get; }

    public float Q { get; }

    public int SampleRate { get; }

    public readonly float CutoffHz => _cutoff;

    public void SetCutoff(float cutoffHz)
    {
        // At 48000 Hz the cutoff is held to 10…21600 Hz, below half the sample rate.
        var f = Math.Clamp(cutoffHz, 10f, SampleRate * 0.45f);
        // Tiny moves skip the trigonometry; _cutoff stays put, so slow drift still adds up to an
        // update.
        if (MathF.Abs(f - _cutoff) < 0.01f)
        {
            return;
        }
        _cutoff = f;
        var w0 = 2 * MathF.PI * f / SampleRate;
        var cos = MathF.Cos(w0);
        var alpha = MathF.Sin(w0) / (2 * MathF.Max(Q, 0.05f));
        float b0, b1, b2;
        switch (Type)
        {
            case FilterType.HighPass:
                b0 = (1 + cos) / 2;
                b1 = -(1 + cos);
                b2 = (1 + cos) / 2;
                break;
            case FilterType.BandPass:
                b0 = alpha;
                b1 = 0;
                b2 = -alpha;
                break;
            default:
                b0 = (1 - cos) / 2;
                b1 = 1 - cos;
                b2 = (1 - cos) / 2;
                break;
        }
        var a0 = 1 + alpha;
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = -2 * cos / a0;
        _a2 = (1 - alpha) / a0;
    }

    public float Process(float x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // Older slots are filled first, or the previous sample would be lost.
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    /// <summary>Filters a whole buffer in place.</summary>
    public void Process(Span<float> samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Process(samples[i]);
        }
    }
}
