/*
 * Checks the generated ambience clip of each listed world by reading its raw samples: length,
 * loudness, a smooth loop seam, and a sound unlike the other worlds'.
 */
using Quarnel.Engine.Audio.Synthesis;

namespace Quarnel.Game.Tests.run;

public sealed class WorldAmbienceTests
{
    private static readonly string[] Names = ["forest", "wildwest", "dockseasy", "dirtyoil", "constructioneasy", "runnerswest", "summergameshard"];

    public static TheoryData<string> Worlds => new(Names);

    [Theory]
    [MemberData(nameof(Worlds))]
    public void Each_world_has_an_audible_ambience_that_loops_without_a_click(string world)
    {
        var clip = WorldAmbience.Clip(world);
        var data = new float[clip.Samples];
        clip.GetData(data, 0);

        // A second request must return the same object, so a clip is built once per world and
        // shared.
        Assert.Same(clip, WorldAmbience.Clip(world));
        Assert.InRange(clip.Length, 4, 12);
        Assert.InRange(SynthBuffer.Peak(clip), 0.3f, 0.55f);
        Assert.True(SynthBuffer.Rms(clip) > 0.02f, $"{world} is nearly silent");
        // The seam: the step from the last sample back to the first is no larger than the loop's usual steps.
        var steps = data.Zip(data.Skip(1), (a, b) => MathF.Abs(b - a)).Order().ToArray();
        // The bound is the 99.9th percentile of the sorted steps: with 10,000 steps it is the one
        // at index 9990, so a few rare jumps inside the loop cannot excuse a click at the seam.
        Assert.True(MathF.Abs(data[0] - data[^1]) <= steps[(int)(steps.Length * 0.999)], $"{world} clicks where it repeats");
    }

    [Fact]
    public void The_worlds_sound_different()
    {
        var starts = Names.Select(w =>
        {
            var clip = WorldAmbience.Clip(w);
            var head = new float[4096];
            clip.GetData(head, 0);
            // Every 512th of 4096 samples leaves eight values, rounded to three decimals, as a
            // fingerprint of the clip.
            return string.Join(",", head.Where((_, i) => i % 512 == 0).Select(v => MathF.Round(v, 3)));
        }).ToList();
        Assert.Equal(starts.Count, starts.Distinct().Count());
    }
}
