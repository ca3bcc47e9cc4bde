using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using FontStyle = Quarnel.Engine.Text.FontStyle;

/// <summary>
/// Moving a profile between machines: "Show my code" shows this machine's transfer code once, with the warning
/// that it is the key to the profile; "Enter a code" takes another machine's code, refuses a mistyped one with
/// the reason, and otherwise asks the server for that profile and starts the game over with it.
/// </summary>
public static class TransferPanel
{
    public static void Open()
    {
        ModalPanel.Instance.Show(
            title: Localization.GetText("transfer.title"),
            messages: [Localization.GetText("transfer.explain")],
            yesAction: p => p.Dismiss(ShowCode),
            noAction: p => p.Dismiss(EnterCode),
            closeAction: p => p.Dismiss(),
            yesText: Localization.GetText("transfer.show"),
            noText: Localization.GetText("transfer.enter"));
    }

    /// <summary>This machine's code, once asked for.</summary>
    public static void ShowCode()
    {
        if (!GameManager.Initialized)
        {
            return;
        }
        var code = TransferCode.Encode(GameManager.playerUuid, GameManager.deviceUuid);
        ModalPanel.Instance.Show(
            title: Localization.GetText("transfer.yourCode"),
            messages: [code, Localization.GetText("transfer.warning")],
            yesAction: p => p.Dismiss());
    }

    public static void EnterCode()
    {
        var content = UiFactory.CreateRect("Transfer Code", ModalPanel.Instance.Transform);
        content.SizeDelta = new Vector2(980, 220);
        var field = UiFactory.InputField(content.Transform, "XXXX-XXXX-…");
        field.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(980, 96), new Vector2(0.5f, 0f));
        field.CharacterLimit = TransferCode.Length + TransferCode.Length / 4 + 8;
        var error = UiFactory.Label(content.Transform, "", UiTheme.CaptionSize + 2, UiTheme.Danger, TextAnchor.MiddleCenter, FontStyle.Bold, "Error");
        error.RectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(980, 90), new Vector2(0.5f, 1f));
        ModalPanel.Instance.Show(contentTransform: content, title: Localization.GetText("transfer.enter"),
            yesAction: p =>
            {
                if (!TryTransfer(field.Text, out var problem))
                {
                    error.Content = Localization.GetText(problem);
                    return;
                }
                p.Dismiss(() => SceneManager.LoadScene("Intro"));
            },
            noAction: p => p.Dismiss(),
            yesText: Localization.GetText("ok"),
            noText: Localization.GetText("cancel"));
        field.ActivateInputField();
    }

    /// <summary>Starts the transfer the code names; false (with the reason's key) and nothing changed when the code is not valid.</summary>
    public static bool TryTransfer(string code, out string problem)
    {
        if (!TransferCode.TryDecode(code, out var profile, out var device, out problem))
        {
            return false;
        }
        if (GameManager.Initialized && profile == GameManager.playerUuid)
        {
            problem = "transfer.same";
            return false;
        }
        GameManager.BeginTransfer(profile, device);
        return true;
    }
}
