/*
 * Runs the shared flows from Scenarios against PostgreSQL, plus a migration test of its own.
 * PostgresFactAttribute sets Skip in its constructor when the variable is unset or empty, so the
 * tests are reported as skipped and Pg can rely on a value. Each test's fixture creates a schema
 * and drops it afterwards.
 */
namespace Quarnel.Server.Tests;

/// <summary>Runs only where QUARNEL_TEST_PG names a PostgreSQL database (CI starts one).</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("QUARNEL_TEST_PG")))
        {
            Skip = "QUARNEL_TEST_PG is not set, so there is no PostgreSQL database to test against";
        }
    }
}

public sealed class PostgresTests
{
    private static string Pg => Environment.GetEnvironmentVariable("QUARNEL_TEST_PG")!;

    [PostgresFact]
    public async Task Ranking_on_postgres()
    {
        await using var fx = await ServerFixture.StartAsync(Pg);
        await Scenarios.RankingAsync(fx);
    }

    [PostgresFact]
    public async Task Friend_duel_on_postgres()
    {
        await using var fx = await ServerFixture.StartAsync(Pg);
        await Scenarios.FriendDuelAsync(fx);
    }

    [PostgresFact]
    public async Task Collector_keeps_a_repeated_post_once_on_postgres()
    {
        await using var fx = await ServerFixture.StartAsync(Pg);
        await Scenarios.CollectorOnceAsync(fx);
    }

    [PostgresFact]
    public async Task Migrations_run_twice_without_harm()
    {
        await using var fx = await ServerFixture.StartAsync(Pg);
        // fx.Database carries the schema's search path, so this second store works on the
        // fixture's own tables. A migration that cannot be repeated fails the test by throwing.
        await using var store = GameServer.OpenStore(fx.Database);
        await store.MigrateAsync();
        await store.MigrateAsync();
    }
}
