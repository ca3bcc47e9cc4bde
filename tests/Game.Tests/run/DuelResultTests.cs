/*
 * Checks how a duel is decided and how the result reaches the screen. The outcome table calls the
 * static decision method directly. The panel test passes a stored duel and a new score to
 * DuelDidEnd, runs two frames and reads the status, record, plates and selected button. The last
 * test drives a single plate through its three looks. All of them build their scores with the two
 * helpers for a finished and a stopped ride.
 */
using Quarnel.Engine;
using Quarnel.Engine.UI;
using Quarnel.Game.Tests.menu;

namespace Quarnel.Game.Tests.run;

/// <summary>Who wins a duel and what the result panel shows of it.</summary>
public sealed class DuelResultTests
{
    private static PlayerState.Score Finish(float time) => new(1, true, 300, time);

    /// <summary>
    /// The time is fixed at 20, faster than any finish in these tests, so a decision that looked at
    /// time alone would wrongly favour the stopped ride. The first value is the share of 300
    /// covered, 0.5 for a distance of 150.
    /// </summary>
    private static PlayerState.Score Stop(int distance, bool checkpoint = false) => new(distance / 300f, checkpoint, distance, 20);

    public static TheoryData<string, PlayerState.Score, PlayerState.Score?, int?> Outcomes => new()
    {
        { "faster finish wins", Finish(30), Finish(31.5f), 1 },
        { "slower finish loses", Finish(32), Finish(31.5f), -1 },
        { "equal finish times draw", Finish(30), Finish(30), 0 },
        { "a finish beats a ride that stopped", Finish(90), Stop(250, checkpoint: true), 1 },
        { "short give-up past the checkpoint does not win on time", Stop(150, checkpoint: true), Finish(40), -1 },
        { "both stopped: the longer distance wins", Stop(120), Stop(80, checkpoint: true), 1 },
        { "both stopped at the same distance draw", Stop(80), Stop(80), 0 },
        { "no opponent yet: sent", Finish(30), null, null },
    };

    /// <summary>
    /// Only the sign of the outcome counts here: 1 for a win, -1 for a loss, 0 for a draw. Null
    /// means there is no opposing score to compare with, which is not the same as a draw.
    /// </summary>
    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_finish_time_decides_between_finishers_else_the_distance(string _, PlayerState.Score mine, PlayerState.Score? theirs, int? expected) =>
        Assert.Equal(expected, UIScript.DuelOutcome(mine, theirs) is { } o ? Math.Sign(o) : null);

    /// <summary>
    /// The opponent finished in 30 and the stored record is 2 wins and 4 losses. A time of 31.5
    /// makes it 2 and 5, 28 makes it 3 and 4, and an equal time leaves it alone and gives wings to
    /// neither plate.
    /// </summary>
    [Theory]
    [InlineData(31.5f, "duel.lose", 2, 5, false, true)]
    [InlineData(28f, "duel.win", 3, 4, true, false)]
    [InlineData(30f, "duel.draw", 2, 4, false, false)]
    public void The_result_shows_both_plates_the_status_and_the_record_counting_this_duel(float time, string status, int wins, int losses, bool playerWings, bool opponentWings)
    {
        using var host = new MenuUiHost();
        var ui = new GameObject("GameUI").AddComponent<UIScript>();
        var duel = new Duel { uuid = Guid.NewGuid(), opponentName = "Rival", opponentAvatar = "07", opponentScore = Finish(30), wins = 2, losses = 4 };
        ui.DuelDidEnd(duel, Finish(time));
        host.Frames(2);
        Assert.Equal((status, wins, losses), (ui.duelStatus, ui.duelWins, ui.duelLosses));
        Assert.Equal((playerWings, opponentWings), (ui.playerPlate!.wings!.ActiveSelf, ui.opponentPlate!.wings!.ActiveSelf));
        Assert.Equal("Rival", ui.opponentPlate.nameText!.Content);
        Assert.Equal(Formatters.ToFormattedRideTimeWithHundredths(time), ui.playerPlate.scoreText!.Content);
        Assert.True(ui.showDuelAd);
        Assert.Equal(ui.sendDuelButton!.GameObject, EventSystem.Current.SelectedGameObject);
    }

    [Fact]
    public void A_plate_shows_dots_without_a_score_a_time_for_a_finish_and_a_distance_otherwise()
    {
        using var host = new MenuUiHost();
        var plate = DuelPlayer.Create(UiFactory.CreateCanvas("Bare").Transform);
        Assert.Equal((true, false, false, ""), (plate.dots!.ActiveSelf, plate.timeIcon!.ActiveSelf, plate.distanceIcon!.ActiveSelf, plate.scoreText!.Content));
        plate.SetScore(Finish(42.25f));
        Assert.Equal((false, true, false, Formatters.ToFormattedRideTimeWithHundredths(42.25f)), (plate.dots.ActiveSelf, plate.timeIcon.ActiveSelf, plate.distanceIcon.ActiveSelf, plate.scoreText.Content));
        // The passed checkpoint must not turn this into a time; only a finish does that.
        plate.SetScore(Stop(150, checkpoint: true));
        Assert.Equal((false, false, true, Formatters.ToFormattedDistance(150)), (plate.dots.ActiveSelf, plate.timeIcon.ActiveSelf, plate.distanceIcon.ActiveSelf, plate.scoreText.Content));
    }
}
