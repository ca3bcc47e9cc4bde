namespace Quarnel.Server.Game;

/// <summary>The server's chance (which level a duel is on, which rival races): injected like the clock so tests can fix it.
/// Secrets (invite codes, UUIDs) never come from here; they use the system's cryptographic generator.</summary>
internal interface IDice
{
    /// <summary>A number from 0 to <paramref name="count"/> − 1.</summary>
    int Next(int count);
}

/// <summary>Dice from a seeded or shared generator, safe to roll from many requests at once.</summary>
internal sealed class Dice(Random? random = null) : IDice
{
    private readonly Random random = random ?? Random.Shared;
    private readonly Lock gate = new();

    public int Next(int count)
    {
        lock (gate)
        {
            return random.Next(count);
        }
    }
}
