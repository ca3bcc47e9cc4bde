/*
 * Draws the bar across the top of the menu and keeps its figures in step with the game state.
 * Create builds the objects and fills the public fields, AddButtons turns the registered header
 * buttons into clickable discs, and Refresh writes current values into what was built. Refresh is
 * hooked to GameManager.OnStateChanged from Start until OnDestroy. AddButtons leaves a new
 * button's visibility and badge text to the next Refresh. A button's click action and badge
 * callback run inside try blocks, so one that throws is logged and the header goes on working.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using FontStyle = Quarnel.Engine.Text.FontStyle;

/// <summary>The menu's top bar: avatar and nickname on the left; coins, gems and the registered header buttons on the right.</summary>
public sealed class MenuHeader : Behaviour
{
    /// <summary>
    /// MenuScene also uses this as the top inset of the screens area, so changing it moves the
    /// screens along with the bar.
    /// </summary>
    public const float Height = 150f;

    public Text? nickText;
    public AvatarImage? avatarImage;
    public GameObject? gems;
    public Text? gemsText;
    public Text? coinsText;
    public RectTransform? buttonsRow;

    /// <summary>
    /// Filled by AddButtons and kept so that Refresh can update visibility and badges without
    /// building the buttons again.
    /// </summary>
    private readonly List<(MenuHeaderButton Source, GameObject Button, Badge Badge)> buttons = new();
    private bool subscribed;

    protected override void Start()
    {
        // The event is static, so the handler must come off in OnDestroy; otherwise later state
        // changes would still call a destroyed header.
        GameManager.OnStateChanged += Refresh;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        // Still false when the object is destroyed before Start ran, in which case there is no
        // handler to remove.
        if (subscribed)
        {
            GameManager.OnStateChanged -= Refresh;
        }
    }

    /// <summary>Shows the player's name, avatar and money; gems and the header buttons once the tutorial is done.</summary>
    public void Refresh()
    {
        // Before the state is loaded there is nothing to read; the bar keeps what Create gave it,
        // an empty name and counters at 0.
        if (!GameManager.Initialized)
        {
            return;
        }
        var nick = string.IsNullOrWhiteSpace(GameManager.nick) ? Localization.GetText("menu.player") : GameManager.nick!;
        if (nickText is not null)
        {
            nickText.Content = nick;
        }
        avatarImage?.SetAvatar(GameManager.avatar);
        var tutorialDone = Instructor.IsTutorialCompleted();
        gems?.SetActive(tutorialDone);
        if (gemsText is not null)
        {
            gemsText.Content = Formatters.ToFormattedNumber(GameManager.gems);
        }
        if (coinsText is not null)
        {
            coinsText.Content = Formatters.ToFormattedCoins(GameManager.coins);
        }
        foreach (var (source, button, badge) in buttons)
        {
            button.SetActive(!source.AfterTutorial || tutorialDone);
            var text = SafeBadge(source);
            // Null hides the badge; an empty string still counts as a text and shows it.
            badge.visible = text is not null;
            if (text is not null)
            {
                badge.text = text;
            }
        }
    }

    /// <summary>Adds the header buttons registered with <see cref="MenuScreens"/>.</summary>
    public void AddButtons(MenuScript menu)
    {
        if (buttonsRow is null)
        {
            return;
        }
        // Appends without clearing, so a second call on the same header would build the buttons
        // twice. HeaderButtons comes sorted by Order and then Name, and the order of creation
        // becomes the order in the row.
        foreach (var source in MenuScreens.HeaderButtons)
        {
            var rt = UiFactory.CreateRect(source.Name, buttonsRow.Transform);
            // The row places its buttons but does not size them.
            rt.SizeDelta = new Vector2(104, 104);
            var le = rt.GameObject.AddComponent<LayoutElement>();
            le.PreferredWidth = 104;
            le.PreferredHeight = 104;
            var disc = rt.GameObject.AddComponent<Image>();
            disc.Sprite = UiTextures.Circle(128);
            disc.Color = new Color(0.06f, 0.12f, 0.2f, 0.55f);
            var button = rt.GameObject.AddComponent<Button>();
            button.TargetGraphic = disc;
            var icon = UiFactory.CreateRect("Icon", rt.Transform);
            icon.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
            if (source.Icon is { } make)
            {
                var image = icon.GameObject.AddComponent<Image>();
                image.Sprite = make();
                image.RaycastTarget = false;
            }
            else
            {
                // Without an icon the disc shows a single letter, taken from the localized caption
                // or else from the name: "friends" gives "F", an empty caption gives "?".
                var caption = source.TextKey is null ? source.Name : Localization.GetText(source.TextKey);
                var letter = UiFactory.Label(icon.Transform, caption.Length > 0 ? caption[..1].ToUpper(Localization.CurrentCulture) : "?", 52, UiTheme.OnColor, TextAnchor.MiddleCenter, FontStyle.Bold);
                letter.RectTransform.Stretch();
            }
            var badge = Badge.Create(rt.Transform, 40);
            var action = source.OnClick;
            button.OnClick.AddListener(() =>
            {
                if (AudioManager.HasInstance)
                {
                    AudioManager.PlayClick();
                }
                try
                {
                    action(menu);
                }
                catch (Exception e)
                {
                    MenuScreens.LogFailure($"the header button \"{source.Name}\"", e);
                }
            });
            buttons.Add((source, rt.GameObject, badge));
        }
    }

    /// <summary>
    /// Asks the button for its badge text. A missing callback and one that throws both give null,
    /// so the badge is hidden and the loop in Refresh carries on with the next button.
    /// </summary>
    private static string? SafeBadge(MenuHeaderButton source)
    {
        try
        {
            return source.Badge?.Invoke();
        }
        catch (Exception e)
        {
            MenuScreens.LogFailure($"the badge of \"{source.Name}\"", e);
            return null;
        }
    }

    /// <summary>Builds the header across the top of <paramref name="parent"/>.</summary>
    public static MenuHeader Create(RectTransform parent)
    {
        var rt = UiFactory.CreateRect("Header", parent.Transform);
        // Vertical anchors and pivot are 0, the top edge in this layout, so the bar hangs down
        // from it by Height. The horizontal anchors span 0 to 1, which makes the width in
        // SizeDelta an addition to the parent's width: 0 means exactly as wide.
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(0, Height);
        rt.AnchoredPosition = Vector2.Zero;
        var header = rt.GameObject.AddComponent<MenuHeader>();

        var player = UiFactory.Panel(rt.Transform, "Player", new Color(0.06f, 0.12f, 0.2f, 0.55f), 52, shadow: false);
        player.RaycastTarget = false;
        player.RectTransform.Place(Vector2.Zero, new Vector2(40, 28), new Vector2(520, 104), Vector2.Zero);
        var avatar = UiFactory.CreateRect("Avatar", player.Transform);
        avatar.Place(new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(92, 92), new Vector2(0, 0.5f));
        var avatarImage = AvatarImage.Add(avatar);
        var nick = UiFactory.Label(player.Transform, "", UiTheme.HeadingSize, UiTheme.OnColor, TextAnchor.MiddleLeft, FontStyle.Bold, "Nick");
        // The avatar covers 6 to 98 from the left, so a name starting at 120 clears it by 22.
        nick.RectTransform.Stretch(120, 0, 24, 4);
        nick.Wrap = false;
        nick.ShadowColor = UiTheme.TextShadow;
        header.nickText = nick;
        header.avatarImage = avatarImage;

        var right = UiFactory.CreateRect("Right", rt.Transform);
        right.Place(new Vector2(1, 0), new Vector2(-40, 28), new Vector2(1200, 104), new Vector2(1, 0));
        var row = right.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 22;
        row.ChildAlignment = TextAnchor.MiddleRight;
        // The row only positions its children. Counters keep the 270 by 84 they set themselves,
        // and the fitter below sets the width of the button row.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        header.coinsText = Counter(right, "Coins", MenuArt.Coin()).Text;
        var (gemsObject, gemsText) = Counter(right, "Gems", MenuArt.Gem());
        header.gems = gemsObject;
        header.gemsText = gemsText;
        var buttonsRow = UiFactory.CreateRect("Buttons", right.Transform);
        buttonsRow.SizeDelta = new Vector2(10, 104);
        var buttons = buttonsRow.GameObject.AddComponent<HorizontalLayoutGroup>();
        buttons.Spacing = 18;
        buttons.ChildAlignment = TextAnchor.MiddleRight;
        buttons.ChildControlWidth = false;
        buttons.ChildControlHeight = false;
        var fitter = buttonsRow.GameObject.AddComponent<ContentSizeFitter>();
        // Makes the row as wide as its buttons: three of 104 with two gaps of 18 need 348. Without
        // it the row would stay at its starting width of 10.
        fitter.HorizontalFit = FitMode.PreferredSize;
        header.buttonsRow = buttonsRow;
        return header;
    }

    /// <summary>
    /// Builds one money pill. The object is returned along with the text so that Refresh can hide
    /// the gems as a whole. The icon ends at 80 from the left and the text begins at 88.
    /// </summary>
    private static (GameObject Object, Text Text) Counter(RectTransform parent, string name, Quarnel.Engine.Rendering.Sprite icon)
    {
        var pill = UiFactory.Panel(parent.Transform, name, new Color(0.06f, 0.12f, 0.2f, 0.55f), 40, shadow: false);
        pill.RaycastTarget = false;
        pill.RectTransform.SizeDelta = new Vector2(270, 84);
        var i = UiFactory.CreateRect("Icon", pill.Transform);
        i.Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(72, 72), new Vector2(0, 0.5f));
        var image = i.GameObject.AddComponent<Image>();
        image.Sprite = icon;
        image.RaycastTarget = false;
        var text = UiFactory.Label(pill.Transform, "0", 44, UiTheme.OnColor, TextAnchor.MiddleRight, FontStyle.Bold, "Text");
        text.RectTransform.Stretch(88, 0, 28, 4);
        text.Wrap = false;
        text.ShadowColor = UiTheme.TextShadow;
        return (pill.GameObject, text);
    }
}
