/*
 * Builds the leaderboard view on a test canvas and reads the resulting rows, texts, colours and
 * animator flags. No server runs at the client's address: the first test puts a finished board
 * into the cache, and the second relies on the request failing. The scope, invite code and cached
 * board are set before the view is created and given its level, and frames must then be pumped
 * before the view is inspected.
 */
using Quarnel.Engine;
using Quarnel.Engine.UI;

namespace Quarnel.Tests.Server;

/// <summary>The leaderboard view over a cached board: rows, ranks, times or distances, the invite row and the status.</summary>
public sealed class LeaderboardViewTests
{
    [Theory]
    [InlineData("friends", "ABC123", true)]
    [InlineData("friends", "", false)]
    [InlineData("global", "ABC123", false)]
    public void Rows_show_rank_only_when_positive_time_when_finished_and_the_invite_row_only_for_friends_with_a_code(string scope, string invite, bool inviteRow)
    {
        // The three cases show that the invite row needs both conditions: the friends scope with a
        // code has it, while the friends scope without a code and the global scope with one do
        // not.
        using var client = new ClientHost("http://127.0.0.1:1");
        GameManager.invite = invite;
        PlayerPrefs.SetString(LeaderboardScript.ScopePreferenceKey, scope);
        client.Manager.CacheLoaderboard(new Leaderboard("forest01", scope, Leaderboard.Status.Ready)
        {
            rows =
            [
                new Leaderboard.Row { rank = 1, nick = "Ana", distance = 900, time = 61.25f, finished = true },
                new Leaderboard.Row { rank = 0, nick = "Me", distance = 420, time = 30f, finished = false, highlighted = true },
            ],
        });
        var canvas = UiFactory.CreateCanvas("Test", 0);

        var view = LeaderboardScript.Create(canvas.Transform, Color.Black, Color.Black);
        view.level = "forest01";
        // Gives the view frames in which to build its rows; the lookups below read the finished
        // objects.
        client.Run.Frames(2);

        var rows = view.contents!.GetComponentsInChildren<LeaderboardRowScript>();
        // The count is 2 even in the case with the invite row, so that row does not carry a
        // LeaderboardRowScript.
        Assert.Equal(2, rows.Length);
        Assert.True(rows[0].rankPanel!.ActiveSelf);
        Assert.Equal("1", rows[0].rankText!.Content);
        Assert.Equal(Formatters.ToFormattedRideTimeWithHundredths(61.25f), rows[0].timeText!.Content);
        // Rank 0 means unranked, so the panel is hidden. This row is also unfinished and therefore
        // shows its 420 distance where the first shows a time.
        Assert.False(rows[1].rankPanel!.ActiveSelf);
        Assert.Equal(Formatters.ToFormattedDistance(420), rows[1].distanceText!.Content);
        Assert.Equal(rows[1].highlightedColor, rows[1].background!.Color);
        Assert.Equal(rows[0].normalColor, rows[0].background!.Color);
        Assert.Equal(inviteRow, view.contents.Transform.Children.Any(c => c.GameObject.Name == "Invite"));
        Assert.False(view.networkStatusAnimator!.GetBool("Visible"));
    }

    [Fact]
    public void A_failed_board_shows_the_failure_and_switching_tabs_remembers_the_scope()
    {
        using var client = new ClientHost("http://127.0.0.1:1");
        var canvas = UiFactory.CreateCanvas("Test", 0);
        var view = LeaderboardScript.Create(canvas.Transform, Color.Black, Color.Black);

        view.level = "forest01";
        view.SetScope(ServerManager.ScopeGlobal);
        client.Until(() => view.networkStatusAnimator!.GetBool("Failed"), "failure shown");

        Assert.True(view.networkStatusAnimator!.GetBool("Visible"));
        // Reads the preference, not the view, so it shows that the choice would outlive this view.
        Assert.Equal(ServerManager.ScopeGlobal, LeaderboardScript.preferredScope);
        Assert.Equal(System.Numerics.Vector3.One, view.tabGlobal!.LocalScale);
        Assert.Equal(view.tabScaleInactive, view.tabFriends!.LocalScale);
    }
}
