using Quarnel.Engine.Audio.Synthesis;

namespace Quarnel.Engine.Desktop.Tests.Audio;

/// <summary>The desktop backend against a real OpenAL device: its wave writer records what the game plays.</summary>
public sealed class WaveBackendTests
{
    [Fact]
    public void A_played_clip_writes_sound_and_a_muted_group_writes_silence()
    {
        var run = AudioCheckRun.Start("engine");
        Assert.Contains("audible true", run.Output);
        var windows = run.Windows(0.25);
        var loud = Enumerable.Range(0, windows.Length).Where(i => SynthBuffer.Rms(windows[i]) > 0.1f).ToArray();
        Assert.True(loud.Length >= 3, "the tone is heard");
        // Inner windows only: the first and last may straddle the start and the mute.
        foreach (var i in loud.Skip(1).SkipLast(1))
        {
            Assert.InRange(SynthBuffer.Rms(windows[i]), 0.25f, 0.4f);
            Assert.InRange(run.Tone(windows[i], 440f), 0.4f, 0.55f);
        }
        var after = windows.Skip(loud[^1] + 2).ToArray();
        Assert.True(after.Length >= 2, "the muted stretch follows the tone");
        Assert.All(after, w => Assert.Equal(0f, SynthBuffer.Peak(w), 4));
    }

    [Fact]
    public void Effects_off_silence_the_effects_while_music_plays_on_and_mute_silences_both()
    {
        // The recording is read by its content, not by the tool's clock: on a loaded machine the device can
        // fall behind and stretch the recording, but the order of what is heard stays the same.
        var run = AudioCheckRun.Start("manager");
        const float probeHz = 15000f;
        var windows = run.Windows(0.25);
        var probe = windows.Select(w => run.Tone(w, probeHz)).ToArray();
        var rms = windows.Select(w => SynthBuffer.Rms(w)).ToArray();
        var loudestProbe = probe.Max();
        Assert.True(loudestProbe > 0.05f, "the effect is heard over the music");
        var firstProbe = Array.FindIndex(probe, p => p > 0.05f);
        Assert.True(rms.Take(firstProbe).Any(r => r > 0.02f), "the menu music plays before the effect");
        // The effect repeats until effects go off; when they come back on for the mute, its fade may let it through again.
        var lastProbe = firstProbe;
        while (lastProbe + 1 < probe.Length && probe[lastProbe + 1] > 0.05f)
        {
            lastProbe++;
        }
        // Anything of the effect after that (above what "removed" allows) means effects came back on for the mute's
        // fade: the stretch ends there. It must still be long enough to show the effect gone with the music on.
        var removed = loudestProbe / 300f;
        var backOn = Array.FindIndex(probe, lastProbe + 2, p => p >= removed);

        // Mute fades over half a second; after it the device gets digital silence to the end.
        var silentFrom = Array.FindLastIndex(rms, r => r > 0f) + 1;
        Assert.True(windows.Length - silentFrom >= 3, "mute silences music and effects");

        // Between the last effect and the mute: effects off, music on.
        var offEnd = Math.Min(backOn < 0 ? silentFrom : backOn, silentFrom) - 2;
        var sfxOff = Enumerable.Range(lastProbe + 2, Math.Max(0, offEnd - (lastProbe + 2))).ToArray();
        Assert.True(sfxOff.Length >= 3, $"the effects-off stretch is {sfxOff.Length} windows long");
        Assert.True(sfxOff.Select(i => rms[i]).OrderBy(r => r).ElementAt(sfxOff.Length / 2) > 0.02f, "the music plays on with effects off");
        Assert.All(sfxOff, i => Assert.True(probe[i] < removed, $"effects off removes the effect (window {i}: {probe[i]})"));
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
