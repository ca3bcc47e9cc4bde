namespace Quarnel.Engine.Audio;

/// <summary>A sound held as PCM samples: interleaved floats in −1…1, one or two channels.</summary>
public sealed class AudioClip
{
    public const int DefaultFrequency = 44100;

    private readonly float[] _data;

    public AudioClip(string name, float[] interleavedSamples, int channels = 1, int frequency = DefaultFrequency)
    {
        ArgumentNullException.ThrowIfNull(interleavedSamples);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        }
        if (frequency is < 8000 or > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A clip's sample rate lies between 8 and 192 kHz.");
        }
        if (interleavedSamples.Length % channels != 0)
        {
            throw new ArgumentException("The sample count is not a whole number of frames.", nameof(interleavedSamples));
        }
        Name = name;
        Channels = channels;
        Frequency = frequency;
        _data = interleavedSamples;
    }

    public string Name { get; set; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int Samples => _data.Length / Channels;

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)Samples / Frequency;

    internal float[] Data => _data;

    /// <summary>Copies interleaved samples starting at a frame into <paramref name="destination"/>; false when out of range.</summary>
    public bool GetData(Span<float> destination, int offsetFrames)
    {
        var start = offsetFrames * Channels;
        if (offsetFrames < 0 || start > _data.Length)
        {
            return false;
        }
        var count = Math.Min(destination.Length, _data.Length - start);
        _data.AsSpan(start, count).CopyTo(destination);
        destination[count..].Clear();
        return true;
    }

    /// <summary>Replaces samples from a frame on (the clip keeps its length).</summary>
    public bool SetData(ReadOnlySpan<float> source, int offsetFrames)
    {
        var start = offsetFrames * Channels;
        if (offsetFrames < 0 || start + source.Length > _data.Length)
        {
            return false;
        }
        source.CopyTo(_data.AsSpan(start));
        return true;
    }

    public override string ToString() => $"AudioClip {Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
