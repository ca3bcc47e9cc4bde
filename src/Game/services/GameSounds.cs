using Quarnel.Engine.Audio;
using Quarnel.Engine.Audio.Synthesis;

/// <summary>The game's short effects, synthesized once on first use: the button click and the run's pick-up sounds.</summary>
public static class GameSounds
{
    private const int Rate = AudioClip.DefaultFrequency;

    private static readonly Lazy<AudioClip> ClickClip = new(MakeClick);
    private static readonly Lazy<AudioClip> CoinClip = new(MakeCoin);
    private static readonly Lazy<AudioClip> FuelClip = new(MakeFuel);
    private static readonly Lazy<AudioClip> StarClip = new(MakeStar);
    private static readonly Lazy<AudioClip> CheckpointClip = new(MakeCheckpoint);
    private static readonly Lazy<AudioClip> CrashClip = new(MakeCrash);
    private static readonly Lazy<AudioClip> EngineClip = new(MakeEngine);

    /// <summary>A soft, short tick for buttons.</summary>
    public static AudioClip Click => ClickClip.Value;

    /// <summary>A bright two-note chime.</summary>
    public static AudioClip Coin => CoinClip.Value;

    /// <summary>A rising gurgle for a fuel can.</summary>
    public static AudioClip Fuel => FuelClip.Value;

    /// <summary>A shimmering bell for a star.</summary>
    public static AudioClip Star => StarClip.Value;

    /// <summary>A major-third call for a checkpoint.</summary>
    public static AudioClip Checkpoint => CheckpointClip.Value;

    /// <summary>A dull thud with grit for a crash.</summary>
    public static AudioClip Crash => CrashClip.Value;

    /// <summary>
    /// A seamless one-second engine loop at idle (a 40 Hz firing rumble with its harmonics and some mechanical
    /// noise); play it looped and raise the source's pitch (0.5…2) with the revs.
    /// </summary>
    public static AudioClip Engine => EngineClip.Value;

    private static AudioClip MakeClick()
    {
        var noise = new Noise(NoiseColor.White, 3);
        var hp = new BiquadFilter(FilterType.BandPass, 3500f, 1.2f, Rate);
        var phase = 0.0;
        var data = SynthBuffer.Generate(0.045f, t =>
        {
            var f = 1300f + 900f * MathF.Exp(-t * 120f);
            phase += f / Rate;
            var tone = (float)Math.Sin(2 * Math.PI * phase) * MathF.Exp(-t * 110f);
            var tick = hp.Process(noise.Next()) * MathF.Exp(-t * 900f);
            return tone * 0.8f + tick * 0.6f;
        });
        return Finish("click", data, 0.55f);
    }

    private static AudioClip MakeCoin()
    {
        var data = new float[(int)(0.45f * Rate)];
        Bell(data, 0, 987.8f, 0.25f, 0.7f);
        Bell(data, (int)(0.07f * Rate), 1318.5f, 0.35f, 1f);
        return Finish("coin", data, 0.5f);
    }

    private static AudioClip MakeFuel()
    {
        var data = new float[(int)(0.5f * Rate)];
        var voice = new ToneInstrument { Waveform = Waveform.Triangle, Envelope = Envelope.Pluck(0.12f), CutoffHz = 2500f, Gain = 0.8f };
        int[] notes = [Note.Parse("G4"), Note.Parse("B4"), Note.Parse("D5"), Note.Parse("G5")];
        for (var i = 0; i < notes.Length; i++)
        {
            var start = (int)(i * 0.06f * Rate);
            voice.Render(data.AsSpan(start), Rate, Note.Frequency(notes[i]), 0.05f, 0.6f + 0.1f * i);
        }
        return Finish("fuel", data, 0.5f);
    }

    private static AudioClip MakeStar()
    {
        var data = new float[(int)(0.9f * Rate)];
        Bell(data, 0, 1568f, 0.6f, 1f);
        Bell(data, (int)(0.09f * Rate), 2093f, 0.6f, 0.7f);
        Bell(data, (int)(0.18f * Rate), 2637f, 0.7f, 0.5f);
        return Finish("star", data, 0.5f);
    }

    private static AudioClip MakeCheckpoint()
    {
        var data = new float[(int)(0.6f * Rate)];
        var voice = new ToneInstrument { Waveform = Waveform.Square, Envelope = new Envelope(0.005f, 0.15f, 0.3f, 0.15f), CutoffHz = 1800f, Gain = 0.6f };
        voice.Render(data, Rate, Note.Frequency("C5"), 0.1f, 0.8f);
        voice.Render(data.AsSpan((int)(0.12f * Rate)), Rate, Note.Frequency("E5"), 0.22f, 1f);
        return Finish("checkpoint", data, 0.5f);
    }

    private static AudioClip MakeCrash()
    {
        var noise = new Noise(NoiseColor.Brown, 17);
        var lp = new BiquadFilter(FilterType.LowPass, 900f, 0.9f, Rate);
        var phase = 0.0;
        var data = SynthBuffer.Generate(0.5f, t =>
        {
            var f = 40f + 90f * MathF.Exp(-t * 18f);
            phase += f / Rate;
            var thud = (float)Math.Sin(2 * Math.PI * phase) * MathF.Exp(-t * 10f);
            var grit = lp.Process(noise.Next()) * MathF.Exp(-t * 7f);
            return thud + grit * 0.8f;
        });
        return Finish("crash", data, 0.65f);
    }

    private static AudioClip MakeEngine()
    {
        const float firingHz = 40f;
        var frames = Rate;
        var data = new float[frames];
        // Whole-hertz partials repeat exactly once a second, so the loop has no seam.
        (int Harmonic, float Level, float Phase)[] partials = [(1, 1f, 0f), (2, 0.8f, 0.7f), (3, 0.35f, 1.9f), (4, 0.5f, 0.4f), (5, 0.2f, 2.6f), (6, 0.22f, 1.1f), (8, 0.12f, 0.3f), (10, 0.06f, 2.2f)];
        for (var i = 0; i < frames; i++)
        {
            var t = (float)i / Rate;
            var sample = 0f;
            foreach (var (harmonic, level, phase) in partials)
            {
                sample += level * MathF.Sin(2 * MathF.PI * firingHz * harmonic * t + phase);
            }
            // Uneven cylinders: a slow throb at half the firing rate.
            data[i] = sample * (0.8f + 0.2f * MathF.Sin(2 * MathF.PI * firingHz / 2f * t));
        }
        // Mechanical noise, cross-faded over its own start so it loops too.
        const int fade = Rate / 10;
        var noise = new Noise(NoiseColor.Pink, 29);
        var band = new BiquadFilter(FilterType.BandPass, 700f, 0.8f, Rate);
        var grit = new float[frames + fade];
        for (var i = 0; i < grit.Length; i++)
        {
            grit[i] = band.Process(noise.Next());
        }
        for (var i = 0; i < fade; i++)
        {
            var k = (float)i / fade;
            grit[i] = grit[i] * k + grit[frames + i] * (1f - k);
        }
        var peakTone = SynthBuffer.Peak(data);
        var peakGrit = SynthBuffer.Peak(grit.AsSpan(0, frames));
        for (var i = 0; i < frames; i++)
        {
            data[i] = data[i] / peakTone + 0.25f * grit[i] / peakGrit;
        }
        var lp = new BiquadFilter(FilterType.LowPass, 1600f, 0.7f, Rate);
        // Run the filter over the loop twice so its state at the seam matches the loop's own end.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < frames; i++)
            {
                var y = lp.Process(data[i]);
                if (pass == 1)
                {
                    data[i] = y;
                }
            }
        }
        SynthBuffer.Normalize(data, 0.5f);
        return SynthBuffer.ToClip("engine", data, Rate);
    }

    /// <summary>A bell: a few inharmonic sine partials, the higher ones dying first.</summary>
    private static void Bell(float[] data, int start, float frequencyHz, float decaySeconds, float level)
    {
        (float Ratio, float Gain)[] partials = [(1f, 1f), (2.0f, 0.35f), (3.01f, 0.15f), (4.2f, 0.06f)];
        for (var i = start; i < data.Length; i++)
        {
            var t = (float)(i - start) / Rate;
            var sample = 0f;
            foreach (var (ratio, gain) in partials)
            {
                sample += MathF.Sin(2 * MathF.PI * frequencyHz * ratio * t) * gain * MathF.Exp(-t / (decaySeconds / ratio));
            }
            data[i] += sample * level * MathF.Min(1f, t * 800f);
        }
    }

    private static AudioClip Finish(string name, float[] data, float peak)
    {
        SynthBuffer.Normalize(data, peak);
        SynthBuffer.FadeEdges(data, 64);
        return SynthBuffer.ToClip(name, data, Rate);
    }
}
