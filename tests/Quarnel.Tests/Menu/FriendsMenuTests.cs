/*
 * Registers an inviter on a loopback server, then boots the menu as a second player holding that
 * inviter's link, and checks the highlighted friend and the player's own invitation.
 */
using Quarnel.Engine;
using Quarnel.Tests.Server;

namespace Quarnel.Tests.Menu;

/// <summary>The friends screen inside the real menu, against the real server on loopback.</summary>
public sealed class FriendsMenuTests
{
    [Fact]
    public void An_invitation_in_the_desktop_form_at_start_opens_the_friends_screen_on_the_inviter_and_the_invite_button_copies_the_own_link()
    {
        using var server = LoopbackServer.Start();
        string invite, nick;
        using (var inviter = new ClientHost(server.BaseUrl))
        {
            // The code and nick are read out before this host is disposed, because GameManager
            // holds them in static members that the second host uses too.
            inviter.Start();
            (invite, nick) = (GameManager.invite!, GameManager.nick!);
        }

        using var host = new MenuHost();
        host.ReturningPlayer();
        // Set after the MenuHost constructor, which resets Intro.Settings, and before Boot, which
        // starts the intro.
        Intro.Settings.OpenUrl = "quarnel://i/" + invite;
        host.Boot(server.BaseUrl);
        host.UntilReal(() => MenuScript.Current?.CurrentScreenName == MenuScreens.Friends, "friends screen opened by the invitation");
        var panel = MenuHost.UnityFind<FriendsList>()!;
        host.Until(() => panel.Rows.Count == 1, "the inviter listed");
        var row = panel.Rows[0];
        Assert.Equal(nick, row.nick!.Content);
        // The inviter's row counts as highlighted when its background has taken the row's
        // highlight colour.
        Assert.Equal(row.highlightedColor, row.background!.Color);
        Assert.True(row.deleteFriend!.GameObject.ActiveSelf);
        Assert.NotNull(MenuScreens.HeaderButtons.SingleOrDefault(b => b.Name == "friends"));

        // Inviting the next friend: the player's own link, on the clipboard and in the dialog.
        host.Click(panel.inviteButton!);
        host.Until(() => ModalPanel.Existing is { visible: true }, "invitation dialog");
        Assert.Contains(ModalPanel.Instance.MessageTexts, t => t.Content == InviteLink.Own);
        Assert.Equal(InviteLink.Own, Clipboard.GetText());
    }
}
