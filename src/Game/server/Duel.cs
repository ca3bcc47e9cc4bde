/// <summary>An asynchronous duel: what to drive, the player's own earlier ride and the opponent's.</summary>
public class Duel
{
    public Guid uuid;
    public string? level;
    public string? vehicle;
    public int[]? upgrades;

    /// <summary>The player's own earlier ride in this duel; empty when none.</summary>
    public Guid ghost;
    public PlayerState.Score? score;
    public string? opponentName;
    public string? opponentAvatar;

    /// <summary>The opponent's ride to race against; empty when none.</summary>
    public Guid opponentGhost;

    /// <summary>The opponent's result; none while the opponent has not driven.</summary>
    public PlayerState.Score? opponentScore;
    public int wins;
    public int losses;

    public static implicit operator bool(Duel? duel) => duel is not null;
}
