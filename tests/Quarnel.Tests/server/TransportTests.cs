/*
 * Checks the client's side of the protocol: what goes over the wire and how replies change the
 * manager's state. Most tests pair a StubHttpServer, which records requests and returns canned
 * replies, with a ClientHost that runs the game's frames until a condition holds. A stub reply of
 * time 5 doubles as a signal, since the manager's time becomes 5 once a reply has been parsed.
 * Tests that need no server feed ParseResponse directly and point the client at a closed port.
 */
using System.Text;

namespace Quarnel.Tests.Server;

/// <summary>What every request and reply has in common: bodies, headers, the value model, the clock, and the small cases of the operations.</summary>
public sealed class TransportTests
{
    [Fact]
    public void An_empty_map_is_sent_as_braces_with_the_json_type_and_identity_headers_go_only_to_the_game_server()
    {
        // Two servers on separate origins: this one plays the file storage and answers with three
        // raw bytes, the other plays the game server.
        using var storage = new StubHttpServer(_ => new StubReply(200, [1, 2, 3]));
        using var stub = new StubHttpServer(_ => StubHttpServer.Json("{\"time\": 5}"));
        using var client = new ClientHost(stub.BaseUrl);

        // ContinueWith turns the plain task into one with a result to await. It also runs after a
        // failed refresh, so a failure shows up in the request checks below and not here.
        client.Await(client.Manager.DoRefresh(null).ContinueWith(_ => true), "refresh answered");
        var path = client.Await(ServerManager.DownloadFileAsync(storage.BaseUrl + "/bucket/ghost"), "download");

        var refresh = Assert.Single(stub.Requests);
        Assert.Equal("POST", refresh.Method);
        Assert.Equal("/api/simple/refresh", refresh.Path);
        Assert.Equal("{}", refresh.Text);
        Assert.StartsWith("application/json", refresh.Headers["Content-Type"], StringComparison.Ordinal);
        Assert.Equal(GameManager.playerUuid.ToString("D"), refresh.Headers["QV-Profile-UUID"]);
        Assert.Equal(GameManager.deviceUuid.ToString("D"), refresh.Headers["QV-Device-UUID"]);
        Assert.True(refresh.Headers.ContainsKey("QV-Session-UUID") && refresh.Headers.ContainsKey("QV-Version") && refresh.Headers.ContainsKey("QV-Platform"));
        var download = Assert.Single(storage.Requests);
        Assert.DoesNotContain(download.Headers.Keys, k => k.StartsWith("QV-", StringComparison.OrdinalIgnoreCase));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path!));
    }

    /// <summary>
    /// The download path leaves the QV headers out even when the host is the game server itself, so
    /// the decision cannot rest on comparing origins.
    /// </summary>
    [Fact]
    public void A_ghost_download_from_the_game_servers_own_host_carries_no_identity_headers()
    {
        using var stub = new StubHttpServer(_ => new StubReply(200, [7, 8, 9]));
        using var client = new ClientHost(stub.BaseUrl);

        var path = client.Await(ServerManager.DownloadFileAsync(stub.BaseUrl + "/ghosts/" + Guid.NewGuid().ToString("D")), "download");

        var download = Assert.Single(stub.Requests, r => r.Path.StartsWith("/ghosts/", StringComparison.Ordinal));
        Assert.DoesNotContain(download.Headers.Keys, k => k.StartsWith("QV-", StringComparison.OrdinalIgnoreCase));
        Assert.Equal([7, 8, 9], File.ReadAllBytes(path!));
    }

    [Fact]
    public void A_request_without_body_data_carries_no_body_even_as_a_post()
    {
        using var stub = new StubHttpServer(_ => StubHttpServer.Json("{\"time\": 5}"));
        using var client = new ClientHost(stub.BaseUrl);

        ServerManager.DeleteFlag("forest01");
        // DeleteFlag returns nothing to await, so the parsed time is what shows that the round
        // trip is over.
        client.Until(() => client.Manager.time == 5, "flag deleted");

        var request = Assert.Single(stub.Requests);
        Assert.Equal("DELETE", request.Method);
        Assert.Equal("/api/simple/flags/forest01", request.Path);
        Assert.Empty(request.Body);
        // With no body there must be no content type either, unlike the refresh above, where an
        // empty map is still sent as {}.
        Assert.False(request.Headers.ContainsKey("Content-Type"));
    }

    [Fact]
    public void Reply_values_follow_the_value_model()
    {
        // 9007199254740993 is 2^53 + 1, which a double cannot hold. Reading it through a double
        // would give ...992, so the equality below proves that whole numbers stay longs.
        var map = Json.DeserializeObject("{\"i\": 9007199254740993, \"d\": 1.5, \"e\": 1e3, \"list\": [1, null, \"a\"], \"o\": {}, \"n\": null, \"s\": \"x\"}"u8)!;

        Assert.Equal(9007199254740993L, map["i"]);
        Assert.Equal(1.5, map["d"]);
        // The exponent form becomes a double even though 1e3 is a whole number.
        Assert.IsType<double>(map["e"]);
        Assert.IsType<Dictionary<string, object?>>(map["o"]);
        Assert.Null(map["n"]);
        // Elements that are not strings are turned into text, and a null element becomes the word
        // "null". A value that is no list gives null instead of a list of one.
        Assert.Equal(["1", "null", "a"], map.GetStringArray("list")!);
        Assert.Null(map.GetStringArray("s"));
        // A key that is present with a null value falls back to the default, 7 here.
        Assert.Equal(7, map.GetInt("n", 7));
        // A root that is not an object, or text after the object, makes the whole parse return
        // null and does not throw.
        Assert.Null(Json.DeserializeObject("[1]"u8));
        Assert.Null(Json.DeserializeObject("{\"a\": 1} trailing"u8));
    }

    [Fact]
    public void Bodies_write_floats_with_a_point_uuids_as_text_and_enumerations_as_strings_in_any_culture()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        // German writes 0.1 as "0,1", which would break the JSON, so this culture exposes number
        // formatting that depends on the current one.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var id = Guid.Parse("0f8fad5b-d9cb-469f-a165-70867728950e");
            // 0.1f widened to a double prints as 0.10000000149011612. The expected 0.1 therefore
            // also requires floats to be written at their own precision.
            var text = Json.Serialize(new Dictionary<string, object?> { ["f"] = 0.1f, ["d"] = 2.5, ["u"] = id, ["e"] = Leaderboard.Status.Failed, ["n"] = null, ["l"] = new[] { 1, 2 } });

            Assert.Equal("{\"f\":0.1,\"d\":2.5,\"u\":\"0f8fad5b-d9cb-469f-a165-70867728950e\",\"e\":\"Failed\",\"n\":null,\"l\":[1,2]}", text);
        }
        finally
        {
            // Restored in a finally block so that a failed assertion does not leave the German
            // culture behind for code that runs later on this thread.
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// ServerTime is the time of the last reply plus the real time since. The second case picks an
    /// instant where a start time kept as a float would lie slightly ahead of the clock, so the
    /// elapsed time would be negative and 1000 could come out as 999.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Server_time_follows_the_last_reply_and_real_time_since(bool atAnInstantAFloatRoundsUp)
    {
        using var client = new ClientHost(ClosedOrigin());
        if (atAnInstantAFloatRoundsUp)
        {
            // Hours into a session the clock has more digits than a float keeps.
            client.Run.Kit.Frame(4321.123f);
            // Steps on while the float is at or below the exact clock, and ends at the first
            // instant where rounding to a float goes up. Near 4321 seconds neighbouring floats are
            // about 0.0005 apart, so a few odd-sized steps are enough to meet one.
            while ((float)Quarnel.Engine.Time.RealtimeSinceStartup <= Quarnel.Engine.Time.RealtimeSinceStartup)
            {
                client.Run.Kit.Frame(0.0371f);
            }
        }

        client.Manager.ParseResponse(new Dictionary<string, object?> { ["time"] = 1000L });
        // Read before the frames run, because the first assertion is about the very instant of the
        // reply. The 600 frames then add ten seconds, giving 1010.
        var now = ServerManager.ServerTime;
        client.Run.Frames(600);

        Assert.Equal(1000, now);
        Assert.Equal(1010, ServerManager.ServerTime);
    }

    [Fact]
    public void A_state_update_of_nothing_sends_nothing()
    {
        using var stub = new StubHttpServer(_ => StubHttpServer.Json("{\"time\": 5}"));
        using var client = new ClientHost(stub.BaseUrl);

        // A change of 0 gems and 0 coins is dropped. The real update after it gives the test
        // something to wait for, and Settle leaves room for a wrongly sent extra request to appear
        // before the count is checked.
        ServerManager.UpdateState("refuel", 0, 0);
        ServerManager.UpdateState("refuel", -5, 0);
        client.Until(() => client.Manager.time == 5, "refuel reported");
        client.Settle();

        var sent = Assert.Single(stub.Requests).Map;
        Assert.Equal(-5L, sent["gems"]);
        Assert.Equal("refuel", sent["context"]);
    }

    [Fact]
    public void Level_prices_read_jams_as_gems_and_a_reply_of_priceless_levels_clears_them()
    {
        using var client = new ClientHost(ClosedOrigin());

        // "jams" stands in for gems when a price has no "gems" key, giving 40 for forest02. Where
        // both are present gems win, so forest03 costs 5 and not 9.
        client.Manager.ParseResponse(Map("{\"levels\": {\"forest02\": {\"price\": {\"jams\": 40, \"coins\": 0}}, \"forest03\": {\"price\": {\"gems\": 5, \"jams\": 9, \"coins\": 7}}}}"));
        Assert.Equal(40, GameManager.GetLevelPrice("forest02")?.Gems);
        Assert.Equal((5, 7), (GameManager.GetLevelPrice("forest03")!.Gems, GameManager.GetLevelPrice("forest03")!.Coins));

        // The reply names forest02 without a price and leaves out forest03, yet both prices go. A
        // levels map replaces the known prices as a whole.
        client.Manager.ParseResponse(Map("{\"levels\": {\"forest02\": {\"rank\": 3}}}"));
        Assert.Null(GameManager.GetLevelPrice("forest02"));
        Assert.Null(GameManager.GetLevelPrice("forest03"));
    }

    [Fact]
    public void A_leaderboard_reply_without_ghost_keeps_the_ghost_named_before()
    {
        var ghost = Guid.NewGuid();
        var replies = 0;
        // The first reply names a ghost and later ones do not. The count is raised with
        // Interlocked because the stub may answer on a thread other than the test's.
        using var stub = new StubHttpServer(_ => Interlocked.Increment(ref replies) == 1
            ? StubHttpServer.Json($"{{\"level\": \"forest01\", \"scope\": \"global\", \"rows\": [], \"ghost\": {{\"level\": \"forest01\", \"ride\": \"{ghost}\", \"url\": \"http://127.0.0.1:1/g\", \"distance\": 10, \"time\": 3.5}}}}")
            : StubHttpServer.Json("{\"level\": \"forest01\", \"scope\": \"global\", \"rows\": []}"));
        using var client = new ClientHost(stub.BaseUrl);
        client.Manager.GetLeaderboard("forest01", ServerManager.ScopeGlobal, Guid.Empty);
        client.Until(() => client.Manager.leaderboards["forest01-global"].status == Leaderboard.Status.Ready, "first board");

        // A ready board is served from memory, so it has to be marked empty before the next
        // GetLeaderboard call will ask the server again.
        client.Manager.SetLeaderboardStatus("forest01", Leaderboard.Status.Empty, notify: false);
        var ride = Guid.NewGuid();
        client.Manager.GetLeaderboard("forest01", ServerManager.ScopeGlobal, ride);
        client.Until(() => replies == 2 && client.Manager.leaderboards["forest01-global"].status == Leaderboard.Status.Ready, "second board");

        Assert.Equal(ghost, client.Manager.leaderboards["forest01-global"].ghost);
        Assert.EndsWith("?ride=" + ride.ToString("D"), stub.Requests[1].Path, StringComparison.Ordinal);
        // The board is ready again, so even a different ride id causes no third request.
        var ready = client.Manager.GetLeaderboard("forest01", ServerManager.ScopeGlobal, Guid.NewGuid());
        client.Settle();
        Assert.Equal(2, stub.Requests.Count);
        Assert.Equal(Leaderboard.Status.Ready, ready.status);
    }

    /// <summary>
    /// Auth called before the session starts is held in the manager and travels in the body of the
    /// start request. After the start it is sent at once to its own endpoint.
    /// </summary>
    [Fact]
    public void A_sign_in_before_the_session_start_rides_inside_it_and_one_after_goes_alone()
    {
        using var stub = new StubHttpServer(_ => StubHttpServer.Json("{\"time\": 5}"));
        using var client = new ClientHost(stub.BaseUrl);

        ServerManager.Auth(new Dictionary<string, object?> { ["provider"] = "google", ["authCode"] = "one-time" });
        client.Settle();
        Assert.Empty(stub.Requests);
        client.Start();
        ServerManager.Auth(new Dictionary<string, object?> { ["provider"] = "google", ["authCode"] = "second" });
        client.Until(() => stub.Requests.Count == 2, "auth sent");

        var start = stub.Requests[0];
        Assert.Equal("/api/simple/start", start.Path);
        var auth = Assert.IsType<Dictionary<string, object?>>(start.Map["auth"]);
        Assert.Equal("one-time", auth["authCode"]);
        // The held sign-in must be cleared once it is sent, or a one-time code would go out again
        // with a later start.
        Assert.Null(client.Manager.auth);
        Assert.Equal("/api/simple/auth", stub.Requests[1].Path);
    }

    private static Dictionary<string, object?> Map(string json) => Json.DeserializeObject(Encoding.UTF8.GetBytes(json))!;

    /// <summary>
    /// Gives an origin where nothing listens. Port 0 lets the system choose a free port, and
    /// stopping the listener frees it again, so requests fail quickly and no reply disturbs the
    /// state under test.
    /// </summary>
    private static string ClosedOrigin()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        var port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return "http://127.0.0.1:" + port;
    }
}
