/*
 * Shows rewarded, interstitial, app open and banner ads through one HouseAdNetwork. Initialize
 * must run first: it copies the unit ids and asks for consent, and the network starts only once
 * consent allows ad requests. Each full-screen format has a Slot with its current ad and state,
 * which the shared Check, Load and Show work on. A closed or failed show leads back into Load, so
 * the next ad is requested without the caller asking. Impression and paid events from all formats
 * pass through SendEvent to the base class's LogImpression. The banner lives outside the slots, as
 * a view that LoadBanner creates and HideBanner() drops.
 */
using Quarnel.AnalyticsService;
using Quarnel.Engine;
using Quarnel.Monetization.Sdk;

namespace Quarnel.Monetization;

/// <summary>
/// The primary mediation: every ad comes through one network whose server decides the source of each fill.
/// It obtains consent, initializes the network and keeps one ad per full-screen format loaded.
/// </summary>
public class AdMobMediation : Mediation
{
    public string rewardedAdUnitIdIos = "house-rewarded";
    public string interstitialAdUnitIdIos = "house-interstitial";
    public string appOpenAdUnitIdIos = "house-app-open";
    public string bannerAdUnitIdIos = "house-banner";
    public string rewardedAdUnitIdAndroid = "house-rewarded";
    public string interstitialAdUnitIdAndroid = "house-interstitial";
    public string appOpenAdUnitIdAndroid = "house-app-open";
    public string bannerAdUnitIdAndroid = "house-banner";

    private string rewardedAdUnitId = "";
    private string interstitialAdUnitId = "";
    private string appOpenAdUnitId = "";
    private string bannerAdUnitId = "";

    private readonly Slot rewarded = new(AdFormat.Rewarded, "rewarded", "Rewarded Ad");
    private readonly Slot interstitial = new(AdFormat.Interstitial, "interstitial", "Interstitial Ad");
    private readonly Slot appOpen = new(AdFormat.AppOpen, "appOpen", "App Open Ad");
    private BannerView? bannerView;

    public AdMobMediation(HouseAdNetwork? network = null) => Network = network ?? HouseAdNetwork.Shared;

    public HouseAdNetwork Network { get; }

    public override string Name => "AdMob";

    /// <summary>Width of the window in pixels, for the banner's adaptive height.</summary>
    public Func<float> WindowWidth { get; set; } = () => 1280f;

    public override void Initialize(MediationConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        base.Initialize(configuration);
        // The ids are copied once, so a public id field must be set before Initialize; a later
        // change has no effect until Initialize runs again.
        rewardedAdUnitId = rewardedAdUnitIdAndroid;
        interstitialAdUnitId = interstitialAdUnitIdAndroid;
        appOpenAdUnitId = appOpenAdUnitIdAndroid;
        bannerAdUnitId = bannerAdUnitIdAndroid;
        if (configuration.showingAd is { } showing)
        {
            showing.OnChange += HideBanner;
        }
        Log("Checking Consent...");
        var consent = Network.Consent;
        // Consent has three ways out: an update error stops here, permission already given starts
        // the network at once, and otherwise the form decides. After an error or a refusal nothing
        // here retries, so the network stays uninitialized until Initialize is called again.
        consent.Update(error =>
        {
            if (error is not null)
            {
                Log("Consent update failed: " + error);
                return;
            }
            if (consent.CanRequestAds())
            {
                InitializeNetwork();
                return;
            }
            consent.LoadAndShowConsentFormIfRequired(formError =>
            {
                if (formError is null && consent.CanRequestAds())
                {
                    InitializeNetwork();
                }
                else
                {
                    Log("No consent to request ads" + (formError is null ? "." : ": " + formError));
                }
            });
        });
    }

    private void InitializeNetwork()
    {
        Log("Initializing...");
        var status = Network.Consent.ConsentStatus;
        var e = new Analytics.Event("GdprConsent", "ConsentStatus", status.ToString());
        // The detailed choices are attached only when consent was actually obtained; for any other
        // status the event carries the status alone.
        if (status == ConsentStatus.Obtained)
        {
            e.Add("PurposeConsents", ConsentChoices.PurposeConsents)
                .Add("PurposeLegitimateInterests", ConsentChoices.PurposeLegitimateInterests)
                .Add("AdditionalConsent", ConsentChoices.AdditionalConsent);
        }
        Analytics.LogEvent(e, false);
        // Set before Initialize so that the setting is already in place when the first ad events
        // can arrive.
        Network.RaiseAdEventsOnMainThread = true;
        Network.Initialize(() =>
        {
            Log("Initialized.");
            OnInitialized();
        });
    }

    // ---- per format

    public override bool CheckRewardedAd() => Check(rewarded, rewardedAdUnitId);

    /// <summary>
    /// Reports the outcome of the last Load, not whether the ad can still be shown: the state stays
    /// Ready while an ad is on screen. Use CheckRewardedAd or CanShowRewardedAd to decide whether
    /// to show.
    /// </summary>
    public override AdState GetRewardedAdState() => rewarded.state;

    public override void LoadRewardedAd() => Load(rewarded, rewardedAdUnitId, null);

    public override void LoadRewardedAd(Action<bool>? callback) => Load(rewarded, rewardedAdUnitId, callback);

    public override void ShowRewardedAd(string? placement = null, Action? userRewarded = null, Action? closed = null) =>
        Show(rewarded, rewardedAdUnitId, placement, null, userRewarded, closed);

    public override bool CheckInterstitialAd() => Check(interstitial, interstitialAdUnitId);

    public override AdState GetInterstitialAdState() => interstitial.state;

    public override void LoadInterstitialAd() => Load(interstitial, interstitialAdUnitId, null);

    public override void LoadInterstitialAd(Action<bool>? callback) => Load(interstitial, interstitialAdUnitId, callback);

    /// <summary>
    /// The callback is passed on as the closed handler, so it runs after the ad closes, and not
    /// when no ad was ready or the show failed.
    /// </summary>
    public override void ShowInterstitialAd(string? placement = null, Action? callback = null) =>
        Show(interstitial, interstitialAdUnitId, placement, null, null, callback);

    public override bool CheckAppOpenAd() => Check(appOpen, appOpenAdUnitId);

    public override AdState GetAppOpenAdState() => appOpen.state;

    public override void LoadAppOpenAd(Action<bool>? callback = null) => Load(appOpen, appOpenAdUnitId, callback);

    public override void ShowAppOpenAd(string? placement = null, Action? onShown = null, Action? onClosed = null) =>
        Show(appOpen, appOpenAdUnitId, placement, onShown, null, onClosed);

    /// <summary>
    /// A plain query, false when the slot is empty; unlike CheckRewardedAd it does not start a
    /// load.
    /// </summary>
    public bool CanShowRewardedAd() => rewarded.ad?.CanShowAd() == true;

    public bool CanShowInterstitialAd() => interstitial.ad?.CanShowAd() == true;

    public bool CanShowAppOpenAd() => appOpen.ad?.CanShowAd() == true;

    /// <summary>
    /// Asking has a side effect: a false answer also requests an ad. Repeated polling does not pile
    /// up requests, because Load returns at once while the slot is Waiting.
    /// </summary>
    private bool Check(Slot slot, string unitId)
    {
        if (slot.ad?.CanShowAd() == true)
        {
            return true;
        }
        Load(slot, unitId, null);
        return false;
    }

    private void Load(Slot slot, string unitId, Action<bool>? callback)
    {
        // One request per slot at a time. A call made while Waiting returns without keeping its
        // callback, so that callback is not invoked when the pending request ends.
        if (slot.state == AdState.Waiting)
        {
            return;
        }
        // Any ad still held is destroyed, even one that is Ready, so calling Load on a full slot
        // replaces its ad.
        slot.ad?.Destroy();
        slot.ad = null;
        // Must come before Network.Load: if the answer arrived during that call, setting Waiting
        // afterwards would overwrite the result and block every later load.
        slot.state = AdState.Waiting;
        Log($"Loading {slot.label}...");
        Network.Load(slot.wireFormat, unitId, "house", (ad, _) =>
        {
            if (ad is not null)
            {
                slot.ad = ad;
                slot.state = AdState.Ready;
                Log($"{slot.label} Loaded.");
                if (slot.format == AdFormat.AppOpen)
                {
                    AppOpenAdLoaded();
                }
            }
            else
            {
                slot.state = AdState.NotAvailable;
                Log($"Failed to load {slot.label}.");
            }
            // Runs after the slot is updated, so the caller already sees the new state and may
            // show the ad from inside the callback.
            callback?.Invoke(ad is not null);
        });
    }

    private void Show(Slot slot, string unitId, string? placement, Action? onShown, Action? userRewarded, Action? onClosed)
    {
        // Without a showable ad this returns silently: none of the caller's callbacks run and no
        // load is started.
        if (slot.ad is not { } ad || !ad.CanShowAd())
        {
            return;
        }
        var info = ad.GetResponseInfo();
        // Fetched once and captured by both handlers below, so when it is not null the paid event
        // adds revenue to the same object the impression event filled.
        var impression = GetImpression(slot.format);
        ad.OnAdImpressionRecorded += () => SendEvent(impression, placement, unitId, info);
        ad.OnAdPaid += value => SendEvent(impression, placement, unitId, info, value);
        ad.OnAdFullScreenContentOpened += () =>
        {
            Log($"{slot.label} shown.");
            OnAdShown(slot.format);
            onShown?.Invoke();
        };
        ad.OnAdFullScreenContentFailed += _ =>
        {
            Log($"Failed to show {slot.label}");
            // The state is still Ready here, so Load gets past its Waiting guard and discards the
            // failed ad. The caller's onClosed is not invoked on this path.
            Load(slot, unitId, null);
            OnAdFailedToShow(slot.format);
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            Log($"{slot.label} closed");
            OnAdClosed(slot.format);
            onClosed?.Invoke();
            // Comes last so that the base class and the caller finish handling the close before
            // Load destroys this ad.
            Load(slot, unitId, null);
        };
        if (slot.format != AdFormat.AppOpen)
        {
            Log($"Showing {slot.label}...", info);
        }
        ad.Show(slot.format == AdFormat.Rewarded ? userRewarded : null);
    }

    /// <summary>Fills an impression from the response and logs it; revenue of a cent or more is sent at once.</summary>
    public void SendEvent(Impression? impression, string? placement, string unitId, ResponseInfo? info, AdValue? value = null)
    {
        var i = impression ?? new Impression();
        i.placement = placement;
        i.mediation = "AdMob";
        i.impressionId = info?.ResponseId;
        i.unitId = unitId;
        i.sourceName = info?.SourceName;
        i.sourceInstance = info?.SourceInstanceId;
        var immediately = false;
        if (value is not null)
        {
            // The value arrives in millionths of a currency unit: 12,500 becomes 0.0125 and is
            // sent at once, while 9,999 becomes 0.009999 and is not.
            i.revenue = value.Value / 1_000_000m;
            i.currency = value.CurrencyCode;
            i.precision = value.Precision switch
            {
                1 => "Estimated",
                2 => "Publisher",
                3 => "Precise",
                _ => "Unknown",
            };
            immediately = i.revenue >= 0.01m;
        }
        LogImpression(i, immediately);
    }

    // ---- banner

    public override void LoadBanner(float requestedHeight, Action<float>? callback)
    {
        // An existing banner is kept, and this call's callback is not attached to it; call
        // HideBanner() first to get a new one.
        if (bannerView is not null)
        {
            return;
        }
        var banner = new BannerView(Network, bannerAdUnitId, WindowWidth());
        bannerView = banner;
        // Each banner event builds a fresh Impression, so a paid event is logged separately from
        // the recorded impression.
        banner.OnAdImpressionRecorded += () => SendEvent(new Impression { unitFormat = "Banner" }, "Bottom", bannerAdUnitId, banner.GetResponseInfo());
        banner.OnAdPaid += value => SendEvent(new Impression { unitFormat = "Banner" }, "Bottom", bannerAdUnitId, banner.GetResponseInfo(), value);
        banner.OnBannerAdLoaded += () => callback?.Invoke(banner.HeightInPixels);
        banner.Load();
    }

    /// <summary>
    /// Destroys the view and clears the field, which is what lets LoadBanner create another. The
    /// overload taking a bool only toggles visibility and keeps the loaded view.
    /// </summary>
    public override void HideBanner()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    public void HideBanner(bool hide)
    {
        if (bannerView is null)
        {
            return;
        }
        if (hide)
        {
            bannerView.Hide();
        }
        else
        {
            bannerView.Show();
        }
    }

    public static void Log(string message, ResponseInfo? info = null)
    {
        Debug.Log("AdMob Mediation: " + message);
        CrashReporter.Log("AdMob Mediation: " + message);
        if (info is not null)
        {
            CrashReporter.SetCustomKey("admob_response_id", info.ResponseId);
            CrashReporter.SetCustomKey("admob_adapter_class", info.AdapterClassName);
        }
    }

    /// <summary>
    /// Only Load changes ad and state; Check and Show just read them.
    /// </summary>
    private sealed class Slot(AdFormat format, string wireFormat, string label)
    {
        public readonly AdFormat format = format;
        public readonly string wireFormat = wireFormat;
        public readonly string label = label;
        public FullScreenAd? ad;
        public AdState state = AdState.Unknown;
    }
}
