using Quarnel.Engine.Audio.Synthesis;

namespace Quarnel.Engine.Desktop.Tests.Audio;

/// <summary>The desktop backend against a real OpenAL device: its wave writer records what the game plays.</summary>
public sealed class WaveBackendTests
{
    [Fact]
    public void A_played_clip_writes_sound_and_a_muted_group_writes_silence()
    {
        var run = AudioCheckRun.Start("engine").AlignTo("tone");
        Assert.Contains("audible true", run.Output);
        var tone = run.Phase("tone");
        Assert.InRange(SynthBuffer.Rms(tone), 0.25f, 0.4f);
        Assert.InRange(run.Tone(tone, 440f), 0.4f, 0.55f);
        Assert.Equal(0f, SynthBuffer.Peak(run.Phase("muted")), 4);
    }

    [Fact]
    public void Effects_off_silence_the_effects_while_music_plays_on_and_mute_silences_both()
    {
        var run = AudioCheckRun.Start("manager").AlignTo("music");
        const float probeHz = 15000f;
        var music = run.Phase("music");
        var probe = run.Phase("probe");
        var sfxOff = run.Phase("sfxOff");
        Assert.True(SynthBuffer.Rms(music) > 0.02f, "the menu music plays");
        Assert.True(run.Tone(probe, probeHz) > 0.05f, "the effect is heard over the music");
        Assert.True(SynthBuffer.Rms(sfxOff) > 0.02f, "the music plays on with effects off");
        Assert.True(run.Tone(sfxOff, probeHz) < run.Tone(probe, probeHz) / 300f, "effects off removes the effect");
        // Mute fades over half a second; after it the device gets digital silence.
        Assert.Equal(0f, SynthBuffer.Peak(run.Phase("mute", settleSeconds: 0.8)), 4);
    }

    [Fact]
    public void Without_an_audio_device_one_warning_is_logged_and_the_game_runs_on()
    {
        var run = AudioCheckRun.Start("silent", driver: "nosuchdriver");
        Assert.Contains("audible false", run.Output);
        Assert.Contains("warnings 1", run.Output);
        Assert.Contains("no audio device", run.Output);
        Assert.Contains("phase silent", run.Output);
    }
}
