using System.Globalization;
using Quarnel.Engine;

/// <summary>
/// The run's split times: when the vehicle passes each checkpoint and the finish, its race time there and the raced
/// ghost's, read off the ghost's recorded path. The HUD shows the latest difference for a few seconds; the end panel
/// lists them all.
/// </summary>
public sealed class RunSplits
{
    /// <summary>How long the HUD shows a split after passing its mark (game seconds).</summary>
    public const float ShowSeconds = 3f;

    /// <summary>One mark of the level and, once passed, the times at it.</summary>
    public sealed class Split
    {
        /// <summary>Distance of the mark from the start (meters, as the run measures).</summary>
        public float meters;

        /// <summary>The finish rather than a checkpoint.</summary>
        public bool finish;

        /// <summary>Checkpoint number from 1 (0 for the finish).</summary>
        public int number;

        /// <summary>Race time when the vehicle passed the mark; none until it does.</summary>
        public float? time;

        /// <summary>Race time when the raced ghost passed the mark; none without a ghost or when it never got there.</summary>
        public float? ghostTime;

        /// <summary>Game time at which the vehicle passed (for the HUD's display).</summary>
        public float passedAt;

        /// <summary>Seconds gained (below 0) or lost (above 0) against the ghost; none unless both passed.</summary>
        public float? delta => time is { } t && ghostTime is { } g ? t - g : null;
    }

    private readonly List<Split> _marks;

    /// <param name="marks">Checkpoint distances in order, then the finish (meters from the start).</param>
    /// <param name="ghostTimeAt">The ghost's race time at a distance, or none when it does not get there (or no ghost is raced).</param>
    public RunSplits(IReadOnlyList<float> checkpoints, float finish, Func<float, float?>? ghostTimeAt)
    {
        _marks = new List<Split>(checkpoints.Count + 1);
        for (var i = 0; i < checkpoints.Count; i++)
        {
            _marks.Add(new Split { meters = checkpoints[i], number = i + 1, ghostTime = ghostTimeAt?.Invoke(checkpoints[i]) });
        }
        _marks.Add(new Split { meters = finish, finish = true, ghostTime = ghostTimeAt?.Invoke(finish) });
        HasGhost = ghostTimeAt is not null;
    }

    /// <summary>The splits of a run: its checkpoints and finish, against the ghost it races (if any).</summary>
    public static RunSplits For(LevelManager run)
    {
        var checkpoints = new List<float>();
        if (run.checkpoint1 is not null)
        {
            checkpoints.Add(run.checkpoint1Distance);
        }
        if (run.checkpoint2 is not null)
        {
            checkpoints.Add(run.checkpoint2Distance);
        }
        Func<float, float?>? ghostTimeAt = null;
        if (run.ghostPlayer is { file: not null } ghost && ghost != null)
        {
            var timeline = ghost.timeline;
            var startX = run.startPosition.X;
            ghostTimeAt = meters => GhostTimeAt(timeline, x => (x - startX) * LevelManager.metersPerUnit >= meters, Time.FixedDeltaTime);
        }
        return new RunSplits(checkpoints, run.length, ghostTimeAt);
    }

    /// <summary>
    /// The race time of a ghost when its recorded path first meets <paramref name="reached"/>: the pose recorded at step k is the
    /// one the run measured k − 1 steps into the race. None when the path never gets there.
    /// </summary>
    public static float? GhostTimeAt(GhostTimeline timeline, Func<float, bool> reached, float stepSeconds) =>
        timeline.FirstStepWhere(reached) is { } step ? Math.Max(0, step - 1) * stepSeconds : null;

    /// <summary>A ghost was raced (its times may still be missing where it never got).</summary>
    public bool HasGhost { get; }

    /// <summary>The checkpoints in order, then the finish.</summary>
    public IReadOnlyList<Split> Marks => _marks;

    /// <summary>The mark passed last, if any.</summary>
    public Split? Latest { get; private set; }

    /// <summary>The checkpoint <paramref name="number"/> (from 1) was passed at race time <paramref name="time"/>; a second pass changes nothing.</summary>
    public Split? PassCheckpoint(int number, float time) => Pass(_marks.FirstOrDefault(m => !m.finish && m.number == number), time);

    /// <summary>The finish was passed at race time <paramref name="time"/>.</summary>
    public Split? PassFinish(float time) => Pass(_marks[^1], time);

    /// <summary>The split the HUD shows now: the latest with a difference, during <see cref="ShowSeconds"/> after its pass.</summary>
    public Split? Showing(float now) => Latest is { delta: not null } latest && now - latest.passedAt < ShowSeconds ? latest : null;

    /// <summary>"−0.42" (gained), "+1.10" (lost), "±0.00" (level) in hundredths of a second, with the game language's decimal separator.</summary>
    public static string FormatDelta(float delta, CultureInfo? culture = null)
    {
        var hundredths = (int)MathF.Round(MathF.Abs(delta) * 100, MidpointRounding.AwayFromZero);
        var sign = hundredths == 0 ? "±" : delta < 0 ? "\u2212" : "+";
        return sign + (hundredths / 100).ToString(CultureInfo.InvariantCulture) + (culture ?? Localization.CurrentCulture).NumberFormat.NumberDecimalSeparator + (hundredths % 100).ToString("00", CultureInfo.InvariantCulture);
    }

    private Split? Pass(Split? split, float time)
    {
        if (split is null || split.time is not null)
        {
            return null;
        }
        split.time = time;
        split.passedAt = Time.TimeSinceStart;
        Latest = split;
        return split;
    }
}
