namespace Quarnel.Server.Storage;

/// <summary>The single ordering number of a ride on a leaderboard (smaller ranks higher).</summary>
internal static class RankKeys
{
    /// <summary>Above any plausible ride time, so every finished ride ranks before every unfinished one.</summary>
    private const double UnfinishedBase = 1e7;

    public static double For(bool completed, double time, int distance) =>
        completed ? time : UnfinishedBase - distance;
}
