namespace Quarnel.Server.Tests;

/// <summary>
/// Tests that may use the PostgreSQL database: its server takes a bounded number of connections (shared with
/// other test runs), so they run one after another while the SQLite-only classes run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PostgresCollection
{
    public const string Name = "PostgreSQL";
}
