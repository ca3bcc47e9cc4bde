using Quarnel.Engine.Audio;
using Quarnel.Engine.Audio.Synthesis;

/// <summary>
/// The synthesized sounds of the level props and of the hovercraft: splashes, breaking wood and barrels, a cracking
/// fence and platform, a tearing flag, a cow, and the hovercraft's fan loops. Props name them through the run
/// controller's <c>PlaySfxClip</c>.
/// </summary>
public static class PropSounds
{
    public const string Splash = "splash";
    public const string CrateBreak = "cratebreak";
    public const string BarrelBreak = "barrelbreak";
    public const string FenceBreak = "fencebreak";
    public const string PlatformCrack = "platformcrack";
    public const string FlagTear = "flagtear";
    public const string Moo = "moo";
    public const string BridgeSnap = "bridgesnap";

    private const int Rate = AudioClip.DefaultFrequency;

    private static readonly Dictionary<string, Lazy<AudioClip>> clips = new()
    {
        [Splash] = new(MakeSplash),
        [CrateBreak] = new(() => MakeWoodBreak("crate break", 3, 1400, 11u)),
        [BarrelBreak] = new(MakeBarrel),
        [FenceBreak] = new(() => MakeWoodBreak("fence break", 5, 2200, 23u)),
        [PlatformCrack] = new(() => MakeWoodBreak("platform crack", 2, 900, 37u)),
        [BridgeSnap] = new(() => MakeWoodBreak("bridge snap", 1, 700, 41u)),
        [FlagTear] = new(MakeTear),
        [Moo] = new(MakeMoo),
    };

    private static readonly Lazy<(AudioClip Idle, AudioClip High)> fan = new(() => (FanLoop("fan idle", 60, 0.35f), FanLoop("fan high", 120, 0.6f)));

    /// <summary>The clip of a prop sound name, or null for a name that is not a prop's.</summary>
    public static AudioClip? Find(string name) => clips.TryGetValue(name, out var clip) ? clip.Value : null;

    /// <summary>The hovercraft's two fan loops: a low whirr and a high whine; the engine pitch cross-fades them.</summary>
    public static (AudioClip Idle, AudioClip High) Fan => fan.Value;

    /// <summary>A ducted fan: the blade-pass tone and its harmonics over rushing air, seamless over one second.</summary>
    private static AudioClip FanLoop(string name, int bladePass, float whine)
    {
        var noise = new Noise(NoiseColor.Pink, (uint)bladePass * 131u);
        var air = new BiquadFilter(FilterType.BandPass, bladePass * 12f, 0.6f, Rate);
        const float fade = 0.05f;
        var longer = SynthBuffer.Generate(1 + fade, t =>
        {
            var w = MathF.Tau * bladePass * t;
            // Blades chopping the air: a soft saw-like pulse, with a whine at the sixth harmonic.
            var chop = 0.5f * MathF.Sin(w) + 0.25f * MathF.Sin(2 * w + 0.3f) + 0.12f * MathF.Sin(3 * w + 0.9f);
            var tone = whine * (0.22f * MathF.Sin(6 * w) + 0.1f * MathF.Sin(12 * w + 0.4f));
            var rush = air.Process(noise.Next()) * (0.8f + 0.2f * MathF.Sin(w));
            return chop * 0.45f + tone + rush * 0.9f;
        });
        // The tones repeat every second; the air noise does not, so its tail fades into the loop's start.
        var data = longer[..Rate];
        var overlap = longer.Length - Rate;
        for (var i = 0; i < overlap; i++)
        {
            var k = i / (float)overlap;
            data[i] = data[i] * k + longer[Rate + i] * (1 - k);
        }
        SynthBuffer.Normalize(data, 0.45f);
        return SynthBuffer.ToClip(name, data, Rate);
    }

    /// <summary>A splash: a low plop, then a spray of band-passed noise that falls off, with a few droplets.</summary>
    private static AudioClip MakeSplash()
    {
        var noise = new Noise(NoiseColor.White, 77u);
        var spray = new BiquadFilter(FilterType.BandPass, 2400f, 0.5f, Rate);
        var low = new BiquadFilter(FilterType.LowPass, 400f, 0.9f, Rate);
        var random = new Random(3);
        var drops = Enumerable.Range(0, 14).Select(_ => (At: 0.12f + random.NextSingle() * 0.6f, F: 900 + random.NextSingle() * 1500)).ToArray();
        var data = SynthBuffer.Generate(0.9f, t =>
        {
            var n = noise.Next();
            var plop = MathF.Sin(MathF.Tau * (180 - 120 * t) * t) * MathF.Exp(-t * 18) * 0.8f + low.Process(n) * MathF.Exp(-t * 10) * 1.5f;
            var hiss = spray.Process(n) * MathF.Min(1, t * 40) * MathF.Exp(-t * 4.5f) * 1.6f;
            var drip = 0f;
            foreach (var (at, f) in drops)
            {
                var d = t - at;
                if (d is > 0 and < 0.05f)
                {
                    drip += MathF.Sin(MathF.Tau * f * (1 + d * 8) * d) * MathF.Exp(-d * 90) * 0.25f;
                }
            }
            return plop + hiss + drip;
        });
        return Finish("splash", data, 0.6f);
    }

    /// <summary>Breaking wood: <paramref name="cracks"/> sharp cracks over a hollow knock, then falling splinters.</summary>
    private static AudioClip MakeWoodBreak(string name, int cracks, float brightness, uint seed)
    {
        var noise = new Noise(NoiseColor.White, seed);
        var body = new BiquadFilter(FilterType.BandPass, 320f, 2.5f, Rate);
        var crackFilter = new BiquadFilter(FilterType.BandPass, brightness, 1.2f, Rate);
        var random = new Random((int)seed);
        var times = Enumerable.Range(0, cracks).Select(i => i * 0.045f + random.NextSingle() * 0.02f).ToArray();
        var splinters = Enumerable.Range(0, 10).Select(_ => 0.1f + random.NextSingle() * 0.35f).ToArray();
        var data = SynthBuffer.Generate(0.6f, t =>
        {
            var n = noise.Next();
            var knock = body.Process(n) * MathF.Exp(-t * 22) * 3;
            var crack = 0f;
            foreach (var c in times)
            {
                var d = t - c;
                if (d > 0)
                {
                    crack += MathF.Exp(-d * 70);
                }
            }
            var tick = 0f;
            foreach (var s in splinters)
            {
                var d = t - s;
                if (d is > 0 and < 0.02f)
                {
                    tick += MathF.Exp(-d * 300) * 0.4f;
                }
            }
            return knock + crackFilter.Process(n) * (crack * 1.4f + tick);
        });
        return Finish(name, data, 0.6f);
    }

    /// <summary>A barrel bursting: a hollow boom with a ringing metal band.</summary>
    private static AudioClip MakeBarrel()
    {
        var noise = new Noise(NoiseColor.Pink, 5u);
        var low = new BiquadFilter(FilterType.LowPass, 250f, 1.2f, Rate);
        var data = SynthBuffer.Generate(0.8f, t =>
        {
            var boom = (low.Process(noise.Next()) * 2.5f + MathF.Sin(MathF.Tau * 85 * t) * 0.8f) * MathF.Exp(-t * 9);
            var ring = (MathF.Sin(MathF.Tau * 610 * t) + 0.6f * MathF.Sin(MathF.Tau * 1475 * t + 0.5f)) * MathF.Exp(-t * 7) * 0.18f;
            return boom + ring;
        });
        return Finish("barrel break", data, 0.6f);
    }

    /// <summary>Cloth tearing: a rough burst of noise whose colour rises, in short rips.</summary>
    private static AudioClip MakeTear()
    {
        var noise = new Noise(NoiseColor.White, 19u);
        var band = new BiquadFilter(FilterType.BandPass, 1800f, 0.9f, Rate);
        var data = SynthBuffer.Generate(0.45f, t =>
        {
            var rips = 0.5f + 0.5f * MathF.Sin(MathF.Tau * 38 * t) * MathF.Sin(MathF.Tau * 11 * t);
            var env = MathF.Min(1, t * 60) * MathF.Exp(-t * 6);
            return band.Process(noise.Next()) * rips * env * 2;
        });
        return Finish("flag tear", data, 0.5f);
    }

    /// <summary>A cow: a nasal low tone sliding down, with a growl.</summary>
    private static AudioClip MakeMoo()
    {
        var noise = new Noise(NoiseColor.Pink, 8u);
        var phase = 0f;
        var data = SynthBuffer.Generate(1.1f, t =>
        {
            var f = 150 + 30 * MathF.Sin(MathF.PI * MathF.Min(1, t / 0.9f)) - 25 * t;
            phase += MathF.Tau * f / Rate;
            var voice = MathF.Sin(phase) + 0.6f * MathF.Sin(2 * phase) + 0.45f * MathF.Sin(3 * phase) + 0.3f * MathF.Sin(5 * phase);
            var env = MathF.Min(1, t * 6) * MathF.Min(1, (1.1f - t) * 5);
            return (voice * 0.5f + noise.Next() * 0.08f) * env;
        });
        return Finish("moo", data, 0.5f);
    }

    private static AudioClip Finish(string name, float[] data, float peak)
    {
        SynthBuffer.Normalize(data, peak);
        SynthBuffer.FadeEdges(data, 64);
        return SynthBuffer.ToClip(name, data, Rate);
    }
}
