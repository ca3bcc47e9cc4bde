/*
 * Offers several ad networks to the game as one mediation. Initialization starts the available
 * networks together and puts those that succeed in a shared list, whose order then decides which
 * network is asked first. Until that start-up has settled, the checks report no ad and a show
 * request ends at once through its close callback. Afterwards loads go to the whole list, while a
 * show goes to the first network with a ready ad; its callbacks record the impression, reload that
 * same network and pass the event on by format.
 */
using Quarnel.AnalyticsService;
using Quarnel.Core.Values;
using Quarnel.Engine;

namespace Quarnel.Monetization;

/// <summary>A client-side waterfall over several ad networks: rewarded and interstitial ads from the first network that has one.</summary>
public class BackfillMediation : Mediation
{
    /// <summary>
    /// A copy made in the constructor, so later changes to the caller's collection have no effect
    /// here.
    /// </summary>
    private readonly List<Network> networks;
    /// <summary>
    /// Filled by InitializeOne as each network succeeds; position is priority for checks and shows.
    /// </summary>
    private readonly List<Network> waterfall = new();
    /// <summary>
    /// Stays false until every kept network has succeeded or failed, then turns true if at least
    /// one succeeded.
    /// </summary>
    private bool ready;

    public BackfillMediation(IEnumerable<Network> networks) => this.networks = networks.ToList();

    public override string Name => "Backfill";

    /// <summary>The networks that initialized, in the order they finished.</summary>
    public IReadOnlyList<Network> Waterfall => waterfall;

    /// <summary>Set up through the configuration, the networks come up the same as through the four-value form.</summary>
    public override void Initialize(MediationConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        base.Initialize(configuration);
        // Not awaited: this method returns while networks may still be starting, and OnInitialized
        // signals the end.
        _ = InitializeNetworks(networks);
    }

    public override void Initialize(MetadataProvider? metadataProvider, BoolValue? showingAd, bool loadRewardedAdOnStart, bool loadInterstitialAdOnStart) =>
        base.Initialize(metadataProvider, showingAd, loadRewardedAdOnStart, loadInterstitialAdOnStart);

    private async Task InitializeNetworks(List<Network> configured)
    {
        Debug.Log("Available networks:");
        var kept = new List<Network>();
        foreach (var network in configured)
        {
            if (network.IsAvailable)
            {
                kept.Add(network);
                Debug.Log(network.Name + ": " + network.Version);
            }
            else
            {
                Debug.Log(network.Name + ": (not available)");
            }
        }
        // The networks start together, so finishing order sets priority, not configured order: if
        // the first takes 3 seconds and the second 1, the second leads the waterfall.
        await Task.WhenAll(kept.Select(InitializeOne));
        if (waterfall.Count == 0)
        {
            Analytics.LogEvent(new Analytics.Event("NoAdNetworkAvailable"), false);
        }
        ready = waterfall.Count > 0;
        // Raised even when no network came up; ready is set before it, so code reacting to it
        // already sees the final value.
        OnInitialized();
    }

    private async Task InitializeOne(Network network)
    {
        try
        {
            await network.Initialize();
            waterfall.Add(network);
            Debug.Log(network.Name + ": Initialized.");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Catching here keeps one network's failure from failing the WhenAll; the network just
            // stays out of the waterfall.
            Debug.LogWarning(network.Name + ": Initialization failed: " + (e.InnerException ?? e).Message);
        }
    }

    public override bool CheckRewardedAd() => CheckAd(n => n.CheckRewardedAd());

    public override AdState GetRewardedAdState() => GetState(n => n.GetRewardedAdState());

    public override void LoadRewardedAd()
    {
        // Every network loads, not just the first, so a later one can serve when an earlier one
        // has no ad.
        foreach (var n in waterfall)
        {
            n.LoadRewardedAd();
        }
    }

    public override bool CheckInterstitialAd() => CheckAd(n => n.CheckInterstitialAd());

    public override AdState GetInterstitialAdState() => GetState(n => n.GetInterstitialAdState());

    public override void LoadInterstitialAd()
    {
        foreach (var n in waterfall)
        {
            n.LoadInterstitialAd();
        }
    }

    public override void ShowRewardedAd(string? placement = null, Action? userRewarded = null, Action? closed = null)
    {
        if (!ready)
        {
            // Nothing can be shown yet, so the caller is released immediately, without a reward.
            closed?.Invoke();
            return;
        }
        var network = waterfall.FirstOrDefault(n => n.GetRewardedAdState() == AdState.Ready);
        network?.ShowRewardedAd(
            () => OnAdShown(placement, network, AdFormat.Rewarded),
            userRewarded,
            () => OnAdClosed(network, AdFormat.Rewarded, closed),
            () =>
            {
                // The ad that failed is replaced on the same network before the failure is
                // reported.
                network.LoadRewardedAd();
                OnAdFailedToShow(AdFormat.Rewarded);
            });
    }

    public override void ShowInterstitialAd(string? placement = null, Action? callback = null)
    {
        if (!ready)
        {
            callback?.Invoke();
            return;
        }
        var network = waterfall.FirstOrDefault(n => n.GetInterstitialAdState() == AdState.Ready);
        network?.ShowInterstitialAd(
            () => OnAdShown(placement, network, AdFormat.Interstitial),
            () => OnAdClosed(network, AdFormat.Interstitial, callback),
            () =>
            {
                network.LoadInterstitialAd();
                OnAdFailedToShow(AdFormat.Interstitial);
            });
    }

    private bool CheckAd(Func<Network, bool> check)
    {
        if (!ready || waterfall.Count == 0)
        {
            return false;
        }
        foreach (var n in waterfall)
        {
            if (check(n))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Merges the networks' states by rank: Ready, then Waiting, then NotAvailable, then Unknown.
    /// NotAvailable followed by Waiting gives Waiting, since an ad may still arrive; Unknown with
    /// NotAvailable gives NotAvailable.
    /// </summary>
    private AdState GetState(Func<Network, AdState> state)
    {
        if (!ready || waterfall.Count == 0)
        {
            return AdState.Unknown;
        }
        var waiting = false;
        var failed = false;
        foreach (var n in waterfall)
        {
            switch (state(n))
            {
                case AdState.Ready:
                    return AdState.Ready;
                case AdState.Waiting:
                    waiting = true;
                    break;
                case AdState.NotAvailable:
                    failed = true;
                    break;
            }
        }
        return waiting ? AdState.Waiting : failed ? AdState.NotAvailable : AdState.Unknown;
    }

    private void OnAdShown(string? placement, Network network, AdFormat format)
    {
        var impression = GetImpression(format);
        impression.placement = placement;
        impression.mediation = "Backfill";
        // A new id for each showing, so two showings on one network stay distinct.
        impression.impressionId = Guid.NewGuid().ToString();
        impression.unitFormat = format.ToString();
        impression.sourceName = network.Name;
        impression.precision = "Unknown";
        LogImpression(impression, false);
        OnAdShown(format);
    }

    private void OnAdClosed(Network network, AdFormat format, Action? callback)
    {
        // The caller's callback runs before the reload and the closed event; if it throws, neither
        // happens.
        callback?.Invoke();
        if (format == AdFormat.Interstitial)
        {
            network.LoadInterstitialAd();
        }
        else if (format == AdFormat.Rewarded)
        {
            network.LoadRewardedAd();
        }
        OnAdClosed(format);
    }
}
