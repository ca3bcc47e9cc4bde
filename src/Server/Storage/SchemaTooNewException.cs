namespace Quarnel.Server.Storage;

/// <summary>The database was migrated by a newer server: this one would misread or damage it, so it refuses to start.</summary>
internal sealed class SchemaTooNewException(long databaseVersion, long codeVersion)
    : Exception($"the database is at schema version {databaseVersion}, newer than this server's {codeVersion}; run a server at least as new")
{
    public long DatabaseVersion { get; } = databaseVersion;
    public long CodeVersion { get; } = codeVersion;
}
