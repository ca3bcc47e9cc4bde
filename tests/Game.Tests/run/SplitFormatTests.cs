/*
 * Checks how RunSplits formats a time difference and how it records checkpoint and finish times
 * against a ghost, which is handed in as a function from distance to time.
 */
namespace Quarnel.Game.Tests.Run;

public sealed class SplitFormatTests
{
    [Theory]
    [InlineData(-0.42f, "\u22120.42")]
    [InlineData(1.1f, "+1.10")]
    [InlineData(0.004f, "±0.00")]
    [InlineData(-0.004f, "±0.00")]
    [InlineData(-0.0061f, "\u22120.01")]
    [InlineData(61.234f, "+61.23")]
    public void A_difference_shows_its_sign_and_hundredths(float delta, string shown) => Assert.Equal(shown, RunSplits.FormatDelta(delta, System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void A_mark_splits_once_and_only_against_a_ghost_that_got_there()
    {
        // This ghost takes distance / 10, so 9.5 at 100 gives 9.5 - 10 = -0.5 and 21.5 at 200
        // gives +1.5. Past 200 it returns null, which leaves the finish at 300 without a
        // difference.
        var splits = new RunSplits([100, 200], 300, meters => meters <= 200 ? meters / 10 : null);
        Assert.Equal(-0.5f, splits.PassCheckpoint(1, 9.5f)!.delta!.Value, 4);
        Assert.Null(splits.PassCheckpoint(1, 50f));
        Assert.Equal(9.5f, splits.Marks[0].time);
        Assert.Equal(1.5f, splits.PassCheckpoint(2, 21.5f)!.delta!.Value, 4);
        var finish = splits.PassFinish(30f)!;
        Assert.Null(finish.ghostTime);
        Assert.Null(finish.delta);
        Assert.Same(finish, splits.Latest);
        Assert.Null(splits.Showing(Quarnel.Engine.Time.TimeSinceStart));
    }
}
