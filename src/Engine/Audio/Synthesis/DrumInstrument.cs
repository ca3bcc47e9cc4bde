/*
 * Adds one drum hit to a buffer, with Kind choosing both the recipe and the length. The hold time
 * and note frequency do not affect the sound. Oscillator, filter and noise state is created anew
 * in each Render, so equal arguments add the same samples every time.
 */
namespace Quarnel.Engine.Audio.Synthesis;

/// <summary>Soft synthesized drums: a pitched-down sine kick, a noise-and-tone snare, a filtered-noise hat and shaker.</summary>
public sealed class DrumInstrument(DrumKind kind, float gain = 0.6f, uint seed = 1) : Instrument
{
    public DrumKind Kind { get; } = kind;

    public float Gain { get; } = gain;

    public override float TailSeconds(float holdSeconds) => Kind switch
    {
        DrumKind.Kick => 0.45f,
        DrumKind.Snare => 0.3f,
        DrumKind.HiHat => 0.08f,
        _ => 0.12f,
    };

    public override void Render(Span<float> mono, int sampleRate, float frequencyHz, float holdSeconds, float velocity)
    {
        // The hit is cut at the buffer's end or at its tail, whichever comes first; a kick at
        // 48000 Hz runs about 21600 samples.
        var count = Math.Min(mono.Length, (int)(TailSeconds(holdSeconds) * sampleRate));
        var noise = new Noise(NoiseColor.White, seed);
        var g = Gain * velocity;
        switch (Kind)
        {
            case DrumKind.Kick:
            {
                var phase = 0.0;
                for (var i = 0; i < count; i++)
                {
                    var t = (float)i / sampleRate;
                    // The pitch falls from 155 Hz towards 45 Hz and is near 50 Hz after 0.1 s.
                    var f = 45f + 110f * MathF.Exp(-t * 30f);
                    // Phase is summed in cycles because the frequency changes per sample;
                    // computing it as f * t would bend the sweep.
                    phase += f / sampleRate;
                    // The 2.5 ms ramp starts the hit at zero, avoiding a click.
                    var env = MathF.Exp(-t * 9f) * MathF.Min(1f, t * 400f);
                    mono[i] += (float)Math.Sin(2 * Math.PI * phase) * env * g;
                }
                break;
            }
            case DrumKind.Snare:
            {
                var body = new BiquadFilter(FilterType.BandPass, 1800f, 0.8f, sampleRate);
                var tone = new Oscillator(Waveform.Sine, 185f);
                for (var i = 0; i < count; i++)
                {
                    var t = (float)i / sampleRate;
                    // The noise fades more slowly than the tone, so it dominates the snare's end.
                    var n = body.Process(noise.Next()) * MathF.Exp(-t * 22f);
                    var tn = tone.Next(sampleRate) * MathF.Exp(-t * 30f) * 0.5f;
                    mono[i] += (n * 1.4f + tn) * MathF.Min(1f, t * 1000f) * g;
                }
                break;
            }
            default:
            {
                var hp = new BiquadFilter(FilterType.HighPass, Kind == DrumKind.HiHat ? 7000f : 5000f, 0.7f, sampleRate);
                var decay = Kind == DrumKind.HiHat ? 60f : 28f;
                for (var i = 0; i < count; i++)
                {
                    var t = (float)i / sampleRate;
                    // The shaker swells over about 8 ms, while the hat starts at full level.
                    var attack = Kind == DrumKind.Shaker ? MathF.Min(1f, t * 120f) : 1f;
                    mono[i] += hp.Process(noise.Next()) * MathF.Exp(-t * decay) * attack * g * 0.5f;
                }
                break;
            }
        }
    }
}
