/*
 * Shows one reward at a time in a pop-up that is created on first use of Instance and then reused.
 * Show and ShowAdGemsReward clear the previous content and pass a type and text to Open, which
 * activates the panel and restarts the clock that Update animates from. Hide, reached from the
 * close button or OnKeyDown, deactivates the panel and runs the caller's callback. The panel's
 * active state is the record of being open, and the calls to the menu channel's Add and Remove
 * follow its changes.
 */
using System.Numerics;
using Events;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using FontStyle = Quarnel.Engine.Text.FontStyle;

/// <summary>
/// The reward pop-up: what the player just got (coins, gems or a style), over its own canvas, kept across scenes.
/// Only one exists. While open it counts as a menu overlay.
/// </summary>
public sealed class RewardsPanel : Behaviour, IKeyDownHandler
{
    public const int CanvasSortOrder = 950;
    public const string RewardResourceFolder = "Daily Rewards/Reward/";
    private const float PopSeconds = 0.35f;

    private static RewardsPanel? _instance;

    private GameObject? panel;
    private RectTransform? card;
    private RectTransform? shine;
    private Image? icon;
    private Text? amount;
    private Text? caption;
    /// <summary>
    /// Parent for a reward instantiated from a template; Clear empties it.
    /// </summary>
    private RectTransform? reward;
    private Button? button;
    /// <summary>
    /// Unscaled seconds since the last Open, driving both the pop and the glow.
    /// </summary>
    private float shownFor;
    /// <summary>
    /// Callback of the current showing, held until Hide takes it and runs it once.
    /// </summary>
    private Action? hidden;

    public static RewardsPanel Instance
    {
        get
        {
            // The pattern test looks at the bare reference, while == uses an operator the engine
            // may overload. An instance that either one reports as null is replaced.
            if (_instance is null || _instance == null)
            {
                var canvas = UiFactory.CreateCanvas("Rewards Panel", CanvasSortOrder);
                DontDestroyOnLoad(canvas.GameObject);
                _instance = canvas.GameObject.AddComponent<RewardsPanel>();
                _instance.Build();
            }
            return _instance;
        }
    }

    /// <summary>
    /// Also false before Build has run, since panel is null until then.
    /// </summary>
    public bool IsOpen => panel is { ActiveSelf: true };

    /// <summary>The amount text shown now (tests read it).</summary>
    public string AmountText => amount?.Content ?? "";

    /// <summary>The type of the item shown now ("coins", "gems", "outfit" …), or none.</summary>
    public string? ShownType { get; private set; }

    protected override void Awake()
    {
        // A second panel removes itself. The first one passes, because the field is still null or
        // already refers to it when this runs.
        if (_instance is not null && _instance != null && _instance != this)
        {
            Destroy(GameObject);
        }
    }

    /// <summary>Shows the first item that can be shown; stays closed when none can. <paramref name="closed"/> runs when it is hidden (or at once when nothing shows).</summary>
    public void Show(DailyReward.Item[] items, Action? closed = null)
    {
        ArgumentNullException.ThrowIfNull(items);
        Clear();
        // Order decides: an unknown type without a card is skipped and coins after it are shown.
        // Items behind the first showable one are ignored.
        foreach (var item in items)
        {
            switch (item.type)
            {
                case "coins" or "gems":
                    Open(item.type, item.amount.ToString("N0", System.Globalization.CultureInfo.CurrentCulture), closed);
                    return;
                case "outfit" or "headgear" or "livery":
                    Open(item.type, RewardArt.Caption(item.type, item.amount, item.identifier), closed);
                    return;
                default:
                    // Other types need a card name and a template that loads from the reward
                    // folder. If either is missing, the loop goes on to the next item.
                    if (item.card is { Length: > 0 } look && Resources.Load<Template>(RewardResourceFolder + look) is { } template && reward is not null)
                    {
                        var go = template.Instantiate();
                        go.Transform.SetParent(reward.Transform, false);
                        Open(item.type, "", closed);
                        return;
                    }
                    break;
            }
        }
        closed?.Invoke();
    }

    public void ShowAdGemsReward(int gems, Action? closed = null)
    {
        Clear();
        Open("gems", "+" + gems.ToString(System.Globalization.CultureInfo.CurrentCulture), closed);
    }

    /// <summary>The close button's action.</summary>
    public void Hide()
    {
        if (!IsOpen)
        {
            return;
        }
        // The state is settled before the callback runs: the panel is off, the menu channel is
        // released and hidden is cleared. A callback can therefore call Show again without its new
        // callback being wiped here.
        panel!.SetActive(false);
        MenuEventChannel.Menu.Remove();
        var done = hidden;
        hidden = null;
        done?.Invoke();
    }

    /// <summary>Escape, B or Return closes the pop-up; no key reaches what lies behind it while it is open.</summary>
    public bool OnKeyDown()
    {
        if (!IsOpen)
        {
            return false;
        }
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.JoystickButton1))
        {
            Hide();
            return true;
        }
        // If focus has strayed, this key press only brings it back to the close button and is used
        // up.
        if (EventSystem.Current.SelectedGameObject != button?.GameObject)
        {
            EventSystem.Current.SetSelectedGameObject(button?.GameObject);
            return true;
        }
        // With the close button selected, Return and button 0 are reported as unhandled so that
        // they can still press it. Other keys are swallowed.
        return !(Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.JoystickButton0));
    }

    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }
        // Unscaled time keeps the animation moving while the time scale is 0.
        shownFor += Time.UnscaledDeltaTime;
        // After 0.175 s t is 0.5, and from 0.35 s on it stays at 1. The scale starts at 0.6,
        // overshoots 1 through OutBack and settles at 1.
        var t = Math.Clamp(shownFor / PopSeconds, 0f, 1f);
        var s = 0.6f + 0.4f * Easing.Evaluate(Ease.OutBack, t);
        card!.Transform.LocalScale = new Vector3(s, s, 1);
        // Swings between 0.92 and 1.08 with a period of about 2.1 s (2π / 3).
        var glowScale = 1f + 0.08f * MathF.Sin(shownFor * 3f);
        shine!.Transform.LocalScale = new Vector3(glowScale, glowScale, 1);
    }

    private void Clear()
    {
        ShownType = null;
        if (reward is not null)
        {
            foreach (var child in reward.Transform.Children.ToList())
            {
                Destroy(child.GameObject);
            }
        }
        if (icon is not null)
        {
            // Open turns the icon on only for the types that have one, so without this a template
            // reward would appear together with the previous icon.
            icon.GameObject.SetActive(false);
        }
        if (amount is not null)
        {
            amount.Content = "";
        }
    }

    private void Open(string type, string text, Action? closed)
    {
        ShownType = type;
        if (type is "coins" or "gems" or "outfit" or "headgear" or "livery")
        {
            icon!.Sprite = RewardArt.For(type, 256);
            icon.GameObject.SetActive(true);
        }
        amount!.Content = text;
        amount.Color = type == "coins" ? MenuArt.CoinDark : type == "gems" ? MenuArt.GemDark : UiTheme.Ink;
        // Read before activation: new content in a panel that is already open must not call Add
        // again, because Hide calls Remove just once.
        var wasOpen = IsOpen;
        hidden = closed;
        shownFor = 0;
        panel!.SetActive(true);
        if (!wasOpen)
        {
            MenuEventChannel.Menu.Add();
        }
        FocusRing.Ensure();
        EventSystem.Current.SetSelectedGameObject(button!.GameObject);
    }

    private void Build()
    {
        var root = UiFactory.CreateRect("Root", Transform);
        root.Stretch();
        panel = root.GameObject;
        var shade = root.GameObject.AddComponent<Image>();
        shade.Color = new Color(0.02f, 0.05f, 0.1f, 0.7f);
        var cardImage = UiFactory.Panel(root.Transform, "Card");
        card = cardImage.RectTransform;
        card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 640));
        var heading = UiFactory.Label(card.Transform, Localization.GetText("rewards.youGot"), UiTheme.TitleSize, UiTheme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold, "Title");
        heading.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(640, 80), new Vector2(0.5f, 0));
        var glow = UiFactory.CreateRect("Shine", card.Transform);
        // Glow, icon and template holder share one centre, 265 from the card's edge: 55 + 210, 150
        // + 115 and 115 + 150. Resizing one means shifting its offset to match.
        glow.Place(new Vector2(0.5f, 0), new Vector2(0, 55), new Vector2(420, 420), new Vector2(0.5f, 0));
        var glowImage = glow.GameObject.AddComponent<Image>();
        glowImage.Sprite = AdArt.Glow();
        glowImage.Color = MenuArt.CoinLight.WithAlpha(0.8f);
        glowImage.RaycastTarget = false;
        shine = glow;
        var iconRect = UiFactory.CreateRect("Icon", card.Transform);
        iconRect.Place(new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(230, 230), new Vector2(0.5f, 0));
        icon = iconRect.GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        reward = UiFactory.CreateRect("Reward", card.Transform);
        reward.Place(new Vector2(0.5f, 0), new Vector2(0, 115), new Vector2(300, 300), new Vector2(0.5f, 0));
        amount = UiFactory.Label(card.Transform, "", 72, UiTheme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold, "Amount");
        amount.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 395), new Vector2(640, 90), new Vector2(0.5f, 0));
        caption = amount;
        button = UiFactory.Button(card.Transform, Localization.GetText("rewards.great"), Hide, ButtonStyle.Primary, "Great Button");
        button.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(380, UiTheme.ButtonHeight), new Vector2(0.5f, 1));
        // Starts closed, so the first Open sees wasOpen as false and registers with the menu
        // channel.
        panel.SetActive(false);
    }
}
