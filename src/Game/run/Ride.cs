/// <summary>The record of one finished run, as the run controller reports it to the game state and the server.</summary>
public class Ride
{
    public Guid uuid = Guid.NewGuid();
    /// <summary>The duel the run belongs to; empty for an ordinary run.</summary>
    public Guid duel;
    public string level = "";
    public string vehicle = "";
    public int[] upgrades = [1, 1, 1, 1];
    /// <summary>Names of the style assets actually loaded (null when none).</summary>
    public string? outfit;
    public string? headgear;
    public string? livery;
    /// <summary>"finish", "crash", "fuel" or "user".</summary>
    public string cause = "user";
    public int coins;
    public int refueled;
    public int coasted;
    public bool trivial;
    /// <summary>GPU figures, present only when at least one GPU frame was measured.</summary>
    public float? gpuAvgFrameTime;
    public float? gpu90pFrameTime;
    public float? gpuAvgLoad;
    public float? gpuSlowFrameRate;
}
