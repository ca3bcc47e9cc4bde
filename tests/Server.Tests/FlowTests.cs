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
