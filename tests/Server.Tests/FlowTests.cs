/*
 * Runs whole-server scenarios over HTTP and checks how events and game calls divide between two
 * addresses. Flow names travel as test data and are looked up again to run the scenario against a
 * fresh fixture, once per available database. The collector test starts its own server with a
 * second address and sends requests to both.
 */
namespace Quarnel.Server.Tests;

/// <summary>The whole flows, each on SQLite and, where QUARNEL_TEST_PG names a database, on PostgreSQL.</summary>
[Collection(PostgresCollection.Name)]
public sealed class FlowTests
{
    /// <summary>
    /// The name is the test argument and the key that finds the delegate again, so a renamed entry
    /// changes the test's displayed name too.
    /// </summary>
    private static readonly Dictionary<string, Func<ServerFixture, Task>> Flows = new(StringComparer.Ordinal)
    {
        ["ranking"] = Scenarios.RankingAsync,
        ["friend duel both ways with a return match"] = Scenarios.FriendDuelAsync,
        ["collector keeps a repeated post once"] = Scenarios.CollectorOnceAsync,
    };

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var flow in Flows.Keys)
        {
            data.Add(flow, "sqlite");
            // Without a connection string no PostgreSQL case is listed, so the theory still runs
            // on SQLite alone.
            if (PostgresFactAttribute.ConnectionString is not null)
            {
                data.Add(flow, "postgres");
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_whole_flow_runs_on_each_database(string flow, string database)
    {
        await using var fx = await ServerFixture.StartAsync(database == "postgres" ? PostgresFactAttribute.ConnectionString : null);
        await Flows[flow](fx);
    }
}

public sealed class CollectorAddressTests
{
    [Fact]
    public async Task A_collector_on_its_own_address_serves_events_only()
    {
        // Port 0 asks the system for a free port, which gives the collector an address different
        // from the game's.
        await using var fx = await ServerFixture.StartAsync(configure: o => o.CollectorUrls = "http://127.0.0.1:0");
        Assert.NotEqual(fx.Server.BaseUrl, fx.Server.CollectorUrl);
        using var http = new HttpClient();
        using var post = new HttpRequestMessage(HttpMethod.Post, fx.Server.CollectorEndpoint)
        {
            Content = new StringContent($$"""[{"EventName":"Quit","EventId":"{{Guid.NewGuid():D}}"}]""", System.Text.Encoding.UTF8, "application/json"),
        };
        post.Headers.Add("QV-Game", "quarnel");
        using var stored = await http.SendAsync(post);
        Assert.Equal(System.Net.HttpStatusCode.OK, stored.StatusCode);
        using var noGame = await http.PostAsync(fx.Server.CollectorUrl + "/api/simple/start", new StringContent("{}"));
        Assert.Equal(System.Net.HttpStatusCode.NotFound, noGame.StatusCode);
        using var noEvents = await http.PostAsync(fx.Server.BaseUrl + "/event", new StringContent("[]"));
        Assert.Equal(System.Net.HttpStatusCode.NotFound, noEvents.StatusCode);
        // The path exists here, so the missing QV-Game header yields 400 and not the 404 of an
        // unknown path.
        using var noHeader = await http.PostAsync(fx.Server.CollectorEndpoint, new StringContent("[]"));
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, noHeader.StatusCode);
    }
}
