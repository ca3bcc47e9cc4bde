/*
 * Checks the generated music loops and sound effects by measuring their samples: length, peak,
 * loudness, average offset and the join between end and start. Loops for the menu and for each
 * world index go through the shared AssertListenable, while effects have their own limits. The
 * clips come from static members of GameMusic and GameSounds, so the tests need no engine host.
 */
using Quarnel.Engine.Audio;
using Quarnel.Engine.Audio.Synthesis;

namespace Quarnel.Game.Tests.services;

public sealed class GameMusicTests
{
    public static TheoryData<int> Worlds => new() { 0, 1, 2, 3, 4, 5, 6 };

    [Fact]
    public void The_menu_loop_is_a_whole_number_of_bars_with_headroom_and_no_offset()
    {
        var clip = GameMusic.MenuLoop;
        // Four beats of 60 / BPM seconds each: at 120 beats per minute a bar lasts 2 seconds.
        var barSeconds = 4 * 60f / GameMusic.MenuStyle.BeatsPerMinute;
        Assert.Equal(GameMusic.Bars * barSeconds, clip.Length, 2);
        AssertListenable(clip);
    }

    [Theory]
    [MemberData(nameof(Worlds))]
    public void Every_world_has_its_own_listenable_loop(int world)
    {
        var clip = GameMusic.GameplayLoop(world);
        // A second request must return the same object, so a loop is not rendered again for each
        // caller.
        Assert.Same(clip, GameMusic.GameplayLoop(world));
        Assert.NotEqual(GameMusic.StyleForWorld(world), GameMusic.StyleForWorld(world + 1));
        AssertListenable(clip);
    }

    [Fact]
    public void The_loop_joins_its_end_to_its_start_without_a_jump()
    {
        var clip = GameMusic.MenuLoop;
        var tail = new float[2];
        var head = new float[2];
        // The offset counts samples per channel, so two floats hold one stereo frame, left then
        // right. This reads the last frame of the loop.
        clip.GetData(tail, clip.Samples - 1);
        clip.GetData(head, 0);
        Assert.True(MathF.Abs(tail[0] - head[0]) < 0.1f && MathF.Abs(tail[1] - head[1]) < 0.1f);
    }

    [Fact]
    public void Effects_are_short_and_peak_below_full_scale()
    {
        foreach (var clip in new[] { GameSounds.Click, GameSounds.Coin, GameSounds.Fuel, GameSounds.Star, GameSounds.Checkpoint, GameSounds.Crash, GameSounds.Engine })
        {
            Assert.InRange(clip.Length, 0.02f, 1f);
            Assert.InRange(SynthBuffer.Peak(clip), 0.3f, 0.7f);
        }
    }

    [Fact]
    public void The_engine_loop_joins_without_a_seam()
    {
        var clip = GameSounds.Engine;
        var data = new float[clip.Samples];
        clip.GetData(data, 0);
        // The clip sets its own yardstick: the wrap may be as large as the steepest step between
        // two neighbouring samples, so a loud or bright sound is not failed by a fixed limit.
        var largestStep = 0f;
        for (var i = 1; i < data.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(data[i] - data[i - 1]));
        }
        Assert.True(MathF.Abs(data[0] - data[^1]) <= largestStep, "the wrap from the end to the start jumps more than any step inside");
    }

    /// <summary>
    /// Peak guards the headroom, RMS the overall loudness, and the average a constant offset, which
    /// would waste headroom and can click when playback starts or stops.
    /// </summary>
    private static void AssertListenable(AudioClip clip)
    {
        var data = new float[clip.Samples * clip.Channels];
        clip.GetData(data, 0);
        Assert.Equal(GameMusic.LoopPeak, SynthBuffer.Peak(data), 3);
        var rms = SynthBuffer.Rms(data);
        Assert.InRange(rms, 0.05f, 0.3f);
        Assert.InRange(data.Average(), -0.01f, 0.01f);
        // Every second of the loop has sound in it: no dead gaps.
        var second = clip.Frequency * clip.Channels;
        // Whole seconds only: a loop of 10.5 seconds gets ten windows, and the last half second is
        // not measured alone.
        for (var start = 0; start + second <= data.Length; start += second)
        {
            Assert.True(SynthBuffer.Rms(data.AsSpan(start, second)) > 0.02f, $"quiet second at {start / second}");
        }
    }
}
