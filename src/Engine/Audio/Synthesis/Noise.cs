/*
 * Produces a repeatable noise stream, one sample per Next call. Each call draws one white value
 * from the generator, then Color decides whether it is returned as is or shaped by running filter
 * state. Copying the struct forks the stream.
 */
namespace Quarnel.Engine.Audio.Synthesis;

/// <summary>Seeded noise (the same seed gives the same samples): white, pink (−3 dB/octave) or brown (−6 dB/octave).</summary>
public struct Noise
{
    private uint _state;
    private float _b0, _b1, _b2, _b3, _b4, _b5, _b6;
    private float _brown;

    public Noise(NoiseColor color, uint seed = 0x9E3779B9u)
    {
        Color = color;
        // A zero state would stay zero under xorshift and yield a constant −1, so it is replaced.
        _state = seed == 0 ? 0x9E3779B9u : seed;
        _b0 = _b1 = _b2 = _b3 = _b4 = _b5 = _b6 = 0;
        _brown = 0;
    }

    public NoiseColor Color { get; }

    /// <summary>The next sample, roughly −1…1.</summary>
    public float Next()
    {
        var white = NextWhite();
        switch (Color)
        {
            case NoiseColor.Pink:
                _b0 = 0.99886f * _b0 + white * 0.0555179f;
                _b1 = 0.99332f * _b1 + white * 0.0750759f;
                _b2 = 0.96900f * _b2 + white * 0.1538520f;
                _b3 = 0.86650f * _b3 + white * 0.3104856f;
                _b4 = 0.55000f * _b4 + white * 0.5329522f;
                _b5 = -0.7616f * _b5 - white * 0.0168980f;
                var pink = _b0 + _b1 + _b2 + _b3 + _b4 + _b5 + _b6 + white * 0.5362f;
                // Updated after the sum, so _b6 contributes the previous sample's white value.
                _b6 = white * 0.115926f;
                return pink * 0.11f;
            case NoiseColor.Brown:
                // Dividing by 1.02 leaks the running sum, so it stays within −1…1 instead of
                // wandering off.
                _brown = (_brown + 0.02f * white) / 1.02f;
                return _brown * 3.5f;
            default:
                return white;
        }
    }

    private float NextWhite()
    {
        // xorshift32: fast, seedable, and identical on every machine.
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x / (float)uint.MaxValue) * 2f - 1f;
    }
}
