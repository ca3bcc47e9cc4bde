namespace Quarnel.Engine.Audio.Synthesis;

/// <summary>Helpers for rendered sound: levels, normalizing, fades and turning a buffer into a clip.</summary>
public static class SynthBuffer
{
    public static float Peak(ReadOnlySpan<float> samples)
    {
        var max = 0f;
        foreach (var s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        return max;
    }

    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.IsEmpty)
        {
            return 0f;
        }
        double sum = 0;
        foreach (var s in samples)
        {
            sum += s * (double)s;
        }
        return (float)Math.Sqrt(sum / samples.Length);
    }

    public static float Peak(AudioClip clip) => Peak(clip.Data);

    public static float Rms(AudioClip clip) => Rms(clip.Data);

    /// <summary>Scales the buffer so its peak is <paramref name="peak"/>; silence stays silence.</summary>
    public static void Normalize(Span<float> samples, float peak)
    {
        var max = Peak(samples);
        if (max <= 0f)
        {
            return;
        }
        var k = peak / max;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= k;
        }
    }

    /// <summary>Short linear fades at both ends, so a clip starts and stops without a click.</summary>
    public static void FadeEdges(Span<float> samples, int fadeSamples)
    {
        var n = Math.Min(fadeSamples, samples.Length / 2);
        for (var i = 0; i < n; i++)
        {
            var k = (float)i / n;
            samples[i] *= k;
            samples[samples.Length - 1 - i] *= k;
        }
    }

    public static AudioClip ToClip(string name, float[] mono, int sampleRate = AudioClip.DefaultFrequency) => new(name, mono, 1, sampleRate);

    /// <summary>Renders <paramref name="seconds"/> of sound sample by sample (the function receives the time in seconds).</summary>
    public static float[] Generate(float seconds, Func<float, float> sample, int sampleRate = AudioClip.DefaultFrequency)
    {
        var data = new float[Math.Max(1, (int)(seconds * sampleRate))];
        for (var i = 0; i < data.Length; i++)
        {
            data[i] = sample((float)i / sampleRate);
        }
        return data;
    }
}
