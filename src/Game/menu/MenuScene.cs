/*
 * Assembles the main menu in code and wires its parts to MenuScript, which runs it from then on.
 * Build creates the scenery and canvas, then a safe-area root holding the screens area, header,
 * level summary and banners, and stores each in a field of the menu. Clicks come back through
 * callbacks that call methods on the menu. Register must run before the scene is loaded by name.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using FontStyle = Quarnel.Engine.Text.FontStyle;

/// <summary>The main menu scene ("Main"): the world's landscape behind, the header, the worlds screen and the level summary.</summary>
public static class MenuScene
{
    public const string SceneName = "Main";

    public static void Register()
    {
        SceneManager.Register(new SceneDefinition(SceneName, _ => Build()));
        SettingsScreen.Register();
    }

    /// <summary>Builds the menu in the current scene.</summary>
    public static MenuScript Build()
    {
        FocusRing.Ensure();
        var scenery = new GameObject("Scenery").AddComponent<MenuScenery>();
        var canvas = UiFactory.CreateCanvas("Menu Canvas");
        var menu = canvas.GameObject.AddComponent<MenuScript>();
        menu.canvas = canvas;
        menu.scenery = scenery;

        var root = UiFactory.CreateRect("Safe Area", canvas.Transform);
        root.Stretch();
        root.GameObject.AddComponent<SafeAreaFitter>();

        var screens = UiFactory.CreateRect("Screens", root.Transform);
        // Leaves the header's height free at the top, so screens start right below the bar.
        screens.Stretch(0, MenuHeader.Height, 0, 0);
        menu.screensArea = screens;

        var worldPanel = UiFactory.CreateRect("Worlds Screen", screens.Transform);
        worldPanel.Stretch();
        menu.worldPanel = worldPanel.GameObject;
        // With no game state loaded the menu is still built, only with an empty list of worlds.
        var settings = GameManager.Initialized ? GameManager.settings : null;
        var worlds = settings?.worlds ?? [];
        menu.worldsScrollView = WorldsScrollView.Create(worldPanel, worlds, level => menu.SelectLevel(level), Playable);

        var header = MenuHeader.Create(root);
        menu.menuHeader = header;
        menu.header = header.GetComponent<RectTransform>();

        // Declared before the call because the close callback refers to the summary that Create is
        // about to return. The callback must not run during Create, when the variable is still
        // null.
        LevelSummary? summary = null;
        summary = LevelSummary.Create(root, () => menu.ConfirmLevel(), () => menu.Hide(summary!.GameObject));
        menu.levelSummary = summary;
        menu.levelSummaryPanel = summary.GameObject;

        // Both banners are only built here; ShowPopup in MenuScript decides whether one of them
        // appears and with which text.
        menu.betaInviteBanner = Banner.Create(root.Transform, "Beta Invite Banner", withRibbon: false);
        menu.betaInviteBanner.OnClick.AddListener(menu.OpenBetaInvite);
        menu.vormakBanner = Banner.Create(root.Transform, "Second Banner", withRibbon: true);
        menu.vormakBanner.OnClick.AddListener(menu.OpenVormak);

        BuildGiftContent(menu, root);
        return menu;
    }

    /// <summary>A level can be played when its scene can be built (its level file is there).</summary>
    public static bool Playable(Level level) => LevelFiles.Exists(level.identifier) || SceneManager.Exists(level.name);

    /// <summary>
    /// Builds the content of the developer gift once. ShowDeveloperGiftPanel later fills in the
    /// message and count and hands the rectangle to the modal panel.
    /// </summary>
    private static void BuildGiftContent(MenuScript menu, RectTransform parent)
    {
        var rt = UiFactory.CreateRect("Developer Gift", parent.Transform);
        rt.SizeDelta = new Vector2(900, 260);
        var column = rt.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 18;
        column.ChildAlignment = TextAnchor.UpperCenter;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        var le = rt.GameObject.AddComponent<LayoutElement>();
        // Repeats the rectangle's height as a layout value, for a parent that sizes its children
        // by preferred height.
        le.PreferredHeight = 260;
        var message = UiFactory.Label(rt.Transform, "", UiTheme.BodySize + 2, UiTheme.InkMuted, TextAnchor.UpperCenter, FontStyle.Normal, "Message");
        var amount = UiFactory.CreateRect("Gems", rt.Transform);
        amount.GameObject.AddComponent<LayoutElement>().PreferredHeight = 130;
        var gem = UiFactory.CreateRect("Gem", amount.Transform);
        gem.Place(new Vector2(0.5f, 0.5f), new Vector2(-80, 0), new Vector2(120, 120));
        var gemImage = gem.GameObject.AddComponent<Image>();
        gemImage.Sprite = MenuArt.Gem(128);
        gemImage.RaycastTarget = false;
        var count = UiFactory.Label(amount.Transform, "", 86, MenuArt.GemDark, TextAnchor.MiddleLeft, FontStyle.Bold, "Count");
        // The pivot on the left edge makes the number start at the middle and grow rightwards,
        // away from the gem on the left.
        count.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(300, 120), new Vector2(0, 0.5f));
        count.Wrap = false;
        // Stays hidden until a gift is shown.
        rt.GameObject.SetActive(false);
        menu.developerGiftPanel = rt;
        menu.developerGiftMessageText = message;
        menu.developerGiftJamsText = count;
    }
}
