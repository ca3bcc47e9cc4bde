namespace Quarnel.Server.Tests;

/// <summary>Runs only where QUARNEL_TEST_PG names a PostgreSQL database (CI starts one).</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    /// <summary>The test database's connection string, or none.</summary>
    public static string? ConnectionString => Environment.GetEnvironmentVariable("QUARNEL_TEST_PG") is { Length: > 0 } pg ? pg : null;

    public PostgresFactAttribute()
    {
        if (ConnectionString is null)
        {
            Skip = "QUARNEL_TEST_PG is not set, so there is no PostgreSQL database to test against";
        }
    }
}

/// <summary>What only PostgreSQL needs; the whole flows run on both databases in <see cref="FlowTests"/>.</summary>
[Collection(PostgresCollection.Name)]
public sealed class PostgresTests
{
    private static string Pg => Environment.GetEnvironmentVariable("QUARNEL_TEST_PG")!;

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
