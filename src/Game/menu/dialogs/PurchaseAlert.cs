/*
 * Runs one shared purchase dialog, built in code on first use. `Open` fills in the texts,
 * remembers the price and callback, shows the root and moves the selection to the buy button.
 * `Confirm` hands the remembered price to the callback but leaves the dialog open, so the buyer
 * must call `Close` itself. `Close` drops the callback, hides the root and gives the selection
 * back. `CountOverlay` keeps the menu channel's additions and removals paired through all of this,
 * including when the dialog is destroyed while open.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using Events;
using FontStyle = Quarnel.Engine.Text.FontStyle;

/// <summary>
/// The purchase dialog for an item priced in coins or gems: title, description and a buy button carrying the
/// price. It stays open until the buyer closes it after a successful purchase or the player closes it.
/// Keys: Return / A buys, Escape / B closes.
/// </summary>
public sealed class PurchaseAlert : Behaviour, IKeyDownHandler
{
    private const int CanvasSortOrder = 880;

    private static PurchaseAlert? _instance;

    public GameObject? root;
    public RectTransform? card;
    public Animator? animator;
    public Text? titleText;
    public Text? messageText;
    public Button? buyButton;
    public Button? closeButton;
    public Button? watchAdButton;
    public GameObject? jamsPriceTag;
    public Text? jamsPriceText;
    public GameObject? coinsPriceTag;
    public Text? coinsPriceText;

    /// <summary>
    /// The amounts from the last `Open`, kept so that `Confirm` passes on the price that was
    /// displayed.
    /// </summary>
    private int coins;
    private int jams;
    private Action<int, int>? callback;
    /// <summary>
    /// True while this dialog has an outstanding `MenuEventChannel.Menu.Add`; only `CountOverlay`
    /// changes it.
    /// </summary>
    private bool overlayCounted;
    /// <summary>
    /// What was selected outside the dialog before it opened, or null if nothing was.
    /// </summary>
    private GameObject? selectionBefore;

    /// <summary>The shared alert, created on first use and kept across scenes.</summary>
    public static PurchaseAlert Instance
    {
        get
        {
            // `is null` tests the bare reference, while `==` can go through an operator defined by
            // the engine type; if either reports null, a new dialog is built.
            if (_instance is null || _instance == null)
            {
                _instance = Build();
            }
            return _instance;
        }
    }

    /// <summary>
    /// Never builds the dialog, so code that only wants to close or inspect it does not create one
    /// by asking.
    /// </summary>
    public static PurchaseAlert? Existing => _instance is null || _instance == null ? null : _instance;

    /// <summary>The alert is open.</summary>
    public bool visible => root is { ActiveSelf: true };

    /// <summary>
    /// `Close` does not reset these, so they keep the last opened price; check `visible` before
    /// treating them as current.
    /// </summary>
    public (int Coins, int Gems) Price => (coins, jams);

    protected override void OnDestroy()
    {
        // Only the shared instance clears the field, so destroying another copy leaves the
        // reference alone.
        if (_instance == this)
        {
            _instance = null;
        }
        CountOverlay(false);
    }

    /// <summary>Opens the alert; <paramref name="callback"/> gets the coins and gems when the player confirms.</summary>
    public void Open(string title, string message, int coins, int jams, Action<int, int> callback)
    {
        if (titleText is not null)
        {
            titleText.Content = title;
        }
        if (messageText is not null)
        {
            messageText.Content = message;
        }
        watchAdButton?.GameObject.SetActive(false);
        // Gems decide the currency: with coins 500 and jams 20 the gems tag shows 20, with jams 0
        // the coins tag shows 500. Both numbers still reach the callback.
        jamsPriceTag?.SetActive(jams > 0);
        coinsPriceTag?.SetActive(jams <= 0);
        if (jams > 0 && jamsPriceText is not null)
        {
            jamsPriceText.Content = Formatters.ToFormattedNumber(jams);
        }
        if (jams <= 0 && coinsPriceText is not null)
        {
            coinsPriceText.Content = Formatters.ToFormattedCoins(coins);
        }
        this.coins = coins;
        this.jams = jams;
        this.callback = callback;
        // Must run before the root is activated, since `visible` reads the root. Opening again
        // while already open keeps the selection remembered the first time.
        if (!visible)
        {
            var selected = EventSystem.Current.SelectedGameObject;
            selectionBefore = selected is not null && !selected.Transform.IsChildOf(Transform) ? selected : null;
        }
        root?.SetActive(true);
        CountOverlay(true);
        if (buyButton is not null)
        {
            EventSystem.Current.SetSelectedGameObject(buyButton.GameObject);
        }
    }

    /// <summary>The buy button: hands the remembered price to the buyer.</summary>
    public void Confirm()
    {
        PlayClick();
        // The callback may call `Close`, which clears the field during the call; the arguments and
        // delegate have been read by then. After a close the callback is null and only the click
        // is heard.
        callback?.Invoke(coins, jams);
    }

    /// <summary>Closes the alert (the buyer calls this after a successful purchase, the close button otherwise).</summary>
    public void Close(bool click = false)
    {
        if (click)
        {
            PlayClick();
        }
        if (!visible)
        {
            return;
        }
        callback = null;
        root?.SetActive(false);
        CountOverlay(false);
        // The selection moves only if it is still inside the dialog, so one that has gone
        // elsewhere is kept. A remembered object that is no longer active in the hierarchy is
        // replaced by no selection.
        if (EventSystem.Current.SelectedGameObject is { } s && s.Transform.IsChildOf(Transform))
        {
            EventSystem.Current.SetSelectedGameObject(selectionBefore is { ActiveInHierarchy: true } ? selectionBefore : null);
        }
        selectionBefore = null;
    }

    public bool OnKeyDown()
    {
        // A visible modal panel takes precedence, so Escape does not close this dialog beneath it.
        if (!visible || ModalPanel.Existing is { visible: true })
        {
            return false;
        }
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.JoystickButton1))
        {
            Close(true);
            return true;
        }
        var selected = EventSystem.Current.SelectedGameObject;
        // With the selection lost or outside the dialog, the key only brings it back to the buy
        // button. A Return pressed then does not buy; it takes another press.
        if (selected is null || !selected.Transform.IsChildOf(Transform))
        {
            if (buyButton is not null)
            {
                EventSystem.Current.SetSelectedGameObject(buyButton.GameObject);
            }
            return true;
        }
        // Answers false for the confirm and arrow keys, which the selected button and the
        // navigation links need, and true for other keys.
        return !(Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.JoystickButton0)
            || Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.RightArrow)
            || Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.DownArrow));
    }

    private void CountOverlay(bool open)
    {
        // Repeated calls with the same state do nothing: two `Open` calls followed by one `Close`
        // give one `Add` and one `Remove`.
        if (open == overlayCounted)
        {
            return;
        }
        overlayCounted = open;
        if (open)
        {
            MenuEventChannel.Menu.Add();
        }
        else
        {
            MenuEventChannel.Menu.Remove();
        }
    }

    private static void PlayClick()
    {
        if (AudioManager.HasInstance)
        {
            AudioManager.PlayClick();
        }
    }

    private static PurchaseAlert Build()
    {
        var canvas = UiFactory.CreateCanvas("Purchase Alert", CanvasSortOrder);
        var go = canvas.GameObject;
        DontDestroyOnLoad(go);
        // The component sits on the canvas object, not on the root that gets hidden, so it stays
        // active while the dialog is closed. It also makes `IsChildOf(Transform)` cover everything
        // built below.
        var alert = go.AddComponent<PurchaseAlert>();
        var rootRect = UiFactory.CreateRect("Root", go.Transform);
        rootRect.Stretch();
        alert.root = rootRect.GameObject;
        var overlay = UiFactory.CreateRect("Overlay", rootRect.Transform);
        overlay.Stretch();
        overlay.GameObject.AddComponent<Image>().Color = new Color(0.02f, 0.05f, 0.1f, 0.6f);

        var panel = UiFactory.Panel(rootRect.Transform, "Card");
        var rt = panel.RectTransform;
        rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1040, 600));
        alert.card = rt;
        var header = UiFactory.Panel(rt.Transform, "Header", UiTheme.Primary, UiTheme.PanelRadius, shadow: false);
        header.RaycastTarget = false;
        header.RectTransform.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(1040, 150), new Vector2(0.5f, 0));
        var title = UiFactory.Label(header.Transform, "", UiTheme.TitleSize, UiTheme.OnColor, TextAnchor.MiddleCenter, FontStyle.Bold, "Title");
        title.RectTransform.Stretch(100, 0, 100, 6);
        title.ShadowColor = UiTheme.TextShadow;
        title.Wrap = false;
        alert.titleText = title;
        var message = UiFactory.Label(rt.Transform, "", UiTheme.BodySize + 4, UiTheme.InkMuted, TextAnchor.MiddleCenter, FontStyle.Normal, "Message");
        message.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(880, 150), new Vector2(0.5f, 0));
        alert.messageText = message;

        var buy = UiFactory.Button(rt.Transform, "", alert.Confirm, ButtonStyle.Primary, "Buy Button");
        buy.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(420, 110), new Vector2(0.5f, 1));
        // The button's own label is empty and gives way to the two price tags. The lookup relies
        // on the factory creating a Text even for an empty string.
        buy.GetComponentInChildren<Text>(true)!.GameObject.SetActive(false);
        alert.buyButton = buy;
        (alert.jamsPriceTag, alert.jamsPriceText) = PriceLabel(buy.Transform, "Gems Tag", MenuArt.Gem());
        (alert.coinsPriceTag, alert.coinsPriceText) = PriceLabel(buy.Transform, "Coins Tag", MenuArt.Coin());

        var ad = UiFactory.Button(rt.Transform, Localization.GetText("adGems.watch"), null, ButtonStyle.Secondary, "Watch Ad Button");
        ad.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(420, 90), new Vector2(0.5f, 1));
        ad.GameObject.SetActive(false);
        alert.watchAdButton = ad;

        var close = UiFactory.CreateRect("Close Button", rt.Transform);
        close.Place(new Vector2(1, 0), new Vector2(18, -18), new Vector2(88, 88), new Vector2(1, 0));
        var disc = close.GameObject.AddComponent<Image>();
        disc.Sprite = UiTextures.Circle(128);
        disc.Color = UiTheme.Danger;
        var closeButton = close.GameObject.AddComponent<Button>();
        closeButton.TargetGraphic = disc;
        closeButton.OnClick.AddListener(() => alert.Close(true));
        var cross = UiFactory.CreateRect("X", close.Transform);
        cross.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(54, 54));
        var crossImage = cross.GameObject.AddComponent<Image>();
        crossImage.Sprite = MenuArt.Cross();
        crossImage.RaycastTarget = false;
        alert.closeButton = closeButton;
        // Right or up leads from buy to close, and left or down leads back, matching the close
        // button's place in the card's top right corner.
        buy.NavigateRight = closeButton;
        closeButton.NavigateLeft = buy;
        closeButton.NavigateDown = buy;
        buy.NavigateUp = closeButton;

        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var animator = panel.GameObject.AddComponent<Animator>();
        // The card grows from 0.82 to full size over 0.34 while the fade ends at 0.16, so it is
        // opaque about halfway through. There is no closing state; `Close` hides the root at once.
        animator.AddState("Show").Scale(rt.Transform, 0.82f, 1f, 0f, 0.34f, Ease.OutBack).Alpha(group, 0f, 1f, 0f, 0.16f);
        animator.DefaultState = "Show";
        alert.animator = animator;
        rootRect.GameObject.SetActive(false);
        return alert;
    }

    /// <summary>
    /// Builds one icon and number pair filling the button. Both currencies occupy the same area, so
    /// each starts hidden and `Open` shows just one. Positions are fixed, so a longer number
    /// extends from its left edge without moving the icon.
    /// </summary>
    private static (GameObject, Text) PriceLabel(Transform parent, string name, Quarnel.Engine.Rendering.Sprite icon)
    {
        var rt = UiFactory.CreateRect(name, parent);
        rt.Stretch();
        var iconRect = UiFactory.CreateRect("Icon", rt.Transform);
        iconRect.Place(new Vector2(0.5f, 0.5f), new Vector2(-70, 0), new Vector2(72, 72));
        var image = iconRect.GameObject.AddComponent<Image>();
        image.Sprite = icon;
        image.RaycastTarget = false;
        var text = UiFactory.Label(rt.Transform, "", 50, UiTheme.OnColor, TextAnchor.MiddleLeft, FontStyle.Bold, "Text");
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-20, 0), new Vector2(220, 80), new Vector2(0, 0.5f));
        text.ShadowColor = UiTheme.TextShadow;
        text.ShadowOffset = new Vector2(0, 2);
        text.Wrap = false;
        rt.GameObject.SetActive(false);
        return (rt.GameObject, text);
    }
}
