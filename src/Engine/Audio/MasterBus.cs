namespace Quarnel.Engine.Audio;

/// <summary>
/// The last stage of the mix: a DC blocker (a gentle high-pass far below hearing, so no clip's offset reaches the
/// speakers) and a stereo-linked peak limiter that holds every sample under <see cref="Ceiling"/> (−2 dBFS):
/// its gain drops at once when a peak would pass the ceiling and recovers smoothly afterwards.
/// </summary>
public sealed class MasterBus
{
    /// <summary>The highest sample level that leaves the mix (−2 dBFS).</summary>
    public const float Ceiling = 0.7943f;

    /// <summary>Level into the limiter: leaves the limiter room before it has to work.</summary>
    public const float Drive = 0.8f;

    private const float DcCutoffHz = 10f;
    private const float ReleaseSeconds = 0.25f;

    private float _inLeft;
    private float _inRight;
    private float _outLeft;
    private float _outRight;
    private float _gain = 1f;

    /// <summary>The limiter's gain now (1 = untouched).</summary>
    public float Gain => _gain;

    /// <summary>Processes interleaved stereo in place; state carries from one buffer to the next.</summary>
    public void Process(Span<float> stereo, int sampleRate)
    {
        var r = 1f - MathF.Tau * DcCutoffHz / Math.Max(1, sampleRate);
        var release = 1f - MathF.Exp(-1f / (ReleaseSeconds * Math.Max(1, sampleRate)));
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            var l = stereo[i] * Drive;
            var rr = stereo[i + 1] * Drive;
            // y[n] = x[n] − x[n−1] + r·y[n−1]
            var yl = l - _inLeft + r * _outLeft;
            var yr = rr - _inRight + r * _outRight;
            _inLeft = l;
            _inRight = rr;
            _outLeft = float.IsFinite(yl) ? yl : 0f;
            _outRight = float.IsFinite(yr) ? yr : 0f;

            var peak = MathF.Max(MathF.Abs(_outLeft), MathF.Abs(_outRight));
            var needed = peak * _gain > Ceiling ? Ceiling / peak : 1f;
            _gain = needed < _gain ? needed : _gain + (1f - _gain) * release;
            if (peak * _gain > Ceiling)
            {
                _gain = Ceiling / peak;
            }
            stereo[i] = Math.Clamp(_outLeft * _gain, -Ceiling, Ceiling);
            stereo[i + 1] = Math.Clamp(_outRight * _gain, -Ceiling, Ceiling);
        }
    }
}
