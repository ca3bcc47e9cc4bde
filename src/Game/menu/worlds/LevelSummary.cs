/*
 * Builds and fills the overlay for the level in GameManager.level. Create makes the hidden tree
 * once, and activating its root runs OnEnable, which counts the overlay as open, calls Refresh and
 * selects the play button. Whoever opens it must therefore set GameManager.level first. Refresh
 * fills the texts, stars and leaderboard, then starts ShowWatchAsync, which reveals the watch
 * button later if a replay exists. The class does not hide itself again: the close action given to
 * Create has to deactivate the root, and OnDisable then takes back the count.
 */
using System.Numerics;
using Events;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using FontStyle = Quarnel.Engine.Text.FontStyle;

/// <summary>
/// The overlay for the selected level: its name, three stars with their goals, the best distance and time, the
/// level's leaderboard and the play button. While open it counts as a menu overlay; opening it clears the
/// level's flag on the server.
/// </summary>
public sealed class LevelSummary : LocalizedBehaviour
{
    public LeaderboardScript? leaderboard;
    public Text? title;
    public Stars? stars;
    public Text? distance;
    public Text? time;
    public Button? playButton;
    /// <summary>Opens the replay viewer on the level's stored rides; shown once the store has the player's own best.</summary>
    public Button? watchButton;
    public Button? closeButton;
    public MenuEventChannel menuEventChannel = MenuEventChannel.Menu;

    /// <summary>
    /// True while this overlay has an Add on the channel that no Remove has matched, so each
    /// opening is counted once and taken back once.
    /// </summary>
    private bool counted;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!counted)
        {
            counted = true;
            menuEventChannel.Add();
        }
        Refresh();
        if (playButton is not null)
        {
            // Gives keyboard or gamepad input a starting point on the play button.
            EventSystem.Current.SetSelectedGameObject(playButton.GameObject);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (counted)
        {
            counted = false;
            menuEventChannel.Remove();
        }
    }

    /// <summary>Shows the selected level and its best score.</summary>
    public void Refresh()
    {
        // With no game or no selected level the previous contents stay as they are. The null
        // checks below let Refresh run on a partly filled instance.
        if (!GameManager.Initialized || GameManager.level is not { } level)
        {
            return;
        }
        var score = GameManager.GetBestScore(level.identifier);
        if (leaderboard is not null)
        {
            leaderboard.GameObject.SetActive(true);
            leaderboard.level = level.identifier;
        }
        if (title is not null)
        {
            title.Content = ExtendedLanguageManager.ToUpper(LevelName.GetLevelName(level), Localization.CurrentCulture);
        }
        if (stars is not null)
        {
            stars.Prepare(level);
            stars.Show(score);
        }
        if (distance is not null)
        {
            // Without a score the distance and time are formatted from 0, so an unplayed level
            // does not keep the values of the level shown before.
            distance.Content = Formatters.ToFormattedDistance(score?.Distance ?? 0);
        }
        if (time is not null)
        {
            time.Content = Formatters.ToFormattedRideTimeWithHundredths(score?.Time ?? 0);
        }
        // Runs on each Refresh, including one caused by a language change, for as long as the
        // stored score still carries the flag.
        if (score is { Flag: true })
        {
            ServerManager.DeleteFlag(level.identifier);
        }
        // Not awaited, so the rest of the overlay is ready without waiting for the replay lookup.
        // If the lookup throws, the exception stays in the discarded task and the button stays
        // hidden.
        _ = ShowWatchAsync(level.identifier);
    }

    /// <summary>
    /// The button is hidden before the first await, so a reused overlay does not show the last
    /// level's button in the meantime.
    /// </summary>
    private async Task ShowWatchAsync(string level)
    {
        watchButton?.GameObject.SetActive(false);
        // The selection may change during the wait. If level A is opened and then B, A's late
        // answer fails the identifier test and is dropped. ConfigureAwait(true) resumes on the
        // captured context, which matters because the next step touches the UI. The two null tests
        // are not interchangeable: "is not null" checks the bare reference, while "!=" uses any
        // operator the type defines.
        if (await ReplayLauncher.HasReplayAsync(level).ConfigureAwait(true) && watchButton is not null && watchButton != null && GameManager.level?.identifier == level)
        {
            watchButton.GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// Rewrites the title and values in the new language, and repeats the replay lookup, so the
    /// watch button disappears until the answer comes back.
    /// </summary>
    protected override void OnLanguageChanged() => Refresh();

    /// <summary>Builds the (hidden) overlay under <paramref name="parent"/>.</summary>
    public static LevelSummary Create(RectTransform parent, Action play, Action close)
    {
        var root = UiFactory.CreateRect("Level Summary", parent.Transform);
        root.Stretch();
        var dim = UiFactory.CreateRect("Dim", root.Transform);
        dim.Stretch();
        var dimImage = dim.GameObject.AddComponent<Image>();
        dimImage.Color = new Color(0.02f, 0.05f, 0.1f, 0.55f);
        // Makes the whole backdrop a close button, without a transition so that the full screen
        // does not tint under the pointer.
        var dimButton = dim.GameObject.AddComponent<Button>();
        dimButton.Transition = SelectableTransition.None;
        dimButton.OnClick.AddListener(close);

        var card = UiFactory.Panel(root.Transform, "Card");
        // The left column is 940 wide and centred on x = 470, where the stars, rows and play
        // button line up. The leaderboard takes the right side, from 1560 - 30 - 580 = 950.
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(1560, 800));
        // Sits on the root, so switching the root on or off drives OnEnable and OnDisable.
        var summary = root.GameObject.AddComponent<LevelSummary>();

        var band = UiFactory.Panel(card.Transform, "Title Band", UiTheme.Secondary, UiTheme.PanelRadius, shadow: false);
        band.RaycastTarget = false;
        band.RectTransform.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(940, 140), Vector2.Zero);
        var title = UiFactory.Label(band.Transform, "", UiTheme.TitleSize + 8, UiTheme.OnColor, TextAnchor.MiddleCenter, FontStyle.Bold, "Title");
        title.RectTransform.Stretch(30, 0, 30, 6);
        title.Wrap = false;
        title.ShadowColor = UiTheme.TextShadow;
        summary.title = title;

        var stars = Stars.Create(card.Transform, 130, withGoals: true, spacing: 56);
        stars.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(470, 190), new Vector2(860, 230), new Vector2(0.5f, 0));
        summary.stars = stars;

        // Builds one line of icon, caption and value, and returns only the value text, which
        // Refresh fills. The key serves both as the panel's name and as the caption's text key. At
        // x = 110 and 720 wide, the row is centred on 470.
        Text Row(string key, float y, Quarnel.Engine.Rendering.Sprite icon)
        {
            var row = UiFactory.Panel(card.Transform, key, UiTheme.PanelAlt, 24, shadow: false);
            row.RaycastTarget = false;
            row.RectTransform.Place(Vector2.Zero, new Vector2(110, y), new Vector2(720, 80), Vector2.Zero);
            var i = UiFactory.CreateRect("Icon", row.Transform);
            i.Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(48, 48), new Vector2(0, 0.5f));
            var image = i.GameObject.AddComponent<Image>();
            image.Sprite = icon;
            image.Color = UiTheme.InkMuted;
            image.RaycastTarget = false;
            var label = UiFactory.Label(row.Transform, Localization.GetText(key), UiTheme.BodySize + 2, UiTheme.InkMuted, TextAnchor.MiddleLeft, FontStyle.Normal, "Label");
            // The icon ends at 24 + 48 = 72, so the caption starts 20 units after it.
            label.RectTransform.Stretch(92, 0, 300, 0);
            label.Wrap = false;
            var value = UiFactory.Label(row.Transform, "", UiTheme.HeadingSize, UiTheme.Ink, TextAnchor.MiddleRight, FontStyle.Bold, "Value");
            value.RectTransform.Stretch(300, 0, 28, 0);
            value.Wrap = false;
            return value;
        }
        summary.distance = Row("hud.distance", 450, MenuArt.Flag());
        // The rows are 80 high and start 96 apart, which leaves a gap of 16.
        summary.time = Row("hud.time", 546, MenuArt.Clock());

        var playButton = UiFactory.Button(card.Transform, Localization.GetUppercasedText("play"), play, ButtonStyle.Primary, "Play Button");
        playButton.RectTransform.Place(new Vector2(0, 1), new Vector2(470, -40), new Vector2(440, 110), new Vector2(0.5f, 1));
        playButton.GetComponentInChildren<Text>(true)!.FontSize = 46;
        summary.playButton = playButton;
        // The level is read at the click, not when the button is built, because one overlay serves
        // whichever level is selected.
        var watchButton = UiFactory.Button(card.Transform, Localization.GetUppercasedText("replay.watch"), () => _ = ReplayLauncher.WatchAsync(GameManager.level?.identifier ?? ""), ButtonStyle.Secondary, "Watch Button");
        // Spans 98 to 234, 16 units short of the play button, which starts at 470 - 220 = 250.
        watchButton.RectTransform.Place(new Vector2(0, 1), new Vector2(166, -40), new Vector2(136, 110), new Vector2(0.5f, 1));
        watchButton.GetComponentInChildren<Text>(true)!.FontSize = 26;
        // ShowWatchAsync alone turns it on.
        watchButton.GameObject.SetActive(false);
        summary.watchButton = watchButton;

        var board = LeaderboardScript.Create(card.Transform, Color.FromHex("#2B5C8A"), Color.FromHex("#18324F"));
        board.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(580, 740), new Vector2(1, 0.5f));
        summary.leaderboard = board;

        var closeRect = UiFactory.CreateRect("Close Button", card.Transform);
        closeRect.Place(new Vector2(1, 0), new Vector2(24, -24), new Vector2(92, 92), new Vector2(1, 0));
        var disc = closeRect.GameObject.AddComponent<Image>();
        disc.Sprite = UiTextures.Circle(128);
        disc.Color = UiTheme.Danger;
        var closeButton = closeRect.GameObject.AddComponent<Button>();
        closeButton.TargetGraphic = disc;
        // Shares the backdrop's action, so both ways of closing behave alike.
        closeButton.OnClick.AddListener(close);
        var cross = UiFactory.CreateRect("X", closeRect.Transform);
        cross.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        var crossImage = cross.GameObject.AddComponent<Image>();
        crossImage.Sprite = MenuArt.Cross();
        crossImage.RaycastTarget = false;
        summary.closeButton = closeButton;
        // Comes last, once the fields are filled, so the next activation finds a complete overlay.
        root.GameObject.SetActive(false);
        return summary;
    }
}
