/*
 * Plays whole duels against a real loopback server, first between two friends and then against a
 * recorded rival. The game state is static, so only one ClientHost lives at a time: each block
 * opens a player's data folder, plays that player's turn and disposes the host before the other
 * player's turn begins. What passes between the turns goes through the server, so a block waits
 * for its replies and uploads before it ends. Collect and GetDuel turn the callback calls into
 * plain return values by pumping frames until an answer arrives.
 */
using Quarnel.Engine;
using Quarnel.TestKit;

namespace Quarnel.Tests.Server;

/// <summary>
/// Two players against the real server on loopback, taking turns on one machine with their own data folders:
/// an invitation link makes them friends, one challenges the other, both drive the duel and read its result.
/// </summary>
public sealed class DuelFlowTests
{
    private const string Level = "forest01";

    [Fact]
    public void An_invitation_makes_friends_and_a_duel_goes_round_trip_with_winner_tally_and_return_match()
    {
        using var server = LoopbackServer.Start();
        // The folders outlive the hosts, so A and B come back in later blocks as the same players
        // with the same progress.
        using var dataA = new DataFolder("quarnel-duel-a");
        using var dataB = new DataFolder("quarnel-duel-b");
        string inviteA, nickA, nickB;

        // A drives a level (a duel needs one to offer) and hands out the invitation link.
        using (var a = new ClientHost(server.BaseUrl, dataA.Path))
        {
            a.Start();
            nickA = GameManager.nick!;
            inviteA = GameManager.invite!;
            Assert.Equal("finish", a.DriveWithAutopilot(Level).cause);
            // The ride must have reached the server before this host is disposed, because the duel
            // offered later rests on the levels A has driven.
            a.Await(LevelManager.Current!.outcome!.rideReply!, "A's ride answered");
            Assert.Equal(InviteLink.WebAddress + "i/" + inviteA, InviteLink.For(inviteA));
        }

        // B opens A's link: the session start carries it and the server makes them friends.
        using (var b = new ClientHost(server.BaseUrl, dataB.Path))
        {
            var link = InviteLink.For(inviteA);
            GameManager.HandleUrl(link);
            // The host's own Start sends no link, so the session is started by hand here and the
            // wait for Initialized repeated.
            ServerManager.SendStart(link);
            b.Until(() => ServerManager.Initialized, "B's session started");
            nickB = GameManager.nick!;
            var friend = Assert.Single(ServerManager.Friends!);
            // The person invited gets no reward: B sees 0 for A, while A's list later shows a
            // reward above 0 for B.
            Assert.Equal((inviteA, nickA, 0), (friend.invite, friend.nick, friend.reward));
            Assert.Equal(inviteA, GameManager.HighlightedFriend);

            // B tries the level once (a player can only challenge on a level of their own).
            Autopilot.Install();
            var tryout = b.StartRun(Level);
            b.Run.Until(() => tryout.meters > 20, 60 * 60, "B under way");
            tryout.ui!.GiveUp();
            b.Await(tryout.outcome!.rideReply!, "B's ride answered");
        }

        Guid firstDuel;
        Guid rideA;
        using (var a = new ClientHost(server.BaseUrl, dataA.Path))
        {
            a.Start();
            var friendB = Assert.Single(ServerManager.Friends!);
            Assert.Equal(nickB, friendB.nick);
            Assert.True(friendB.reward > 0 && friendB.badge, "the inviter's reward waits in the list");

            // The reward is paid once: a second collection finds nothing.
            var gems = GameManager.gems;
            var reward = friendB.reward;
            Assert.True(Collect(a, friendB));
            Assert.Equal(gems + reward, GameManager.gems);
            // The friend is read from the list again instead of from friendB, so the check sees
            // the entry as it stands after the collection.
            Assert.Equal(0, ServerManager.Friends!.Single().reward);
            Assert.False(Collect(a, ServerManager.Friends!.Single()));
            Assert.Equal(gems + reward, GameManager.gems);

            // A challenges B and drives first: no ghost, no coins, the ride carries the duel.
            var duel = GetDuel(a, ServerManager.Friends!.Single());
            firstDuel = duel.uuid;
            Assert.Equal(Guid.Empty, duel.opponentGhost);
            var coinsBefore = GameManager.coins;
            var run = a.DriveDuel(duel, null);
            Assert.Equal("finish", run.result!.cause);
            Assert.Empty(GameObject.FindObjectsOfType<CoinScript>());
            Assert.Equal(firstDuel, run.outcome!.ride.duel);
            Assert.Equal(coinsBefore, GameManager.coins);
            Assert.Null(run.ghostMetadata);
            rideA = run.uuid;
            Assert.Equal("duel.sent", run.ui!.duelStatus);
            a.Await(run.outcome.rideReply!, "A's duel ride answered");
            // The ghost goes up separately from the ride's reply. B's turn races it, so it has to
            // be served by the server before A's host goes away.
            a.Until(() => server.Get("/ghosts/" + rideA.ToString("D")).status == 200, "A's duel ghost uploaded");
        }

        using (var b = new ClientHost(server.BaseUrl, dataB.Path))
        {
            b.Start();
            var friendA = Assert.Single(ServerManager.Friends!);
            // A has driven and B has not, so the same duel shows up on B's side as one to play.
            Assert.Equal(("play", true), (friendA.duel, friendA.badge));
            var duel = GetDuel(b, friendA);
            // A ghost is identified by the ride that recorded it, so the opponent's ghost carries
            // the uuid of A's run.
            Assert.Equal((firstDuel, rideA), (duel.uuid, duel.opponentGhost));
            Assert.NotNull(duel.opponentScore);

            // B races A's ghost and gives up early on: A wins.
            var run = b.DriveDuel(duel, manager => manager.meters > 25);
            Assert.False(run.completed);
            Assert.Equal(rideA, run.duelOpponent?.ride);
            Assert.NotNull(run.ghostPlayer);
            Assert.Equal("duel.lose", run.ui!.duelStatus);
            // The tally is kept from the viewpoint of the player looking at it: this loss reads
            // (0, 1) for B and (1, 0) for A in the last block.
            Assert.Equal((0, 1), (run.ui.duelWins, run.ui.duelLosses));
            Assert.True(run.ui.opponentPlate!.wings!.ActiveSelf);
            Assert.False(run.ui.playerPlate!.wings!.ActiveSelf);
            Assert.Equal(nickA, run.ui.opponentPlate.nameText!.Content);

            // Continue hands the duel back; the server answers with the return match, which starts at once.
            run.ui.SendDuel();
            // The duel just finished is still the current level and still ready, so without the
            // comparison with run this wait would end at once on the old level.
            b.Until(() => LevelManager.Current is { ready: true } next && next != run, "return match ready");
            var rematch = LevelManager.Current!.duel;
            // The message is built even when the check passes, so both queries run each time. It
            // shows the server's duels and rides next to the client's last 40 log lines, since a
            // missing return match can stem from either side.
            Assert.True(rematch is not null, "no return match on " + LevelManager.Current!.levelId + ":\nduels: " +
                string.Join("\n", server.Query("SELECT kind, level, challenger_id, responder_id, settled FROM duels")) + "\nrides: " +
                string.Join("\n", server.Query("SELECT player_id, level, completed, distance, flagged, flag_reason, duel FROM rides")) + "\nlog:\n" + string.Join("\n", b.Log.TakeLast(40)));
            Assert.NotEqual(firstDuel, rematch.uuid);
            Assert.Equal(Guid.Empty, rematch.opponentGhost);
            Assert.Equal((0, 1), (rematch.wins, rematch.losses));
            // The return match can be ready while other requests are still open; the friends list
            // is read only after they have been answered.
            b.Settle();
            Assert.Equal((0, 1), (ServerManager.Friends!.Single().wins, ServerManager.Friends!.Single().losses));
        }

        using (var a = new ClientHost(server.BaseUrl, dataA.Path))
        {
            a.Start();
            var friendB = Assert.Single(ServerManager.Friends!);
            Assert.Equal((1, 0), (friendB.wins, friendB.losses));
        }
    }

    [Fact]
    public void A_random_duel_races_a_recorded_rival_and_shows_the_result_at_once()
    {
        // There is only one player here, so the opponent has to come from the rivals the server is
        // started with.
        using var server = LoopbackServer.Start(withRivals: true);
        using var player = new ClientHost(server.BaseUrl);
        player.Start();
        Autopilot.Install();
        var tryout = player.StartRun(Level);
        player.Run.Until(() => tryout.meters > 20, 60 * 60, "under way");
        tryout.ui!.GiveUp();
        player.Await(tryout.outcome!.rideReply!, "ride answered");

        // Passing no friend asks for a random opponent. The short ride above comes first because a
        // duel needs a level the player has driven.
        var duel = GetDuel(player, null);
        Assert.Equal(Level, duel.level);
        Assert.NotEqual(Guid.Empty, duel.opponentGhost);
        Assert.NotNull(duel.opponentScore);
        Assert.False(string.IsNullOrEmpty(duel.opponentName));

        var run = player.DriveDuel(duel, manager => manager.meters > 25);
        // The run must race the very ride named in the duel, and the nickname has to stay the same
        // from the duel through the run to the name plate.
        Assert.Equal(duel.opponentGhost, run.duelOpponent?.ride);
        Assert.Equal(duel.opponentName, run.duelOpponent?.nick);
        Assert.NotNull(run.ghostPlayer);
        Assert.Equal("duel.lose", run.ui!.duelStatus);
        Assert.Equal(duel.opponentName, run.ui.opponentPlate!.nameText!.Content);
        Assert.Equal(Level, run.outcome!.ride.level);
        Assert.Equal(duel.uuid, run.outcome.ride.duel);
    }

    private static bool Collect(ClientHost host, Friend friend)
    {
        // Null means not yet answered. A plain bool could not tell a refused collection from one
        // still under way, and the wait would have nothing to end on.
        bool? success = null;
        FriendsList.CollectReward(friend, ok => success = ok);
        host.Until(() => success is not null, "reward collection answered");
        return success!.Value;
    }

    private static Duel GetDuel(ClientHost host, Friend? friend)
    {
        Duel? duel = null;
        Message? refusal = null;
        // A refusal leaves the duel null, so the wait needs a flag of its own; waiting for a duel
        // would hang until the time limit and hide the refusal's title.
        var answered = false;
        ServerManager.GetDuel(friend, (d, m) => (duel, refusal, answered) = (d, m, true));
        host.Until(() => answered, "duel answered");
        Assert.True(duel is not null, "no duel: " + refusal?.title);
        return duel!;
    }
}
