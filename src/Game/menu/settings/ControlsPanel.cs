/*
 * Shows and changes the key bindings of the driving actions. Open builds the panel and puts it in
 * the modal; a slot's button calls Listen, which records the awaited slot, and Update then polls
 * the input until a fitting key arrives and stores it through KeyBindings. The bindings live in
 * KeyBindings, not here, so Refresh must run after a change to bring labels and conflicts up to
 * date.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using FontStyle = Quarnel.Engine.Text.FontStyle;

/// <summary>
/// The key-binding screen: per driving action its two keys and its gamepad button. Choosing one waits for the
/// next key or button pressed (Escape keeps the old one); keys two actions share are shown as conflicts.
/// </summary>
public sealed class ControlsPanel : Behaviour
{
    /// <summary>
    /// Filled by Build with three labels per action; Refresh writes their text, as the buttons are
    /// created blank.
    /// </summary>
    public readonly Dictionary<(DriveAction Action, int Slot), Text> labels = new();
    public Text? conflictsText;

    /// <summary>The binding waiting for a key: slot 0 and 1 are keys, 2 the gamepad button.</summary>
    public (DriveAction Action, int Slot)? listening;

    public static ControlsPanel? Current { get; private set; }

    protected override void OnEnable()
    {
        Current = this;
        Refresh();
    }

    protected override void OnDisable()
    {
        // A panel enabled later may already have taken Current, and must not be cleared by the
        // older one closing.
        if (Current == this)
        {
            Current = null;
        }
    }

    public void Listen(DriveAction action, int slot)
    {
        AudioManager.PlayClick();
        // Overwrites a wait in progress, so choosing another slot moves the prompt there and
        // leaves the first binding as it was.
        listening = (action, slot);
        Refresh();
    }

    protected override void Update()
    {
        if (listening is not { } wait)
        {
            return;
        }
        var gamepad = wait.Slot == 2;
        // Scans in code order, so of two fitting keys pressed in one frame the lower code wins.
        for (var i = 1; i < InputState.KeyCount; i++)
        {
            var key = (KeyCode)i;
            if (!Input.GetKeyDown(key) || key is KeyCode.None || key == KeyCode.F11)
            {
                continue;
            }
            var isButton = key >= KeyCode.JoystickButton0;
            // Pause is exempt so that Escape can be bound to it. While a gamepad button is
            // awaited, Escape is skipped like other keyboard keys.
            if (key == KeyCode.Escape && !gamepad && wait.Action != DriveAction.Pause)
            {
                listening = null;
                Refresh();
                return;
            }
            // Input of the wrong kind does not end the wait: a key cannot fill the gamepad slot,
            // nor a button a key slot.
            if (isButton != gamepad)
            {
                continue;
            }
            if (gamepad)
            {
                KeyBindings.SetButton(wait.Action, key);
            }
            else
            {
                KeyBindings.SetKey(wait.Action, wait.Slot, key);
            }
            // Cleared before Refresh, which would otherwise write the prompt again instead of the
            // new key.
            listening = null;
            Refresh();
            return;
        }
    }

    public void Refresh()
    {
        foreach (var ((action, slot), label) in labels)
        {
            if (listening == (action, slot))
            {
                label.Content = Localization.GetText("controls.pressKey");
                continue;
            }
            var codes = slot == 2 ? KeyBindings.Buttons(action) : KeyBindings.Keys(action);
            // An action with fewer keys than slots shows a dash: with one key bound, slot 1 fails
            // 1 < 1 and becomes None. For the gamepad, the first button counts.
            var code = slot == 2 ? codes.FirstOrDefault() : slot < codes.Length ? codes[slot] : KeyCode.None;
            label.Content = KeyName(code);
        }
        if (conflictsText is not null)
        {
            var conflicts = KeyBindings.Conflicts();
            conflictsText.Content = string.Join("\n", conflicts.Select(c =>
                string.Format(Localization.CurrentCulture, Localization.GetText("controls.conflict"), KeyName(c.Key), ActionName(c.First), ActionName(c.Second))));
        }
    }

    public static string ActionName(DriveAction action) => Localization.GetText("controls." + action.ToString().ToLowerInvariant());

    /// <summary>
    /// Codes from JoystickButton0 up count as buttons, as in Update, and are numbered from 1, so
    /// JoystickButton0 reads as 1.
    /// </summary>
    public static string KeyName(KeyCode code) => code switch
    {
        KeyCode.None => "—",
        KeyCode.RightArrow => "→",
        KeyCode.LeftArrow => "←",
        KeyCode.UpArrow => "↑",
        KeyCode.DownArrow => "↓",
        >= KeyCode.JoystickButton0 => Localization.GetText("controls.button") + " " + (code - KeyCode.JoystickButton0 + 1),
        _ => code.ToString(),
    };

    /// <summary>Shows the screen in the modal panel.</summary>
    public static void Open()
    {
        var content = Build();
        ModalPanel.Instance.Show(contentTransform: content, title: Localization.GetText("settings.keyBindings"),
            yesAction: p => p.Dismiss(), noAction: p =>
            {
                // Resetting changes KeyBindings alone, so the labels need a redraw. This handler
                // does not call Dismiss, unlike the yes handler.
                KeyBindings.Reset();
                content.GetComponent<ControlsPanel>()?.Refresh();
            }, yesText: Localization.GetText("ok"), noText: Localization.GetText("controls.reset"));
    }

    public static RectTransform Build()
    {
        var root = UiFactory.CreateRect("Controls", ModalPanel.Instance.Transform);
        root.SizeDelta = new Vector2(1000, 560);
        var panel = root.GameObject.AddComponent<ControlsPanel>();
        var y = 0f;
        foreach (var action in KeyBindings.Actions)
        {
            var name = UiFactory.Label(root.Transform, ActionName(action), UiTheme.BodySize, UiTheme.Ink, style: FontStyle.Bold);
            name.RectTransform.Place(Vector2.Zero, new Vector2(0, y), new Vector2(300, 80), Vector2.Zero);
            for (var slot = 0; slot < 3; slot++)
            {
                // The loop has one slot variable for its whole run; without the copy, a click
                // would pass its final value, 3.
                var (a, s) = (action, slot);
                var button = UiFactory.Button(root.Transform, "", () => panel.Listen(a, s), slot == 2 ? ButtonStyle.Secondary : ButtonStyle.Plain, $"{action} {slot}");
                // Columns start at 310, 542 and 774; at 216 wide they leave gaps of 16 and end at
                // 990, inside the 1000 of the root.
                button.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(310 + slot * 232, y), new Vector2(216, 76), Vector2.Zero);
                panel.labels[(action, slot)] = button.GetComponentInChildren<Text>(true)!;
            }
            y += 90;
        }
        panel.conflictsText = UiFactory.Label(root.Transform, "", UiTheme.CaptionSize + 2, UiTheme.Danger);
        panel.conflictsText.RectTransform.Place(Vector2.Zero, new Vector2(0, y), new Vector2(1000, 100), Vector2.Zero);
        return root;
    }
}
