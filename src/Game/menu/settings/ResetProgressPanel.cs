/*
 * Guards the progress reset with a countdown that runs only while both halves are held. Create
 * builds the overlay hidden; Open activates it, which runs OnEnable and restores the starting
 * state. Update then reads the inputs each frame, draws the number and the ring, and on completion
 * hides the overlay and calls onReset, or Reset if none is set. Reset asks the server and, on
 * success, resets the local game before it loads the first scene.
 */
using System.Globalization;
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using FontStyle = Quarnel.Engine.Text.FontStyle;

/// <summary>
/// The safety hold before a progress reset: both halves must be held together for five seconds (two mouse
/// buttons or fingers on the two halves, the keys F and J, or the gamepad's two shoulder buttons); letting go
/// starts the count again. Then the server resets the profile and the game starts over.
/// </summary>
public sealed class ResetProgressPanel : Behaviour
{
    public const float startTime = 5.0f;
    public const float resetTime = 0.0f;

    public bool left;
    public bool right;
    public Text? timerText;
    public Image? circle;
    public HoldButton? leftButton;
    public HoldButton? rightButton;

    private float time = startTime;
    /// <summary>
    /// Set when the hold completes, so that Update cannot fire the reset twice; OnEnable clears it
    /// for the next opening.
    /// </summary>
    private bool resetting;

    /// <summary>Seconds left while both are held; <see cref="startTime"/> otherwise.</summary>
    public float TimeLeft => time;

    /// <summary>What happens once the hold is complete; the default asks the server (tests replace it).</summary>
    public Action<ResetProgressPanel>? onReset;

    /// <summary>
    /// Opening again always begins with a full count, whatever state the overlay was closed in. The
    /// null checks matter because Create assigns the text and the ring after adding this component.
    /// </summary>
    protected override void OnEnable()
    {
        left = right = false;
        time = startTime;
        resetting = false;
        if (timerText is not null)
        {
            timerText.GameObject.SetActive(false);
        }
        if (circle is not null)
        {
            circle.FillAmount = 0;
        }
    }

    public void Open() => GameObject.SetActive(true);

    public void Close()
    {
        AudioManager.PlayClick();
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        // On the desktop the two "fingers" are also the two mouse buttons, two keys or the two shoulder buttons.
        var leftHeld = left || (leftButton?.IsHeld ?? false) || Input.GetMouseButton(0) || Input.GetKey(KeyCode.F) || Input.GetKey(KeyCode.JoystickButton4);
        // The sources of a half are alternatives and may be mixed across the halves: F together
        // with the right mouse button counts as both held.
        var rightHeld = right || (rightButton?.IsHeld ?? false) || Input.GetMouseButton(1) || Input.GetKey(KeyCode.J) || Input.GetKey(KeyCode.JoystickButton5);
        // A single frame without both halves throws away the progress made so far; the hold cannot
        // be collected in pieces.
        if (!(leftHeld && rightHeld) || resetting)
        {
            time = startTime;
            timerText?.GameObject.SetActive(false);
            if (circle is not null)
            {
                circle.FillAmount = 0;
            }
            return;
        }
        timerText?.GameObject.SetActive(true);
        // Unscaled time keeps the five seconds real even if the game's time scale is changed or
        // stopped.
        time -= Time.UnscaledDeltaTime;
        if (timerText is not null)
        {
            // Rounding up shows 5 at 4.2 seconds left and 1 at 0.3. The last frame can take the
            // time below zero, for example to -1.5, and Max then keeps the text at 0.
            timerText.Content = Math.Max(0, (int)MathF.Ceiling(time)).ToString(CultureInfo.InvariantCulture);
        }
        if (circle is not null)
        {
            // The ring fills as the time runs down: with 4 seconds left it is (5 - 4) / 5 = 0.2
            // full. The clamp covers the frame that overshoots zero.
            circle.FillAmount = Math.Clamp((startTime - time) / startTime, 0f, 1f);
        }
        if (time < resetTime)
        {
            // The flag is set and the overlay hidden before the action runs, so the action starts
            // with the hold already over.
            resetting = true;
            AudioManager.PlayClick();
            GameObject.SetActive(false);
            (onReset ?? Reset)(this);
        }
    }

    private static void Reset(ResetProgressPanel panel)
    {
        ActivityIndicator.Show();
        ServerManager.ResetProgress(device =>
        {
            ActivityIndicator.Hide();
            // An empty id is the sign of failure: the local progress stays untouched and the
            // player sees the failure dialog.
            if (device == Guid.Empty)
            {
                ModalPanel.ShowFailed();
                return;
            }
            // The local state takes the new device id before the scene change, so that the intro
            // starts from the reset game.
            GameManager.ResetProgress(device);
            SceneManager.LoadScene("Intro");
        });
    }

    /// <summary>
    /// Returns the overlay inactive; the caller keeps the reference and shows it with Open.
    /// </summary>
    public static ResetProgressPanel Create(Transform parent)
    {
        var shade = UiFactory.CreateRect("Reset Progress", parent);
        shade.Stretch();
        var dim = shade.GameObject.AddComponent<Image>();
        dim.Color = new Color(0.03f, 0.06f, 0.12f, 0.92f);
        var panel = shade.GameObject.AddComponent<ResetProgressPanel>();
        var title = UiFactory.Label(shade.Transform, Localization.GetText("reset.hold"), UiTheme.HeadingSize, UiTheme.OnColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.RectTransform.Place(new Vector2(0.5f, 0.14f), Vector2.Zero, new Vector2(1500, 90));
        title.GameObject.AddComponent<LocalizedText>().localizedKey = "reset.hold";
        panel.leftButton = Half(shade.Transform, 0.25f, "F");
        panel.rightButton = Half(shade.Transform, 0.75f, "J");
        var ring = UiFactory.CreateRect("Countdown", shade.Transform);
        ring.Place(new Vector2(0.5f, 0.48f), Vector2.Zero, new Vector2(260, 260));
        var track = ring.GameObject.AddComponent<Image>();
        track.Sprite = SettingsArt.Ring();
        track.Color = new Color(1f, 1f, 1f, 0.18f);
        // The ring lies between the halves and can overlap them in a narrow window, so neither of
        // its images may catch a press meant for a half.
        track.RaycastTarget = false;
        var fill = UiFactory.CreateRect("Fill", ring.Transform);
        fill.Stretch();
        panel.circle = fill.GameObject.AddComponent<Image>();
        panel.circle.Sprite = SettingsArt.Ring();
        panel.circle.Color = UiTheme.Danger;
        panel.circle.Type = ImageType.Filled;
        panel.circle.FillMethod = FillMethod.Radial360;
        panel.circle.FillAmount = 0;
        panel.circle.RaycastTarget = false;
        // The starting text repeats startTime by hand; Update overwrites it in the first frame of
        // a hold.
        panel.timerText = UiFactory.Label(ring.Transform, "5", UiTheme.TitleSize * 1.6f, UiTheme.OnColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        panel.timerText.RectTransform.Stretch();
        var cancel = UiFactory.Button(shade.Transform, Localization.GetText("cancel"), panel.Close, ButtonStyle.Plain, "Cancel");
        cancel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.9f), Vector2.Zero, new Vector2(360, UiTheme.ButtonHeight));
        // Hidden last, once the parts are in place; the next activation runs OnEnable with its
        // fields set.
        shade.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Makes one half centred at the fraction x of the width. The key is only the object's name and
    /// its label; the key press itself is read in Update, so a new letter must be changed in both
    /// places.
    /// </summary>
    private static HoldButton Half(Transform parent, float x, string key)
    {
        var rect = UiFactory.CreateRect("Hold " + key, parent);
        rect.Place(new Vector2(x, 0.48f), Vector2.Zero, new Vector2(520, 420));
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = UiTextures.RoundedRect(UiTheme.PanelRadius);
        image.Type = ImageType.Sliced;
        image.Color = new Color(1f, 1f, 1f, 0.1f);
        var label = UiFactory.Label(rect.Transform, key, UiTheme.TitleSize * 1.4f, UiTheme.OnColor.WithAlpha(0.7f), TextAnchor.MiddleCenter, FontStyle.Bold);
        label.RectTransform.Stretch();
        var hold = rect.GameObject.AddComponent<HoldButton>();
        hold.TargetGraphic = image;
        return hold;
    }
}
