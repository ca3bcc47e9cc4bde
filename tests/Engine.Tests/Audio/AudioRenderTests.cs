/*
 * Renders short generated clips through the audio system and checks the resulting samples.
 * `Playing` starts a clip on a new source, then `Render` returns the mix before the master bus and
 * `Output` the mix after it. Buffers are interleaved stereo, so `mix[^2]` is the last left sample
 * and `mix[^1]` the last right one. Rendering moves playback and gain ramps forward, so the number
 * and order of render calls matter, and some tests throw the first buffer away.
 */
using Quarnel.Engine.Audio;
using Quarnel.Engine.Audio.Synthesis;

namespace Quarnel.Engine.Tests.Audio;

public sealed class AudioRenderTests : IDisposable
{
    private const int Rate = 48000;
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a clip of one repeated value, so a rendered sample shows the gain directly. Its rate
    /// is 8000 Hz against an output of 48000, so 0.05 s is 400 frames in the clip but 2400 in the
    /// mix.
    /// </summary>
    private static AudioClip Constant(float level, float seconds = 1f, int channels = 1)
    {
        var data = new float[(int)(seconds * 8000) * channels];
        Array.Fill(data, level);
        return new AudioClip("dc", data, channels, 8000);
    }

    /// <summary>
    /// Looping is the default so that a one-second clip does not run out during longer renders.
    /// </summary>
    private static AudioSource Playing(AudioClip clip, AudioMixerGroup? group = null, bool loop = true)
    {
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        source.outputAudioMixerGroup = group;
        source.Play();
        return source;
    }

    /// <summary>The voices' mix, before the master bus.</summary>
    private static float[] Render(int frames = 4800)
    {
        // Two floats per frame: the default 4800 frames fill 9600 floats and last 0.1 s at 48 kHz.
        var buffer = new float[frames * 2];
        AudioSystem.Require().RenderMix(buffer, Rate);
        return buffer;
    }

    /// <summary>What the speakers get: the mix through the master bus.</summary>
    private static float[] Output(int frames = 4800)
    {
        var buffer = new float[frames * 2];
        AudioSystem.Require().Render(buffer, Rate);
        return buffer;
    }

    /// <summary>
    /// The clip lasts one second, so a whole number of hertz ends on a full cycle and loops without
    /// a jump. `offset` shifts the wave away from zero.
    /// </summary>
    private static AudioClip Sine(float amplitude, float hertz, float offset = 0, int rate = 48000)
    {
        var data = new float[rate];
        for (var i = 0; i < data.Length; i++)
        {
            data[i] = offset + amplitude * MathF.Sin(MathF.Tau * hertz * i / rate);
        }
        return new AudioClip("sine", data, 1, rate);
    }

    [Fact]
    public void Sources_mix_at_their_volume_and_group_gain()
    {
        var mixer = new AudioMixer("m");
        var group = mixer.AddGroup("Music");
        // -6.0206 dB is a gain of 10^(-6.0206/20) = 0.5. With the source volume of 0.5, the first
        // clip adds 0.4 * 0.5 * 0.5 = 0.1 to the other's 0.2.
        group.VolumeDecibels = -6.0206f;
        var a = Playing(Constant(0.4f), group);
        a.volume = 0.5f;
        Playing(Constant(0.2f));
        var mix = Render();
        Assert.Equal(0.1f + 0.2f, mix[^1], 3);
        Assert.Equal(mix[^1], mix[^2], 5);
    }

    [Fact]
    public void A_muted_group_and_a_held_source_write_silence()
    {
        var mixer = new AudioMixer("m");
        var group = mixer.AddGroup("Sfx");
        mixer.ExposeParameter("sfxVolume", group);
        // As a plain gain, -80 dB would be 0.0001 and leave a level of 0.00005. The test expects
        // exactly zero, so this value has to mute the group.
        mixer.SetFloat("sfxVolume", -80f);
        Playing(Constant(0.5f), group);
        var held = Playing(Constant(0.5f));
        held.Pause();
        Render(); // the gain ramps down over the first buffer
        Assert.Equal(0f, SynthBuffer.Peak(Render()));
    }

    [Fact]
    public void Gain_changes_ramp_over_a_buffer_instead_of_jumping()
    {
        var source = Playing(Constant(0.5f));
        // This buffer lets the gain settle at full volume, from where the next one ramps down.
        Render();
        source.volume = 0f;
        // The ramp spans one buffer whatever its length, so these 480 frames start near 0.5 and
        // end near zero.
        var mix = Render(480);
        Assert.InRange(mix[0], 0.45f, 0.5f);
        Assert.InRange(mix[^1], 0f, 0.01f);
        // Steps over the left samples only; the small margin allows for float rounding.
        for (var i = 2; i < mix.Length; i += 2)
        {
            Assert.True(mix[i] <= mix[i - 2] + 1e-6f);
        }
    }

    [Theory]
    [InlineData(4, 0.9f)] // four loud voices: the limiter holds the peaks under the ceiling
    [InlineData(1, 0.3f)] // a quiet voice passes at the bus's drive, untouched by the limiter
    public void The_master_bus_keeps_peaks_under_minus_2_dBFS_and_leaves_quiet_mixes_alone(int voices, float amplitude)
    {
        for (var i = 0; i < voices; i++)
        {
            // The sines are equal and start together, so their peaks add up: four voices at 0.9
            // reach 3.6 before the bus.
            Playing(Sine(amplitude, 220));
        }
        Output(); // settles the DC blocker
        var mix = Output();
        var peak = SynthBuffer.Peak(mix);
        Assert.True(peak <= MasterBus.Ceiling + 1e-6f, $"peak {peak}");
        // The same bound in decibels, with 0.01 dB of slack above -2.
        Assert.True(20 * MathF.Log10(peak) <= -1.99f);
        // The peak to expect if the limiter did nothing. Below the ceiling it must be met closely;
        // above it the peak must stay within 3% of the ceiling.
        var expected = voices * amplitude * MasterBus.Drive;
        if (expected < MasterBus.Ceiling)
        {
            Assert.Equal(expected, peak, 2);
        }
        else
        {
            Assert.True(peak > MasterBus.Ceiling * 0.97f, "loud mixes stay loud");
        }
    }

    [Fact]
    public void The_master_bus_removes_a_clips_offset()
    {
        Playing(Sine(0.2f, 220, offset: 0.15f));
        Output(48000); // one second: the blocker settles
        var mix = Output(48000);
        // One second holds 220 whole cycles, so the sine itself averages to zero and only a
        // remaining offset could move the mean.
        Assert.InRange(mix.Average(), -0.002f, 0.002f);
        Assert.InRange(mix.Max(), 0.2f * MasterBus.Drive * 0.95f, 0.2f * MasterBus.Drive * 1.05f);
    }

    /// <summary>
    /// The two gains are the square root of 2 times a cosine and a sine, so their squares add up to
    /// 2. For pan 0.5 that is 0.541² + 1.307² = 0.293 + 1.708, about 2.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1.414f, 0f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.5f, 0.541f, 1.307f)]
    public void A_voice_is_placed_in_the_stereo_field_with_constant_power(float pan, float left, float right)
    {
        var source = Playing(Constant(0.5f));
        source.panStereo = pan;
        var mix = Render(480);
        Assert.Equal(0.5f * left, mix[^2], 2);
        Assert.Equal(0.5f * right, mix[^1], 2);
        Assert.Equal(1f, (mix[^2] * mix[^2] + mix[^1] * mix[^1]) / (2 * 0.25f), 2);
    }

    [Fact]
    public void A_one_shot_takes_its_own_place_whatever_its_source_says()
    {
        var source = new GameObject("sfx").AddComponent<AudioSource>();
        source.panStereo = 1;
        // The source is set hard right and the shot hard left. Constant power gives about 0.5 *
        // 1.414 = 0.707 on the left and nothing on the right.
        source.PlayOneShot(Constant(0.5f), 1, pan: -1);
        var mix = Render(480);
        Assert.True(mix[^2] > 0.6f);
        Assert.Equal(0f, mix[^1], 4);
    }

    [Fact]
    public void A_clip_ends_inside_the_buffer_and_its_source_stops()
    {
        var source = Playing(Constant(0.5f, seconds: 0.05f), loop: false);
        var mix = Render(4800); // 0.1 s at 48 kHz
        // The clip covers 2400 output frames, so frame 2000 still sounds and frame 3000 is past
        // the end. The factor 2 turns a frame into the index of its left sample.
        Assert.True(mix[2 * 2000] > 0.4f);
        Assert.Equal(0f, mix[2 * 3000]);
        // Rendering past the end is what stops the source; nothing here calls `Stop`.
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Stereo_clips_keep_their_channels()
    {
        var data = new float[1600];
        for (var i = 0; i < data.Length; i += 2)
        {
            data[i] = 0.5f;
            data[i + 1] = -0.25f;
        }
        Playing(new AudioClip("stereo", data, 2, 8000));
        var mix = Render(480);
        // Index 200 is the left sample of frame 100 and 201 its right one.
        Assert.Equal(0.5f, mix[200], 3);
        Assert.Equal(-0.25f, mix[201], 3);
    }
}
