/*
 * Holds back chosen server replies to prove the order of requests. The stub's handler blocks on an
 * event, the test lets the client run frames meanwhile and checks that exactly one request is
 * pending, then sets the event and reads the recorded requests. One test does this with the ride
 * report at the end of a run, the other with the session start.
 */
using Quarnel.Engine;

namespace Quarnel.Tests.Server;

/// <summary>The end of a run against a scripted server: what is sent, in which order, and what waits for what.</summary>
public sealed class RideReportTests
{
    private const string Board = "{\"level\": \"forest01\", \"scope\": \"global\", \"rows\": [{\"rank\": 1, \"nick\": \"me\", \"distance\": 12, \"time\": 3.5, \"highlighted\": true}]}";

    [Fact]
    public void The_end_panel_asks_for_its_board_only_after_the_ride_is_answered_and_the_ride_carries_the_equipped_styles()
    {
        // Declared before the stub, so it is disposed after it: using declarations are released in
        // reverse order, and the handler waits on this event.
        using var rideGate = new ManualResetEventSlim();
        using var stub = new StubHttpServer(r =>
        {
            if (r.Path.EndsWith("/ride", StringComparison.Ordinal))
            {
                // Keeps the ride unanswered until the test sets the gate. The 60 seconds bound the
                // wait, so a test that fails earlier does not leave this handler blocked for good.
                rideGate.Wait(TimeSpan.FromSeconds(60));
                return StubHttpServer.Json("{\"upload\": false}");
            }
            return r.Path.Contains("/leaderboards/", StringComparison.Ordinal) ? StubHttpServer.Json(Board) : StubHttpServer.Json("{\"time\": 5}");
        });
        using var client = new ClientHost(stub.BaseUrl);
        client.Start();
        GameManager.outfit = "racer";
        GameManager.headgear = "cap";
        GameManager.SetLivery("jeep", "flames");
        PlayerPrefs.SetString(LeaderboardScript.ScopePreferenceKey, ServerManager.ScopeGlobal);
        var run = client.StartRun("forest01");
        client.Settle();

        run.GiveUp();
        client.Until(() => stub.Requests.Any(r => r.Path.EndsWith("/ride", StringComparison.Ordinal)), "ride sent");
        // Requests are counted when they are sent: with the ride held, nothing else may be under way.
        client.Run.Frames(60);
        Assert.Equal(1, ServerManager.PendingRequests);
        var view = Assert.Single(GameObject.FindObjectsOfType<LeaderboardScript>());
        Assert.True(view.statusPanel!.ActiveSelf, "the board shows that it is loading while the ride is reported");

        rideGate.Set();
        client.Until(() => GameObject.FindObjectsOfType<LeaderboardRowScript>().Any(v => v.row is { highlighted: true }), "board shown after the ride");
        var paths = stub.Requests.Select(r => r.Path).ToList();
        // Requests are listed in the order the stub recorded them, so a higher index means a later
        // request. With the ride at index 3 and its board at 4 the check passes; a board request
        // that was never made gives -1 and fails.
        var ride = paths.FindIndex(p => p.EndsWith("/ride", StringComparison.Ordinal));
        var focused = paths.FindIndex(p => p.Contains("?ride=" + run.uuid.ToString("D"), StringComparison.Ordinal));
        Assert.True(focused > ride, string.Join("\n", paths));
        var sent = stub.Requests[ride].Map;
        // The expected values are those set before the run started, with the livery stored for the
        // jeep.
        Assert.Equal(("racer", "cap", "flames"), (sent["outfit"], sent["headgear"], sent["livery"]));
        Assert.Equal("flames", run.outcome!.ride.livery);
    }

    [Fact]
    public void A_board_asked_for_while_the_session_start_is_under_way_is_sent_after_its_answer()
    {
        using var startGate = new ManualResetEventSlim();
        using var stub = new StubHttpServer(r =>
        {
            if (r.Path.EndsWith("/start", StringComparison.Ordinal))
            {
                startGate.Wait(TimeSpan.FromSeconds(60));
                return StubHttpServer.Json("{\"time\": 5}");
            }
            return StubHttpServer.Json(Board);
        });
        using var client = new ClientHost(stub.BaseUrl);

        // Neither task is awaited yet: the board must be asked for while the start is still held
        // by its gate.
        var start = ServerManager.SendStartAsync();
        var board = client.Manager.GetLeaderboardAsync("forest01", ServerManager.ScopeGlobal, Guid.Empty);
        client.Run.Frames(30);
        // Only the start counts as pending. The board request has been asked for but not sent, so
        // it would make this 2 if it did not wait.
        Assert.Equal(1, ServerManager.PendingRequests);
        startGate.Set();

        Assert.Equal(Leaderboard.Status.Ready, client.Await(board, "board loaded").status);
        Assert.True(client.Await(start, "session started"));
        // Comparing the whole list proves both the order and that no further request was made.
        Assert.Equal(["/api/simple/start", "/leaderboards/forest01/global"], stub.Requests.Select(r => r.Path));
    }
}
