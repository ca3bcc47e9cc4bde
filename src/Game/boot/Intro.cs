using System.Collections;
using System.Globalization;
using System.Numerics;
using Quarnel.AnalyticsService;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using Runtime;

/// <summary>
/// The boot: shows the splash with its progress bar, version and player number; loads the player state, starts
/// the server session (each wait bounded by its time-out, so boot ends with the server unreachable), then opens
/// the menu for a returning player or the first level for a new one, and fades out over it. An unreadable save
/// stops boot on a three-line error, leaving the file as it is.
/// </summary>
public sealed class Intro : Behaviour
{
    /// <summary>The boot scene's name.</summary>
    public const string SceneName = "Intro";

    public const string AppOpenPlacement = "app_open";
    private const float SmoothStep = 0.01f;
    private const int ProgressParts = 6;

    /// <summary>Time-outs and scene names; tests shorten them.</summary>
    public static class Settings
    {
        public static float AuthTimeout { get; set; } = 3f;
        public static float ServerTimeout { get; set; } = 4f;
        public static float AdLoadTimeout { get; set; } = 20f;
        public static float Sleep { get; set; } = 0.1f;
        public static string MainSceneName { get; set; } = "Main";
        public static string? LoadingSceneName { get; set; }

        /// <summary>Chooses and starts the game server before the session (the executable sets it); none leaves the client as configured.</summary>
        public static Func<IEnumerator>? PrepareServer { get; set; }

        /// <summary>The URL the game was opened with (a deep link), if any.</summary>
        public static string? OpenUrl { get; set; }

        public static void Reset()
        {
            AuthTimeout = 3f;
            ServerTimeout = 4f;
            AdLoadTimeout = 20f;
            Sleep = 0.1f;
            MainSceneName = "Main";
            LoadingSceneName = null;
            PrepareServer = null;
            OpenUrl = null;
        }
    }

    public float authTimeout;
    public float authProgress;
    public float serverTimeout;
    public float serverProgress;
    public float adLoadTimeout = 20f;
    public string? loadingSceneName;
    public string mainSceneName = "Main";
    public float sleep;
    public Animator? animator;
    public GameObject? progressBar;
    public RectTransform? progressBarFillTransform;
    public Text? errorMessageText;
    public Text? id;
    public Text? version;
    public IntroState state = IntroState.Shared;

    private SceneLoadOperation? loadingLoadAsync;
    private SceneLoadOperation? mainLoadAsync;
    private float progressBarHeight;
    private float progressBarMinWidth;
    private float progressBarWidthDelta;
    private float smoothProgress;
    private IAppOpenAdSource? mediation;
    private bool waitingForAdToLoad;
    private bool waitingForAdToClose;
    private long playerId;

    private static Intro? current;
    private bool fading;

    /// <summary>A splash covers the screen and takes the input (it stops doing so as it starts to fade).</summary>
    public static bool Blocking => current is not null && current != null && !current.fading;

    /// <summary>The bar's shown progress, 0..1.</summary>
    public float SmoothProgress => smoothProgress;

    /// <summary>Boot stopped on the initialization error.</summary>
    public bool Failed { get; private set; }

    /// <summary>This session's boot stopped on the initialization error.</summary>
    public static bool BootFailed { get; private set; }

    /// <summary>The scene boot went on to, once chosen.</summary>
    public string? TargetScene { get; private set; }

    /// <summary>Registers the boot scene.</summary>
    public static void Register() => SceneManager.Register(new SceneDefinition(SceneName, _ => IntroView.Build()));

    protected override void OnDestroy()
    {
        if (current == this)
        {
            current = null;
        }
    }

    protected override void Start()
    {
        current = this;
        BootFailed = false;
        authTimeout = Settings.AuthTimeout;
        serverTimeout = Settings.ServerTimeout;
        adLoadTimeout = Settings.AdLoadTimeout;
        sleep = Settings.Sleep;
        mainSceneName = Settings.MainSceneName;
        loadingSceneName = Settings.LoadingSceneName;
        // A link that opened the game is part of the session start.
        if (!string.IsNullOrEmpty(Settings.OpenUrl))
        {
            Application.SetOpeningUrl(Settings.OpenUrl);
        }
        Analytics.StartSession();
        playerId = PlayerPrefs.GetInt("PlayerId", 0);
        AppServicesBridge.Initialize();
        var knownId = playerId;
        AppServicesBridge.Run(app =>
        {
            app.Log("Intro started");
            if (knownId != 0)
            {
                app.SetUserId(knownId.ToString(CultureInfo.InvariantCulture));
            }
        });
        DontDestroyOnLoad(GameObject);
        GameObject.AddComponent<PerformanceStatsToggle.HotkeyListener>();
        state.state = IntroState.State.Loading;
        if (version is not null)
        {
            version.Content = Localization.GetText("version") + ": " + Application.Version;
        }
        ShowPlayerId();
        if (progressBarFillTransform is not null)
        {
            var size = progressBarFillTransform.SizeDelta;
            progressBarHeight = size.Y;
            progressBarMinWidth = size.Y;
            progressBarWidthDelta = size.X - size.Y;
        }
        StartRoutine(Load());
    }

    protected override void Update()
    {
        if (Failed)
        {
            return;
        }
        var parts = 0f;
        parts += GameManager.Initialized ? 1 : 0;
        parts += !GameManager.ready && GameManager.HasInstance && GameManager.newProfile ? authProgress : 1;
        parts += ServerManager.Initialized ? 1 : serverProgress;
        parts += loadingSceneName is null ? (TargetScene is null ? 0 : 1) : loadingLoadAsync?.Progress ?? 0;
        parts += mainLoadAsync?.Progress ?? 0;
        parts += adLoadTimeout > 0 ? Math.Clamp(Time.UnscaledTime / adLoadTimeout, 0, 1) : 1;
        smoothProgress = MathF.Min(parts / ProgressParts, smoothProgress + SmoothStep);
        if (progressBarFillTransform is not null)
        {
            progressBarFillTransform.SizeDelta = new Vector2(progressBarMinWidth + smoothProgress * progressBarWidthDelta, progressBarHeight);
        }
    }

    /// <summary>The end of the fade-out over the new scene.</summary>
    public void OnAnimationExit()
    {
        state.state = IntroState.State.Done;
        Destroy(GameObject);
    }

    /// <summary>The app-open ad has loaded: show it and remember when.</summary>
    public void OnAppOpenAdLoaded()
    {
        waitingForAdToLoad = false;
        if (mediation is null)
        {
            return;
        }
        mediation.AppOpenAdLoaded -= OnAppOpenAdLoaded;
        mediation.ShowAppOpenAd(AppOpenPlacement, () =>
        {
            waitingForAdToClose = true;
            AppOpenAdClock.LastImpression = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        }, () => waitingForAdToClose = false);
        mediation = null;
    }

    private IEnumerator Load()
    {
        var showAppOpenAds = AppOpenAdClock.MayShow(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        MonetizationManager.Initialize(showAppOpenAds);

        var init = GameManager.InitializeAsync();
        yield return new WaitForTask(init);
        if (!init.IsCompletedSuccessfully)
        {
            var error = init.Exception?.GetBaseException();
            Debug.LogError("Intro: initialization failed: " + error);
            AppServicesBridge.Run(app =>
            {
                app.Log("Initialization error");
                app.Log(error?.ToString() ?? "unknown");
            });
            ShowError();
            yield break;
        }
        if (GameManager.playerId != 0)
        {
            playerId = GameManager.playerId;
            ShowPlayerId();
            PlayerPrefs.SetInt("PlayerId", unchecked((int)playerId));
            var id = playerId.ToString(CultureInfo.InvariantCulture);
            AppServicesBridge.Run(app => app.SetUserId(id));
        }
        var newProfile = GameManager.newProfile;
        Debug.Log("Intro: game state loaded.");

        Analytics.PlayerId = GameManager.playerUuid;
        if (Settings.PrepareServer is { } prepare)
        {
            // Choosing the server is local work (at most starting the embedded one), so it is waited for in full:
            // the session must not start against a server other than the one chosen.
            yield return StartRoutine(prepare());
        }
        Debug.Log("Intro: server chosen.");
        if (!ServerManager.HasInstance)
        {
            new GameObject("ServerManager").AddComponent<ServerManager>();
        }
        var serverInit = ServerManager.InitializeAsync();
        if (newProfile)
        {
            yield return new Wait(() => GameManager.ready, authTimeout, p => authProgress = p);
        }
        yield return new WaitForTask(serverInit);
        // A desktop URL handler hands over the custom-scheme form (quarnel://i/CODE); the server reads the web form.
        ServerManager.SendStart(GameManager.HandleUrl(Settings.OpenUrl is { } link ? InviteLink.Normalize(link) : null));
        if (!AudioManager.HasInstance)
        {
            AudioManager.SetPrefab(AudioTemplate.Create());
        }
        if (loadingSceneName is not null && SceneManager.Exists(loadingSceneName))
        {
            loadingLoadAsync = SceneManager.LoadSceneAsync(loadingSceneName, LoadSceneMode.Additive);
            while (!loadingLoadAsync.IsDone)
            {
                yield return null;
            }
        }
        yield return new Wait(() => ServerManager.Initialized, serverTimeout, p => serverProgress = p);

        var remoteAds = ServerManager.RemoteConfiguration.showAppOpenAds;
        PlayerPrefs.SetInt(AppOpenAdClock.ShowAppOpenAdsKey, remoteAds ? 1 : 0);
        if (showAppOpenAds && remoteAds && MonetizationManager.Mediation is { } ads && new MediationAppOpenSource(ads) is var source)
        {
            mediation = source;
            waitingForAdToLoad = true;
            mediation.AppOpenAdLoaded += OnAppOpenAdLoaded;
        }

        Debug.Log("Intro: session " + (ServerManager.Initialized ? "started." : "not started in time; going on."));
        TargetScene = GameManager.FirstLevelCompleted && SceneManager.Exists(mainSceneName) ? mainSceneName : GameManager.StartNewGame();
        mainLoadAsync = SceneManager.LoadScene(TargetScene);
        while (!mainLoadAsync.IsDone)
        {
            yield return null;
        }
        if (sleep > 0)
        {
            yield return new WaitForSecondsRealtime(sleep);
        }

        NotificationManager.Initialize();
        var doneTime = Time.UnscaledTime;
        Analytics.LogEvent(new Analytics.Event("IntroDone").Add("Time", doneTime).Add("WaitingForAd", waitingForAdToLoad));
        if (waitingForAdToLoad)
        {
            while (waitingForAdToLoad && mediation is { AppOpenAdMayCome: true } && Time.UnscaledTime < adLoadTimeout)
            {
                yield return null;
            }
            Analytics.LogEvent(new Analytics.Event("WaitingForAd").Add("Time", Time.UnscaledTime - doneTime).Add("TotalTime", Time.UnscaledTime));
        }
        while (waitingForAdToClose)
        {
            yield return null;
        }
        if (mediation is not null)
        {
            mediation.AppOpenAdLoaded -= OnAppOpenAdLoaded;
            mediation = null;
        }
        if (animator is not null && animator.HasState("Exit"))
        {
            // The scene under the fading splash takes input at once.
            fading = true;
            if (GetComponent<CanvasGroup>() is { } group)
            {
                group.BlocksRaycasts = false;
            }
            animator.SetBool("Done", true);
        }
        else
        {
            OnAnimationExit();
        }
        _ = Ghosts.ClearCache();
    }

    private void ShowPlayerId()
    {
        if (id is null)
        {
            return;
        }
        id.GameObject.SetActive(playerId != 0);
        if (playerId != 0)
        {
            id.Content = Localization.GetText("playerId") + ": " + playerId.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void ShowError()
    {
        Failed = true;
        BootFailed = true;
        progressBar?.SetActive(false);
        if (errorMessageText is not null)
        {
            errorMessageText.Content = string.Join("\n\n",
                Localization.GetText("initializationError.line1"),
                Localization.GetText("initializationError.line2"),
                Localization.GetText("initializationError.line3"));
            errorMessageText.GameObject.SetActive(true);
            errorMessageText.Transform.Parent?.GameObject.SetActive(true);
        }
    }
}
