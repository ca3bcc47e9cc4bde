/*
 * Tests the synthesis parts one by one, from oscillators, noise, envelopes, filters and note names
 * up to whole loops rendered by the step sequencer. Generators hold their state and give one
 * sample per call, so the tests gather a run of samples and measure its peak, average, RMS or zero
 * crossings. The sequencer tests render a finished clip and look at the places where steps should
 * sound. No engine host is needed.
 */
using Quarnel.Engine.Audio;
using Quarnel.Engine.Audio.Synthesis;

namespace Quarnel.Engine.Tests.Audio;

public sealed class SynthesisTests
{
    private const int Rate = 44100;

    /// <summary>
    /// Calls the generator once per sample, in order; a stateful generator therefore continues
    /// where its previous run ended.
    /// </summary>
    private static float[] Run(Func<float> next, int count)
    {
        var data = new float[count];
        for (var i = 0; i < count; i++)
        {
            data[i] = next();
        }
        return data;
    }

    /// <summary>
    /// Counts steps from below zero to zero or above, which a plain waveform makes once per cycle.
    /// </summary>
    private static int RisingZeroCrossings(float[] data)
    {
        var n = 0;
        for (var i = 1; i < data.Length; i++)
        {
            if (data[i - 1] < 0f && data[i] >= 0f)
            {
                n++;
            }
        }
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Square)]
    public void Oscillators_run_at_their_frequency_within_full_scale_and_without_offset(Waveform waveform)
    {
        var osc = new Oscillator(waveform, 220f);
        // Rate samples are exactly one second, so the number of crossings equals the frequency,
        // give or take one cut off at the ends.
        var data = Run(() => osc.Next(Rate), Rate);
        Assert.InRange(RisingZeroCrossings(data), 219, 221);
        // The upper limit is above 1 to allow a small overshoot at the steep edges of saw and
        // square.
        Assert.InRange(SynthBuffer.Peak(data), 0.9f, 1.15f);
        Assert.InRange(data.Average(), -0.02f, 0.02f);
    }

    [Fact]
    public void Noise_repeats_for_a_seed_and_differs_between_seeds()
    {
        var a = new Noise(NoiseColor.Pink, 42);
        var b = new Noise(NoiseColor.Pink, 42);
        var c = new Noise(NoiseColor.Pink, 43);
        var first = Run(a.Next, 1000);
        // Each generator has its own state, so b starts from the beginning although a has already
        // run.
        Assert.Equal(first, Run(b.Next, 1000));
        Assert.NotEqual(first, Run(c.Next, 1000));
    }

    [Theory]
    [InlineData(NoiseColor.White)]
    [InlineData(NoiseColor.Pink)]
    [InlineData(NoiseColor.Brown)]
    public void Noise_stays_in_range_and_centred(NoiseColor color)
    {
        var noise = new Noise(color, 7);
        var data = Run(noise.Next, Rate * 2);
        Assert.InRange(SynthBuffer.Peak(data), 0.05f, 1.5f);
        Assert.InRange(data.Average(), -0.1f, 0.1f);
    }

    [Fact]
    public void An_envelope_rises_holds_and_releases_to_exactly_zero()
    {
        // Attack 0.1 s, decay 0.2 s, sustain level 0.5, release 0.3 s. The second argument of
        // Level is the note's held length, here 1 s.
        var env = new Envelope(0.1f, 0.2f, 0.5f, 0.3f);
        Assert.Equal(0f, env.Level(0f, 1f));
        Assert.Equal(0.5f, env.Level(0.05f, 1f), 3);
        Assert.Equal(1f, env.Level(0.1f, 1f), 3);
        Assert.Equal(0.5f, env.Level(0.99f, 1f), 2);
        // Halfway through the release, which falls from 0.5 to 0, so the level must lie strictly
        // between; the bounds leave the curve's shape open.
        Assert.InRange(env.Level(1.15f, 1f), 0.05f, 0.4f);
        // Held 1 s plus release 0.3 s: the level must be exactly 0 here, so that a note can end
        // without a click.
        Assert.Equal(0f, env.Level(1.3f, 1f));
        Assert.Equal(1.3f, env.TotalSeconds(1f), 5);
    }

    [Theory]
    [InlineData(FilterType.LowPass, 200f, true)]
    [InlineData(FilterType.LowPass, 8000f, false)]
    [InlineData(FilterType.HighPass, 200f, false)]
    [InlineData(FilterType.HighPass, 8000f, true)]
    [InlineData(FilterType.BandPass, 1000f, true)]
    [InlineData(FilterType.BandPass, 15000f, false)]
    public void Filters_pass_and_stop_the_right_frequencies(FilterType type, float toneHz, bool passes)
    {
        var filter = new BiquadFilter(type, 1000f, 0.707f, Rate);
        var osc = new Oscillator(Waveform.Sine, toneHz);
        var data = Run(() => filter.Process(osc.Next(Rate)), Rate / 2);
        // Measures only the second half of the half-second run, after the filter has settled. An
        // untouched sine has an RMS of about 0.707, so 0.5 counts as passing and 0.1 as stopped.
        var rms = SynthBuffer.Rms(data.AsSpan(Rate / 4));
        if (passes)
        {
            Assert.True(rms > 0.5f, $"rms {rms}");
        }
        else
        {
            Assert.True(rms < 0.1f, $"rms {rms}");
        }
    }

    /// <summary>
    /// The number is (octave + 1) × 12 plus the semitone above C: e2 is 36 + 4 = 40, and B-1 is 0 +
    /// 11, where the minus belongs to the octave. Case is ignored, and C# and Db are the same note.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("C#4", 61)]
    [InlineData("Db4", 61)]
    [InlineData("B-1", 11)]
    [InlineData("e2", 40)]
    public void Note_names_parse_to_midi_numbers(string name, int midi) => Assert.Equal(midi, Note.Parse(name));

    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#x")]
    public void Malformed_note_names_are_refused(string name) => Assert.Throws<FormatException>(() => Note.Parse(name));

    /// <summary>
    /// Note 81 is 12 semitones above A4, which is 69, so its frequency is twice 440.
    /// </summary>
    [Fact]
    public void A4_is_440_hertz_and_an_octave_doubles() => Assert.Equal(880f, Note.Frequency(81), 2);

    [Fact]
    public void A_sequenced_loop_has_the_tempo_length_its_peak_and_wraps_tails_to_the_start()
    {
        // Sixteen steps at four per beat and 120 beats per minute last 0.125 s each, 2 s in all.
        var seq = new StepSequencer(120f, 16, 4, Rate);
        var pad = new ToneInstrument { Waveform = Waveform.Sine, Envelope = Envelope.Pad(0.01f, 1f), Gain = 1f };
        // The last step starts at 1.875 s and the pad's release is far longer than the 0.125 s
        // left, so its tail must wrap to the start, where nothing else plays.
        seq.AddTrack("pad", pad).Add(15, 69, 1f);
        var clip = seq.Render("loop", peak: 0.5f);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(2f, clip.Length, 2); // 16 sixteenths at 120 bpm
        Assert.Equal(0.5f, SynthBuffer.Peak(clip), 3);
        var start = new float[2 * 2000];
        clip.GetData(start, 0);
        Assert.True(SynthBuffer.Peak(start) > 0.05f, "the release of the last step sounds at the loop's start");
    }

    [Fact]
    public void Drum_hits_and_patterns_place_notes_on_their_steps()
    {
        var seq = new StepSequencer(100f, 16);
        // One character per step: x is a full hit, o a softer one at 0.55 and a dot a rest.
        var track = seq.AddTrack("kick", new DrumInstrument(DrumKind.Kick)).Pattern("x...o...x.......");
        Assert.Equal([0, 4, 8], track.Notes.Select(n => n.Step));
        Assert.Equal([1f, 0.55f, 1f], track.Notes.Select(n => n.Velocity));
        var clip = seq.Render("drums");
        Assert.True(SynthBuffer.Rms(clip) > 0.01f);
    }

    [Fact]
    public void An_empty_loop_renders_silence()
    {
        // With no notes the peak is 0, so scaling to a target peak must still give zeros and not
        // NaN.
        var clip = new StepSequencer(90f, 8).Render("empty");
        Assert.Equal(0f, SynthBuffer.Peak(clip));
    }

    [Fact]
    public void An_echo_repeats_on_the_other_side_after_its_delay_and_wraps_round_the_loop()
    {
        // At 8000 Hz a step of 0.125 s is exactly 1000 frames, which lets the helper below find a
        // step by multiplying.
        var seq = new StepSequencer(120f, 16, 4, 8000);
        var blip = new ToneInstrument { Waveform = Waveform.Sine, Envelope = Envelope.Pluck(0.02f), Gain = 1f };
        // Panned hard left on step 12 with an echo every 4 steps at half strength, so repeats fall
        // on steps 16, 20 and 24, which wrap to 0, 4 and 8, and change sides each time.
        seq.AddTrack("blip", blip, pan: -1f).Echo(4f, 0.5f, 0.5f).Add(12, 69, 0.2f);
        var clip = seq.Render("echo", peak: 1f);
        // Loudest sample of one channel (0 left, 1 right) in the first 400 frames, or 50 ms, of a
        // step; the blip is short enough not to reach the next one.
        float Peak(int step, int channel)
        {
            var frames = new float[2 * 400];
            clip.GetData(frames, step * 1000);
            return frames.Where((_, i) => i % 2 == channel).Max(MathF.Abs);
        }
        Assert.Equal(1f, Peak(12, 0), 2);
        Assert.True(Peak(12, 1) < 0.01f);
        Assert.InRange(Peak(0, 1), 0.45f, 0.55f); // first repeat, wrapped to the loop's start, on the right
        Assert.InRange(Peak(4, 0), 0.2f, 0.3f); // second repeat, back on the left
        // The third repeat is half of the second, about 0.125, and is back on the right, so the
        // left stays silent.
        Assert.True(Peak(8, 0) < 0.01f && Peak(8, 1) > 0.1f);
    }
}
