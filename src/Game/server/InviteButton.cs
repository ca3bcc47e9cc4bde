using Quarnel.Engine;

/// <summary>
/// Invites a friend: copies the player's invitation link to the clipboard and shows it in a dialog with a copy
/// button (the desktop's way to share a link).
/// </summary>
public static class InviteButton
{
    /// <summary>The link last handed out (for the dialog and for tests).</summary>
    public static string? lastLink { get; private set; }

    public static void Invite()
    {
        var link = InviteLink.Own;
        lastLink = link;
        var copied = Clipboard.SetText(link);
        ModalPanel.Instance.Show(
            title: Localization.GetText("friends.invite"),
            messages: [Localization.GetText(copied ? "friends.linkCopied" : "friends.linkHint"), link],
            yesText: Localization.GetText("friends.copy"),
            yesAction: p =>
            {
                Clipboard.SetText(link);
                p.Dismiss();
            },
            closeAction: p => p.Dismiss());
    }
}
