using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using FontStyle = Quarnel.Engine.Text.FontStyle;

/// <summary>
/// The nickname editor: the field refuses a space at the start or after a space and any character a nick may
/// not hold; the save button is on only for a name of three or more characters that the server would keep.
/// Saving asks the server; a refusal shows the failure and the stored nick again.
/// </summary>
public sealed class ProfileEditor : Behaviour
{
    public InputField? nameField;
    public Button? submitButton;
    public Text? problemText;

    protected override void OnEnable()
    {
        CrashReporter.Log("ProfileEditor.OnEnable()");
        if (nameField is not null)
        {
            nameField.Text = GameManager.Initialized ? GameManager.nick ?? "" : "";
        }
        Changed(nameField?.Text ?? "");
    }

    public char Validate(string input, int charIndex, char addedChar) => NickRules.Validate(input, charIndex, addedChar);

    public void Changed(string text)
    {
        var problem = NickRules.CanSubmit(text) ? NickRules.Problem(text.Trim()) : "profile.nickLength";
        if (submitButton is not null)
        {
            submitButton.Interactable = problem is null;
        }
        if (problemText is not null)
        {
            problemText.Content = problem is null || text.Length == 0 ? "" : Localization.GetText(problem);
        }
    }

    public void Submit(ModalPanel panel)
    {
        CrashReporter.Log("ProfileEditor.Submit()");
        AudioManager.PlayClick();
        var name = (nameField?.Text ?? "").Trim();
        if (NickRules.Problem(name) is not null)
        {
            return;
        }
        if (GameManager.Initialized && name == GameManager.nick)
        {
            panel.Dismiss();
            return;
        }
        ActivityIndicator.Show();
        ServerManager.UpdateProfile(name, null, ok =>
        {
            ActivityIndicator.Hide();
            if (ok)
            {
                panel.Dismiss();
            }
            else
            {
                ModalPanel.ShowFailed();
            }
        });
    }

    public static void Open()
    {
        var content = UiFactory.CreateRect("Profile", ModalPanel.Instance.Transform);
        content.SizeDelta = new Vector2(900, 220);
        var editor = content.GameObject.AddComponent<ProfileEditor>();
        editor.nameField = UiFactory.InputField(content.Transform, Localization.GetText("profile.nickHint"));
        editor.nameField.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(900, 96), new Vector2(0.5f, 0f));
        editor.nameField.CharacterLimit = NickRules.MaxLength;
        editor.nameField.ValidateInput = editor.Validate;
        editor.nameField.OnValueChanged.AddListener(editor.Changed);
        editor.problemText = UiFactory.Label(content.Transform, "", UiTheme.CaptionSize + 2, UiTheme.Danger, TextAnchor.MiddleCenter, FontStyle.Bold, "Problem");
        editor.problemText.RectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(900, 90), new Vector2(0.5f, 1f));
        var panel = ModalPanel.Instance.Show(contentTransform: content, title: Localization.GetText("settings.profile"),
            yesAction: p => editor.Submit(p), noAction: p => p.Dismiss(), yesText: Localization.GetText("profile.save"), noText: Localization.GetText("cancel"));
        editor.submitButton = panel.yesButton;
        editor.Changed(editor.nameField.Text);
    }
}
