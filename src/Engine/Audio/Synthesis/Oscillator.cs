namespace Quarnel.Engine.Audio.Synthesis;

/// <summary>A band-limited oscillator (polyBLEP edges on saw and square, so high notes do not alias harshly).</summary>
public struct Oscillator
{
    private double _phase;

    public Oscillator(Waveform waveform, float frequencyHz, float pulseWidth = 0.5f)
    {
        Waveform = waveform;
        FrequencyHz = frequencyHz;
        PulseWidth = Math.Clamp(pulseWidth, 0.05f, 0.95f);
        _phase = 0;
    }

    public Waveform Waveform { get; set; }

    public float FrequencyHz { get; set; }

    /// <summary>Duty cycle of the square wave, 0.05…0.95.</summary>
    public float PulseWidth { get; set; }

    /// <summary>Phase in cycles, 0…1.</summary>
    public double Phase
    {
        readonly get => _phase;
        set => _phase = value - Math.Floor(value);
    }

    /// <summary>The next sample in −1…1.</summary>
    public float Next(int sampleRate)
    {
        var dt = FrequencyHz / (double)sampleRate;
        var t = _phase;
        float value;
        switch (Waveform)
        {
            case Waveform.Sine:
                value = (float)Math.Sin(2 * Math.PI * t);
                break;
            case Waveform.Saw:
                value = (float)(2 * t - 1 - PolyBlep(t, dt));
                break;
            case Waveform.Square:
                value = Square(t, dt);
                break;
            default:
                // Triangle harmonics fall off fast enough that the plain shape does not alias audibly.
                value = (float)(4 * Math.Abs(t - 0.5) - 1);
                break;
        }
        _phase += dt;
        if (_phase >= 1)
        {
            _phase -= Math.Floor(_phase);
        }
        return value;
    }

    private readonly float Square(double t, double dt)
    {
        var pw = PulseWidth;
        var v = t < pw ? 1.0 : -1.0;
        v += PolyBlep(t, dt);
        var shifted = t - pw;
        if (shifted < 0)
        {
            shifted += 1;
        }
        v -= PolyBlep(shifted, dt);
        return (float)v;
    }

    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }
        if (t < dt)
        {
            var x = t / dt;
            return x + x - x * x - 1;
        }
        if (t > 1 - dt)
        {
            var x = (t - 1) / dt;
            return x * x + x + x + 1;
        }
        return 0;
    }
}
