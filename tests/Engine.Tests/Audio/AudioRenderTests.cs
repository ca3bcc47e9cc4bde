/*
 * Renders the audio system's mix straight into a buffer and checks the samples, with no sound
 * device and no frames run. Sources play constant-level clips, so an output sample shows the gain
 * that was applied to it. Gains glide over a buffer, so tests of a settled level read its end or
 * render once beforehand. Rendering itself advances the voices and can end them.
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
    /// A constant signal has no phase: each output sample is simply level × gain, and resampling
    /// from 8000 Hz leaves it unchanged away from the ends.
    /// </summary>
    private static AudioClip Constant(float level, float seconds = 1f, int channels = 1)
    {
        var data = new float[(int)(seconds * 8000) * channels];
        Array.Fill(data, level);
        return new AudioClip("dc", data, channels, 8000);
    }

    private static AudioSource Playing(AudioClip clip, AudioMixerGroup? group = null, bool loop = true)
    {
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        source.outputAudioMixerGroup = group;
        source.Play();
        return source;
    }

    /// <summary>
    /// Returns interleaved stereo, left at even and right at odd indices, so frame n starts at 2n.
    /// The default of 4800 frames is 0.1 s at 48 kHz.
    /// </summary>
    private static float[] Render(int frames = 4800)
    {
        var buffer = new float[frames * 2];
        AudioSystem.Require().Render(buffer, Rate);
        return buffer;
    }

    [Fact]
    public void Sources_mix_at_their_volume_and_group_gain()
    {
        var mixer = new AudioMixer("m");
        var group = mixer.AddGroup("Music");
        group.VolumeDecibels = -6.0206f;
        var a = Playing(Constant(0.4f), group);
        a.volume = 0.5f;
        Playing(Constant(0.2f));
        var mix = Render();
        // 0.4 × volume 0.5 × group gain 0.5 gives 0.1, plus 0.2 from the second source. The last
        // sample is read because the volume may still be gliding earlier, and a mono clip must
        // reach both channels equally.
        Assert.Equal(0.1f + 0.2f, mix[^1], 3);
        Assert.Equal(mix[^1], mix[^2], 5);
    }

    [Fact]
    public void A_muted_group_and_a_held_source_write_silence()
    {
        var mixer = new AudioMixer("m");
        var group = mixer.AddGroup("Sfx");
        mixer.ExposeParameter("sfxVolume", group);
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
        // Lets the gain settle at full volume, so the next buffer shows only the change to 0.
        Render();
        source.volume = 0f;
        var mix = Render(480);
        Assert.InRange(mix[0], 0.45f, 0.5f);
        Assert.InRange(mix[^1], 0f, 0.01f);
        // Steps by two to stay on the left channel; the level must never rise on the way down,
        // within rounding.
        for (var i = 2; i < mix.Length; i += 2)
        {
            Assert.True(mix[i] <= mix[i - 2] + 1e-6f);
        }
    }

    [Fact]
    public void A_loud_mix_bends_below_full_scale_instead_of_clipping()
    {
        for (var i = 0; i < 4; i++)
        {
            Playing(Constant(0.9f));
        }
        var mix = Render();
        // Four sources at 0.9 add up to 3.6, so the limiter has to work from the first sample on
        // and still stay at or below 1.
        Assert.All(mix, s => Assert.InRange(s, 0.95f, 1f));
    }

    [Fact]
    public void A_clip_ends_inside_the_buffer_and_its_source_stops()
    {
        var source = Playing(Constant(0.5f, seconds: 0.05f), loop: false);
        var mix = Render(4800); // 0.1 s at 48 kHz
        // The clip lasts 0.05 s, or 2400 output frames: frame 2000 still sounds and frame 3000 is
        // silent. The factor 2 turns frames into indices.
        Assert.True(mix[2 * 2000] > 0.4f);
        Assert.Equal(0f, mix[2 * 3000]);
        // No host frame has run, so it is the rendering that marks the source as stopped.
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
        // Indices 200 and 201 are the left and right samples of frame 100; different levels and
        // signs would reveal a swap or a downmix.
        Assert.Equal(0.5f, mix[200], 3);
        Assert.Equal(-0.25f, mix[201], 3);
    }
}
