/*
 * Gives concrete mediations overridable ad calls whose defaults report no ad or log a warning,
 * plus shared bookkeeping. A subclass takes its configuration through Initialize and calls
 * OnInitialized when ready, which chains the start-up loads through their callbacks. It then
 * reports each ad through OnAdShown and OnAdClosed, which update the per-format counts and times
 * and flip the shared ShowingAd value that the rest of the game listens to. GetImpression reads
 * those counts and times to build a record, and LogImpression sends it to analytics.
 */
using Quarnel.AnalyticsService;
using Quarnel.Core.Values;
using Quarnel.Engine;

namespace Quarnel.Monetization;

/// <summary>
/// The contract of every ad mediation and the bookkeeping common to all: ads shown per format, when each
/// format was last shown or closed, whether a full-screen ad is on screen, and the impression records.
/// </summary>
public abstract class Mediation
{
    private MediationConfiguration? configuration;
    /// <summary>
    /// A format with no entry has not been shown yet and counts as zero.
    /// </summary>
    private readonly Dictionary<AdFormat, int> sequences = new();
    private readonly Dictionary<AdFormat, float> lastShownTimes = new();
    /// <summary>
    /// The three start flags are working copies of the configuration; LoadOnStart clears each one
    /// as its load begins, so the configuration itself stays unchanged.
    /// </summary>
    private bool loadAppOpenAdOnStart;
    private bool loadRewardedAdOnStart;
    private bool loadInterstitialAdOnStart;
    private Action? appOpenAdLoaded;

    /// <summary>Seconds since application start, unaffected by the time scale.</summary>
    public Func<float> Clock { get; set; } = () => Time.UnscaledTime;

    /// <summary>The name reported as the impression's mediation and in logs.</summary>
    public virtual string Name => GetType().Name;

    public MetadataProvider? MetadataProvider => configuration?.metadataProvider;

    public BoolValue? ShowingAd => configuration?.showingAd;

    /// <summary>
    /// Before any full-screen ad has been shown this equals the clock itself, because the last
    /// impression time defaults to 0.
    /// </summary>
    public float TimeSinceLastImpression => GetTimeSinceLastImpression(AdFormat.Fullscreen);

    /// <summary>Raised when an app-open ad has loaded; a handler added while one is ready runs at once.</summary>
    public event Action OnAppOpenAdLoaded
    {
        // Swaps in the combined delegate only if the field still holds the value just read, and
        // retries otherwise, so handlers added or removed on other threads at the same moment are
        // not lost.
        add
        {
            Action? seen;
            do
            {
                seen = appOpenAdLoaded;
            }
            while (Interlocked.CompareExchange(ref appOpenAdLoaded, (Action?)Delegate.Combine(seen, value), seen) != seen);
            // Checked after subscribing, so an ad that becomes ready in between is still noticed.
            // The handler stays subscribed after this immediate call and runs again on later
            // loads, so it must tolerate more than one call.
            if (GetAppOpenAdState() == AdState.Ready)
            {
                value();
            }
        }
        remove
        {
            Action? seen;
            do
            {
                seen = appOpenAdLoaded;
            }
            while (Interlocked.CompareExchange(ref appOpenAdLoaded, (Action?)Delegate.Remove(seen, value), seen) != seen);
        }
    }

    public virtual void Initialize(MediationConfiguration configuration) => this.configuration = configuration;

    /// <summary>
    /// Leaves loadAppOpenAdOnStart at false, so this overload starts no app-open load.
    /// </summary>
    public virtual void Initialize(MetadataProvider? metadataProvider, BoolValue? showingAd, bool loadRewardedAdOnStart, bool loadInterstitialAdOnStart) =>
        Initialize(new MediationConfiguration
        {
            metadataProvider = metadataProvider,
            showingAd = showingAd,
            loadRewardedAdOnStart = loadRewardedAdOnStart,
            loadInterstitialAdOnStart = loadInterstitialAdOnStart,
        });

    public virtual bool CheckRewardedAd() => false;

    public virtual AdState GetRewardedAdState() => AdState.Unknown;

    public virtual void LoadRewardedAd() => Debug.LogWarning("LoadRewardedAd() is not implemented in " + GetType().Name);

    public virtual void LoadRewardedAd(Action<bool>? callback) => LoadRewardedAd();

    public virtual void ShowRewardedAd(string? placement = null, Action? userRewarded = null, Action? closed = null) =>
        Debug.LogWarning("ShowRewardedAd() is not implemented in " + GetType().Name);

    public virtual bool CheckInterstitialAd() => false;

    public virtual AdState GetInterstitialAdState() => AdState.Unknown;

    public virtual void LoadInterstitialAd() => Debug.LogWarning("LoadInterstitialAd() is not implemented in " + GetType().Name);

    public virtual void LoadInterstitialAd(Action<bool>? callback) => LoadInterstitialAd();

    public virtual void ShowInterstitialAd(string? placement = null, Action? callback = null) =>
        Debug.LogWarning("ShowInterstitialAd() is not implemented in " + GetType().Name);

    public virtual bool CheckAppOpenAd() => false;

    /// <summary>
    /// Differs from the Unknown of the other formats: MediationAppOpenSource reads anything but
    /// NotAvailable as an ad that may still come, so a mediation without app-open ads must answer
    /// this.
    /// </summary>
    public virtual AdState GetAppOpenAdState() => AdState.NotAvailable;

    public virtual void LoadAppOpenAd(Action<bool>? callback = null) => Debug.LogWarning("LoadAppOpenAd() is not implemented in " + GetType().Name);

    public virtual void ShowAppOpenAd(string? placement = null, Action? onShown = null, Action? onClosed = null) =>
        Debug.LogWarning("ShowAppOpenAd() is not implemented in " + GetType().Name);

    public virtual void LoadBanner(float requestedHeight, Action<float>? callback) => Debug.LogWarning("LoadBanner() is not implemented in " + GetType().Name);

    public virtual void HideBanner() => Debug.LogWarning("HideBanner() is not implemented in " + GetType().Name);

    /// <summary>Called by the concrete mediation once its networks are ready: runs the start-up loads one after another.</summary>
    protected void OnInitialized()
    {
        // Without a configuration the flags keep their values, which are false at first, so
        // nothing is loaded.
        if (configuration is { } c)
        {
            loadAppOpenAdOnStart = c.loadAppOpenAdOnStart;
            loadRewardedAdOnStart = c.loadRewardedAdOnStart;
            loadInterstitialAdOnStart = c.loadInterstitialAdOnStart;
        }
        LoadOnStart();
    }

    /// <summary>
    /// Starts at most one load per call, in the order app-open, rewarded, interstitial. The
    /// callback ignores whether the load succeeded and calls back here for the next, so an override
    /// must run its callback on failure too or the chain stops. Clearing the flag before loading
    /// keeps a callback that runs at once from starting the same load again.
    /// </summary>
    protected void LoadOnStart()
    {
        if (loadAppOpenAdOnStart)
        {
            loadAppOpenAdOnStart = false;
            LoadAppOpenAd(_ => LoadOnStart());
        }
        else if (loadRewardedAdOnStart)
        {
            loadRewardedAdOnStart = false;
            LoadRewardedAd(_ => LoadOnStart());
        }
        else if (loadInterstitialAdOnStart)
        {
            loadInterstitialAdOnStart = false;
            LoadInterstitialAd(_ => LoadOnStart());
        }
    }

    /// <summary>Raised when an ad that was asked to show could not be shown.</summary>
    public event Action<AdFormat>? AdFailedToShow;

    protected void OnAdFailedToShow(AdFormat format) => AdFailedToShow?.Invoke(format);

    protected void AppOpenAdLoaded() => appOpenAdLoaded?.Invoke();

    /// <summary>1 + the ads shown of the formats inside <paramref name="mask"/>: the ordinal of the next one.</summary>
    public int GetSequence(AdFormat mask)
    {
        var sum = 1;
        foreach (var (format, count) in sequences)
        {
            // True when the format has no bit outside the mask, so a combined mask sums its member
            // formats. With counts of 2 and 1 inside the mask and 5 outside it, the result is 1 +
            // 2 + 1 = 4.
            if ((format & ~mask) == 0)
            {
                sum += count;
            }
        }
        return sum;
    }

    /// <summary>
    /// Takes the latest time among the formats inside the mask, or 0, the application start, when
    /// none was shown.
    /// </summary>
    public float GetLastImpressionTime(AdFormat mask)
    {
        var last = 0f;
        foreach (var (format, time) in lastShownTimes)
        {
            if ((format & ~mask) == 0 && time > last)
            {
                last = time;
            }
        }
        return last;
    }

    public float GetTimeSinceLastImpression(AdFormat mask) => Clock() - GetLastImpressionTime(mask);

    /// <summary>
    /// Compares the enum's numbers, so the numeric value given to a new format decides whether it
    /// counts as full-screen.
    /// </summary>
    public static bool IsFullscreen(AdFormat format) => (int)format <= (int)AdFormat.Fullscreen;

    /// <summary>
    /// Describes the next ad, so it has to be called before OnAdShown for the same ad; afterwards
    /// the ordinal would be one too high and the elapsed time would be measured from the ad itself.
    /// One clock reading serves both intervals, which keeps them consistent.
    /// </summary>
    public Impression GetImpression(AdFormat format)
    {
        var now = Clock();
        var impression = new Impression
        {
            unitFormat = format.ToString(),
            sequenceFormat = GetSequence(format),
            timeSinceLastImpressionFormat = now - GetLastImpressionTime(format),
        };
        if (IsFullscreen(format))
        {
            impression.sequenceFullscreen = GetSequence(AdFormat.Fullscreen);
            impression.timeSinceLastImpressionFullscreen = now - GetLastImpressionTime(AdFormat.Fullscreen);
        }
        return impression;
    }

    /// <summary>
    /// Counts the ad and stamps its time before raising ShowingAd, so listeners of that value
    /// already see the updated figures.
    /// </summary>
    protected void OnAdShown(AdFormat format)
    {
        sequences[format] = sequences.GetValueOrDefault(format) + 1;
        lastShownTimes[format] = Clock();
        if (IsFullscreen(format) && ShowingAd is { } showing)
        {
            showing.Value = true;
        }
    }

    /// <summary>
    /// Moves the time forward to the closing, so intervals exclude the ad's own length: shown at
    /// 100 and closed at 130, it is 20 seconds old at 150. The count is not touched.
    /// </summary>
    protected void OnAdClosed(AdFormat format)
    {
        lastShownTimes[format] = Clock();
        if (IsFullscreen(format) && ShowingAd is { } showing)
        {
            showing.Value = false;
        }
    }

    /// <summary>Every impression logged, with whether it was sent at once.</summary>
    public static event Action<Impression, bool>? ImpressionLogged;

    /// <summary>
    /// The level must be set before Parameters is read, or the event would carry the caller's
    /// value. ImpressionLogged is static, so its handlers hear the impressions of every mediation
    /// instance.
    /// </summary>
    public void LogImpression(Impression impression, bool sendImmediately)
    {
        ArgumentNullException.ThrowIfNull(impression);
        impression.level = MetadataProvider?.GetLevel() ?? 0;
        var e = new Analytics.Event("AdImpression");
        foreach (var (key, value) in impression.Parameters())
        {
            e.Add(key, value);
        }
        Analytics.LogEvent(e, sendImmediately);
        ImpressionLogged?.Invoke(impression, sendImmediately);
    }
}
