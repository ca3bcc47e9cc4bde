/*
 * Covers how a best score absorbs a newer run and how a score converts to and from the
 * string-keyed map shared with the server. UpdateBestScore changes the score it is called on and
 * returns which part of the record improved, so the merge tests check both the return value and
 * the mutated object. The map tests go one way through ToDictionary and the other way through the
 * dictionary constructor.
 */
using System.Text.Json;

namespace Quarnel.Game.Tests;

public class ScoreTests
{
    /// <summary>
    /// Distance is compared first and time only breaks a tie, so 400 in 10 seconds loses to 500 in
    /// 60. Progress follows a distance gain (0.5 becomes 0.9) but stays at 0.5 when only the time
    /// improves.
    /// </summary>
    [Theory]
    [InlineData(500, 60f, 600, 70f, PlayerState.Score.Improvement.Distance, 600, 70f, 0.9f)]
    [InlineData(500, 60f, 500, 55f, PlayerState.Score.Improvement.Time, 500, 55f, 0.5f)]
    [InlineData(500, 60f, 500, 65f, PlayerState.Score.Improvement.None, 500, 60f, 0.5f)]
    [InlineData(500, 60f, 400, 10f, PlayerState.Score.Improvement.None, 500, 60f, 0.5f)]
    public void Merging_keeps_the_longer_or_equally_long_but_faster_run(
        int bestDistance, float bestTime, int distance, float time, PlayerState.Score.Improvement expected, int keptDistance, float keptTime, float keptProgress)
    {
        var best = new PlayerState.Score(0.5f, false, bestDistance, bestTime);

        var improvement = best.UpdateBestScore(new PlayerState.Score(0.9f, false, distance, time));

        Assert.Equal(expected, improvement);
        Assert.Equal((keptDistance, keptTime, keptProgress), (best.Distance, best.Time, best.Progress));
    }

    [Fact]
    public void Flags_only_ever_turn_on()
    {
        var best = new PlayerState.Score(1, true, 800, 50, star1: true, star2: true);

        var improvement = best.UpdateBestScore(new PlayerState.Score(0.2f, false, 100, 20, star3: true));

        // The result reports distance and time only: star3 is newly earned here, yet the shorter
        // run still yields None.
        Assert.Equal(PlayerState.Score.Improvement.None, improvement);
        Assert.Equal((true, true, true, true), (best.Completed, best.Star1, best.Star2, best.Star3));
    }

    [Fact]
    public void The_server_map_form_has_exactly_the_score_fields_in_order()
    {
        // Rank and Flag are set so that the key list below proves they are left out of the
        // outgoing map.
        var score = new PlayerState.Score(0.25f, true, 300, 12.5f, star2: true) { Rank = 3, Flag = true };

        var map = score.ToDictionary();

        Assert.Equal(["progress", "completed", "distance", "time", "star1", "star2", "star3"], map.Keys);
        Assert.Equal(0.25f, map["progress"]);
        Assert.Equal(300, map["distance"]);
        Assert.Equal(true, map["star2"]);
    }

    [Fact]
    public void A_server_map_accepts_numbers_booleans_and_numeric_text()
    {
        // Deserializing to object values leaves each one as a JsonElement, so the constructor has
        // to unwrap and convert them. The absent star2 must read as false.
        var json = JsonSerializer.Deserialize<Dictionary<string, object?>>(
            """{"progress": 1, "completed": true, "distance": 812.0, "time": "64.5", "star1": 1, "star3": "1", "rank": 12, "flag": false}""")!;

        var score = new PlayerState.Score(json);

        Assert.Equal((1f, true, 812, 64.5f), (score.Progress, score.Completed, score.Distance, score.Time));
        Assert.Equal((true, false, true), (score.Star1, score.Star2, score.Star3));
        Assert.Equal((12, false), (score.Rank, score.Flag));

        var empty = new PlayerState.Score(new Dictionary<string, object?>());
        Assert.Equal((0f, false, 0, 0f, 0, false, false), (empty.Progress, empty.Completed, empty.Distance, empty.Time, empty.Rank, empty.Flag, empty.AnyStar));
    }
}
