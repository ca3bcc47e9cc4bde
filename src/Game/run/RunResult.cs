using Quarnel.Performance;

/// <summary>What one run produced: the score and ride figures the run controller hands to the game state, and the report.</summary>
public sealed class RunResult
{
    public Guid uuid;
    public string? level;
    public string? vehicle;
    public int[] upgrades = [1, 1, 1, 1];
    public string cause = "user";
    public float progress;
    public bool completed;
    public int distance;
    public float time;
    public int coins;
    public bool star1;
    public bool star2;
    public bool star3;
    public int refueled;
    public int coasted;
    public bool trivial;
    public bool duel;
    /// <summary>The GPU figures; null when no GPU frame was measured.</summary>
    public PerformanceProfiler.AverageTimings? gpu;
    /// <summary>Which record the run improved ("None", "Distance", "Time"), as the game state reported it.</summary>
    public string improvement = "None";
}
