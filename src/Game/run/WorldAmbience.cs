using Quarnel.Engine;
using Quarnel.Engine.Audio;
using Quarnel.Engine.Audio.Synthesis;

/// <summary>
/// Each world's background sound, synthesized: wind and birds in the forest, a desert wind and a hawk, pump jacks
/// on the oil field, a bell over the western street, waves and gulls at the docks, hammers and a reversing
/// beeper on the building site, the crowd at the sports ground. Eight-second loops whose end is blended into
/// their start, so they repeat without a seam.
/// </summary>
public static class WorldAmbience
{
    private const int Rate = AudioClip.DefaultFrequency;
    private const float Seconds = 8;
    private const float Blend = 0.5f;
    private const float Volume = 0.32f;

    private static readonly Dictionary<string, AudioClip> clips = new();

    public static AudioClip Clip(string world)
    {
        lock (clips)
        {
            if (!clips.TryGetValue(world, out var clip))
            {
                clip = Make(world);
                clips[world] = clip;
            }
            return clip;
        }
    }

    /// <summary>Starts the world's ambience on a looping source that lives with the level scene.</summary>
    public static void Start(string world) => _ = StartAsync(new GameObject("Ambience").AddComponent<AudioSource>(), world);

    private static async Task StartAsync(AudioSource source, string world)
    {
        // Making a loop takes a moment: it happens off the main thread and the sound starts when ready.
        var clip = await Task.Run(() => Clip(world)).ConfigureAwait(true);
        if (source == null)
        {
            return; // the level was left meanwhile
        }
        source.clip = clip;
        source.loop = true;
        source.volume = AudioManager.sfxOn ? Volume : 0;
        source.Play();
    }

    private static AudioClip Make(string world)
    {
        var wind = new Noise(NoiseColor.Pink, 17u);
        var hiss = new Noise(NoiseColor.White, 29u);
        var low = new BiquadFilter(FilterType.LowPass, 420f, 0.7f, Rate);
        var band = new BiquadFilter(FilterType.BandPass, 900f, 0.9f, Rate);
        var band2 = new BiquadFilter(FilterType.BandPass, 2400f, 2f, Rate);
        var thump = new BiquadFilter(FilterType.LowPass, 120f, 0.9f, Rate);
        Func<float, float> sample = world switch
        {
            "wildwest" => t =>
            {
                var gust = 0.5f + 0.5f * MathF.Sin(MathF.Tau * t / 8 + 1) * MathF.Sin(MathF.Tau * t / 4);
                var howl = band.Process(wind.Next()) * (0.6f + 0.6f * gust);
                return low.Process(wind.Next()) * 0.9f * (0.5f + gust) + howl * 0.5f + Hawk(t, 3.1f) * 0.25f;
            },
            "dirtyoil" => t =>
            {
                // Two pump jacks out of step, a steady hiss and a creak at the top of each stroke.
                var p1 = t % 2f;
                var p2 = (t + 0.7f) % 2.667f;
                var knock = Knock(p1) + 0.6f * Knock(p2);
                var body = thump.Process(wind.Next() * 4) * knock;
                var creak = Chirp(t % 2f, 1.0f, 0.35f, 340, 260) * 0.18f;
                return body * 1.3f + band2.Process(hiss.Next()) * 0.06f + low.Process(wind.Next()) * 0.35f + creak;
            },
            "runnerswest" => t =>
            {
                var breeze = low.Process(wind.Next()) * (0.55f + 0.25f * MathF.Sin(MathF.Tau * t / 8));
                return breeze + Bell(t, 1.2f) * 0.22f + Bell(t, 5.2f) * 0.12f + band.Process(hiss.Next()) * 0.04f * (1 + MathF.Sin(MathF.Tau * t / 2));
            },
            "dockseasy" => t =>
            {
                // Waves break twice per loop; gulls call over them.
                var wave = MathF.Pow(MathF.Max(0, MathF.Sin(MathF.PI * t / 4)), 3);
                var surf = low.Process(wind.Next()) * (0.3f + wave * 1.2f) + band.Process(hiss.Next()) * wave * 0.25f;
                return surf + Gull(t, 1.4f) * 0.2f + Gull(t, 1.75f) * 0.14f + Gull(t, 5.6f) * 0.17f;
            },
            "constructioneasy" => t =>
            {
                var hammer = 0f;
                foreach (var at in new[] { 0.4f, 0.8f, 1.2f, 3.3f, 3.7f, 6.0f, 6.35f, 6.7f, 7.05f })
                {
                    var d = t - at;
                    hammer += d is > 0 and < 0.08f ? MathF.Sin(MathF.Tau * 1900 * d) * MathF.Exp(-d * 70) : 0;
                }
                var beeper = t is > 4.2f and < 5.8f && (t - 4.2f) % 0.4f < 0.2f ? MathF.Sin(MathF.Tau * 1046 * t) * 0.12f : 0;
                return low.Process(wind.Next()) * 0.55f + thump.Process(hiss.Next()) * 0.5f + hammer * 0.3f + beeper;
            },
            "summergameshard" => t =>
            {
                var swell = 0.55f + 0.3f * MathF.Sin(MathF.Tau * t / 8) + 0.15f * MathF.Sin(MathF.Tau * t / 2.7f);
                var n = hiss.Next();
                var crowd = (band.Process(n) + 0.4f * band2.Process(n)) * swell;
                var whistle = t is > 2.6f and < 3.1f ? MathF.Sin(MathF.Tau * (2600 + 300 * MathF.Sin(t * 60)) * t) * 0.08f : 0;
                return crowd * 0.6f + whistle + low.Process(wind.Next()) * 0.2f;
            },
            _ => t =>
            {
                var breeze = low.Process(wind.Next()) * (0.5f + 0.3f * MathF.Sin(MathF.Tau * t / 8 + 2));
                return breeze + Bird(t, 0.9f) * 0.12f + Bird(t, 3.6f) * 0.1f + Bird(t, 6.3f) * 0.12f;
            },
        };
        var total = SynthBuffer.Generate(Seconds + Blend, sample, Rate);
        var n = (int)(Seconds * Rate);
        var fade = total.Length - n;
        var loop = new float[n];
        Array.Copy(total, loop, n);
        for (var i = 0; i < fade; i++)
        {
            var w = (float)i / fade;
            loop[i] = total[i] * w + total[n + i] * (1 - w);
        }
        SynthBuffer.Normalize(loop, 0.5f);
        return SynthBuffer.ToClip(world + " ambience", loop, Rate);
    }

    /// <summary>A short rising-falling tone: a pitch glide from f0 to f1 under a soft envelope.</summary>
    private static float Chirp(float t, float at, float length, float f0, float f1)
    {
        var d = t - at;
        if (d < 0 || d > length)
        {
            return 0;
        }
        var u = d / length;
        var f = f0 + (f1 - f0) * u;
        return MathF.Sin(MathF.Tau * f * d) * MathF.Sin(MathF.PI * u);
    }

    /// <summary>A thump with a short soft attack, so a knock never starts as a click.</summary>
    private static float Knock(float d) => (1 - MathF.Exp(-d * 250)) * MathF.Exp(-d * 9);

    private static float Bird(float t, float at) =>
        Chirp(t, at, 0.09f, 3200, 4200) + Chirp(t, at + 0.14f, 0.08f, 3600, 4600) + Chirp(t, at + 0.3f, 0.16f, 4400, 3000);

    private static float Hawk(float t, float at)
    {
        var d = t - at;
        if (d < 0 || d > 1.1f)
        {
            return 0;
        }
        var f = 2300 - 900 * d + 60 * MathF.Sin(MathF.Tau * 28 * d);
        return MathF.Sin(MathF.Tau * f * d) * MathF.Sin(MathF.PI * d / 1.1f) * MathF.Exp(-d * 1.5f);
    }

    private static float Gull(float t, float at) => Chirp(t, at, 0.22f, 1500, 2300) + 0.6f * Chirp(t, at + 0.25f, 0.3f, 2200, 1300);

    private static float Bell(float t, float at)
    {
        var d = t - at;
        if (d < 0)
        {
            return 0;
        }
        var env = MathF.Exp(-d * 1.2f);
        return env * (MathF.Sin(MathF.Tau * 523 * d) + 0.5f * MathF.Sin(MathF.Tau * 1047 * d) + 0.35f * MathF.Sin(MathF.Tau * 1383 * d) + 0.2f * MathF.Sin(MathF.Tau * 2093 * d));
    }
}
