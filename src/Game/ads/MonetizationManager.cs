using Quarnel.Monetization;

/// <summary>
/// The game asks for ads by placement through this facade. Rewarded placements grant through their reward
/// callback; every placement's close callback runs once, whether an ad was shown, missing or failed to show.
/// </summary>
public class MonetizationManager : ManagerWrapper<BaseMonetizationManager, MonetizationManagerImpl>
{
    public const string PlacementFreeGift = "freeGift";
    public const string PlacementAdGems = "adGems";
    public const string PlacementRefuelDeferred = "refuelDeferred";
    public const string PlacementDoubleEarnings = "doubleEarnings";
    public const string PlacementEndOfLevelPostRoll = "endOfLevelPostRoll";
    public const string PlacementDuelsPostRoll = "duelsPostRoll";
    /// <summary>The boot sequence shows the app-open ad through the mediation with this placement.</summary>
    public const string PlacementAppOpen = "app_open";

    private static readonly string[] InterstitialPlacements = [PlacementDuelsPostRoll, PlacementEndOfLevelPostRoll];

    public enum PlacementState
    {
        Ready = 0,
        Waiting = 1,
        NotAvailable = 2,
    }

    public static bool IsSupported => instance.IsSupported;

    public static bool IsInitialized => HasInstance && instance.IsInitialized;

    public static void Initialize(bool loadAppOpenAdOnStart) => instance.Initialize(loadAppOpenAdOnStart);

    public static Mediation? Mediation => (instance as MediationWrapper)?.Mediation;

    public static bool IsInterstitialPlacement(string placement) => InterstitialPlacements.Contains(placement);

    public static bool Pace(string placement) => instance.Pace(placement);

    public static void Load(string placement) => instance.Load(placement);

    public static bool IsReady(string placement) => instance.IsInitialized && instance.IsAdReady(placement);

    public static PlacementState GetState(string placement) => instance.GetState(placement);

    public static void Show(string placement, string? level = null, Action? closeCallback = null, Action? rewardCallback = null) =>
        instance.Show(placement, level, closeCallback, rewardCallback);

    /// <summary>
    /// The post-roll after a run: an interstitial when pacing allows, else none; <paramref name="next"/> runs once either way.
    /// A restart of an unfinished level shows none when the configuration says so.
    /// </summary>
    public static void ShowPostRoll(bool restarting, bool levelCompleted, Action next)
    {
        ArgumentNullException.ThrowIfNull(next);
        if (restarting && !levelCompleted && ServerManager.RemoteConfiguration.noRetryAds)
        {
            next();
            return;
        }
        if (IsSupported && Pace(PlacementEndOfLevelPostRoll))
        {
            Show(PlacementEndOfLevelPostRoll, null, next);
        }
        else
        {
            next();
        }
    }

    /// <summary>The interstitial after a duel was sent; <paramref name="next"/> runs once either way.</summary>
    public static void ShowDuelsPostRoll(Action next)
    {
        ArgumentNullException.ThrowIfNull(next);
        if (IsSupported && Pace(PlacementDuelsPostRoll))
        {
            Show(PlacementDuelsPostRoll, null, next);
        }
        else
        {
            next();
        }
    }

    /// <summary>
    /// The app-open ad of the boot: shown through the mediation when one is ready, with <paramref name="onShown"/> once it is
    /// on screen; <paramref name="next"/> runs once, when it closes, at once when none is ready, or when it fails to show.
    /// </summary>
    public static void ShowAppOpen(Action next, Action? onShown = null)
    {
        ArgumentNullException.ThrowIfNull(next);
        var done = false;
        void Next()
        {
            if (!done)
            {
                done = true;
                next();
            }
        }
        if (!IsInitialized || !IsSupported || Mediation is not { } m || !m.CheckAppOpenAd())
        {
            Next();
            return;
        }
        void Failed(AdFormat format)
        {
            if (format == AdFormat.AppOpen)
            {
                m.AdFailedToShow -= Failed;
                Next();
            }
        }
        m.AdFailedToShow += Failed;
        m.ShowAppOpenAd(PlacementAppOpen, onShown, () =>
        {
            m.AdFailedToShow -= Failed;
            Next();
        });
    }
}
