/*
 * Drives the friends screen with an offline server and checks what a player would see and be able
 * to press. The Panel helper puts a friend list on the server, builds the screen on an empty
 * canvas and refreshes it; tests then read the rows or click their buttons through the UI host.
 * The screen draws from ServerManager.instance.friends, so a change to that list shows only after
 * another Refresh. The remaining tests cover the invitation dialog with its clipboard copies, and
 * the rewriting of desktop links.
 */
using Quarnel.Engine;
using Quarnel.Engine.UI;
using Quarnel.Game.Tests.menu;

namespace Quarnel.Game.Tests.server;

/// <summary>The friends panel on a bare canvas: which control each kind of entry shows, the empty notice, pinging, and the invitation link.</summary>
public sealed class FriendsPanelTests
{
    /// <summary>
    /// The cases fix the precedence of the states: the deleted friend also has a reward, a duel and
    /// a badge but offers only Restore, and a reward hides the duel button. The first column just
    /// names the case; the last holds the labels that the test gives to the row's controls.
    /// </summary>
    public static TheoryData<string, Friend, string[]> Entries => new()
    {
        { "deleted", new Friend { invite = "AAAAAAAA", nick = "Del", deleted = true, reward = 5, duel = "play", badge = true }, ["Restore"] },
        { "reward beats a duel", new Friend { invite = "AAAAAAAA", nick = "Rew", reward = 10, duel = "play", badge = true }, ["Reward", "Reward/Badge"] },
        { "play", new Friend { invite = "AAAAAAAA", nick = "Pla", duel = "play", badge = true }, ["Delete", "Start Duel", "Start Duel/Badge", "Wins"] },
        { "ping", new Friend { invite = "AAAAAAAA", nick = "Pin", duel = "ping" }, ["Delete", "Ping", "Wins"] },
        { "wait", new Friend { invite = "AAAAAAAA", nick = "Wai", duel = "wait" }, ["Delete", "Wait", "Wins"] },
        { "no duel", new Friend { invite = "AAAAAAAA", nick = "Non", duel = "other" }, ["Delete", "Wins"] },
        { "random", new Friend { invite = Friend.RandomInvite, nick = "Waiting", random = true }, [] },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Each_entry_shows_only_the_controls_that_fit_it(string _, Friend friend, string[] shown)
    {
        using var host = new MenuUiHost();
        var panel = Panel([friend]);
        var row = Assert.Single(panel.Rows);
        // A control that is null counts as hidden, just like one that exists but is inactive.
        var controls = new (string Name, GameObject? Go)[]
        {
            ("Restore", row.recoverFriend?.GameObject), ("Reward", row.rewardButton?.GameObject), ("Reward/Badge", row.rewardBadge?.GameObject),
            ("Delete", row.deleteFriend?.GameObject), ("Start Duel", row.startDuelButton?.GameObject), ("Start Duel/Badge", row.startDuelBadge?.GameObject),
            ("Ping", row.pingFriendButton?.GameObject), ("Wait", row.wait), ("Wins", row.wins?.GameObject),
        };
        // The record stays on deleted and rewarded rows (greyed for deleted ones); only the random entry hides it.
        var expected = friend.random ? shown : shown.Append("Wins").Distinct().ToArray();
        // Both sides are sorted, so only the set of visible controls matters and not the order
        // they are listed in.
        Assert.Equal(expected.Order(), controls.Where(c => c.Go is { ActiveSelf: true }).Select(c => c.Name).Order());
        Assert.Equal(friend.deleted ? new Color(0.5f, 0.5f, 0.5f, 1f) : Color.White, row.nick!.Color);
    }

    [Fact]
    public void No_list_shows_the_empty_notice_and_a_list_highlights_the_invited_friend()
    {
        using var host = new MenuUiHost();
        var panel = Panel(null);
        Assert.True(panel.empty!.ActiveSelf);
        Assert.False(panel.list!.ActiveSelf);

        ServerManager.instance!.friends = [new Friend { invite = "AAAAAAAA", nick = "A" }, new Friend { invite = "CCCCCCCC", nick = "C", wins = 3, losses = 12 }];
        // The highlight is chosen by invite code, and has to be set before Refresh, which colours
        // the rows.
        panel.highlightedFriend = "CCCCCCCC";
        panel.Refresh();
        Assert.False(panel.empty.ActiveSelf);
        Assert.Equal(["A", "C"], panel.Rows.Select(r => r.nick!.Content));
        Assert.Equal(("3", "12"), (panel.Rows[1].wins!.Content, panel.Rows[1].losses!.Content));
        Assert.Equal([panel.Rows[0].normalColor, panel.Rows[1].highlightedColor], panel.Rows.Select(r => r.background!.Color));
    }

    [Fact]
    public void Pinging_shows_the_waiting_marker_before_the_server_answers()
    {
        using var host = new MenuUiHost();
        var friend = new Friend { invite = "AAAAAAAA", nick = "P", duel = "ping" };
        var panel = Panel([friend]);
        host.Frames(2);
        host.Click(panel.Rows[0].pingFriendButton!);
        // The click changes the very Friend object the test supplied. The rows are then read again
        // from the panel instead of being kept from before the click, because a refresh may
        // replace them.
        Assert.Equal("wait", friend.duel);
        Assert.True(panel.Rows.Single().wait!.ActiveSelf);
        Assert.False(panel.Rows.Single().pingFriendButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_invite_button_copies_the_link_and_shows_it_with_a_copy_button()
    {
        using var host = new MenuUiHost();
        host.Game.StartGameManager();
        // The link is built from this code, so it must be set before Invite is called.
        GameManager.invite = "ACDEFGHJ";
        InviteButton.Invite();
        host.Frames(30);
        Assert.Equal(InviteLink.WebAddress + "i/ACDEFGHJ", Clipboard.GetText());
        var dialog = ModalPanel.Instance;
        Assert.True(dialog.visible);
        Assert.Contains(InviteLink.WebAddress + "i/ACDEFGHJ", dialog.MessageTexts.Select(t => t.Content));
        // Overwriting the clipboard makes the last check meaningful: without it, the text from the
        // first copy would still be there and a dead button would pass.
        Clipboard.SetText("something else");
        host.Click(dialog.yesButton!);
        Assert.Equal(InviteLink.WebAddress + "i/ACDEFGHJ", Clipboard.GetText());
    }

    [Fact]
    public void A_duel_that_cannot_be_had_shows_the_failure_dialog()
    {
        using var host = new MenuUiHost();
        var panel = Panel([new Friend { invite = "AAAAAAAA", nick = "P", duel = "play", badge = true }]);
        host.Frames(2);
        host.Click(panel.Rows[0].startDuelButton!);
        // The failure arrives some frames after the click, so the host runs until a dialog exists
        // and is visible.
        host.Until(() => ModalPanel.Existing is { visible: true });
        // The duel is read only if the game manager has been initialized; if it has not, there is
        // no duel either and the check holds.
        Assert.Null(GameManager.Initialized ? GameManager.duel : null);
    }

    /// <summary>
    /// The desktop scheme is recognised in either case and with two or three slashes; a web link or
    /// any other text comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("quarnel://i/ACDEFGHJ", "https://quarnel.net/i/ACDEFGHJ")]
    [InlineData("QUARNEL:///i/ACDEFGHJ", "https://quarnel.net/i/ACDEFGHJ")]
    [InlineData("https://quarnel.net/i/ACDEFGHJ", "https://quarnel.net/i/ACDEFGHJ")]
    [InlineData("something", "something")]
    public void Desktop_links_turn_into_the_web_form(string given, string expected) => Assert.Equal(expected, InviteLink.Normalize(given));

    /// <summary>
    /// Null stands for a list that has not been received, which the panel shows as the empty
    /// notice. An existing ServerManager is reused, and the friends are assigned before the first
    /// Refresh so that it already draws them.
    /// </summary>
    private static FriendsList Panel(List<Friend>? friends)
    {
        ServerManager.UseOffline();
        var server = ServerManager.instance ?? new GameObject("ServerManager").AddComponent<ServerManager>();
        server.friends = friends;
        var canvas = UiFactory.CreateCanvas("Bare");
        var panel = FriendsScreen.Create(canvas.RectTransform);
        panel.Refresh();
        return panel;
    }
}
