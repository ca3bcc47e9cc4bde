using Quarnel.Server.Storage;

namespace Quarnel.Server.Game;

/// <summary>Checks that a ride could have happened on its level, and that a ghost matches its ride.</summary>
internal static class Plausibility
{
    /// <summary>No vehicle of the game is faster than this over a whole ride (m/s).</summary>
    public const double MaxAverageSpeedMps = 60;

    /// <summary>Slack on the level length for a vehicle that tips over the finish line (m).</summary>
    public const double LengthSlackMeters = 5;

    /// <summary>Physics step of every recording (s).</summary>
    public const double StepSeconds = 0.02;

    /// <summary>A standing vehicle writes one record every 127 steps, so a ghost may end up to that much early.</summary>
    public const double GhostTimeSlackSeconds = 3;
    public const double GhostTimeSlackShare = 0.05;
    public const double FinishedTailSeconds = 4;
    public const double GhostDistanceSlackMeters = 20;
    public const double GhostDistanceSlackShare = 0.1;

    /// <summary>Why a ride is implausible, or null when it is plausible. <paramref name="levelCoins"/> is the coin total the level
    /// holds as the games place it (the operator's per-level figure when set, else the level file's).</summary>
    public static string? Check(RideRecord ride, LevelInfo? level, int levelCoins)
    {
        if (level is not null)
        {
            if (ride.Distance > level.LengthMeters + LengthSlackMeters)
            {
                return "distance beyond the level's length";
            }
            if (ride.Completed && ride.Time < level.LengthMeters / MaxAverageSpeedMps)
            {
                return "faster than the level allows";
            }
            if (levelCoins > 0 && ride.Coins > levelCoins)
            {
                return "more coins than the level holds";
            }
        }
        if (ride.Distance > 0 && ride.Time < ride.Distance / MaxAverageSpeedMps)
        {
            return "faster than any vehicle";
        }
        return null;
    }

    /// <summary>Why a ghost does not belong to its ride, or null when it does.</summary>
    public static string? CheckGhost(RideRecord ride, GhostSummary ghost)
    {
        if (ghost.Vehicle != ride.Vehicle)
        {
            return "the ghost was recorded with another vehicle";
        }
        var ghostSeconds = ghost.Steps * StepSeconds;
        var slack = Math.Max(GhostTimeSlackSeconds, ride.Time * GhostTimeSlackShare);
        // A finished run goes on recording while the vehicle rolls past the line; when it crossed is checked against the
        // level itself (the ghost check), so the tail may be longer.
        var tail = ride.Completed ? FinishedTailSeconds : 0;
        if (ghostSeconds > ride.Time + slack + tail || (!ghost.BufferFull && ghostSeconds < ride.Time - slack))
        {
            return $"the ghost's length ({ghostSeconds:0.0} s) does not match the ride's time ({ride.Time:0.0} s)";
        }
        var ghostMeters = ghost.MaxDeltaX / 100.0 * LevelCatalog.MetersPerUnit;
        var distanceSlack = Math.Max(GhostDistanceSlackMeters, ride.Distance * GhostDistanceSlackShare);
        if (ghostMeters > ride.Distance + distanceSlack || (!ghost.BufferFull && ghostMeters < ride.Distance - distanceSlack))
        {
            return "the ghost's path does not match the ride's distance";
        }
        return null;
    }
}
