/*
 * Stores a ride as the player's own best, then follows it from the level summary's watch button
 * into the replay viewer and back to the menu.
 */
using Quarnel.Engine;

namespace Quarnel.Tests.Menu;

public sealed class ReplayFromSummaryTests
{
    [Fact]
    public void The_level_summary_offers_to_watch_the_stored_own_best_and_opens_the_viewer_on_it()
    {
        using var host = new MenuHost();
        host.ReturningPlayer();
        // A rival's ghost file lends the ride; the metadata below makes it the player's own best,
        // and the same bytes must turn up in the viewer.
        var ride = GhostFile.Parse(File.ReadAllBytes(Resources.ContentPath("rivals/teo-quill-forest01.ghost")))!;
        var own = new GhostMetadata { level = "forest01", ride = Guid.NewGuid(), personalBest = true, distance = 600, time = 38.5f, progress = 1 };
        host.Run.Kit.Await(Ghosts.AddGhostAsync(own, ride), "the own best stored");
        host.Boot();
        host.Click(host.Tile("forest01"));
        var summary = host.Menu.levelSummary!;
        host.UntilReal(() => summary.watchButton!.GameObject.ActiveSelf, "the watch button shown");
        // Current is static and may already be set, so the wait below asks for a different viewer
        // that has its ghosts loaded.
        var before = ReplayViewer.Current;
        host.Click(summary.watchButton!);
        host.UntilReal(() => ReplayViewer.Current is { ghosts.Count: > 0 } v && v != before, "the viewer open");
        var viewer = ReplayViewer.Current!;
        Assert.Equal("forest01", viewer.level);
        Assert.Equal(ride.Bytes, viewer.ghosts[0].file!.Bytes);
        Assert.Equal(Localization.GetText("personalBest"), viewer.entries[0].nick);

        viewer.Back();
        host.UntilReal(() => MenuScript.Current is { Interactive: true } && ReplayViewer.Current is null, "back in the menu");
        // Leaving the viewer must put the time scale back to 1, or the menu would go on at another
        // speed.
        Assert.Equal(1f, Time.TimeScale);
    }
}
