/*
 * Offers a rewarded ad for one placement and mirrors that placement's state in the button's look.
 * OnEnable requests the ad, and CheckState, repeated from Update, turns the state into colour,
 * bubble and tappability. A tap goes through OnClick to MonetizationManager.Show, whose reward
 * callback raises onUserRewarded for the owner. Hide deactivates the object, and the owner calls
 * Reset to bring it back.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using FontStyle = Quarnel.Engine.Text.FontStyle;

/// <summary>
/// A button that shows a rewarded ad for its placement: tappable, with its bubble, only while an ad is ready;
/// it checks every 12th frame. The reward raises <see cref="onUserRewarded"/>.
/// </summary>
public sealed class WatchAdButton : Behaviour
{
    private const int CheckEveryFrames = 12;

    public string placement = MonetizationManager.PlacementFreeGift;
    public Button? button;
    public GameObject? bubble;
    public Image? face;
    public Text? label;

    /// <summary>
    /// Passed to Show with the placement; stays null unless SetLevel is called.
    /// </summary>
    private string? level;
    private int frames;

    /// <summary>Raised when the player has earned the reward.</summary>
    public event Action? onUserRewarded;

    /// <summary>The last state the button showed: "Ready", "Waiting" or "NotAvailable".</summary>
    public string StatusTrigger { get; private set; } = "NotAvailable";

    public void SetLevel(string? level) => this.level = level;

    protected override void OnEnable()
    {
        MonetizationManager.Load(placement);
        CheckState();
    }

    protected override void Update()
    {
        // The counter is raised first, so checks fall on frames 12, 24 and so on; at 60 frames per
        // second that is every 0.2 s.
        if (++frames % CheckEveryFrames == 0)
        {
            CheckState();
        }
    }

    public void CheckState()
    {
        // Without ad support the button disappears, even straight after Reset has activated it.
        if (!MonetizationManager.IsSupported)
        {
            Hide();
            return;
        }
        // Before initialisation the placement isn't queried and counts as NotAvailable, which
        // leaves the button disabled.
        var state = MonetizationManager.IsInitialized ? MonetizationManager.GetState(placement) : MonetizationManager.PlacementState.NotAvailable;
        StatusTrigger = state.ToString();
        var ready = state == MonetizationManager.PlacementState.Ready;
        if (button is not null)
        {
            button.Interactable = ready;
        }
        bubble?.SetActive(ready);
        if (face is not null)
        {
            face.Color = ready ? UiTheme.Success : state == MonetizationManager.PlacementState.Waiting ? UiTheme.Secondary.WithAlpha(0.6f) : UiTheme.Track;
        }
    }

    public void OnClick()
    {
        AudioManager.PlayClick();
        if (button is not null)
        {
            // Disabled at once to block a second tap. A later CheckState enables it again if the
            // placement is Ready.
            button.Interactable = false;
        }
        MonetizationManager.Show(placement, level, null, () => onUserRewarded?.Invoke());
    }

    public void Hide() => GameObject.SetActive(false);

    public void Reset()
    {
        GameObject.SetActive(true);
        CheckState();
    }

    /// <summary>A watch-ad button in the game's look: a television and a caption.</summary>
    public static WatchAdButton Create(Transform parent, string placement, string caption)
    {
        var b = UiFactory.Button(parent, caption, null, ButtonStyle.Primary, "Watch Ad Button");
        b.RectTransform.SizeDelta = new Vector2(460, UiTheme.ButtonHeight);
        if (b.GetComponentInChildren<Text>() is { } text)
        {
            // The left inset of 110 keeps the caption clear of the television, which ends at 22 +
            // 80 = 102.
            text.RectTransform.Stretch(110, 0, 16, 4);
        }
        var tv = UiFactory.CreateRect("TV", b.Transform);
        tv.Place(new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(80, 70), new Vector2(0, 0.5f));
        var tvImage = tv.GameObject.AddComponent<Image>();
        tvImage.Sprite = AdArt.Television();
        tvImage.RaycastTarget = false;
        var bubble = UiFactory.CreateRect("Bubble", b.Transform);
        bubble.Place(new Vector2(1, 0), new Vector2(14, -14), new Vector2(40, 40), new Vector2(1, 0));
        var dot = bubble.GameObject.AddComponent<Image>();
        dot.Sprite = UiTextures.Circle(64);
        dot.Color = UiTheme.Danger;
        dot.RaycastTarget = false;
        var w = b.GameObject.AddComponent<WatchAdButton>();
        w.placement = placement;
        w.button = b;
        w.bubble = bubble.GameObject;
        // Null when the target graphic is not an Image; CheckState then skips the colouring.
        w.face = b.TargetGraphic as Image;
        w.label = b.GetComponentInChildren<Text>();
        // Attached last, because the handler belongs to the component that was only just added to
        // the button.
        b.OnClick.AddListener(w.OnClick);
        return w;
    }
}
