using System.Text.Json;
using Quarnel.Engine;

/// <summary>The run report (--report): a flat projection of the run's <see cref="RunOutcome"/>.</summary>
public sealed class RunResult
{
    public Guid uuid;
    public string level = "";
    public string vehicle = "";
    public int[] upgrades = [1, 1, 1, 1];
    public string cause = "user";
    public float distance;
    public float length;
    public float time;
    public int coins;
    public bool star1;
    public bool star2;
    public bool star3;
    public int refueled;
    public int coasted;
    public bool trivial;
    public float progress;
    public bool completed;
    /// <summary>Which record the run improved: "None", "Distance" or "Time".</summary>
    public string improvement = "None";
    /// <summary>The styles the vehicle wore (null where none was loaded).</summary>
    public string? outfit;
    public string? headgear;
    public string? livery;
    public float? gpuAvgFrameTime;
    public float? gpu90pFrameTime;
    public float? gpuAvgLoad;
    public float? gpuSlowFrameRate;

    public static RunResult From(RunOutcome outcome)
    {
        var ride = outcome.ride;
        var score = outcome.score;
        return new()
        {
            uuid = ride.uuid,
            level = ride.level,
            vehicle = ride.vehicle,
            upgrades = ride.upgrades,
            cause = ride.cause,
            distance = score.Distance,
            length = outcome.length,
            time = score.Time,
            coins = ride.coins,
            star1 = score.Star1,
            star2 = score.Star2,
            star3 = score.Star3,
            refueled = ride.refueled,
            coasted = ride.coasted,
            trivial = ride.trivial,
            progress = score.Progress,
            completed = score.Completed,
            improvement = outcome.improvement.ToString(),
            outfit = ride.outfit,
            headgear = ride.headgear,
            livery = ride.livery,
            gpuAvgFrameTime = ride.gpuAvgFrameTime,
            gpu90pFrameTime = ride.gpu90pFrameTime,
            gpuAvgLoad = ride.gpuAvgLoad,
            gpuSlowFrameRate = ride.gpuSlowFrameRate,
        };
    }

    public string ToJson() => JsonSerializer.Serialize(this, new JsonSerializerOptions(Resources.JsonOptions)
    {
        DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
    });
}
