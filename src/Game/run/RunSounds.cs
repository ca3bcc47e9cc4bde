using Quarnel.Engine.Audio;
using Quarnel.Engine.Audio.Synthesis;

/// <summary>The run's own synthesized sounds: the two engine loops per vehicle voice, fuel warning, cheering and fireworks.</summary>
public static class RunSounds
{
    private const int Rate = AudioClip.DefaultFrequency;
    private const float LoopSeconds = 1; // whole-hertz partials repeat exactly over one second, so the loop is seamless

    /// <summary>
    /// Read and written only inside the lock in Engine, because a plain Dictionary does not allow
    /// concurrent writes.
    /// </summary>
    private static readonly Dictionary<string, (AudioClip Idle, AudioClip High)> engines = new();
    private static readonly Lazy<AudioClip> warning = new(MakeWarning);
    private static readonly Lazy<AudioClip> cheering = new(MakeCheering);
    private static readonly Lazy<AudioClip> fireworks = new(MakeFireworks);

    public static AudioClip FuelWarning => warning.Value;

    public static AudioClip Cheering => cheering.Value;

    public static AudioClip Fireworks => fireworks.Value;

    /// <summary>The idle and high-revving loops of an engine voice ("jeep", "pickup", "dirtbike", "monstertruck", "buggy", "tractor").</summary>
    public static (AudioClip Idle, AudioClip High) Engine(string voice)
    {
        if (voice == "hovercraft")
        {
            return PropSounds.Fan;
        }
        lock (engines)
        {
            if (!engines.TryGetValue(voice, out var pair))
            {
                var (fundamental, rasp) = voice switch
                {
                    "pickup" => (38, 0.25f),
                    "dirtbike" => (62, 0.6f),
                    "monstertruck" => (31, 0.55f),
                    "buggy" => (74, 0.45f),
                    "tractor" => (24, 0.3f),
                    _ => (48, 0.4f),
                };
                pair = (Loop(voice + " idle", fundamental, rasp * 0.6f, 0.45f), Loop(voice + " high", fundamental * 2, rasp, 0.5f));
                engines[voice] = pair;
            }
            return pair;
        }
    }

    /// <summary>A combustion hum: firing pulses at the fundamental with harmonics and filtered noise for rasp.</summary>
    private static AudioClip Loop(string name, int fundamental, float rasp, float peak)
    {
        var noise = new Noise(NoiseColor.Pink, (uint)fundamental * 7919u);
        var filter = new BiquadFilter(FilterType.LowPass, fundamental * 9f, 0.8f, Rate);
        var data = SynthBuffer.Generate(LoopSeconds, t =>
        {
            var w = MathF.Tau * fundamental * t;
            // A pulse train: sharp firing peaks rather than a sine.
            var firing = MathF.Pow(0.5f + 0.5f * MathF.Sin(w), 6) * 2 - 0.3f;
            var body = 0.6f * MathF.Sin(w) + 0.3f * MathF.Sin(2 * w + 0.5f) + 0.15f * MathF.Sin(3 * w + 1.1f) + 0.1f * MathF.Sin(0.5f * w);
            var grit = filter.Process(noise.Next()) * rasp * (0.6f + 0.4f * MathF.Sin(w));
            return firing * 0.35f + body * 0.5f + grit;
        });
        // The firing pulses sit above zero; a loop without its offset leaves the mix's headroom to the sound.
        var mean = data.Average();
        for (var i = 0; i < data.Length; i++)
        {
            data[i] -= mean;
        }
        SynthBuffer.Normalize(data, peak);
        return SynthBuffer.ToClip(name, data, Rate);
    }

    private static AudioClip MakeWarning()
    {
        var data = SynthBuffer.Generate(0.5f, t =>
        {
            // Two beeps with silence from 0.18 to 0.26 s. The pitch switches at 0.2 s, inside that
            // gap, so it never jumps while a tone sounds.
            var on = t < 0.18f || (t > 0.26f && t < 0.44f);
            if (!on)
            {
                return 0;
            }
            var f = t < 0.2f ? 880f : 660f;
            return (MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * f * 2 * t)) * 0.6f;
        });
        return Finish("fuel warning", data, 0.45f);
    }

    /// <summary>A crowd: many detuned voices of band-passed noise swelling and fading, with a few whistles.</summary>
    private static AudioClip MakeCheering()
    {
        var noise = new Noise(NoiseColor.White, 1234u);
        var band = new BiquadFilter(FilterType.BandPass, 900f, 0.7f, Rate);
        var band2 = new BiquadFilter(FilterType.BandPass, 2200f, 1.5f, Rate);
        var data = SynthBuffer.Generate(2.2f, t =>
        {
            // Full level is reached at 0.25 s and held to 0.8 s, then decays to about 0.08 at the
            // end (exp of -1.4 * 1.8).
            var env = MathF.Min(1, t * 4) * MathF.Exp(-MathF.Max(0, t - 0.8f) * 1.8f);
            var chatter = 0.6f + 0.4f * MathF.Sin(MathF.Tau * 7.3f * t) * MathF.Sin(MathF.Tau * 3.1f * t);
            var n = noise.Next();
            var crowd = (band.Process(n) + 0.5f * band2.Process(n)) * chatter;
            // The half-sine window is zero at 0.3 and 0.9 s, so the whistle enters and leaves
            // without a click.
            var whistle = t is > 0.3f and < 0.9f ? 0.15f * MathF.Sin(MathF.Tau * (1800 + 400 * MathF.Sin(t * 9)) * t) * MathF.Sin(MathF.PI * (t - 0.3f) / 0.6f) : 0;
            return (crowd + whistle) * env;
        });
        return Finish("cheering", data, 0.5f);
    }

    /// <summary>A firework: a thump, a bright pop and a tail of crackles.</summary>
    private static AudioClip MakeFireworks()
    {
        var noise = new Noise(NoiseColor.White, 99u);
        var low = new BiquadFilter(FilterType.LowPass, 300f, 0.7f, Rate);
        var random = new Random(5);
        // Start times fall between 0.12 and 0.92 s, which lets the last 12 ms crackle finish
        // inside the 1.1 s clip.
        var crackles = Enumerable.Range(0, 26).Select(_ => 0.12f + random.NextSingle() * 0.8f).Order().ToArray();
        var data = SynthBuffer.Generate(1.1f, t =>
        {
            var n = noise.Next();
            var pop = (low.Process(n) * 3 + n * 0.6f) * MathF.Exp(-t * 28);
            var crackle = 0f;
            foreach (var c in crackles)
            {
                var d = t - c;
                // By 12 ms the decay has reached about 0.008, so cutting the crackle off there is
                // inaudible.
                if (d is > 0 and < 0.012f)
                {
                    crackle += n * MathF.Exp(-d * 400) * 0.5f;
                }
            }
            return pop + crackle;
        });
        return Finish("fireworks", data, 0.5f);
    }

    /// <summary>
    /// Levels first and fades second, so the fade has the last word on the edge samples of a
    /// one-shot.
    /// </summary>
    private static AudioClip Finish(string name, float[] data, float peak)
    {
        SynthBuffer.Normalize(data, peak);
        SynthBuffer.FadeEdges(data, 64);
        return SynthBuffer.ToClip(name, data, Rate);
    }
}
