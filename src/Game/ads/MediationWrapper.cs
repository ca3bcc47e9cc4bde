/*
 * Connects the placement logic of the base class to one Mediation picked at start-up. Initialize
 * has to run first: until then the Mediation property is null, and placement queries answer not
 * ready or not available. The kind of placement selects the interstitial or rewarded calls, while
 * the start and end of an ad come back through the shared ShowingAd value.
 */
using Quarnel.Engine;
using Quarnel.Monetization;

/// <summary>Runs the placements over the mediation chosen by the remote configuration.</summary>
public class MediationWrapper : BaseMonetizationManager
{
    private MediationReference? mediation;

    public Mediation? Mediation => mediation?.Instance;

    public override void Initialize(bool loadAppOpenAdOnStart)
    {
        AdsSetup.Install();
        var settings = MediationWrapperSettings.Load();
        // Only the exact text "backfill" selects the backfill mediation; a null or any other value
        // selects adMobMediation.
        var chosen = ServerManager.RemoteConfiguration.mediation == "backfill" ? settings.backfillMediation : settings.adMobMediation;
        CrashReporter.SetCustomKey("mediation", chosen.Name);
        mediation = settings.reference;
        // Both handlers are attached before the mediation starts, so a change or failure raised
        // during its initialization is not missed.
        mediation.ShowingAd.OnChange += OnShowingAdChanged;
        chosen.AdFailedToShow += _ => AdFailedToShow();
        mediation.Initialize(chosen, loadAppOpenAdOnStart);
        MarkInitialized();
    }

    private void OnShowingAdChanged(bool showing)
    {
        if (showing)
        {
            AdStarted();
        }
        else
        {
            AdClosed();
        }
    }

    public override float TimeSinceLastImpression => Mediation?.TimeSinceLastImpression ?? base.TimeSinceLastImpression;

    public override bool IsAdReady(string placement) => Mediation is { } m &&
        (MonetizationManager.IsInterstitialPlacement(placement) ? m.CheckInterstitialAd() : m.CheckRewardedAd());

    public override MonetizationManager.PlacementState GetState(string placement)
    {
        if (Mediation is not { } m)
        {
            return MonetizationManager.PlacementState.NotAvailable;
        }
        var state = MonetizationManager.IsInterstitialPlacement(placement) ? m.GetInterstitialAdState() : m.GetRewardedAdState();
        // AdState.Unknown also lands in the default arm, so callers see NotAvailable for it.
        return state switch
        {
            AdState.Ready => MonetizationManager.PlacementState.Ready,
            AdState.Waiting => MonetizationManager.PlacementState.Waiting,
            _ => MonetizationManager.PlacementState.NotAvailable,
        };
    }

    protected override void ShowAd(string placement, string? level)
    {
        if (Mediation is not { } m)
        {
            return;
        }
        if (MonetizationManager.IsInterstitialPlacement(placement))
        {
            // Needs no close callback, because the end of the ad arrives through
            // OnShowingAdChanged.
            m.ShowInterstitialAd(placement);
        }
        else
        {
            m.ShowRewardedAd(placement, UserRewarded);
        }
    }
}
