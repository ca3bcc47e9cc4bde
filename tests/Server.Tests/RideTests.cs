/*
 * Follows a ride from its report to its ghost and its place on the leaderboard. A game first posts
 * the ride and reads "upload" in the reply, then sends the ghost bytes for that ride id, after
 * which the board and the public ghost address show it. The tests cover the order of better and
 * worse rides, repeated reports, implausible rides, and ghosts that do not match. They use lv2,
 * where the fixture's rival has no ride, so its board holds only what the test drove.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Quarnel.Server.Tests;

public sealed class RideTests
{
    [Fact]
    public async Task Upload_is_asked_for_an_improved_best_and_not_for_a_worse_ride()
    {
        await using var fx = await ServerFixture.StartAsync();
        var p = fx.NewPlayer();
        await p.StartAsync();
        // The order matters, as each ride is compared with the best so far. 300 m beats nothing,
        // 200 m is worse, and a finish in 90 s beats any unfinished ride. 590 m in 60 s therefore
        // loses despite its shorter time, and a finish in 80 s beats 90 s.
        Assert.True(await p.DriveAsync("lv2", false, 300, 30));
        Assert.False(await p.DriveAsync("lv2", false, 200, 20));
        Assert.True(await p.DriveAsync("lv2", true, 600, 90));
        Assert.False(await p.DriveAsync("lv2", false, 590, 60));
        Assert.True(await p.DriveAsync("lv2", true, 600, 80));
    }

    [Fact]
    public async Task A_ride_reported_twice_is_stored_once_and_answered_alike()
    {
        await using var fx = await ServerFixture.StartAsync();
        var p = fx.NewPlayer();
        await p.StartAsync();
        var id = Guid.NewGuid();
        var first = await p.OkAsync(HttpMethod.Post, "/ride", TestPlayer.Ride(id, "lv2", true, 600, 70));
        // The repeat is still answered with an upload request, as the ghost has not arrived yet; a
        // game that lost the first reply can carry on.
        var second = await p.OkAsync(HttpMethod.Post, "/ride", TestPlayer.Ride(id, "lv2", true, 600, 70));
        Assert.True(first["upload"]!.GetValue<bool>());
        Assert.True(second["upload"]!.GetValue<bool>());
        Assert.Equal(HttpStatusCode.OK, (await p.SendBytesAsync($"/api/simple/ride/{id:D}/ghost", GhostFixtures.For("jeep", 600, 70))).Status);
        var board = await p.OkAsync(HttpMethod.Get, "/leaderboards/lv2/global");
        Assert.Single(board["rows"]!.AsArray());

        // The same ride UUID under another player is not theirs to report.
        var other = fx.NewPlayer();
        await other.StartAsync();
        Assert.Equal(HttpStatusCode.Conflict, (await other.PostAsync("/ride", TestPlayer.Ride(id, "lv2", true, 600, 50))).Status);
    }

    /// <summary>
    /// The fixture's levels are 600 m long and hold 500 coins. The rows break one limit each: 900 m
    /// is too far, 600 m in 4 s means 150 m/s, and 501 coins is one too many.
    /// </summary>
    public static TheoryData<string, bool, int, double, int> ImplausibleRides => new()
    {
        { "beyond the level's length", false, 900, 100, 10 },
        { "faster than the level allows", true, 600, 4, 10 },
        { "more coins than the level holds", true, 600, 70, 501 },
    };

    [Theory]
    [MemberData(nameof(ImplausibleRides))]
    public async Task Implausible_rides_are_stored_flagged_and_kept_off_the_board(string why, bool completed, int distance, double time, int coins)
    {
        await using var fx = await ServerFixture.StartAsync();
        var p = fx.NewPlayer();
        await p.StartAsync();
        // The report itself succeeds; the player learns of the flag from the reply's level entry,
        // not from an error status.
        var reply = await p.OkAsync(HttpMethod.Post, "/ride", TestPlayer.Ride(Guid.NewGuid(), "lv2", completed, distance, time, coins: coins));
        Assert.False(reply["upload"]!.GetValue<bool>(), why);
        Assert.True(reply["levels"]!["lv2"]!["flag"]!.GetValue<bool>(), why);
        Assert.Empty((await p.OkAsync(HttpMethod.Get, "/leaderboards/lv2/global"))["rows"]!.AsArray());

        var cleared = await p.OkAsync(HttpMethod.Delete, "/flags/lv2");
        // Once cleared, the level may be missing from the reply or present with its flag down;
        // both count as cleared.
        Assert.False(cleared["levels"]!.AsObject().ContainsKey("lv2") && cleared["levels"]!["lv2"]!["flag"]!.GetValue<bool>());
    }

    [Fact]
    public async Task An_uploaded_ghost_is_served_without_identity_headers()
    {
        await using var fx = await ServerFixture.StartAsync();
        var p = fx.NewPlayer();
        await p.StartAsync();
        var id = Guid.NewGuid();
        // DriveAsync must have sent the ghost as well as the ride, since the download below
        // expects its bytes.
        Assert.True(await p.DriveAsync("lv2", true, 600, 70, uuid: id));
        using var anonymous = new HttpClient();
        var bytes = await anonymous.GetByteArrayAsync($"{fx.Server.BaseUrl}/ghosts/{id:D}");
        Assert.Equal(GhostFixtures.For("jeep", 600, 70), bytes);
        Assert.Equal(HttpStatusCode.NotFound, (await anonymous.GetAsync($"{fx.Server.BaseUrl}/ghosts/{Guid.NewGuid():D}")).StatusCode);
    }

    /// <summary>
    /// Each ghost is sent for a jeep ride of 600 m in 70 s and departs from it in one way, such as
    /// lasting 20 s or covering 150 m.
    /// </summary>
    public static TheoryData<string, byte[]> BadGhosts => new()
    {
        { "not a ghost", "hello world, this is text"u8.ToArray() },
        { "version 4", Patch(GhostFixtures.For("jeep", 600, 70), 3, 4) },
        { "other vehicle", GhostFixtures.For("truck", 600, 70) },
        { "too short in time", GhostFixtures.For("jeep", 600, 20) },
        { "too short in distance", GhostFixtures.For("jeep", 150, 70) },
        { "header cut short", GhostFixtures.For("jeep", 600, 70)[..9] },
    };

    [Theory]
    [MemberData(nameof(BadGhosts))]
    public async Task A_ghost_that_does_not_fit_its_ride_is_refused_and_flags_the_ride(string why, byte[] ghost)
    {
        await using var fx = await ServerFixture.StartAsync();
        var p = fx.NewPlayer();
        await p.StartAsync();
        var id = Guid.NewGuid();
        // The ride alone is accepted, so the refusal that follows can come only from the ghost.
        Assert.True((await p.OkAsync(HttpMethod.Post, "/ride", TestPlayer.Ride(id, "lv2", true, 600, 70)))["upload"]!.GetValue<bool>());
        var (status, body) = await p.SendBytesAsync($"/api/simple/ride/{id:D}/ghost", ghost);
        Assert.True(status == HttpStatusCode.UnprocessableEntity, why);
        Assert.NotNull(body!["error"]);
        Assert.Empty((await p.OkAsync(HttpMethod.Get, "/leaderboards/lv2/global"))["rows"]!.AsArray());
        using var anonymous = new HttpClient();
        Assert.Equal(HttpStatusCode.NotFound, (await anonymous.GetAsync($"{fx.Server.BaseUrl}/ghosts/{id:D}")).StatusCode);
    }

    [Fact]
    public async Task Ghost_uploads_are_capped_and_only_for_the_players_own_rides()
    {
        await using var fx = await ServerFixture.StartAsync();
        var p = fx.NewPlayer();
        var other = fx.NewPlayer();
        await p.StartAsync();
        await other.StartAsync();
        var id = Guid.NewGuid();
        await p.OkAsync(HttpMethod.Post, "/ride", TestPlayer.Ride(id, "lv2", true, 600, 70));
        // Another player's ride is answered as not found, the same as one that does not exist.
        Assert.Equal(HttpStatusCode.NotFound, (await other.SendBytesAsync($"/api/simple/ride/{id:D}/ghost", GhostFixtures.For("jeep", 600, 70))).Status);
        // 300 * 1024 is 307,200 bytes, above the upload cap. The valid upload after it shows that
        // a refused size leaves the ride open for its real ghost.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await p.SendBytesAsync($"/api/simple/ride/{id:D}/ghost", new byte[300 * 1024])).Status);
        Assert.Equal(HttpStatusCode.OK, (await p.SendBytesAsync($"/api/simple/ride/{id:D}/ghost", GhostFixtures.For("jeep", 600, 70))).Status);
    }

    /// <summary>
    /// Changes the given array itself and returns it, so pass one that nothing else uses.
    /// </summary>
    private static byte[] Patch(byte[] data, int index, byte value)
    {
        data[index] = value;
        return data;
    }
}
