/*
 * Tests the mixer's groups, snapshots, exposed parameters and decibel conversion without playing
 * any sound. Snapshot transitions advance only while the host runs frames, so those tests start a
 * transition, step the host and read the group's level. The host is created anew for each test and
 * disposed after it.
 */
using Quarnel.Engine.Audio;

namespace Quarnel.Engine.Tests.Audio;

public sealed class AudioMixerTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_snapshot_moves_only_its_groups_over_real_time_even_with_time_stopped()
    {
        var mixer = new AudioMixer("m");
        var music = mixer.AddGroup("Music");
        var sfx = mixer.AddGroup("Sfx");
        sfx.VolumeDecibels = -6f;
        // The snapshot names only Music, so Sfx must keep its own -6 dB throughout.
        var quiet = mixer.AddSnapshot("Quiet").Set(music, -40f);
        // Stops game time; the transition has to follow real time to move at all.
        Time.TimeScale = 0f;
        quiet.TransitionTo(1f);
        _host.Frames(30);
        // 30 frames are about half of the one-second transition, so the level is near the midpoint
        // between 0 and -40 dB.
        Assert.InRange(music.VolumeDecibels, -22f, -18f);
        Assert.True(mixer.IsTransitioning);
        _host.Frames(40);
        // By 70 frames the second has passed, and the level must be exactly the target, with no
        // rounding left from interpolation.
        Assert.Equal(-40f, music.VolumeDecibels);
        Assert.Equal(-6f, sfx.VolumeDecibels);
        Assert.False(mixer.IsTransitioning);
        Assert.Same(quiet, mixer.CurrentSnapshot);
    }

    [Fact]
    public void A_new_transition_starts_from_where_the_last_one_left_the_group()
    {
        var mixer = new AudioMixer("m");
        var music = mixer.AddGroup("Music");
        var off = mixer.AddSnapshot("Off").Set(music, -80f);
        var on = mixer.AddSnapshot("On").Set(music, 0f);
        off.TransitionTo(1f);
        _host.Frames(30);
        var halfway = music.VolumeDecibels;
        on.TransitionTo(1f);
        _host.Frames(1);
        // One frame of the way from about -40 dB back to 0 is under 1 dB. A transition restarting
        // from the Off snapshot's -80 dB, or jumping to its target, would fall outside.
        Assert.InRange(music.VolumeDecibels, halfway, halfway + 3f);
        _host.Frames(70);
        Assert.Equal(0f, music.VolumeDecibels);
    }

    [Fact]
    public void Exposed_parameters_attenuate_their_group_and_everything_below_it()
    {
        var mixer = new AudioMixer("m");
        var sfx = mixer.AddGroup("Sfx");
        // Ui is a child of Sfx and has no attenuation of its own, so its effective gain shows what
        // it inherits.
        var ui = mixer.AddGroup("Ui", sfx);
        mixer.ExposeParameter("sfxVolume", sfx);
        Assert.True(mixer.SetFloat("sfxVolume", -20f));
        Assert.True(mixer.GetFloat("sfxVolume", out var db));
        Assert.Equal(-20f, db);
        // -20 dB is a gain of 10^(-20/20) = 0.1.
        Assert.Equal(0.1f, ui.EffectiveGain, 4);
        Assert.True(mixer.SetFloat("sfxVolume", -200f));
        Assert.True(mixer.GetFloat("sfxVolume", out db));
        // Values below the floor are clamped to it, and at the floor the gain is exactly 0 instead
        // of merely tiny.
        Assert.Equal(AudioMixer.MinimumDecibels, db);
        Assert.Equal(0f, ui.EffectiveGain);
        Assert.True(mixer.ClearFloat("sfxVolume"));
        Assert.Equal(1f, ui.EffectiveGain);
        Assert.False(mixer.SetFloat("missing", 0f));
        Assert.False(mixer.GetFloat("missing", out _));
    }

    [Fact]
    public void Groups_and_snapshots_of_another_mixer_are_refused()
    {
        var a = new AudioMixer("a");
        var b = new AudioMixer("b");
        var foreign = b.AddGroup("Music");
        Assert.Throws<ArgumentException>(() => a.AddSnapshot("s").Set(foreign, 0f));
        Assert.Throws<ArgumentException>(() => a.TransitionToSnapshot(b.AddSnapshot("t"), 0f));
        Assert.Throws<ArgumentException>(() => a.AddGroup("Music", foreign));
        // Succeeds because the refused call above left no group behind; the name is then taken,
        // and a second use throws.
        a.AddGroup("Music");
        Assert.Throws<ArgumentException>(() => a.AddGroup("Music"));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    public void Decibels_convert_to_gain(float db, float gain)
    {
        Assert.Equal(gain, AudioMixer.DecibelsToGain(db), 3);
        // Only non-zero gains convert back: silence has no finite decibel value.
        if (gain > 0f)
        {
            Assert.Equal(db, AudioMixer.GainToDecibels(gain), 2);
        }
    }
}
