/*
 * Exercises friendships and duels through the HTTP API, with several test players sharing one
 * freshly started server per test. Players become friends when one posts the other's invite link
 * to /refresh, and replies are then read through the friend entry for a given invite code. Duel
 * tests follow one order: ask for a duel, take its uuid and level, then report a ride carrying
 * that uuid. Waiting time is simulated by moving the fixture's clock, and level choice is fixed
 * where needed by replacing the server's random source.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Quarnel.Server.Tests;

public sealed class FriendsTests
{
    [Fact]
    public async Task An_invite_link_makes_friends_and_gives_the_inviter_a_reward_once()
    {
        await using var fx = await ServerFixture.StartAsync();
        var inviter = fx.NewPlayer();
        var invitee = fx.NewPlayer();
        await inviter.StartAsync();
        await invitee.StartAsync();
        var link = new JsonObject { ["url"] = $"https://quarnel.example/i/{inviter.Invite}" };
        var joined = await invitee.OkAsync(HttpMethod.Post, "/refresh", link);
        var entry = Scenarios.FriendEntry(joined, inviter.Invite);
        // The reward goes one way: the player who followed the link sees 0, while the inviter's
        // own entry for them shows 10 below.
        Assert.Equal(0, entry["reward"]!.GetValue<int>());
        Assert.Equal($"Driver{inviter.PlayerId}", entry["nick"]!.GetValue<string>());

        // The inviter learns of the new friend by refreshing with an empty body; nothing is posted
        // on their side to accept the invitation.
        var seen = Scenarios.FriendEntry(await inviter.OkAsync(HttpMethod.Post, "/refresh", new JsonObject()), invitee.Invite);
        Assert.Equal(10, seen["reward"]!.GetValue<int>());
        Assert.True(seen["badge"]!.GetValue<bool>());
        // Friends are identified to each other by invite code, so the profile id must not appear
        // anywhere in the entry.
        Assert.DoesNotContain(invitee.Profile.ToString("D"), seen.ToJsonString());

        var collected = await inviter.OkAsync(HttpMethod.Delete, $"/friend/{invitee.Invite}/reward");
        Assert.True(collected["success"]!.GetValue<bool>());
        // Collecting again still gets an accepted reply; the refusal is the success flag turning
        // false, so a client has to read the body.
        Assert.False((await inviter.OkAsync(HttpMethod.Delete, $"/friend/{invitee.Invite}/reward"))["success"]!.GetValue<bool>());

        // Following the same link again, or one's own, changes nothing.
        await invitee.OkAsync(HttpMethod.Post, "/refresh", link);
        await inviter.OkAsync(HttpMethod.Post, "/refresh", new JsonObject { ["url"] = $"https://quarnel.example/i/{inviter.Invite}" });
        var after = await inviter.OkAsync(HttpMethod.Post, "/refresh", new JsonObject());
        // Still one entry: the repeated link added no duplicate and the inviter's own link did not
        // make them their own friend. The reward below stays at 0, so a repeat cannot earn it
        // again.
        Assert.Single(after["friends"]!.AsArray());
        Assert.Equal(0, Scenarios.FriendEntry(after, invitee.Invite)["reward"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_deleted_friend_stays_listed_can_be_restored_and_leaves_the_friends_board()
    {
        await using var fx = await ServerFixture.StartAsync();
        var me = fx.NewPlayer();
        var friend = fx.NewPlayer();
        await me.StartAsync();
        await friend.StartAsync();
        await friend.OkAsync(HttpMethod.Post, "/refresh", new JsonObject { ["url"] = $"https://quarnel.example/i/{me.Invite}" });
        // Only the friend rides lv2 here, so the friends board seen by the other player has one
        // row or none, depending on the deleted flag alone.
        await friend.DriveAsync("lv2", true, 600, 70);
        var deleted = await me.OkAsync(new HttpMethod("PATCH"), $"/friend/{friend.Invite}", new JsonObject { ["deleted"] = true });
        Assert.True(Scenarios.FriendEntry(deleted, friend.Invite)["deleted"]!.GetValue<bool>());
        Assert.Empty((await me.OkAsync(HttpMethod.Get, "/leaderboards/lv2/friends"))["rows"]!.AsArray());
        // A deleted friend cannot be challenged either. This call spells out the /api/simple
        // prefix that the shorter paths elsewhere leave off.
        Assert.Equal(HttpStatusCode.NotFound, (await me.SendAsync(HttpMethod.Get, $"/api/simple/duel/{friend.Invite}")).Status);
        var restored = await me.OkAsync(new HttpMethod("PATCH"), $"/friend/{friend.Invite}", new JsonObject { ["deleted"] = false });
        Assert.False(Scenarios.FriendEntry(restored, friend.Invite)["deleted"]!.GetValue<bool>());
        // The ride was kept while the friend was deleted, so restoring brings the row back without
        // another drive.
        Assert.Single((await me.OkAsync(HttpMethod.Get, "/leaderboards/lv2/friends"))["rows"]!.AsArray());
    }

    [Fact]
    public async Task A_waiting_friend_can_be_pinged_after_a_day()
    {
        await using var fx = await ServerFixture.StartAsync();
        var me = fx.NewPlayer();
        var friend = fx.NewPlayer();
        // Listing lv1 as the challenger's level makes the duel land on lv1, which the ride below
        // must match because a ride on another level is refused.
        await me.StartAsync(new JsonObject { ["tzOffset"] = 0, ["state"] = TestPlayer.State(levels: ["lv1"]) });
        await friend.StartAsync();
        await friend.OkAsync(HttpMethod.Post, "/refresh", new JsonObject { ["url"] = $"https://quarnel.example/i/{me.Invite}" });
        var duel = (await me.OkAsync(HttpMethod.Get, $"/duel/{friend.Invite}"))["duel"]!;
        await me.DriveAsync("lv1", true, 600, 70, duel: Guid.Parse(duel["uuid"]!.GetValue<string>()));
        // After the challenger's ride it is the friend's turn, so asking for the duel again
        // returns an error field instead of a new duel.
        var again = await me.OkAsync(HttpMethod.Get, $"/duel/{friend.Invite}");
        Assert.NotNull(again["error"]);

        // 25 hours passes the one-day wait with an hour to spare. The entry then changes from
        // waiting to "ping", and sending the ping puts it back to "wait".
        fx.Clock.Advance(TimeSpan.FromHours(25));
        Assert.Equal("ping", Scenarios.FriendEntry(await me.OkAsync(HttpMethod.Post, "/refresh", new JsonObject()), friend.Invite)["duel"]!.GetValue<string>());
        var pinged = await me.OkAsync(HttpMethod.Post, $"/duel/{friend.Invite}/ping");
        Assert.Equal("wait", Scenarios.FriendEntry(pinged, friend.Invite)["duel"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_random_duel_with_nobody_waiting_races_a_recorded_rival_and_then_pairs_the_next_player()
    {
        await using var fx = await ServerFixture.StartAsync();
        var first = fx.NewPlayer();
        var second = fx.NewPlayer();
        await first.StartAsync();
        // The second player's state lists lv2, yet below they are paired into the lv1 duel: a
        // waiting ride decides the level, not the answering player's own list.
        await second.StartAsync(new JsonObject { ["state"] = TestPlayer.State(levels: ["lv2"]) });

        var duel = (await first.OkAsync(HttpMethod.Get, "/duel/random"))["duel"]!.AsObject();
        Assert.Equal("lv1", duel["level"]!.GetValue<string>());
        Assert.Equal(ServerFixture.RivalNick, duel["opponentName"]!.GetValue<string>());
        var rivalRide = duel["opponentRide"]!.AsObject();
        // With nobody waiting, the opponent is the recorded rival, whose lv1 ride takes 50 s.
        Assert.Equal(50.0, rivalRide["time"]!.GetValue<double>());
        // The ghost address in the reply is absolute and is fetched with a bare client, without
        // any player's headers.
        using (var ghost = await new HttpClient().GetAsync(rivalRide["ghost"]!.GetValue<string>()))
        {
            Assert.Equal(HttpStatusCode.OK, ghost.StatusCode);
        }
        var id = Guid.Parse(duel["uuid"]!.GetValue<string>());
        Assert.True(await first.DriveAsync("lv1", true, 600, 55, duel: id));
        var waiting = await first.OkAsync(HttpMethod.Post, "/refresh", new JsonObject());
        // While the first player waits for an answer, the unfinished duel appears among their
        // friends under the invite "random".
        Assert.Contains(waiting["friends"]!.AsArray(), f => f!["invite"]!.GetValue<string>() == "random");

        // The next player asking for a random duel answers the first player's ride.
        var paired = (await second.OkAsync(HttpMethod.Get, "/duel/random"))["duel"]!.AsObject();
        // The same uuid shows that the second player joined the existing duel. The opponent has
        // changed from the rival to the first player, with the 55 s ride just driven.
        Assert.Equal(id.ToString("D"), paired["uuid"]!.GetValue<string>());
        Assert.Equal($"Driver{first.PlayerId}", paired["opponentName"]!.GetValue<string>());
        Assert.Equal(55.0, paired["opponentRide"]!["time"]!.GetValue<double>());
        Assert.True(await second.DriveAsync("lv1", true, 600, 58, duel: id));
        // Once the second ride is in, the duel is settled and the "random" entry leaves the first
        // player's list.
        Assert.DoesNotContain((await first.OkAsync(HttpMethod.Post, "/refresh", new JsonObject()))["friends"]!.AsArray(),
            f => f!["invite"]!.GetValue<string>() == "random");
    }

    [Fact]
    public async Task A_duel_ride_must_be_driven_by_a_participant_on_the_duels_level()
    {
        await using var fx = await ServerFixture.StartAsync();
        var me = fx.NewPlayer();
        var outsider = fx.NewPlayer();
        await me.StartAsync();
        await outsider.StartAsync();
        var id = Guid.Parse((await me.OkAsync(HttpMethod.Get, "/duel/random"))["duel"]!["uuid"]!.GetValue<string>());
        // Three refusals have their own status: 404 for a player outside the duel, 422 for the
        // wrong level and 409 for a second ride by the same player.
        Assert.Equal(HttpStatusCode.NotFound, (await outsider.PostAsync("/ride", TestPlayer.Ride(Guid.NewGuid(), "lv1", true, 600, 60, duel: id))).Status);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await me.PostAsync("/ride", TestPlayer.Ride(Guid.NewGuid(), "lv2", true, 600, 60, duel: id))).Status);
        // This succeeds after the 422 above, so a refused ride does not use up the player's turn.
        Assert.True(await me.DriveAsync("lv1", true, 600, 60, duel: id));
        // The second attempt is faster, 59 s against 60 s, and is still refused: a duel ride
        // cannot be improved.
        Assert.Equal(HttpStatusCode.Conflict, (await me.PostAsync("/ride", TestPlayer.Ride(Guid.NewGuid(), "lv1", true, 600, 59, duel: id))).Status);
    }
    [Fact]
    public async Task The_answering_player_drives_the_duels_level_unlocked_or_not_and_keeps_no_best_score_from_it()
    {
        // Picking the last of three levels makes the duel land on lv3 in each run; with ordinary
        // random numbers it could be lv1, which ben has, and the test would prove nothing.
        await using var fx = await ServerFixture.StartAsync(configure: o => o.Random = new LastPick());
        var ann = fx.NewPlayer();
        var ben = fx.NewPlayer();
        // The dice pick the challenger's last level, one the friend has not reached.
        await ann.StartAsync(new JsonObject { ["tzOffset"] = 0, ["state"] = TestPlayer.State(levels: ["lv1", "lv2", "lv3"]) });
        await ben.StartAsync(new JsonObject { ["tzOffset"] = 0, ["state"] = TestPlayer.State(levels: ["lv1"]) });
        await ben.OkAsync(HttpMethod.Post, "/refresh", new JsonObject { ["url"] = $"https://quarnel.example/i/{ann.Invite}" });
        var duel = (await ann.OkAsync(HttpMethod.Get, $"/duel/{ben.Invite}"))["duel"]!.AsObject();
        Assert.Equal("lv3", duel["level"]!.GetValue<string>());
        var id = Guid.Parse(duel["uuid"]!.GetValue<string>());
        Assert.True(await ann.DriveAsync("lv3", true, 600, 70, duel: id));

        // Ben's state holds lv1 alone, so this ride is accepted because of its duel id. His 65 s
        // beats ann's 70 s, which gives the one win checked below.
        Assert.True(await ben.DriveAsync("lv3", true, 600, 65, duel: id), "the duel ride was refused as a ride on a locked level");
        // Posting to the finished duel's id asks for a return match; the reply carries both the
        // new duel and the updated friend entry.
        var returnMatch = await ben.OkAsync(HttpMethod.Post, $"/duel/{id:D}");
        Assert.NotNull(returnMatch["duel"]);
        Assert.Equal(1, Scenarios.FriendEntry(returnMatch, ann.Invite)["wins"]!.GetValue<int>());
        var state = (await ben.OkAsync(HttpMethod.Post, "/refresh", new JsonObject()))["state"];
        // A missing state counts as a pass as well, since it shows no best score for lv3 either.
        Assert.True(state is null || state["scores"]?["lv3"] is null, "a duel ride kept a best score");
    }

    /// <summary>Dice that always roll the highest face.</summary>
    private sealed class LastPick : Random
    {
        /// <summary>
        /// The upper bound is exclusive, so Next(3) gives 2, the last index of three. An upper
        /// bound of 0 gives 0 instead of -1.
        /// </summary>
        public override int Next(int maxValue) => Math.Max(0, maxValue - 1);

        /// <summary>
        /// Next(2, 5) gives 4; for an empty range such as Next(3, 3) the lower bound is returned,
        /// as Random itself does.
        /// </summary>
        public override int Next(int minValue, int maxValue) => Math.Max(minValue, maxValue - 1);
    }
}
