using Quarnel.Engine;
using Quarnel.Engine.UI;

namespace Quarnel.Game.Tests.Run;

public sealed class BoardRowTests
{
    [Theory]
    [InlineData(true, 600, "36.56")] // reached the finish: its time
    [InlineData(true, 350, "350 m")] // called finished by the server but short of the finish: a distance
    [InlineData(false, 350, "350 m")]
    public void A_row_shows_a_time_only_for_a_ride_that_reached_the_finish(bool finished, int distance, string shown)
    {
        using var host = new GameTestHost();
        var canvas = UiFactory.CreateCanvas("Board", 0);
        var view = LeaderboardRowScript.Create(canvas.Transform);
        view.levelLength = 600;
        view.row = new Leaderboard.Row { nick = "Rival", distance = distance, time = 36.56f, finished = finished, rank = 2 };
        Assert.Equal(shown.Replace(" m", Localization.Meter, StringComparison.Ordinal), view.timeText!.Content);
    }
}
