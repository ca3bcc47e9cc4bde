using System.Text.Json;
using System.Text.Json.Serialization;
using Quarnel.Engine;

/// <summary>The run report (--report): a read-only view of the run's <see cref="RunOutcome"/>, flat as the report file has it.</summary>
public sealed class RunResult
{
    private readonly RunOutcome outcome;

    private RunResult(RunOutcome outcome) => this.outcome = outcome;

    public Guid uuid => outcome.ride.uuid;
    public string level => outcome.ride.level;
    public string vehicle => outcome.ride.vehicle;
    public int[] upgrades => outcome.ride.upgrades;
    public string cause => outcome.ride.cause;
    public float distance => outcome.score.Distance;
    public float length => outcome.length;
    public float time => outcome.score.Time;
    public int coins => outcome.ride.coins;
    public bool star1 => outcome.score.Star1;
    public bool star2 => outcome.score.Star2;
    public bool star3 => outcome.score.Star3;
    public int refueled => outcome.ride.refueled;
    public int coasted => outcome.ride.coasted;
    public bool trivial => outcome.ride.trivial;
    public float progress => outcome.score.Progress;
    public bool completed => outcome.score.Completed;
    /// <summary>Which record the run improved: "None", "Distance" or "Time".</summary>
    public string improvement => outcome.improvement.ToString();
    /// <summary>The styles the vehicle wore (none where none was loaded).</summary>
    public string? outfit => outcome.ride.outfit;
    public string? headgear => outcome.ride.headgear;
    public string? livery => outcome.ride.livery;
    public float? gpuAvgFrameTime => outcome.ride.gpuAvgFrameTime;
    public float? gpu90pFrameTime => outcome.ride.gpu90pFrameTime;
    public float? gpuAvgLoad => outcome.ride.gpuAvgLoad;
    public float? gpuSlowFrameRate => outcome.ride.gpuSlowFrameRate;

    public static RunResult From(RunOutcome outcome) => new(outcome);

    public string ToJson() => JsonSerializer.Serialize(this, new JsonSerializerOptions(Resources.JsonOptions)
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    });
}
