/// <summary>What the ghost store knows of one ride: where it was driven, how far and fast, by whom, dressed how, and where to fetch it.</summary>
public sealed class GhostMetadata
{
    /// <summary>Level identifier.</summary>
    public string? level;

    /// <summary>Ride identifier; the key of the store.</summary>
    public Guid ride;

    /// <summary>Download address of the ghost file (server ghosts; empty for own rides).</summary>
    public string? url;

    /// <summary>The ride is the player's own best: the versus panel shows the player's cup instead of a rival.</summary>
    public bool personalBest;

    /// <summary>Rival's display name.</summary>
    public string? nick;

    /// <summary>Meters reached.</summary>
    public int distance;

    /// <summary>Seconds.</summary>
    public float time;

    /// <summary>0…1.</summary>
    public float progress;

    /// <summary>Rival's avatar identifier.</summary>
    public string? avatar;

    public string? outfit;

    public string? headgear;

    public string? livery;
}
