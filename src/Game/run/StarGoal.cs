/// <summary>One star's goal as the run's screens show it: what to do, and how it stands.</summary>
public readonly record struct StarGoal(string Text, StarGoal.State Status)
{
    public enum State
    {
        Open,
        Earned,
        Missed,
    }

    /// <summary>
    /// The three goals of <paramref name="level"/> as the run ends them: on the last level of a world the two
    /// checkpoints and the finish; elsewhere the finish, the finish within the target time and the coin target.
    /// </summary>
    public static StarGoal[] For(Level level, int coinTarget, float meters, bool finished, float time, int coins, bool ended)
    {
        if (level.last)
        {
            return
            [
                Checkpoint("stars.checkpoint1", level.checkpoint1, meters, ended),
                Checkpoint("stars.checkpoint2", level.checkpoint2, meters, ended),
                new(Localization.GetText("stars.finish"), finished ? State.Earned : ended ? State.Missed : State.Open),
            ];
        }
        var timeText = string.Format(Localization.CurrentCulture, Localization.GetText("stars.time"), Seconds(level.targetTime));
        var timeState = finished && time <= level.targetTime ? State.Earned : time > level.targetTime || ended ? State.Missed : State.Open;
        var coinsText = string.Format(Localization.CurrentCulture, Localization.GetPluralText("stars.coins", coinTarget), Formatters.ToFormattedCoins(coinTarget));
        return
        [
            new(Localization.GetText("stars.finish"), finished ? State.Earned : ended ? State.Missed : State.Open),
            new(timeText, timeState),
            new(coinsText, coins >= coinTarget ? State.Earned : ended ? State.Missed : State.Open),
        ];
    }

    private static StarGoal Checkpoint(string key, int distance, float meters, bool ended)
    {
        var reached = distance >= 1 && meters >= distance;
        return new(Localization.GetText(key), reached ? State.Earned : ended ? State.Missed : State.Open);
    }

    /// <summary>"40 s", or "1:25" from a minute on.</summary>
    private static string Seconds(int seconds) => seconds < 60
        ? string.Format(Localization.CurrentCulture, Localization.GetText("stars.seconds"), seconds)
        : string.Format(Localization.CurrentCulture, "{0}:{1:00}", seconds / 60, seconds % 60);
}
