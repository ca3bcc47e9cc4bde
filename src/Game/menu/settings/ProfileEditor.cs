/*
 * Builds and runs the dialog in which the player changes nick and portrait. Open creates the
 * content, wires the input field to Validate and Changed, and shows it through ModalPanel, whose
 * yes button becomes submitButton. The two edits take separate paths: a name waits for Submit,
 * while a portrait leaves from OnAvatarSelected at once, and either call passes null to
 * ServerManager.UpdateProfile for the part it leaves alone. The nick and avatar held by
 * GameManager are the reference from which the field and the selection are filled.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;
using Quarnel.Engine.UI;
using FontStyle = Quarnel.Engine.Text.FontStyle;

/// <summary>
/// The nickname editor: the field refuses a space at the start or after a space and any character a nick may
/// not hold; the save button is on only for a name of three or more characters that the server would keep.
/// Saving asks the server; a refusal shows the failure and the stored nick again. Below the name, two grids of
/// portraits (numbers under 50, then the rest); choosing one sends it to the server at once.
/// </summary>
public sealed class ProfileEditor : Behaviour
{
    public InputField? nameField;
    public Button? submitButton;
    public Text? problemText;
    public RectTransform? avatarsGridMale;
    public RectTransform? avatarsGridFemale;
    /// <summary>
    /// The button shown as chosen, or null when no portrait matches the stored avatar. It moves
    /// before the server has answered, and Reselect puts it back if the request fails.
    /// </summary>
    public AvatarButton? selectedAvatarButton;

    public IReadOnlyList<AvatarButton> AvatarButtons => avatarButtons;

    /// <summary>True while a chosen avatar is on its way to the server.</summary>
    public bool SendingAvatar { get; private set; }

    private readonly List<AvatarButton> avatarButtons = new();

    /// <summary>
    /// Open assigns the fields only after AddComponent, so this method has to cope with a missing
    /// field, button or grid.
    /// </summary>
    protected override void OnEnable()
    {
        CrashReporter.Log("ProfileEditor.OnEnable()");
        if (nameField is not null)
        {
            nameField.Text = GameManager.Initialized ? GameManager.nick ?? "" : "";
        }
        Changed(nameField?.Text ?? "");
        FillAvatars();
    }

    /// <summary>One button per portrait, in its grid; the player's current avatar selected.</summary>
    private void FillAvatars()
    {
        // OnEnable can run more than once for the same editor, so the old buttons go first;
        // otherwise a second set would be added beside them.
        foreach (var b in avatarButtons)
        {
            EngineObject.Destroy(b.GameObject);
        }
        avatarButtons.Clear();
        selectedAvatarButton = null;
        if (avatarsGridMale is null || avatarsGridFemale is null)
        {
            return;
        }
        try
        {
            AvatarPortraits.Register();
            var current = AvatarImage.Resolve(GameManager.Initialized ? GameManager.avatar : null);
            foreach (var sprite in Resources.LoadAll<Sprite>(AvatarPortraits.Folder))
            {
                // A sprite named "49" goes to the first grid and "50" to the second. A name that
                // is not a whole number fails the parse and also lands in the first.
                var second = int.TryParse(sprite.Name, out var n) && n >= 50;
                var button = AvatarButton.Create((second ? avatarsGridFemale : avatarsGridMale).Transform, sprite);
                button.onSelected += OnAvatarSelected;
                avatarButtons.Add(button);
                if (button.avatar == current)
                {
                    button.SetSelected(true);
                    selectedAvatarButton = button;
                }
            }
        }
        catch (Exception e)
        {
            // Buttons made before the failure stay in their grid and in the list, and the name can
            // still be edited.
            CrashReporter.RecordException(e);
        }
    }

    /// <summary>Sends the chosen portrait; a failure shows the failure dialog and selects the stored one again.</summary>
    public void OnAvatarSelected(AvatarButton button)
    {
        // Choosing the selected portrait again sends nothing.
        if (button == selectedAvatarButton)
        {
            return;
        }
        // The selection moves at once, without waiting for the answer; the callback below undoes
        // it only on failure.
        selectedAvatarButton?.SetSelected(false);
        selectedAvatarButton = button;
        SendingAvatar = true;
        ActivityIndicator.Show();
        ServerManager.UpdateProfile(null, button.avatar, ok =>
        {
            SendingAvatar = false;
            ActivityIndicator.Hide();
            if (!ok)
            {
                ModalPanel.ShowFailed();
                Reselect();
            }
        });
    }

    private void Reselect()
    {
        var current = AvatarImage.Resolve(GameManager.Initialized ? GameManager.avatar : null);
        // Cleared before the search, so the field ends as null when no button carries the stored
        // avatar.
        selectedAvatarButton = null;
        foreach (var b in avatarButtons)
        {
            b.SetSelected(b.avatar == current);
            if (b.avatar == current)
            {
                selectedAvatarButton = b;
            }
        }
    }

    public char Validate(string input, int charIndex, char addedChar) => NickRules.Validate(input, charIndex, addedChar);

    /// <summary>
    /// Listener for each edit of the field; it decides both the button state and the message from
    /// one problem key, where null means the name is acceptable.
    /// </summary>
    public void Changed(string text)
    {
        // CanSubmit sees the raw text and Problem the trimmed one. If CanSubmit refuses, the
        // length message is used and Problem is not asked.
        var problem = NickRules.CanSubmit(text) ? NickRules.Problem(text.Trim()) : "profile.nickLength";
        if (submitButton is not null)
        {
            submitButton.Interactable = problem is null;
        }
        if (problemText is not null)
        {
            // An empty field keeps the button off but shows no complaint, since the player has not
            // typed anything yet.
            problemText.Content = problem is null || text.Length == 0 ? "" : Localization.GetText(problem);
        }
    }

    public void Submit(ModalPanel panel)
    {
        CrashReporter.Log("ProfileEditor.Submit()");
        AudioManager.PlayClick();
        var name = (nameField?.Text ?? "").Trim();
        // The trimmed name is checked again here, so a call that does not depend on the button
        // state still sends no name that Problem rejects.
        if (NickRules.Problem(name) is not null)
        {
            return;
        }
        // An unchanged nick closes the dialog without a server request.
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
        // The heights add up to 640: the field takes 96, the problem line runs from 100 to 170,
        // and the grids take 460 from the opposite edge, so they begin at 180. Across, two grids
        // of 500 leave a gap of 40.
        content.SizeDelta = new Vector2(1040, 640);
        var editor = content.GameObject.AddComponent<ProfileEditor>();
        editor.nameField = UiFactory.InputField(content.Transform, Localization.GetText("profile.nickHint"));
        editor.nameField.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(900, 96), new Vector2(0.5f, 0f));
        editor.nameField.CharacterLimit = NickRules.MaxLength;
        editor.nameField.ValidateInput = editor.Validate;
        editor.nameField.OnValueChanged.AddListener(editor.Changed);
        editor.problemText = UiFactory.Label(content.Transform, "", UiTheme.CaptionSize + 2, UiTheme.Danger, TextAnchor.MiddleCenter, FontStyle.Bold, "Problem");
        editor.problemText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(900, 70), new Vector2(0.5f, 0f));
        editor.avatarsGridMale = AvatarGrid(content, "Avatars", 0f);
        editor.avatarsGridFemale = AvatarGrid(content, "Avatars 50", 1f);
        var panel = ModalPanel.Instance.Show(contentTransform: content, title: Localization.GetText("settings.profile"),
            yesAction: p => editor.Submit(p), noAction: p => p.Dismiss(), yesText: Localization.GetText("profile.save"), noText: Localization.GetText("cancel"));
        // The button exists only once the panel is shown, so earlier calls of Changed could not
        // set it. The call below applies the rules to the current text.
        editor.submitButton = panel.yesButton;
        editor.Changed(editor.nameField.Text);
    }

    private static RectTransform AvatarGrid(RectTransform content, string name, float side)
    {
        var rt = UiFactory.CreateRect(name, content.Transform);
        // The same value serves as anchor and pivot, so 0 puts the grid flush with one side of the
        // content and 1 flush with the other.
        rt.Place(new Vector2(side, 1f), Vector2.Zero, new Vector2(500, 460), new Vector2(side, 1f));
        var grid = rt.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(110, 110);
        grid.Spacing = new Vector2(18, 18);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Four columns need 4 * 110 + 3 * 18 = 494 of the 500 available; wider cells or gaps need
        // a wider grid. Three rows take 366 of the 460.
        grid.ConstraintCount = 4;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        return rt;
    }
}
