/*
 * Runs whole player flows on SQLite and checks how routes are split when the event collector has
 * its own address. The FlowTests methods only start a fixture and pass it to the shared Scenarios,
 * which hold the steps, so a change there affects the PostgreSQL runs too. CollectorAddressTests
 * sends its HTTP requests itself.
 */
namespace Quarnel.Server.Tests;

/// <summary>The whole flows on SQLite (the same flows run on PostgreSQL in <see cref="PostgresTests"/>).</summary>
public sealed class FlowTests
{
    [Fact]
    public async Task Ranking()
    {
        await using var fx = await ServerFixture.StartAsync();
        await Scenarios.RankingAsync(fx);
    }

    [Fact]
    public async Task Friend_duel_both_ways_with_a_return_match()
    {
        await using var fx = await ServerFixture.StartAsync();
        await Scenarios.FriendDuelAsync(fx);
    }

    [Fact]
    public async Task Collector_keeps_a_repeated_post_once()
    {
        await using var fx = await ServerFixture.StartAsync();
        await Scenarios.CollectorOnceAsync(fx);
    }
}

public sealed class CollectorAddressTests
{
    [Fact]
    public async Task A_collector_on_its_own_address_serves_events_only()
    {
        // Port 0 leaves the choice to the system, so the real address has to be read from
        // fx.Server after the start.
        await using var fx = await ServerFixture.StartAsync(configure: o => o.CollectorUrls = "http://127.0.0.1:0");
        Assert.NotEqual(fx.Server.BaseUrl, fx.Server.CollectorUrl);
        using var http = new HttpClient();
        using var post = new HttpRequestMessage(HttpMethod.Post, fx.Server.CollectorEndpoint)
        {
            Content = new StringContent($$"""[{"EventName":"Quit","EventId":"{{Guid.NewGuid():D}}"}]""", System.Text.Encoding.UTF8, "application/json"),
        };
        // The batch is accepted with this header; the last request goes without it and gets 400.
        post.Headers.Add("QV-Game", "quarnel");
        using var stored = await http.SendAsync(post);
        Assert.Equal(System.Net.HttpStatusCode.OK, stored.StatusCode);
        // The split holds both ways: a game route is not found on the collector's address, nor the
        // event route on the game's.
        using var noGame = await http.PostAsync(fx.Server.CollectorUrl + "/api/simple/start", new StringContent("{}"));
        Assert.Equal(System.Net.HttpStatusCode.NotFound, noGame.StatusCode);
        using var noEvents = await http.PostAsync(fx.Server.BaseUrl + "/event", new StringContent("[]"));
        Assert.Equal(System.Net.HttpStatusCode.NotFound, noEvents.StatusCode);
        using var noHeader = await http.PostAsync(fx.Server.CollectorEndpoint, new StringContent("[]"));
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, noHeader.StatusCode);
    }
}
