using Quarnel.Server.Storage;

namespace Quarnel.Server.Game;

/// <summary>The physical check of a ghost against its level and vehicle: the chassis path starts where the level starts, never
/// goes below the ground by more than the vehicle's size, never hangs in the air above every surface for longer than a jump
/// lasts, never moves faster than the vehicle can, and reaches the finish when the ride says it finished. Surfaces above the
/// ground (bridges, docks, platforms, water) only ever make a path more plausible, so new kinds need no rule of their own.</summary>
internal static class GhostCheck
{
    /// <summary>Ghost poses are hundredths of a world unit; every record covers whole physics steps.</summary>
    private const double UnitsPerPose = 0.01;
    private const double StepSeconds = 0.02;

    /// <summary>How far from the level's start position a ghost may begin (units): a vehicle settles as the run begins.</summary>
    public const double StartSlack = 4;

    /// <summary>Speed over any stretch of at least <see cref="SpeedWindowSeconds"/> stays under the vehicle's top speed (fully
    /// upgraded) times this: slopes and jumps carry a vehicle beyond what its motor gives on the flat. The shipped rivals reach
    /// at most 1.12 of it.</summary>
    public const double SpeedSlack = 1.8;
    public const double SpeedWindowSeconds = 0.5;

    /// <summary>The whole ride's average forward speed stays under the top speed times this (the rivals reach at most 0.54):
    /// a recording replayed faster keeps its peaks low but not its average.</summary>
    public const double AverageSpeedSlack = 0.85;

    /// <summary>Height above every surface (beyond the vehicle's size, in units) that counts as in the air, and the longest a jump lasts.</summary>
    public const double AirborneClearance = 1.5;
    public const double MaxAirborneSeconds = 6;

    /// <summary>How far short of the finish line a finished ride's ghost may end (units): the line is crossed by the front.</summary>
    public const double FinishSlack = 4;

    /// <summary>How much later than the ride's time its ghost may come within <see cref="FinishSlack"/> of the line (s).</summary>
    public const double FinishTimeSlackSeconds = 1.5;

    /// <summary>Why the ghost could not have been driven, or null when it could.</summary>
    public static string? Check(RideRecord ride, ReadOnlySpan<byte> ghost, GhostSummary summary, LevelShape level, VehiclePrice vehicle)
    {
        double x = summary.OriginX * UnitsPerPose, y = summary.OriginY * UnitsPerPose;
        if (Math.Abs(x - level.StartX) > StartSlack || Math.Abs(y - level.StartY) > StartSlack)
        {
            return "the ghost does not start at the level's start";
        }
        var records = ghost[summary.RecordsOffset..];
        var count = records.Length / 4;
        var limit = vehicle.TopSpeed * SpeedSlack;
        // A window of recent records for the speed over at least half a second.
        var windowX = new Queue<(double X, double Y, long Steps)>();
        windowX.Enqueue((x, y, 0));
        long steps = 0;
        double airborne = 0, maxX = x;
        double? nearFinishAt = null;
        for (var i = 0; i < count; i++)
        {
            var frames = (sbyte)records[i * 4];
            x += (sbyte)records[i * 4 + 1] * UnitsPerPose;
            y += (sbyte)records[i * 4 + 2] * UnitsPerPose;
            steps += frames;
            maxX = Math.Max(maxX, x);
            if (nearFinishAt is null && x >= level.Finish - FinishSlack)
            {
                nearFinishAt = steps * StepSeconds;
            }
            if (level.Ground(x) is { } ground && y < ground - vehicle.Size)
            {
                return "the ghost goes below the ground";
            }
            var support = level.Support(x);
            airborne = support is { } s && y - s > vehicle.Size + AirborneClearance ? airborne + frames * StepSeconds : 0;
            if (airborne > MaxAirborneSeconds)
            {
                return "the ghost stays in the air longer than any jump";
            }
            windowX.Enqueue((x, y, steps));
            while (windowX.Count > 2 && (steps - windowX.ElementAt(1).Steps) * StepSeconds >= SpeedWindowSeconds)
            {
                windowX.Dequeue();
            }
            var (x0, y0, s0) = windowX.Peek();
            var seconds = (steps - s0) * StepSeconds;
            if (seconds >= SpeedWindowSeconds && Math.Sqrt((x - x0) * (x - x0) + (y - y0) * (y - y0)) / seconds > limit)
            {
                return "the ghost moves faster than its vehicle can";
            }
        }
        var total = steps * StepSeconds;
        if (total > 5 && (x - summary.OriginX * UnitsPerPose) / total > vehicle.TopSpeed * AverageSpeedSlack)
        {
            return "the ghost is faster on average than its vehicle can be";
        }
        // The ride's distance says how far it went (a ride counts as completed from its first checkpoint on): the path must
        // get there, through every checkpoint before it, and over the finish line when the distance is the whole level.
        var claimed = level.StartX + ride.Distance / LevelCatalog.MetersPerUnit;
        if (claimed >= level.Finish - FinishSlack && maxX < level.Finish - FinishSlack)
        {
            return "the ghost does not reach the finish";
        }
        if (claimed >= level.Finish - FinishSlack && nearFinishAt > ride.Time + FinishTimeSlackSeconds)
        {
            return "the ghost reaches the finish later than the ride's time";
        }
        if (level.Checkpoints.Any(c => c <= claimed - FinishSlack && c > maxX))
        {
            return "the ghost misses a checkpoint";
        }
        return null;
    }
}
