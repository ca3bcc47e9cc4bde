/*
 * Checks the replay viewer from two sides: playing the four rivals it opens with, and showing a
 * finished run beside the ghost that run raced. The playback tests get their viewer from Open and
 * compare each ghost with the pose its own timeline gives for the viewer's step. The last test
 * drives two real runs, because the second needs the stored ride of the first as its opponent.
 * ReplayViewer.Current is static, so a new viewer is recognised by being a different object from
 * the one seen before loading.
 */
using Quarnel.Engine;

namespace Quarnel.Tests.Run;

/// <summary>The replay viewer on forest01 with the four shipped rivals, headless.</summary>
public sealed class ReplayViewerTests
{
    private static ReplayViewer Open(RunHost run)
    {
        // Current may still hold an earlier viewer, which could satisfy the wait below at once;
        // remembering it makes the wait hold out for the new one.
        var before = ReplayViewer.Current;
        SceneManager.LoadScene(ReplayViewer.PreviewScene);
        run.UntilReal(() => ReplayViewer.Current is { ghosts.Count: 4 } v && v != before && v.step > 0, "the viewer playing four ghosts");
        return ReplayViewer.Current!;
    }

    /// <summary>Every ghost still driving is at its ride's step and shows the pose of that step; its chassis is there.</summary>
    private static void AssertOnTheirPaths(ReplayViewer viewer, string when)
    {
        foreach (var ghost in viewer.ghosts.Where(g => !g.ended))
        {
            Assert.True(ghost.frame == viewer.step, $"{when}: {ghost.Name} at step {ghost.frame}, the viewer at {viewer.step}");
            var (position, rotation) = ghost.timeline.PoseAt(ghost.frame, ghost.restoredPosition.Z);
            // The restored pose has to equal the timeline's pose exactly, while the chassis body
            // below is allowed to be 0.05 units off on each axis.
            Assert.True(position == ghost.restoredPosition && rotation == ghost.restoredRotation, $"{when}: {ghost.Name} off its path at step {ghost.frame}");
            var body = ghost.chassisBody!.Position;
            Assert.True(MathF.Abs(body.X - position.X) < 0.05f && MathF.Abs(body.Y - position.Y) < 0.05f, $"{when}: {ghost.Name}'s chassis at {body}, its path at {position}");
        }
    }

    [Fact]
    public void Four_ghosts_replay_together_at_four_times_to_the_end_without_drifting_from_their_paths()
    {
        using var run = new RunHost();
        var viewer = Open(run);
        viewer.SetSpeed(ReplayViewer.Speeds.Length - 1);
        Assert.Equal(4f, Time.TimeScale);
        var total = viewer.totalSteps;
        Assert.True(total > 2000, $"{total} steps");
        var frames = run.Until(() =>
        {
            AssertOnTheirPaths(viewer, "playing");
            // Nothing here pauses the viewer, so the wait ends when it pauses itself at the end of
            // the longest ride.
            return viewer.paused;
        }, (int)(total / 3) + 600, "the end of the rides");
        Assert.Equal(total, viewer.step);
        Assert.All(viewer.ghosts, g => Assert.True(g.ended));
        // At 4× a 60 Hz frame takes 3 to 4 steps of 0.02 s.
        Assert.InRange(frames, total / 4 - 60, total / 3 + 60);
    }

    [Fact]
    public void Scrubbing_back_and_stepping_puts_every_ghost_on_its_path_and_playing_on_keeps_them_there()
    {
        using var run = new RunHost();
        var viewer = Open(run);
        viewer.SetPaused(true);
        // The targets cover the end, a long jump back, the very start, a jump forward, and single
        // steps forward and back. The last one, 2500, is where playing resumes below.
        foreach (var target in new long[] { viewer.totalSteps, 1200, 0, 2500, 2501, 2500 })
        {
            viewer.Seek(target);
            run.Frames(1);
            Assert.Equal(target, viewer.step);
            // Ghosts whose ride is already over are checked here too, unlike in
            // AssertOnTheirPaths, so a seek beyond a ride's end must still give the pose its
            // timeline reports.
            foreach (var ghost in viewer.ghosts)
            {
                Assert.Equal(ghost.timeline.PoseAt(target, ghost.restoredPosition.Z), (ghost.restoredPosition, ghost.restoredRotation));
            }
        }
        viewer.SetPaused(false);
        run.Frames(90);
        // 90 frames are 1.5 s, or 75 steps of 0.02 s at normal speed, so about step 2575 is
        // expected.
        Assert.InRange(viewer.step, 2500 + 60, 2500 + 120);
        AssertOnTheirPaths(viewer, "after a seek");
    }

    [Fact]
    public void Watching_a_finished_run_shows_it_and_the_ghost_it_raced()
    {
        using var run = new RunHost();
        Autopilot.Install();
        var first = run.Start("forest01");
        run.Until(() => first.result is not null, 5 * 60 * 60, "first run over");
        // The store writes the ride in the background; the next run looks for it at its start.
        run.UntilReal(() => File.Exists(Ghosts.Instance.GetMetadataPath(first.uuid)), "the first ride stored");
        // The upgrades make this run faster than the first, which the comparison of ride lengths
        // at the end depends on.
        var second = run.Start("forest01", "jeep", [3, 3, 3, 3]);
        run.Until(() => second.result is not null, 5 * 60 * 60, "second run over");
        run.Until(() => second.ui!.endPanelShown, 600, "the end panel");
        Assert.NotNull(second.ghostPlayer);
        var before = ReplayViewer.Current;
        GhostSaveButton.Watch(second);
        // Waiting for any ghost instead of exactly two lets a wrong number fail at the count below
        // rather than as a timeout.
        run.UntilReal(() => ReplayViewer.Current is { ghosts.Count: > 0 } v && v != before, "the viewer with the run and its ghost");
        Assert.Equal(2, ReplayViewer.Current!.ghosts.Count);
        var viewer = ReplayViewer.Current!;
        Assert.Equal("forest01", viewer.level);
        // The watched run comes first and the ghost it raced second; comparing the bytes proves
        // that these are the very rides recorded.
        Assert.Equal(second.outcome!.ghost!.Bytes, viewer.ghosts[0].file!.Bytes);
        Assert.Equal(first.outcome!.ghost!.Bytes, viewer.ghosts[1].file!.Bytes);
        // The faster run ends first.
        Assert.True(viewer.ghosts[0].timeline.TotalSteps < viewer.ghosts[1].timeline.TotalSteps);
    }
}
