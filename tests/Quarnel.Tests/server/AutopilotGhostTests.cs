namespace Quarnel.Tests.Server;

/// <summary>
/// The server's physical ghost check against what the game really records: the autopilot drives every level of the
/// catalogue, the game uploads the ghost the server asks for, and the server keeps it (a refused ghost flags the ride
/// and is never served).
/// </summary>
public sealed class AutopilotGhostTests
{
    private static readonly string[] Catalogue = System.Text.Json.Nodes.JsonNode
        .Parse(File.ReadAllText(Path.Combine(Quarnel.Engine.Resources.ContentRoot, "settings.json")))!["levels"]!.AsArray()
        .Select(l => l!.GetValue<string>()).ToArray();

    public static TheoryData<string> Levels => new(Catalogue);

    private static Quarnel.Server.Storage.RideRecord? Stored(LoopbackServer server, Guid ride) => Task.Run(async () =>
    {
        await using var store = Quarnel.Server.GameServer.OpenStore("sqlite:" + Path.Combine(server.Folder, "server.db"));
        return await store.GetRideAsync(ride);
    }).GetAwaiter().GetResult();

    private static void UnlockAll(LoopbackServer server, long id) => Task.Run(async () =>
    {
        await using var store = Quarnel.Server.GameServer.OpenStore("sqlite:" + Path.Combine(server.Folder, "server.db"));
        await store.WithPlayerAsync(id, async p =>
        {
            var state = System.Text.Json.Nodes.JsonNode.Parse(p!.StateJson)!;
            foreach (var l in Catalogue)
            {
                state["scores"]![l] ??= new System.Text.Json.Nodes.JsonObject { ["progress"] = 0.0, ["completed"] = false, ["distance"] = 0, ["time"] = 0.0 };
            }
            p.StateJson = state.ToJsonString();
            await store.UpdatePlayerAsync(p);
            return true;
        });
    }).GetAwaiter().GetResult();

    private static string PlayerState(LoopbackServer server, long id) => Task.Run(async () =>
    {
        await using var store = Quarnel.Server.GameServer.OpenStore("sqlite:" + Path.Combine(server.Folder, "server.db"));
        return (await store.FindPlayerByIdAsync(id))!.StateJson;
    }).GetAwaiter().GetResult();

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilots_ghost_of_every_level_passes_the_servers_check(string level)
    {
        using var server = LoopbackServer.Start();
        using var client = new ClientHost(server.BaseUrl);
        client.Start();
        // Every level is unlocked for the player, on the server as on the device, so any level's ride may rank.
        foreach (var l in Catalogue)
        {
            GameManager.bestScores[l] = new PlayerState.Score();
        }
        UnlockAll(server, GameManager.playerId);

        var result = client.DriveWithAutopilot(level);

        // A first ride always improves the player's best there, so the server asks for its ghost; a refused one flags the ride.
        Quarnel.Server.Storage.RideRecord? stored = null;
        client.Until(() => (stored = Stored(server, result.uuid)) is { HasGhost: true } or { Flagged: true }, "the ride stored and its ghost judged");
        Assert.True(!stored!.Flagged, $"the ghost of a {result.cause} at {result.distance:0} m was refused: {stored.FlagReason} (ride {stored.Time:0.00} s, {stored.Distance} m; run {result.time:0.00} s)");
    }
}
