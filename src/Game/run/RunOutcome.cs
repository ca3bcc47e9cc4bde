/// <summary>
/// What one run produced, built once by the run controller when the run ends and handed to <see cref="RunSession"/>:
/// the ride (with the equipped styles), its score, the level's length, the recorded ghost, and what reporting it
/// gave back (the improvement of the best score and the server's reply). The run report and the ghost's stored
/// metadata are projections of it.
/// </summary>
public sealed class RunOutcome
{
    public RunOutcome(Ride ride, PlayerState.Score score, float length, GhostFile? ghost, bool duel)
    {
        this.ride = ride;
        this.score = score;
        this.length = length;
        this.ghost = ghost;
        this.duel = duel;
    }

    public Ride ride { get; }

    public PlayerState.Score score { get; }

    /// <summary>Metres from start to finish.</summary>
    public float length { get; }

    /// <summary>The run's recording; null when nothing was recorded (a scene without a level).</summary>
    public GhostFile? ghost { get; }

    public bool duel { get; }

    /// <summary>The best score's improvement, as the game state recorded it (none for duels).</summary>
    public PlayerState.Score.Improvement improvement { get; internal set; }

    /// <summary>
    /// The server's answer to the ride, ending after the ghost upload it asked for: true when it asked for the ghost;
    /// false on any failure or without a server.
    /// </summary>
    public Task<bool> rideReply { get; internal set; } = Task.FromResult(false);

    /// <summary>The stored ghost's metadata for this run.</summary>
    public GhostMetadata ToGhostMetadata() => new()
    {
        level = ride.level,
        ride = ride.uuid,
        distance = score.Distance,
        time = score.Time,
        progress = score.Progress,
        personalBest = improvement != PlayerState.Score.Improvement.None,
        outfit = ride.outfit,
        headgear = ride.headgear,
        livery = ride.livery,
    };
}
