/*
 * Follows ghost files from disk into a race. The first class saves a finished ride in one host,
 * opens the file in a second host and races against it with the same driver, comparing recording
 * and mark times. The second class drops a share file on a running level and accepts the offer.
 * Both leave their choice in RunSession.chosenRaceGhost, which is static, so each clears it in a
 * finally block.
 */
namespace Quarnel.Tests.Run;

/// <summary>A ride saved as a share file and opened on another device (a fresh data folder) is raced as it was driven.</summary>
public sealed class GhostShareRunTests
{
    private const int MaxRunFrames = 5 * 60 * 60;

    [Fact]
    public void An_exported_ghost_opened_in_a_fresh_data_folder_races_identically()
    {
        byte[] exported;
        byte[] recording;
        float[] times;
        // The block disposes the first host before the second one is created. Only the file's
        // bytes, the raw recording and the mark times are carried over.
        using (var run = new RunHost())
        {
            Autopilot.Install();
            var ride = run.Start("forest01");
            run.Until(() => ride.result is not null, MaxRunFrames, "the first device's run over");
            var share = GhostSaveButton.ShareOf(ride.outcome)!;
            var path = run.Kit.Await(share.SaveAsync(GhostShareFile.SavedGhostsFolder), "the ghost saved");
            Assert.StartsWith(run.DataDir, path, StringComparison.Ordinal);
            exported = File.ReadAllBytes(path);
            recording = ride.outcome!.ghost!.Bytes;
            times = ride.splits!.Marks.Select(m => m.time!.Value).ToArray();
        }

        using (var run = new RunHost())
        {
            Autopilot.Install();
            var file = Path.Combine(run.DataDir, "from-a-friend" + GhostShareFile.Extension);
            File.WriteAllBytes(file, exported);
            // The game has to know its catalogue before it can judge the file.
            run.Kit.Await(GameManager.InitializeAsync(), "the game state loaded");
            var opened = run.Kit.Await(GhostOpener.OpenAsync(file), "the ghost opened");
            Assert.Null(opened.refusal);
            // The choice has to be stored before the level starts, because the run started below
            // is expected to carry this ghost.
            GhostOpener.ChooseToRace(opened.ghost!);
            try
            {
                var race = run.Start("forest01");
                Assert.Equal(opened.ghost!.ride, race.ghostMetadata?.ride);
                Assert.Equal(recording, race.ghostPlayer!.file!.Bytes);
                run.Until(() => race.result is not null, MaxRunFrames, "the second device's run over");
                // The same driver on the same level against its own ride: level with it at every mark, within a step.
                var report = string.Join("; ", race.splits!.Marks.Select((m, i) => $"{m.meters} m: {m.time:0.000} s vs {times[i]:0.000} s, split {m.delta:0.000}"));
                // The delta is the split against the ghost as the race computes it, so it may be
                // off by one physics step plus two milliseconds. The times of the two drives,
                // compared next, must be exactly equal.
                Assert.All(race.splits.Marks, m => Assert.True(MathF.Abs(m.delta!.Value) <= Quarnel.Engine.Time.FixedDeltaTime + 2e-3f, report));
                Assert.Equal(times, race.splits.Marks.Select(m => m.time!.Value).ToArray());
            }
            finally
            {
                RunSession.chosenRaceGhost = null;
            }
        }
    }
}

/// <summary>A ghost file dropped onto the window during a run.</summary>
public sealed class GhostDropTests
{
    [Fact]
    public void A_ghost_file_dropped_during_a_run_pauses_it_offers_the_race_and_taking_it_races_that_ghost()
    {
        using var run = new RunHost();
        // Listening has to begin before DropFiles is called, or nothing would receive the drop.
        GhostOpener.ListenForDrops();
        var rival = File.ReadAllBytes(Quarnel.Engine.Resources.ContentPath("rivals/marta-vell-forest01.ghost"));
        var share = new GhostShareFile { level = "forest01", vehicle = GhostFile.Parse(rival)!.Vehicle!, nick = "Marta Vell", time = 40.1f, distance = 600, progress = 1, ghost = GhostFile.Parse(rival)! };
        var file = Path.Combine(run.DataDir, "marta.qghost");
        File.WriteAllBytes(file, share.ToBytes());
        try
        {
            var first = run.Start("forest02");
            // The first path is no ghost file, so the offer must come from the second: one
            // unusable file in a drop must not hide a good one.
            Quarnel.Engine.Application.DropFiles(["/nowhere/notes.txt", file]);
            run.UntilReal(() => ModalPanel.Existing is { visible: true }, "the offer shown");
            Assert.True(first.paused);
            run.Frames(30);
            // Return is down for one frame and then released, which makes a single key press that
            // accepts the offer.
            Quarnel.Engine.Input.Next.SetKey(Quarnel.Engine.KeyCode.Return, true);
            run.Frames(1);
            Quarnel.Engine.Input.Next.SetKey(Quarnel.Engine.KeyCode.Return, false);
            // The first level is also ready, so without the comparison to it the wait could end
            // before the scene has changed.
            run.UntilReal(() => LevelManager.Current is { ready: true } m && m != first, "the ghost's level ready");
            var race = LevelManager.Current!;
            Assert.Equal("forest01", race.levelId);
            Assert.Equal("Marta Vell", race.ghostMetadata?.nick);
            Assert.Equal(rival, race.ghostPlayer!.file!.Bytes);
        }
        finally
        {
            RunSession.chosenRaceGhost = null;
        }
    }
}
