/*
 * Follows one ride through its whole life on a real loopback server. The first client drives to
 * the finish, which leads to the ghost upload, a highlighted row on the end panel and a restart
 * that races the ride just made. A second client then loads the global board, which brings the
 * ghost into its store, and starts a run against it. The ride's id and the first nick link the two
 * halves.
 */
namespace Quarnel.Tests.Server;

/// <summary>
/// Whole runs reported to the real server on loopback: the ride, its ghost upload, the leaderboard that then
/// lists it, and a second player racing that ghost.
/// </summary>
public sealed class RideFlowTests
{
    [Fact]
    public void A_finished_ride_uploads_its_ghost_is_listed_highlighted_and_a_second_player_races_it()
    {
        using var server = LoopbackServer.Start();
        Guid firstRide;
        string firstNick;
        // The first client is disposed before the second is created, because game state such as
        // GameManager.nick is reached through static members. The id and nick needed later are
        // therefore kept in locals outside this block.
        using (var first = new ClientHost(server.BaseUrl))
        {
            first.Start();
            firstNick = GameManager.nick!;
            var result = first.DriveWithAutopilot("forest01");
            Assert.Equal("finish", result.cause);
            firstRide = result.uuid;

            first.Until(() => server.Get("/ghosts/" + firstRide.ToString("D")).status == 200, "ghost uploaded on the server's request");
            first.Until(() => first.Manager.leaderboards.TryGetValue("forest01-" + LeaderboardScript.preferredScope, out var lb) && lb.status == Leaderboard.Status.Ready,
                "end panel leaderboard loaded");
            var board = first.Manager.leaderboards["forest01-" + LeaderboardScript.preferredScope];
            var mine = Assert.Single(board.rows!, r => r.highlighted);
            Assert.Equal(firstNick, mine.nick);
            Assert.True(mine.finished);
            // Rank 1 is certain only because the server was started without rivals and this is the
            // one ride reported so far.
            Assert.Equal(1, mine.rank);
            first.Until(() => Quarnel.Engine.GameObject.FindObjectsOfType<LeaderboardRowScript>().Any(v => v.row is { highlighted: true }), "end panel shows the highlighted row");

            var ended = LevelManager.Current!;
            var shownRow = Quarnel.Engine.GameObject.FindObjectsOfType<LeaderboardRowScript>().First(v => v.row is { highlighted: true });
            Assert.Equal(ended.ui!.timeText, shownRow.timeText!.Content); // one rounding of one ride on panel and board
            ended.ui!.Restart(false);
            // The ended run may still be the current one just after Restart, so being ready is not
            // enough: it must also be a different object from the one that ended.
            first.Until(() => LevelManager.Current is { ready: true } again && again != ended, "restarted run ready");
            Assert.Equal(firstRide, LevelManager.Current!.ghostMetadata?.ride);
            Assert.Empty(Quarnel.Engine.GameObject.FindObjectsOfType<LeaderboardScript>());
        }

        using var second = new ClientHost(server.BaseUrl);
        second.Start();
        second.Manager.GetLeaderboard("forest01", ServerManager.ScopeGlobal, Guid.Empty);
        second.Until(() => second.Manager.leaderboards["forest01-global"].status == Leaderboard.Status.Ready, "global board loaded");
        var rows = second.Manager.leaderboards["forest01-global"].rows!;
        // The same row that was highlighted for the first player must reach the second without the
        // highlight, as it is not that player's ride.
        Assert.Contains(rows, r => r.nick == firstNick && !r.highlighted);
        Assert.Equal(firstRide, second.Manager.GetLeaderboardGhost("forest01"));
        // The board's reply starts the download; the store saves the metadata once the ghost file is in place.
        second.Until(() => Ghosts.Instance.loadedMetadata.ContainsKey(firstRide), "rival ghost downloaded into the store");
        Assert.NotNull(second.Await(Ghosts.GetGhostAsync(firstRide), "rival ghost read from the store"));

        var manager = second.StartRun("forest01");

        Assert.Equal(firstRide, manager.ghostMetadata?.ride);
        Assert.Equal(firstNick, manager.ghostMetadata?.nick);
    }
}
