/*
 * Controls what the menu does from its first frame: where it opens, when it counts as interactive
 * and which pop-ups follow each other. Start wires the worlds view, goes to the place named by
 * GameManager.menuTarget and begins the pop-up chain. ShowPopup presents at most one item per call
 * and passes itself as the continuation, so dismissing a pop-up brings up the next. When something
 * is in the way it sets popupPending, and Update tries again once the way is clear. Returning from
 * the background also restarts the chain.
 */
using Quarnel.Engine;
using Quarnel.Engine.UI;
using Runtime;

public sealed partial class MenuScript
{
    /// <summary>The preference with the world of the last level the player tapped.</summary>
    public const string SelectedWorldKey = "SelectedWorld";

    public LevelSummary? levelSummary;
    public MenuScenery? scenery;
    public MenuHeader? menuHeader;
    public RectTransform? developerGiftPanel;
    public Text? developerGiftMessageText;
    public Text? developerGiftJamsText;
    public Banner? betaInviteBanner;
    public Banner? vormakBanner;
    public IntroState introState = IntroState.Shared;

    /// <summary>
    /// Set when ShowPopup was called at a moment it could not act; Update then repeats the call.
    /// </summary>
    private bool popupPending;
    private bool arrived;

    /// <summary>How many times a pop-up of the chain was shown in this menu (for checks and tools).</summary>
    public List<string> PopupsShown { get; } = new();

    /// <summary>The menu finished its arrival (the first screen is up).</summary>
    public bool Arrived => arrived;

    protected override void Start()
    {
        if (worldPanel is not null)
        {
            Navigate(worldPanel, false);
            RegisterScreen(MenuScreens.Worlds, worldPanel);
        }
        if (worldsScrollView is not null)
        {
            // Attached before a world is selected below, so the landscape follows that selection
            // too.
            worldsScrollView.onSelectedIndexChanged = _ => scenery?.Show(worldsScrollView.selectedWorld);
            worldsScrollView.onScrollPage = OnScrollPage;
        }
        menuHeader?.AddButtons(this);
        // A static event outlives the menu, so Unsubscribe has to undo this when the menu goes
        // away.
        DeepLink.Opened += OnUrlOpened;

        // The time scale is global, so a value left by a paused or slowed run would carry over
        // into the menu.
        Time.TimeScale = 1;
        menuEventChannel.Reset();
        if (GameManager.Initialized && GameManager.playing)
        {
            ServerManager.Refresh();
        }
        // Stays false when no branch picks a world; the world remembered in the preferences is
        // then selected. That includes the garage and friends targets, which leave the worlds
        // screen behind them.
        var selected = false;
        if (GameManager.Initialized)
        {
            switch (GameManager.menuTarget)
            {
                case GameManager.MenuTarget.Garage:
                    if (MenuScreens.Find(MenuScreens.Garage) is not null)
                    {
                        ConfirmLevel(false);
                    }
                    else if (GameManager.level is { } played)
                    {
                        // Without a garage the way on from a run is the played level's summary.
                        worldsScrollView?.SelectWorld(played.world?.identifier);
                        SelectLevel(played, false);
                        selected = true;
                    }
                    break;
                case GameManager.MenuTarget.World:
                    if (GameManager.level?.world is { } world)
                    {
                        worldsScrollView?.SelectWorld(world.identifier);
                        selected = true;
                    }
                    break;
                case GameManager.MenuTarget.NextLevel:
                    // After the last level there may be no next one, so LastLevel stands in for
                    // it.
                    if ((GameManager.nextLevel ?? GameManager.LastLevel) is { } level)
                    {
                        worldsScrollView?.SelectWorld(level.world?.identifier);
                        SelectLevel(level, false);
                        selected = true;
                    }
                    break;
                case GameManager.MenuTarget.Friends:
                    if (MenuScreens.Find(MenuScreens.Friends) is not null)
                    {
                        Navigate(MenuScreens.Friends, false);
                    }
                    break;
            }
        }
        if (!selected)
        {
            worldsScrollView?.SelectWorld(PlayerPrefs.GetString(SelectedWorldKey, ""));
        }
        scenery?.Show(worldsScrollView?.selectedWorld);
        // The first arrow key or stick move lands on the level to play next.
        var next = GameManager.Initialized ? GameManager.lastUnlockedLevel : null;
        // The null check on next matters: without it a button with no level would match a missing
        // next level and take the focus.
        EventSystem.Current.FirstSelected = worldsScrollView?.Buttons.SelectMany(p => p).FirstOrDefault(b => b.level == next && next is not null)?.GameObject;
        // With the loading curtain still up, the chain starts from the callback of Hide rather
        // than behind the curtain.
        if (SceneLoader.Current is { visible: true } loader)
        {
            loader.Hide(ShowPopup);
        }
        else
        {
            ShowPopup();
        }
        if (ServerManager.RemoteConfiguration.adGems > 0 && MonetizationManager.IsSupported)
        {
            MonetizationManager.Load("adGems");
        }
        // Set last, because Update and MenuScenarios take it to mean that the first screen and
        // selection are in place.
        arrived = true;
    }

    /// <summary>Raised once per menu scene at its first frame that takes input: arrived, no splash or loading curtain in front.</summary>
    public static event Action<MenuScript>? BecameInteractive;

    /// <summary>The menu takes input (see <see cref="BecameInteractive"/>).</summary>
    public bool Interactive { get; private set; }

    protected override void Update()
    {
        // Interactive is never set back, so the event fires once per menu.
        if (!Interactive && arrived && !Intro.Blocking && SceneLoader.Current is not { visible: true })
        {
            Interactive = true;
            BecameInteractive?.Invoke(this);
        }
        if (popupPending && CanShowPopup())
        {
            ShowPopup();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Only the return to the foreground matters: server data may have changed meanwhile, and
        // something new may be waiting to be shown.
        if (!paused)
        {
            ServerManager.Refresh();
            ShowPopup();
        }
    }

    private void OnUrlOpened(string url) => ServerManager.Refresh(GameManager.HandleUrl(url));

    /// <summary>The world scroller moved: the landscape follows the drag.</summary>
    public void OnScrollPage(float page)
    {
        if (worldsScrollView is not null)
        {
            // The offset is the distance from the selected world in pages: page 2.3 with world 2
            // selected gives 0.3.
            scenery?.SetPageOffset(page - worldsScrollView.selectedIndex);
        }
    }

    /// <summary>
    /// Stricter than the deferral test in ShowPopup, as it also waits for a visible modal panel to
    /// close. A pending call is therefore not used up while a panel is open.
    /// </summary>
    private bool CanShowPopup() =>
        SceneLoader.Current is not { visible: true } && !menuEventChannel.Busy && introState.Done && ModalPanel.Existing is not { visible: true };

    /// <summary>Shows the next pending pop-up, if any; each one calls this again when it is dismissed.</summary>
    public void ShowPopup()
    {
        // The curtain, a busy event channel or an unfinished intro only postpones the chain. A
        // visible modal panel, tested further down, ends the call without marking it pending.
        if (SceneLoader.Current is { visible: true } || menuEventChannel.Busy || !introState.Done)
        {
            popupPending = true;
            return;
        }
        popupPending = false;
        if (AudioManager.HasInstance)
        {
            AudioManager.musicMode = MusicMode.Menu;
        }
        // A highlighted friend comes before everything else, even an unfinished tutorial, and
        // opens a screen instead of a pop-up, so the chain stops here.
        if (GameManager.Initialized && GameManager.HasHighlightedFriend && MenuScreens.Find(MenuScreens.Friends) is not null)
        {
            Navigate(MenuScreens.Friends, false);
            return;
        }
        if (!Instructor.IsTutorialCompleted() || ModalPanel.Existing is { visible: true })
        {
            return;
        }
        var server = ServerManager.instance;
        // The order of the checks from here on is the priority. A reward with no registered
        // pop-up, or one that declines, falls through to the next check.
        if (ServerManager.HasDailyReward && TryRegisteredPopup(MenuPopupStep.DailyReward))
        {
            return;
        }
        if (!NotificationManager.HasPrompted)
        {
            Shown("notifications");
            // The prompt continues the chain itself; HasPrompted must be true by then, or the same
            // prompt would come up again.
            NotificationManager.Prompt(ShowPopup);
            return;
        }
        if (server is { HasUpdate: true } && server.GetUpdate() is { } update)
        {
            ShowUpdateChangelog(update);
            return;
        }
        if (server is { HasMessage: true } && server.NextMessage() is { } message)
        {
            Shown("message");
            ModalPanel.ShowMessage(message, ShowPopup);
            return;
        }
        if (server?.gift is { gems: > 0 } gift)
        {
            ShowDeveloperGiftPanel(gift.message, gift.gems);
            return;
        }
        var config = ServerManager.RemoteConfiguration;
        if (config.ratingAsk && TryRegisteredPopup(MenuPopupStep.RatingPrompt))
        {
            return;
        }
        // Banners come last, when no pop-up claimed the turn. Only one is shown, and the beta
        // invitation wins when both addresses are set.
        if (!string.IsNullOrEmpty(config.betaInviteUrl))
        {
            betaInviteBanner?.Show(config.betaInviteText ?? "", false);
        }
        else if (!string.IsNullOrEmpty(config.vormakUrl))
        {
            vormakBanner?.Show(config.vormakText ?? "", config.vormakBeta);
        }
    }

    /// <summary>
    /// Runs the handler registered for a step, passing ShowPopup as its continuation. No handler, a
    /// refusal and an exception all give false, so a broken handler cannot stop the rest of the
    /// chain.
    /// </summary>
    private bool TryRegisteredPopup(MenuPopupStep step)
    {
        if (MenuScreens.FindPopup(step) is not { } show)
        {
            return false;
        }
        try
        {
            if (show(this, ShowPopup))
            {
                Shown(step.ToString());
                return true;
            }
        }
        catch (Exception e)
        {
            MenuScreens.LogFailure($"the pop-up {step}", e);
        }
        return false;
    }

    private void Shown(string what) => PopupsShown.Add(what);

    /// <summary>Thanks the player for updating, lists what changed and grants the update's gem bonus on confirming.</summary>
    public void ShowUpdateChangelog(Update update)
    {
        ArgumentNullException.ThrowIfNull(update);
        Shown("update");
        // The heading is the first line and each change follows with a bullet; an update without a
        // changelog shows the heading alone.
        var lines = new List<string?> { Localization.GetText("update.changelog") + ":" };
        lines.AddRange((update.changelog ?? []).Select(entry => "• " + entry));
        ModalPanel.Instance.Show(
            title: Localization.GetText("update.thanks"),
            titleFontSize: 42,
            titleFontStyle: Quarnel.Engine.Text.FontStyle.Bold,
            messages: lines.ToArray(),
            messageFontSize: 34,
            messageAlignment: TextAnchor.UpperLeft,
            price: new Price(gemsPlus: update.bonus),
            yesAction: p =>
            {
                // The bonus is granted on confirming, not on showing, and an update without one
                // leaves the gems untouched.
                if (update.bonus > 0)
                {
                    GameManager.AddGems(update.bonus);
                }
                p.Dismiss(ShowPopup);
            });
    }

    /// <summary>The developer gift: a message and gems, granted (and reported consumed) on confirming.</summary>
    public void ShowDeveloperGiftPanel(string message, int gems)
    {
        Shown("gift");
        // The texts are filled before the panel takes over the prepared rectangle.
        if (developerGiftMessageText is not null)
        {
            developerGiftMessageText.Content = message;
        }
        if (developerGiftJamsText is not null)
        {
            developerGiftJamsText.Content = string.Format(Localization.CurrentCulture, "{0}", gems);
        }
        ModalPanel.Instance.Show(
            contentTransform: developerGiftPanel,
            title: Localization.GetText("gift.title"),
            yesText: Localization.GetText("collect"),
            yesAction: p =>
            {
                p.Dismiss(ShowPopup);
                GameManager.AddGems(gems);
                ServerManager.ConsumeGift();
            });
    }

    public void OpenBetaInvite() => OpenLink(ServerManager.RemoteConfiguration.betaInviteUrl);

    public void OpenVormak() => OpenLink(ServerManager.RemoteConfiguration.vormakUrl);

    /// <summary>
    /// The address is read from the configuration at the moment of the click. If it is empty by
    /// then, only the click sound is heard.
    /// </summary>
    private static void OpenLink(string? url)
    {
        PlayClick();
        if (!string.IsNullOrEmpty(url))
        {
            Application.OpenUrl(url);
        }
    }

    private void Unsubscribe() => DeepLink.Opened -= OnUrlOpened;
}
