/*
 * Plays one race against a scripted HTTP server whose leaderboard offers a rival's ghost recorded
 * with an unusable vehicle name. The test stores a personal best of its own, loads the board and
 * downloads the rival's ghost, and only then starts the run. The run must take the stored personal
 * best and log a warning that names the rival.
 */
namespace Quarnel.Tests.Server;

/// <summary>Which ghost a run races when the board offers one the game cannot show.</summary>
public sealed class GhostChoiceTests
{
    [Theory]
    [InlineData("nosuchcar")]
    [InlineData("../jeep")]
    public void A_board_ghost_naming_a_vehicle_that_cannot_be_shown_gives_way_to_the_own_best(string vehicle)
    {
        var rival = Guid.NewGuid();
        // The handler captures this variable, not its value. It is filled in once the stub has an
        // address, and the board's JSON is built per request, so the ghost's url then points back
        // at the stub.
        var origin = "";
        var broken = new GhostFile(vehicle);
        broken.Add(4, 8, 0, 0);
        using var stub = new StubHttpServer(r =>
            r.Path.StartsWith("/ghosts/", StringComparison.Ordinal) ? new StubReply(200, broken.Bytes)
            : r.Path.Contains("/leaderboards/", StringComparison.Ordinal) ? StubHttpServer.Json(
                $"{{\"level\": \"forest01\", \"scope\": \"global\", \"rows\": [], \"ghost\": {{\"level\": \"forest01\", \"ride\": \"{rival}\", \"url\": \"{origin}/ghosts/{rival}\", \"distance\": 400, \"time\": 30}}}}")
            : StubHttpServer.Json("{\"time\": 5}"));
        origin = stub.BaseUrl;
        using var client = new ClientHost(stub.BaseUrl);
        client.Start();
        var own = Guid.NewGuid();
        var recording = new GhostFile("jeep");
        for (var i = 0; i < 50; i++)
        {
            recording.Add(4, 0, 0, 0);
        }
        client.Await(Ghosts.AddGhostAsync(new GhostMetadata { level = "forest01", ride = own, distance = 10, time = 4, personalBest = true }, recording).ContinueWith(_ => true), "own best stored");

        // The board and its ghost are in before the run asks, so the choice does not hang on the machine's speed.
        client.Await(client.Manager.GetLeaderboardAsync("forest01", ServerManager.ScopeGlobal, Guid.Empty), "board loaded");
        client.Await(Ghosts.WhenDownloadedAsync(rival).ContinueWith(_ => true), "board ghost downloaded");

        var run = client.StartRun("forest01");

        // The rival's 400 against the own 10 does not decide the choice. The warning below shows
        // that the rival's ghost was considered and turned down, not merely absent.
        Assert.Equal(own, run.ghostMetadata?.ride);
        Assert.Contains(client.Log, l => l.StartsWith("Warning: Level Manager: the board's ghost " + rival, StringComparison.Ordinal));
    }
}
