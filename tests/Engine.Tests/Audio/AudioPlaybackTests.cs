/*
 * Tests how audio sources start, hold, loop and stop, as seen through their properties and the
 * audio system's list of voices. Each test sets up sources on the current host, runs a number of
 * frames and then reads isPlaying or time; the bounds rest on about 60 frames per second. The
 * listener's pause flag is static, so it is shared by all sources and is cleared when a new host
 * is made.
 */
using Quarnel.Engine.Audio;

namespace Quarnel.Engine.Tests.Audio;

public sealed class AudioPlaybackTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes a mono 440 Hz sine at 8000 samples per second, so one second is 8000 samples; a
    /// fractional sample count is cut off.
    /// </summary>
    private static AudioClip Tone(string name, float seconds, float level = 0.5f)
    {
        var data = new float[(int)(seconds * 8000)];
        for (var i = 0; i < data.Length; i++)
        {
            data[i] = level * MathF.Sin(2 * MathF.PI * 440f * i / 8000f);
        }
        return new AudioClip(name, data, 1, 8000);
    }

    private static AudioSource NewSource(string name = "source")
    {
        var go = new GameObject(name);
        return go.AddComponent<AudioSource>();
    }

    /// <summary>
    /// A one-second clip lasts 60 / pitch frames: at pitch 1 it is over by frame 90 but not 30, at
    /// pitch 2 it ends near frame 30, and at 0.5 it needs 120. A looping clip is still playing
    /// after 200.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 30, false)]
    [InlineData(false, 1f, 90, true)]
    [InlineData(false, 2f, 40, true)]
    [InlineData(false, 0.5f, 90, false)]
    [InlineData(true, 1f, 200, false)]
    public void A_clip_plays_for_its_length_over_the_pitch_unless_it_loops(bool loop, float pitch, int frames, bool finished)
    {
        var source = NewSource();
        source.clip = Tone("one second", 1f);
        source.loop = loop;
        source.pitch = pitch;
        source.Play();
        _host.Frames(frames);
        Assert.Equal(!finished, source.isPlaying);
    }

    [Fact]
    public void Pitch_and_volume_stay_in_their_ranges()
    {
        var source = NewSource();
        // Out-of-range values are clamped to the nearest limit, not refused: pitch to 0.5 and 2,
        // volume to no less than 0.
        source.pitch = 5f;
        Assert.Equal(2f, source.pitch);
        source.pitch = 0.1f;
        Assert.Equal(0.5f, source.pitch);
        source.volume = -1f;
        Assert.Equal(0f, source.volume);
    }

    [Fact]
    public void One_shots_overlap_and_stop_ends_them_all()
    {
        var source = NewSource();
        var clip = Tone("blip", 0.5f);
        source.PlayOneShot(clip, 0.5f);
        source.PlayOneShot(clip);
        var voices = AudioSystem.Require().Voices;
        // No frame has run yet: PlayOneShot adds its voice at once, and a second call adds another
        // instead of replacing the first.
        Assert.Equal(2, voices.Count);
        Assert.All(voices, v => Assert.True(v.OneShot));
        // Voices are listed in the order they were started; the second call gave no scale, so it
        // gets 1.
        Assert.Equal([0.5f, 1f], voices.Select(v => v.VolumeScale));
        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Empty(AudioSystem.Require().Voices);
    }

    [Fact]
    public void Disabling_a_source_stops_it_and_enabling_it_replays_when_it_plays_on_awake()
    {
        var source = NewSource();
        source.clip = Tone("music", 1f);
        source.loop = true;
        source.playOnAwake = true;
        // Play is never called up to here, so the sound must come from the source being enabled
        // again.
        source.Enabled = false;
        source.Enabled = true;
        Assert.True(source.isPlaying);
        source.Enabled = false;
        Assert.False(source.isPlaying);
        source.Play();
        Assert.False(source.isPlaying); // a disabled source plays nothing
    }

    [Fact]
    public void The_listener_pause_holds_every_source_that_does_not_ignore_it()
    {
        var held = NewSource("held");
        var free = NewSource("free");
        free.ignoreListenerPause = true;
        foreach (var s in new[] { held, free })
        {
            s.clip = Tone("clip", 1f);
            s.Play();
        }
        // Set before any frame has run, so the held source has not advanced and its time must
        // still be exactly 0.
        AudioListener.pause = true;
        _host.Frames(30);
        Assert.False(held.isPlaying);
        Assert.True(free.isPlaying);
        Assert.Equal(0f, held.time);
        Assert.InRange(free.time, 0.45f, 0.55f);

        AudioListener.pause = false;
        _host.Frames(30);
        // Picks up from 0, not from where it would have been, so 30 more frames bring it to about
        // half a second.
        Assert.InRange(held.time, 0.45f, 0.55f);
    }

    [Fact]
    public void Playback_advances_in_real_time_while_the_game_is_paused()
    {
        var source = NewSource();
        source.clip = Tone("clip", 1f);
        source.Play();
        // Game time stands still, yet 30 frames must still move the clip on by about half a
        // second.
        Time.TimeScale = 0f;
        _host.Frames(30);
        Assert.InRange(source.time, 0.45f, 0.55f);
    }

    [Fact]
    public void A_new_host_forgets_the_listener_pause_and_the_old_voices()
    {
        var source = NewSource();
        source.clip = Tone("clip", 1f);
        source.Play();
        AudioListener.pause = true;
        // The old host is still alive here, so the reset must come from creating the new one, not
        // from disposing the old one.
        using var next = new TestHost();
        Assert.False(AudioListener.pause);
        Assert.Empty(AudioSystem.Require().Voices);
    }

    [Fact]
    public void Clips_reject_malformed_sample_data()
    {
        // Three samples cannot be divided between two channels.
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", new float[3], 2));
        // A channel count of 3 and a sample rate of 100 lie outside the accepted ranges, which is
        // a different exception from a bad sample count.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("mono", new float[2], 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("slow", new float[2], 1, 100));
    }
}
