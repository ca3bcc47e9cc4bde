/*
 * Puts a real client in front of stub servers that answer wrongly, late or not at all, and checks
 * what the device keeps and what callers are told. Each test picks the stub's replies first,
 * builds a ClientHost on the stub's address and then pumps frames until the callbacks or tasks
 * finish. The checks come in pairs: failure has to be reported through the callback, board status
 * or log, and coins, gems, identity and cached files have to be as they were. Dispose of the host
 * restores the request time-out that one of the tests shortens.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Quarnel.Engine;

namespace Quarnel.Tests.Server;

/// <summary>
/// A server that is down, broken or slow: every operation fails the way the transport promises (callbacks with
/// false or none, boards failed), nothing on the device is lost, and the game plays on.
/// </summary>
public sealed class FailureTests
{
    /// <summary>
    /// These names select the case inside the test. "offline" and "not running" have no arm in the
    /// stub's switch, because they are set up on the client's side.
    /// </summary>
    public static TheoryData<string> Failures => new() { "offline", "not running", "500", "not JSON", "JSON array", "empty body", "slower than the time-out" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_server_leaves_the_local_state_and_reports_failure_to_every_operation(string failure)
    {
        // The last arm sends a well-formed reply that is only late: 5 s against a time-out of 0.3
        // s. If it were accepted, upload would be true and the time 5, and the checks for false
        // and 0 below would fail. The array likewise wraps an upload flag that must not be picked
        // out.
        using var stub = new StubHttpServer(_ => failure switch
        {
            "500" => StubHttpServer.Json("{\"error\": {\"title\": \"x\"}}", 500),
            "not JSON" => new StubReply(200, Encoding.UTF8.GetBytes("<html>gateway</html>")),
            "JSON array" => StubHttpServer.Json("[{\"upload\": true}]"),
            "empty body" => new StubReply(200, []),
            _ => new StubReply(200, Encoding.UTF8.GetBytes("{\"upload\": true, \"time\": 5}"), Delay: TimeSpan.FromSeconds(5)),
        });
        using var client = new ClientHost(failure == "not running" ? ClosedOrigin() : stub.BaseUrl);
        // Shortened only after the client is built, so setting up the host still runs with the
        // normal time-out.
        ServerManager.RequestTimeout = TimeSpan.FromMilliseconds(300);
        if (failure == "offline")
        {
            ServerManager.UseOffline();
        }
        GameManager.AddCoins(321);
        // Read back instead of assumed to be 321, since the coins are added to whatever a fresh
        // player starts with.
        var coins = GameManager.coins;
        var guid = GameManager.playerUuid;

        client.Start();
        client.Manager.GetLeaderboard("forest01", ServerManager.ScopeGlobal, Guid.Empty);
        // The board has to be seen as Failed before the ride is sent, because the ride and
        // purchase steps leave it Empty, as checked below.
        client.Until(() => client.Manager.leaderboards["forest01-global"].status == Leaderboard.Status.Failed, "board failed");
        bool? upload = null;
        ServerManager.SendRide(new Ride { level = "forest01", vehicle = "jeep", cause = "crash" }, new PlayerState.Score(), u => upload = u);
        bool? bought = null;
        ServerManager.BuyVehicle("pickup", 0, 10, ok => bought = ok);
        client.Until(() => upload is not null && bought is not null, "ride and purchase answered");

        // A session counts as started even when the start request fails; otherwise Start above
        // would never return and the game could not go on.
        Assert.True(ServerManager.Initialized);
        Assert.False(upload);
        Assert.False(bought);
        Assert.Equal(Leaderboard.Status.Empty, client.Manager.leaderboards["forest01-global"].status);
        Assert.Equal(0, client.Manager.time);
        Assert.Equal(coins, GameManager.coins);
        var file = global::Core.Files.GetDataFilePath(GameManagerImpl.PlayerStateFileName);
        // An earlier save (before the coins) may already be on disk; wait for the one that carries them.
        client.Until(() => File.Exists(file) && PlayerState.Decode(File.ReadAllBytes(file)).coins == coins, "state with the coins saved");
        var saved = PlayerState.Decode(File.ReadAllBytes(file));
        // The player keeps the same identity on disk, so a later session with a working server is
        // still the same player.
        Assert.Equal(guid, saved.guid);
    }

    [Fact]
    public void A_ride_reply_without_upload_keeps_what_came_before_and_still_ends_the_report_without_an_upload()
    {
        // The reply carries a time and a price but no upload field. Both values must be applied,
        // while the missing field counts as a plain no.
        using var stub = new StubHttpServer(r => r.Path.EndsWith("/ride", StringComparison.Ordinal)
            ? StubHttpServer.Json("{\"time\": 777, \"levels\": {\"forest02\": {\"price\": {\"gems\": 3}}}}")
            : StubHttpServer.Json("{\"level\": \"forest01\", \"scope\": \"global\", \"rows\": []}"));
        using var client = new ClientHost(stub.BaseUrl);
        client.Manager.GetLeaderboard("forest01", ServerManager.ScopeGlobal, Guid.Empty);
        client.Until(() => client.Manager.leaderboards["forest01-global"].status == Leaderboard.Status.Ready, "board loaded");
        bool? called = null;

        ServerManager.SendRide(new Ride { level = "forest01", vehicle = "jeep" }, new PlayerState.Score(), u => called = u);
        // The ride is sent once through the callback and once through the task, so both forms are
        // held to the same answer.
        var awaited = client.Await(ServerManager.SendRideAsync(new Ride { level = "forest01", vehicle = "jeep" }, new PlayerState.Score()), "second ride answered");
        client.Until(() => called is not null, "callback called");

        Assert.False(called);
        Assert.False(awaited);
        Assert.Equal(777, client.Manager.time);
        Assert.Equal(3, GameManager.GetLevelPrice("forest02")?.Gems);
        var board = client.Await(client.Manager.GetLeaderboardAsync("forest01", ServerManager.ScopeGlobal, Guid.Empty), "board after the ride");
        Assert.Equal(Leaderboard.Status.Ready, board.status);
        // One request loaded the board and one followed the rides. Had the board stayed cached
        // across the rides, the count would be 1.
        Assert.Equal(2, stub.Requests.Count(r => r.Path.Contains("/leaderboards/", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The states carry 40 gems and mostly 900 coins ahead of or beside the fault, and the first
    /// also raises the jeep to level 2. Applying a state piece by piece would therefore show in the
    /// balance or in the upgrade level, which is checked to be still 1.
    /// </summary>
    [Theory]
    [InlineData("{\"gems\": 40, \"coins\": 900, \"scores\": {}, \"vehicles\": {\"jeep\": [2, 2, 2, 2, 2]}}", "5 upgrade levels")]
    [InlineData("{\"gems\": 40, \"coins\": 900, \"vehicles\": {\"jeep\": [2, 2]}}", "\"scores\" is missing")]
    [InlineData("{\"gems\": 40, \"coins\": null, \"scores\": {\"forest01\": null}, \"vehicles\": {\"jeep\": null}}", "\"coins\" is missing")]
    [InlineData("{\"gems\": 40, \"coins\": 900, \"scores\": [], \"vehicles\": {}}", "\"scores\" is not an object")]
    public void A_malformed_state_in_a_reply_is_refused_whole_and_changes_nothing(string state, string reason)
    {
        using var stub = new StubHttpServer(_ => StubHttpServer.Json("{\"time\": 5, \"state\": " + state + "}"));
        using var client = new ClientHost(stub.BaseUrl);
        GameManager.AddCoins(321);
        var coins = GameManager.coins;
        var gems = GameManager.gems;

        // The continuation runs however the refresh ends, so a failed refresh does not throw here;
        // it also gives Await the typed task it asks for. The outcome is judged from the state and
        // the log.
        client.Await(client.Manager.DoRefresh(null).ContinueWith(_ => true), "refresh answered");

        Assert.Equal((coins, gems), (GameManager.coins, GameManager.gems));
        Assert.Equal(1, GameManager.GetAvailableUpgradeLevel("jeep", 0));
        Assert.Contains(client.Log, l => l.StartsWith("Warning: ServerManager: /refresh reply stopped", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        Assert.DoesNotContain(client.Log, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void A_leaderboard_reply_missing_its_rows_caches_a_failed_board_that_the_next_request_retries()
    {
        var replies = 0;
        // Only the first reply lacks its rows. The count is raised atomically because the stub may
        // answer requests on other threads than the test's.
        using var stub = new StubHttpServer(_ => Interlocked.Increment(ref replies) == 1
            ? StubHttpServer.Json("{\"level\": \"forest01\", \"scope\": \"global\"}")
            : StubHttpServer.Json("{\"level\": \"forest01\", \"scope\": \"global\", \"rows\": [{\"rank\": 1, \"nick\": \"Ana\", \"distance\": 900, \"time\": 61.5, \"finished\": true, \"highlighted\": false}]}"));
        using var client = new ClientHost(stub.BaseUrl);

        client.Manager.GetLeaderboard("forest01", ServerManager.ScopeGlobal, Guid.Empty);
        // Waiting for the failure first makes the second call a true retry instead of one that
        // meets the first request still under way.
        client.Until(() => client.Manager.leaderboards["forest01-global"].status == Leaderboard.Status.Failed, "board failed");
        client.Manager.GetLeaderboard("forest01", ServerManager.ScopeGlobal, Guid.Empty);
        client.Until(() => client.Manager.leaderboards["forest01-global"].status == Leaderboard.Status.Ready, "board retried");

        Assert.Equal("Ana", Assert.Single(client.Manager.leaderboards["forest01-global"].rows!).nick);
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("empty body")]
    [InlineData("404")]
    public void A_ghost_download_that_does_not_arrive_whole_returns_none_and_writes_nothing(string failure)
    {
        // The cut-short reply announces 1000 bytes and sends 10, so it looks successful by its
        // status and can only be caught by its length.
        using var stub = new StubHttpServer(_ => failure switch
        {
            "cut short" => new StubReply(200, new byte[10], DeclaredLength: 1000),
            "empty body" => new StubReply(200, []),
            _ => new StubReply(404, Encoding.UTF8.GetBytes("missing")),
        });
        using var client = new ClientHost(stub.BaseUrl);
        // A folder that does not exist yet counts as 0 files. Comparing the counts before and
        // after also catches a partial file left behind by the failed download.
        var cached = Directory.Exists(Application.TemporaryCachePath) ? Directory.GetFiles(Application.TemporaryCachePath, "*", SearchOption.AllDirectories).Length : 0;

        var path = client.Await(ServerManager.DownloadFileAsync(stub.BaseUrl + "/ghosts/" + Guid.NewGuid()), "download finished");

        Assert.Null(path);
        var after = Directory.Exists(Application.TemporaryCachePath) ? Directory.GetFiles(Application.TemporaryCachePath, "*", SearchOption.AllDirectories).Length : 0;
        Assert.Equal(cached, after);
    }

    [Fact]
    public void A_rival_ghost_that_fails_to_download_leaves_the_run_racing_nothing_and_starting()
    {
        // The board itself is valid and names a rival's ghost, but the ghost's address is a port
        // that was just released, so only the download fails.
        using var stub = new StubHttpServer(r => r.Path.StartsWith("/leaderboards/", StringComparison.Ordinal)
            ? StubHttpServer.Json($"{{\"level\": \"forest01\", \"scope\": \"friends\", \"rows\": [], \"ghost\": {{\"level\": \"forest01\", \"ride\": \"{Guid.NewGuid()}\", \"url\": \"http://127.0.0.1:{FreePort()}/g\", \"distance\": 10, \"time\": 3.5}}}}")
            : StubHttpServer.Json("{\"time\": 1}"));
        using var client = new ClientHost(stub.BaseUrl);

        // StartRun returns only once the level is ready, so getting past this line already shows
        // that the failed download does not hold up the start.
        var manager = client.StartRun("forest01");

        Assert.Null(manager.ghostMetadata);
    }

    private static string ClosedOrigin() => "http://127.0.0.1:" + FreePort();

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener is stopped again before the
        // number is returned, so a connection to it finds nobody listening.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
