/*
 * Shows a level's leaderboard for the chosen scope and keeps it in step with the server client.
 * Create builds the view and activates it only once it is wired; Awake then subscribes to status
 * changes and restores the saved scope. Changing level, scope or language leads to
 * ShowLeaderboard, which asks ServerManager for the board and passes the answer to
 * OnLeaderboardStatusChanged, the same handler that receives later status events. That handler
 * clears the rows and rebuilds them or shows a status. While a ride's report is awaited,
 * _awaitedReport blocks this path and the view stays on "loading".
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;
using Quarnel.Engine.UI;

/// <summary>
/// The leaderboard of one level in three scopes (friends, country, global) with tabs. It shows the cached
/// board of the server client and follows its status: rows when ready, a spinner while loading, a notice
/// when the load failed.
/// </summary>
public sealed class LeaderboardScript : LocalizedBehaviour
{
    /// <summary>
    /// Key in the player preferences; the stored value is the scope string itself.
    /// </summary>
    public const string ScopePreferenceKey = "leaderboardScope";

    private const string UnknownCountry = "XX";
    private const float TitleSize = 34f;
    private const float TabTextSize = 24f;
    /// <summary>
    /// One full turn takes 1.2 seconds (360 / 300).
    /// </summary>
    private const float SpinnerDegreesPerSecond = 300f;

    /// <summary>
    /// Functions that build a row under the given parent. AddRows adds nothing at all without
    /// rowPrefab, and only leaves out the invitation without invitePrefab.
    /// </summary>
    public Func<Transform, LeaderboardRowScript>? rowPrefab;
    public Func<Transform, GameObject>? invitePrefab;
    public RectTransform? tabsPanel;
    /// <summary>
    /// Receives the two flags "Visible" and "Failed" from SetStatus.
    /// </summary>
    public Animator? networkStatusAnimator;
    public RectTransform? contents;
    public Button? countryTab;
    public Text? countryCode;
    public Image? defaultFlag;
    public Image? countryFlag;
    /// <summary>
    /// Scale of the tabs that are not selected; the selected one is raised to full size.
    /// </summary>
    public Vector3 tabScaleInactive = new(0.9f, 0.9f, 1f);
    public Transform? tabFriends;
    public Transform? tabCountry;
    public Transform? tabGlobal;
    /// <summary>
    /// The bars under the tabs. The selected tab's bar is lit only while its board is ready, so it
    /// tells the player that the rows are loaded, not merely which tab is chosen.
    /// </summary>
    public GameObject? tabFriendsConnection;
    public GameObject? tabCountryConnection;
    public GameObject? tabGlobalConnection;
    public Text? title;
    public Text? tabFriendsText;
    public Text? tabGlobalText;
    public GameObject? statusPanel;
    public Transform? spinner;
    public Text? statusText;

    /// <summary>
    /// The tab and bar of the current scope, remembered so that the next change can reset them.
    /// Both are null before the first scope and for a scope that has no tab.
    /// </summary>
    private Transform? selectedTab;
    private GameObject? selectedConnection;
    /// <summary>
    /// Level and scope together identify the wanted board. While either is null, ShowLeaderboard
    /// does nothing.
    /// </summary>
    private string? _level;
    private string? _scope;
    /// <summary>
    /// The instance the handlers were attached to, kept so that OnDestroy detaches from that same
    /// object whatever ServerManager.instance is by then.
    /// </summary>
    private ServerManager? subscribed;
    /// <summary>
    /// Records that the configuration handler was attached, and so has to be detached. It stays
    /// true after the country has arrived.
    /// </summary>
    private bool waitingForCountry;
    /// <summary>
    /// The report being waited for, or null. While it is set, boards coming from the server are
    /// ignored and the view shows "loading".
    /// </summary>
    private Task? _awaitedReport;
    /// <summary>
    /// The ride passed along with each request made without an explicit one. It outlives changes of
    /// level and scope until ShowAfter replaces it.
    /// </summary>
    private Guid _focusedRide;

    /// <summary>The scope the player last chose; friends by default.</summary>
    public static string preferredScope => PlayerPrefs.GetString(ScopePreferenceKey, ServerManager.ScopeFriends);

    public string? level
    {
        // Create leaves this null, so the scope restored in Awake requests nothing yet; assigning
        // the level starts the first request.
        get => _level;
        set
        {
            _level = value;
            ShowLeaderboard();
        }
    }

    public string? scope
    {
        get => _scope;
        set
        {
            // The old tab is reset before the fields are overwritten, since afterwards nothing
            // would point to it. At the first assignment there is none.
            if (selectedTab is not null)
            {
                selectedTab.LocalScale = tabScaleInactive;
            }
            // The new tab's bar is not lit here: that waits until its board turns out to be ready.
            selectedConnection?.SetActive(false);
            _scope = value;
            (selectedTab, selectedConnection) = value switch
            {
                ServerManager.ScopeFriends => (tabFriends, tabFriendsConnection),
                ServerManager.ScopeCountry => (tabCountry, tabCountryConnection),
                ServerManager.ScopeGlobal => (tabGlobal, tabGlobalConnection),
                _ => ((Transform?)null, (GameObject?)null),
            };
            if (selectedTab is not null)
            {
                selectedTab.LocalScale = Vector3.One;
            }
            ShowLeaderboard();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        subscribed = ServerManager.instance;
        // Without a server client no scope is restored and no handler attached, so assigning a
        // level alone shows nothing.
        if (subscribed is null)
        {
            return;
        }
        subscribed.leaderboardStatusChanged += OnLeaderboardStatusChanged;
        // All tabs are shrunk and all bars hidden before the scope is set, because its setter
        // enlarges one tab; in the other order that tab would be shrunk again.
        foreach (var tab in new[] { tabFriends, tabCountry, tabGlobal })
        {
            if (tab is not null)
            {
                tab.LocalScale = tabScaleInactive;
            }
        }
        foreach (var bar in new[] { tabFriendsConnection, tabCountryConnection, tabGlobalConnection })
        {
            bar?.SetActive(false);
        }
        // Goes through the property, not SetScope, so that restoring the saved choice neither
        // writes the preference again nor plays a click.
        scope = preferredScope;
        if (GameManager.Initialized && !string.IsNullOrEmpty(GameManager.playerCountry))
        {
            SetCountry(GameManager.playerCountry!);
        }
        else
        {
            // The country is not known yet: show the neutral flag and look again when the remote
            // configuration has loaded.
            waitingForCountry = true;
            subscribed.remoteConfigurationLoaded += OnRemoteConfigurationLoaded;
            SetCountry("");
        }
    }

    protected override void Start() => ShowLeaderboard();

    protected override void Update()
    {
        // Turns only while the status panel is active. Unscaled time keeps it moving when the
        // game's time is stopped or slowed.
        if (spinner is not null && statusPanel is { ActiveSelf: true })
        {
            spinner.LocalEulerAngles = new Vector3(0, 0, spinner.LocalEulerAngles.Z - SpinnerDegreesPerSecond * Time.UnscaledDeltaTime);
        }
    }

    protected override void OnDestroy()
    {
        // The server client's events hold references to this object, so without detaching they
        // would keep calling a destroyed view. Null means that Awake attached nothing.
        if (subscribed is not null)
        {
            subscribed.leaderboardStatusChanged -= OnLeaderboardStatusChanged;
            if (waitingForCountry)
            {
                subscribed.remoteConfigurationLoaded -= OnRemoteConfigurationLoaded;
            }
        }
    }

    protected override void OnLanguageChanged()
    {
        if (title is not null)
        {
            title.Content = Localization.GetText("menu.leaderboard");
        }
        if (tabFriendsText is not null)
        {
            tabFriendsText.Content = Localization.GetText("leaderboard.friends");
        }
        if (tabGlobalText is not null)
        {
            tabGlobalText.Content = Localization.GetText("leaderboard.global");
        }
        // Rebuilds the board as well, because the status text and the invitation row take their
        // localized words only at the moment they are made.
        ShowLeaderboard();
    }

    /// <summary>Tab buttons: selects a scope and remembers it.</summary>
    public void SetScope(string value)
    {
        scope = value;
        // Read back through preferredScope by the next view that wakes up.
        PlayerPrefs.SetString(ScopePreferenceKey, value);
        AudioManager.PlayClick();
    }

    public void ShowLeaderboard() => ShowLeaderboard(_focusedRide);

    /// <summary>Shows the cached board, loading it when needed; <paramref name="ride"/> focuses that ride's row.</summary>
    public void ShowLeaderboard(Guid ride)
    {
        // Setters and language changes may call this before the view is complete, so a missing
        // level, scope, row container or server client is simply ignored.
        if (_level is null || _scope is null || contents is null || ServerManager.instance is not { } server)
        {
            return;
        }
        // Checked before the server is asked: a board fetched while the report is still running
        // might lack the ride the player wants to see.
        if (_awaitedReport is not null)
        {
            ClearRows();
            SetStatus(visible: true, failed: false);
            return;
        }
        // The returned board takes the same route as a status event. A cached one is drawn
        // immediately; one still loading shows the spinner until the event brings its next status.
        OnLeaderboardStatusChanged(server.GetLeaderboard(_level, _scope, ride));
    }

    /// <summary>Shows "loading" until <paramref name="report"/> (a ride's report) ends, then the board focused on <paramref name="ride"/>.</summary>
    public void ShowAfter(Task report, Guid ride)
    {
        _focusedRide = ride;
        // Only completion counts, not success: a report that has already failed or been cancelled
        // also leads straight to the board.
        if (report.IsCompleted)
        {
            ShowLeaderboard();
            return;
        }
        // Set before the call below, which for that reason clears the rows and shows "loading"
        // instead of requesting the board.
        _awaitedReport = report;
        ShowLeaderboard();
        StartRoutine(ShowWhenReported(report));
    }

    private System.Collections.IEnumerator ShowWhenReported(Task report)
    {
        yield return new WaitForTask(report);
        // Only the latest report may end the wait. If ShowAfter was called for report A and then
        // for B, the routine of A finds B here and does nothing, and that of B shows the board.
        if (_awaitedReport == report)
        {
            // Cleared first, otherwise ShowLeaderboard would see a wait still in progress and show
            // "loading" again.
            _awaitedReport = null;
            ShowLeaderboard();
        }
    }

    public void OnLeaderboardStatusChanged(Leaderboard lb)
    {
        // Status events may concern a board other than the one on view, for instance one requested
        // before the player switched tabs. Those are dropped, as is everything that arrives during
        // the wait for a report.
        if (lb.level != _level || lb.scope != _scope || _awaitedReport is not null)
        {
            return;
        }
        // Every status starts from a blank view, so rows of the former state never remain beside a
        // spinner or a failure notice.
        selectedConnection?.SetActive(false);
        ClearRows();
        switch (lb.status)
        {
            case Leaderboard.Status.Ready:
                AddRows(lb);
                // The country that the board itself reports replaces the one on the tab, which was
                // taken from the player's data or left neutral.
                if (lb.scope == ServerManager.ScopeCountry && !string.IsNullOrEmpty(lb.country))
                {
                    SetCountry(lb.country!);
                }
                SetStatus(visible: false, failed: false);
                selectedConnection?.SetActive(true);
                break;
            case Leaderboard.Status.Empty:
                // This status asks for the board once more; a loaded board without entries arrives
                // as Ready instead. ShowLeaderboard feeds its result back into this method, so
                // GetLeaderboard has to return a board with another status for the calls to end.
                ShowLeaderboard();
                break;
            case Leaderboard.Status.Loading:
                SetStatus(visible: true, failed: false);
                break;
            case Leaderboard.Status.Failed:
                SetStatus(visible: true, failed: true);
                break;
        }
    }

    /// <summary>The country tab: the flag image when one exists, else a neutral flag with the code.</summary>
    public void SetCountry(string code)
    {
        // "XX" is how the server names a country it could not tell.
        var known = code.Length > 0 && !string.Equals(code, UnknownCountry, StringComparison.OrdinalIgnoreCase);
        // The code is used as given for the resource name, while the label shows it in capitals:
        // "de" looks up "Flags/de" and, if there is no such sprite, reads "DE". An empty or
        // unknown code skips the lookup.
        var flag = known ? Resources.Load<Sprite>("Flags/" + code) : null;
        if (countryFlag is not null)
        {
            countryFlag.Sprite = flag;
            countryFlag.GameObject.SetActive(flag is not null);
        }
        // Exactly one of the two flags is meant to show: the neutral one appears whenever no
        // sprite was found, together with the code or, for an unknown country, the localized word.
        defaultFlag?.GameObject.SetActive(flag is null);
        if (countryCode is not null)
        {
            countryCode.GameObject.SetActive(flag is null);
            countryCode.Content = known ? code.ToUpperInvariant() : Localization.GetText("leaderboard.country");
        }
    }

    /// <summary>Builds a complete view (panel, title, tabs, rows, status) under <paramref name="parent"/>.</summary>
    public static LeaderboardScript Create(Transform parent, Color panelTop, Color panelBottom)
    {
        var root = UiFactory.CreateRect("Leaderboard", parent);
        // Inactive while it is built, because Awake works with the tab fields, which are assigned
        // only near the end.
        root.GameObject.SetActive(false);
        var panel = UiFactory.Panel(root.Transform, "Panel", panelBottom);
        panel.RectTransform.Stretch();
        var sheen = UiFactory.Panel(panel.Transform, "Sheen", panelTop.WithAlpha(0.55f), shadow: false);
        sheen.RectTransform.AnchorMin = Vector2.Zero;
        sheen.RectTransform.AnchorMax = new Vector2(1, 0);
        sheen.RectTransform.Pivot = new Vector2(0.5f, 0);
        sheen.RectTransform.SizeDelta = new Vector2(0, 150);

        var title = UiFactory.Label(root.Transform, "", TitleSize, Color.White, TextAnchor.MiddleCenter, Quarnel.Engine.Text.FontStyle.Bold);
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(480, 50));
        title.ShadowColor = UiTheme.TextShadow;
        title.ShadowOffset = new Vector2(0, 2);

        var tabs = UiFactory.CreateRect("Tabs", root);
        tabs.AnchorMin = new Vector2(0, 0);
        tabs.AnchorMax = new Vector2(1, 0);
        tabs.Pivot = new Vector2(0.5f, 0);
        tabs.AnchoredPosition = new Vector2(0, 82);
        tabs.SizeDelta = new Vector2(-40, 60);

        // Added before the tabs, whose click handlers call this instance.
        var script = root.GameObject.AddComponent<LeaderboardScript>();
        var (friends, friendsText, friendsBar) = Tab(script, tabs, 0, ServerManager.ScopeFriends);
        var (country, countryText, countryBar) = Tab(script, tabs, 1, ServerManager.ScopeCountry);
        var (global, globalText, globalBar) = Tab(script, tabs, 2, ServerManager.ScopeGlobal);
        var flag = UiFactory.CreateRect("Default Flag", country.Transform);
        // Same place as the country's flag image below; SetCountry switches between the two.
        flag.Place(new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(20, 14));
        var defaultFlag = flag.GameObject.AddComponent<Image>();
        defaultFlag.Sprite = UiTextures.RoundedRect(4);
        defaultFlag.Type = ImageType.Sliced;
        defaultFlag.Color = new Color(0.75f, 0.82f, 0.92f);
        var flagImage = UiFactory.CreateRect("Flag", country.Transform);
        flagImage.Place(new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(24, 16));
        var countryFlag = flagImage.GameObject.AddComponent<Image>();
        // Replaces the insets that Tab gave the label: 40 units on the left make room for the
        // flag.
        countryText.RectTransform.Stretch(40, 0, 4, 4);

        var rows = UiFactory.CreateRect("Rows", root);
        // The tabs start at 82 and are 60 high, so they end at 142, and their bars reach from 146
        // to 152. Rows starting at 156 just clear them.
        rows.Stretch(20, 156, 20, 20);
        var layout = rows.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 4;
        // The layout sets the size of its children, which is why the rows and the invitation state
        // their height in a LayoutElement.
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;

        var status = UiFactory.CreateRect("Network Status", root);
        status.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(440, 160));
        var animator = status.GameObject.AddComponent<Animator>();
        var spin = UiFactory.CreateRect("Spinner", status);
        spin.Place(new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(56, 56));
        var ring = spin.GameObject.AddComponent<Image>();
        ring.Sprite = UiTextures.Ring(128, 18);
        // Filled to 70 percent, the ring has a gap; a closed ring would look motionless while
        // turning.
        ring.Type = ImageType.Filled;
        ring.FillAmount = 0.7f;
        ring.Color = UiTheme.Primary;
        var statusText = UiFactory.Label(status.Transform, "", 24, new Color(0.82f, 0.88f, 0.95f), TextAnchor.UpperCenter);
        statusText.RectTransform.Stretch(0, 80, 0, 0);
        statusText.Wrap = true;

        // From here on the finished pieces are handed to the script. A new field that Awake or a
        // setter reads belongs before the activation below.
        script.rowPrefab = LeaderboardRowScript.Create;
        script.invitePrefab = InviteRow;
        script.tabsPanel = tabs;
        script.networkStatusAnimator = animator;
        script.contents = rows;
        script.countryTab = country;
        script.countryCode = countryText;
        script.defaultFlag = defaultFlag;
        script.countryFlag = countryFlag;
        script.tabFriends = friends.Transform;
        script.tabCountry = country.Transform;
        script.tabGlobal = global.Transform;
        script.tabFriendsConnection = friendsBar;
        script.tabCountryConnection = countryBar;
        script.tabGlobalConnection = globalBar;
        script.title = title;
        script.tabFriendsText = friendsText;
        script.tabGlobalText = globalText;
        script.statusPanel = status.GameObject;
        script.spinner = spin.Transform;
        script.statusText = statusText;
        // Activated only now, with the references in place, so that Awake finds its tabs, bars and
        // texts.
        root.GameObject.SetActive(true);
        return script;
    }

    private static (Button button, Text label, GameObject bar) Tab(LeaderboardScript script, RectTransform tabs, int index, string tabScope)
    {
        var rt = UiFactory.CreateRect("Tab " + tabScope, tabs);
        // The anchors give a tab its third of the strip: index 1 runs from 1/3 to 2/3 of the
        // width. The size of -10 then makes it 10 units narrower, which leaves gaps between
        // neighbours.
        rt.AnchorMin = new Vector2(index / 3f, 0);
        rt.AnchorMax = new Vector2((index + 1) / 3f, 1);
        rt.SizeDelta = new Vector2(-10, 0);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Sprite = UiTextures.RoundedRect(UiTheme.SmallRadius);
        bg.Type = ImageType.Sliced;
        bg.Color = new Color(1f, 1f, 1f, 0.12f);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        // The click carries the scope string this tab was built for, so a tab needs no state of
        // its own.
        button.OnClick.AddListener(() => script.SetScope(tabScope));
        var label = UiFactory.Label(rt.Transform, "", TabTextSize, Color.White, TextAnchor.MiddleCenter, Quarnel.Engine.Text.FontStyle.Bold);
        label.RectTransform.Stretch(6, 0, 6, 4);
        label.Wrap = false;
        var barRt = UiFactory.CreateRect("Connection", rt);
        // The bar spans the middle 70 percent of the tab (0.15 to 0.85) and hangs 4 units outside
        // its edge, 6 units thick.
        barRt.AnchorMin = new Vector2(0.15f, 1);
        barRt.AnchorMax = new Vector2(0.85f, 1);
        barRt.Pivot = new Vector2(0.5f, 0);
        barRt.AnchoredPosition = new Vector2(0, 4);
        barRt.SizeDelta = new Vector2(0, 6);
        var bar = barRt.GameObject.AddComponent<Image>();
        bar.Sprite = UiTextures.RoundedRect(3);
        bar.Type = ImageType.Sliced;
        bar.Color = UiTheme.Primary;
        return (button, label, barRt.GameObject);
    }

    /// <summary>The friends board's last row: a call to invite a friend with the player's code.</summary>
    private static GameObject InviteRow(Transform parent)
    {
        // Only displays the code; no click handler is attached. AddRows checks beforehand that a
        // code exists, and the text is fixed when the row is built.
        var row = UiFactory.CreateRect("Invite", parent);
        var layout = row.GameObject.AddComponent<LayoutElement>();
        layout.PreferredHeight = LeaderboardRowScript.Height;
        var bg = row.GameObject.AddComponent<Image>();
        bg.Sprite = UiTextures.RoundedRect(UiTheme.SmallRadius);
        bg.Type = ImageType.Sliced;
        bg.Color = UiTheme.Secondary.WithAlpha(0.8f);
        var text = UiFactory.Label(row.Transform, Localization.GetText("friends.add") + "  ·  " + GameManager.invite, 22, Color.White, TextAnchor.MiddleCenter, Quarnel.Engine.Text.FontStyle.Bold);
        text.RectTransform.Stretch(8, 0, 8, 2);
        text.Wrap = false;
        return row.GameObject;
    }

    private void AddRows(Leaderboard lb)
    {
        if (contents is null || rowPrefab is null)
        {
            return;
        }
        // Becomes 0 when the game is not initialized or the level is not found, and the rows then
        // accept the server's finished flag as it is.
        var length = GameManager.Initialized ? GameManager.settings.FindLevel(lb.level)?.length ?? 0 : 0;
        // Entries appear in the order the server client supplies; missing rows count as none.
        foreach (var r in lb.rows ?? [])
        {
            var view = rowPrefab(contents.Transform);
            view.Transform.LocalScale = Vector3.One;
            // Has to precede the assignment of row, which draws immediately and compares the
            // distance with this length.
            view.levelLength = length;
            view.row = r;
        }
        if (lb.rows is { Length: 0 } && statusText is not null)
        {
            SetStatus(visible: true, failed: false, Localization.GetText("leaderboard.empty"));
        }
        // Added after the entries so that it stands last, and also when there are none. It needs a
        // player's invitation code and appears only on the friends board.
        if (lb.scope == ServerManager.ScopeFriends && GameManager.Initialized && !string.IsNullOrEmpty(GameManager.invite) && invitePrefab is not null)
        {
            invitePrefab(contents.Transform);
        }
    }

    private void OnRemoteConfigurationLoaded()
    {
        // The configuration may load without naming a country; the neutral flag then stays.
        if (GameManager.Initialized && !string.IsNullOrEmpty(GameManager.playerCountry))
        {
            SetCountry(GameManager.playerCountry!);
        }
    }

    private void ClearRows()
    {
        if (contents is null)
        {
            return;
        }
        // Iterates over a copy, because destroying a child changes the collection. Immediate
        // destruction matters too: the new rows are added right after this, and old ones still
        // present would share the layout with them.
        foreach (var child in contents.Transform.Children.ToArray())
        {
            DestroyImmediate(child.GameObject);
        }
    }

    /// <summary>
    /// Sets panel, spinner and text together so that they cannot disagree. Visible alone gives the
    /// spinner with "loading"; visible and failed gives the offline text without a spinner; a
    /// notice replaces either text, hides the spinner and keeps the panel open even when visible is
    /// false. With neither visible nor a notice, the panel is hidden.
    /// </summary>
    private void SetStatus(bool visible, bool failed, string? notice = null)
    {
        networkStatusAnimator?.SetBool("Visible", visible);
        networkStatusAnimator?.SetBool("Failed", failed);
        statusPanel?.SetActive(visible || notice is not null);
        spinner?.GameObject.SetActive(visible && !failed && notice is null);
        if (statusText is not null)
        {
            statusText.Content = notice ?? (failed ? Localization.GetText("leaderboard.offline") : visible ? Localization.GetText("loading") : "");
        }
    }
}
