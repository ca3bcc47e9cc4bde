/*
 * Builds the settings screen as a tree of cards and hands its live parts to a SettingsScript on
 * the root. Register adds the screen, its header button and the rating prompt to the menu; the
 * menu later calls Build. Build makes the scroll view first and then one card per topic from the
 * helpers Card, Row and Flexible. The controls call back into the script, which therefore has to
 * exist before any of them is wired.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using FontStyle = Quarnel.Engine.Text.FontStyle;

/// <summary>
/// The menu's settings screen: game options, sound, language, display, controls, the account (profile, transfer
/// code, progress reset) and about (player number, version, support, privacy). It is a column of cards in a
/// scroll view, as wide as the window allows up to a comfortable reading width, so it holds from 1:1 to 21:9.
/// </summary>
public sealed class SettingsScreen : IMenuScreen
{
    /// <summary>
    /// Upper limit for the column's width, in canvas units; Build starts the scroll view at this
    /// width.
    /// </summary>
    public const float MaxWidth = 1500f;

    public string Name => MenuScreens.Settings;

    /// <summary>Registers the screen and its header button with the menu.</summary>
    public static void Register()
    {
        MenuScreens.Register(new SettingsScreen());
        RatePrompt.Register();
        MenuScreens.RegisterHeaderButton(new MenuHeaderButton
        {
            Name = "settings",
            TextKey = "menu.settings",
            Icon = () => SettingsArt.Gear(96),
            Order = 90,
            // Sound and language must be reachable from the first start, tutorial or not.
            AfterTutorial = false,
            OnClick = menu => menu.Navigate(MenuScreens.Settings),
        });
    }

    /// <summary>
    /// The menu itself is not needed here, so the static overload can do the work from the parent
    /// alone.
    /// </summary>
    public GameObject Build(MenuScript menu, RectTransform parent) => Build(parent);

    /// <summary>Builds the screen under <paramref name="parent"/> (tests build it on a bare canvas).</summary>
    public static GameObject Build(RectTransform parent)
    {
        var root = UiFactory.CreateRect("Settings", parent.Transform);
        root.Stretch();
        var script = root.GameObject.AddComponent<SettingsScript>();
        var scroll = UiFactory.ScrollView(root.Transform, horizontal: false, vertical: true, out var content, "Settings Scroll");
        var scrollRect = scroll.GetComponent<RectTransform>()!;
        // Both horizontal anchors sit in the middle, so the width is exactly SizeDelta.X. The
        // vertical anchors span the parent, so the height is the parent's less 40: a parent of
        // 1000 gives 960, with 20 free at either end.
        scrollRect.AnchorMin = new Vector2(0.5f, 0f);
        scrollRect.AnchorMax = new Vector2(0.5f, 1f);
        scrollRect.Pivot = new Vector2(0.5f, 0.5f);
        scrollRect.SizeDelta = new Vector2(MaxWidth, -40f);
        // The script receives the parent and the scroll view's rectangle together, since fitting
        // the column to the window needs both.
        script.fitTo = parent;
        script.scrollRect = scrollRect;
        // Fully transparent, so the menu's backdrop shows between the cards.
        scroll.GetComponent<Image>()!.Color = UiTheme.Panel.WithAlpha(0.0f);
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 22f;
        column.Padding = new RectOffset(8, 8, 8, 24);
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        // Cards keep their preferred height instead of sharing out spare space.
        column.ChildForceExpandHeight = false;
        // The content grows with the sum of its cards; the scroll view needs that height to know
        // how far it can move.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var game = Card(content.Transform, "settings.game");
        // The key serves twice: as the stored preference and, after "settings.", as the key of the
        // toggle's text. A new entry in SettingsKeys therefore gets its toggle here but also needs
        // a text.
        foreach (var key in PlayerPrefsKeys.SettingsKeys)
        {
            var toggle = SettingsToggle.Create(game, "settings." + key, key);
            script.toggles.Add(toggle);
            // Only the battery toggle has a listener added here, because the script has to act on
            // its change.
            if (key == PlayerPrefsKeys.SaveBatteryEnabled)
            {
                toggle.onValueChanged.AddListener(script.OnSaveBatteryToggleValueChanged);
            }
        }

        var sound = Card(content.Transform, "settings.audio");
        // The rows for sound, language and display build themselves inside their card; the script
        // keeps the references.
        script.audioSettings = AudioSettingsRow.Create(sound);

        var language = Card(content.Transform, "settings.language");
        script.languages = LanguageRow.Create(language);

        var display = Card(content.Transform, "settings.display");
        script.display = DisplaySettings.Create(display);

        var controls = Card(content.Transform, "settings.controls");
        Row(controls, out var controlsRow);
        // Created empty, like the player number and the version below; the script holds these
        // texts so that it can fill them in.
        script.schemeText = UiFactory.Label(controlsRow, "", UiTheme.CaptionSize + 2, UiTheme.InkMuted);
        // The text takes the spare width and so pushes the button to the far end of the row.
        Flexible(script.schemeText.RectTransform);
        UiFactory.Button(controlsRow, Localization.GetText("settings.keyBindings"), () => script.OpenControls(), ButtonStyle.Secondary, "Key Bindings");

        var account = Card(content.Transform, "settings.account");
        Row(account, out var accountRow);
        script.profileButton = UiFactory.Button(accountRow, Localization.GetText("settings.profile"), () => script.OpenProfile(), ButtonStyle.Secondary, "Profile");
        UiFactory.Button(accountRow, Localization.GetText("settings.transfer"), () => script.OpenTransfer(), ButtonStyle.Secondary, "Transfer");
        UiFactory.Button(accountRow, Localization.GetText("settings.reset"), () => script.ResetProgress(), ButtonStyle.Danger, "Reset");

        var about = Card(content.Transform, "settings.about");
        Row(about, out var aboutRow);
        script.playerIdText = UiFactory.Label(aboutRow, "", UiTheme.BodySize, UiTheme.Ink, name: "Player Id");
        Flexible(script.playerIdText.RectTransform);
        // Three clicks on the player number open the testers' statistics overlay.
        script.playerIdText.RaycastTarget = true;
        // The label is plain text, so it gets a Button of its own to receive clicks.
        script.playerIdText.GameObject.AddComponent<Button>().OnClick.AddListener(PerformanceStatsToggle.Instance.OnClick);
        var version = UiFactory.Button(aboutRow, "", () => script.ToggleBuildNumber(), ButtonStyle.Plain, "Version");
        // UiFactory returns the button, but the script has to change its caption, so the Text is
        // looked up among the children.
        script.versionText = version.GetComponentInChildren<Text>(true);
        Row(about, out var linksRow);
        UiFactory.Button(linksRow, Localization.GetText("settings.support"), () => script.OpenSupport(), ButtonStyle.Plain, "Support");
        UiFactory.Button(linksRow, Localization.GetText("settings.privacy"), () => script.OpenPrivacy(), ButtonStyle.Plain, "Privacy");

        // The hold covers the whole window, header included.
        script.resetProgressPanel = ResetProgressPanel.Create(parent.Canvas?.Transform ?? root.Transform);
        // When the parent has a canvas, the reset overlay is a child of that canvas and not of the
        // object returned here, so hiding this object does not by itself hide the overlay.
        return root.GameObject;
    }

    /// <summary>A white card with a heading; its children stack in it.</summary>
    internal static Transform Card(Transform parent, string headingKey)
    {
        var panel = UiFactory.Panel(parent, "Card " + headingKey, UiTheme.Panel, UiTheme.PanelRadius);
        var stack = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        stack.Padding = new RectOffset(40, 40, 26, 30);
        stack.Spacing = 14f;
        stack.ChildControlWidth = true;
        stack.ChildControlHeight = true;
        stack.ChildForceExpandWidth = true;
        // Rows keep the height asked for by their LayoutElement; without this setting a tall card
        // would stretch them.
        stack.ChildForceExpandHeight = false;
        var heading = UiFactory.Label(panel.Transform, Localization.GetText(headingKey), UiTheme.HeadingSize, UiTheme.Ink, style: FontStyle.Bold, name: "Heading");
        heading.GameObject.AddComponent<LayoutElement>().PreferredHeight = 56f;
        // The key is stored beside the text, so the heading can be looked up again in another
        // language.
        heading.GameObject.AddComponent<LocalizedText>().localizedKey = headingKey;
        return panel.Transform;
    }

    /// <summary>A horizontal row in a card.</summary>
    internal static RectTransform Row(Transform card, out Transform row, float height = UiTheme.ButtonHeight)
    {
        var rect = UiFactory.CreateRect("Row", card);
        var layout = rect.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 18f;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        // Children keep their preferred width unless they went through Flexible; the account
        // buttons, for example, stay side by side at the left.
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        rect.GameObject.AddComponent<LayoutElement>().PreferredHeight = height;
        row = rect.Transform;
        return rect;
    }

    /// <summary>
    /// Lets one child of a row take the width its neighbours leave over.
    /// </summary>
    internal static void Flexible(RectTransform rect)
    {
        // Reuses a LayoutElement that is already there, so that one object does not end up with
        // two sets of sizes.
        var e = rect.GameObject.GetComponent<LayoutElement>() ?? rect.GameObject.AddComponent<LayoutElement>();
        e.FlexibleWidth = 1f;
        // Also replaces any preferred height set earlier; a row built with another height would
        // still hold a child of button height.
        e.PreferredHeight = UiTheme.ButtonHeight;
    }
}
