/*
 * Offers the ad network under placement ids, with a listener in place of events. Initialize also
 * initializes the underlying network, without which Load fails; Load keeps the ad by placement,
 * and Show takes it out and relays its events. Error codes tell the stages apart: 1 for start-up,
 * 2 for loading, 3 for nothing to show, 4 for a failure while showing.
 */
namespace Quarnel.Monetization.Sdk;

/// <summary>What a show of the video network reports back.</summary>
public interface IVideoShowListener
{
    void OnShowFailure(string placementId, int errorCode, string message);

    void OnShowStart(string placementId);

    void OnShowClick(string placementId);

    /// <summary><paramref name="completionState"/> is "completed" when the ad ran to its end, "skipped" otherwise.</summary>
    void OnShowComplete(string placementId, string completionState);
}

/// <summary>
/// The video network: placements filled from one inventory of the ad server (longer promotions with music),
/// shown by the same overlay as the house network's ads.
/// </summary>
public sealed class VideoAdSdk
{
    private readonly HouseAdNetwork network;
    private readonly string inventory;
    private readonly Dictionary<string, FullScreenAd> loaded = new();

    public VideoAdSdk(HouseAdNetwork network, string inventory)
    {
        this.network = network;
        this.inventory = inventory;
    }

    public bool IsInitialized { get; private set; }

    public bool IsSupported => network.Backend is not null;

    public string Version => HouseAdNetwork.SdkVersion;

    public void Initialize(string gameId, bool testMode, Action completed, Action<int, string> failed)
    {
        if (network.Backend is null)
        {
            failed(1, "no ad server for game " + gameId);
            return;
        }
        network.Initialize(null);
        IsInitialized = true;
        completed();
    }

    public void Load(string placementId, Action<string> onLoaded, Action<string, int, string> onFailed)
    {
        // The placement's name picks the format: "Rewarded_Main" gives rewarded, "Level_End" gives
        // interstitial.
        var format = placementId.Contains("rewarded", StringComparison.OrdinalIgnoreCase) ? "rewarded" : "interstitial";
        network.Load(format, placementId, inventory, (ad, error) =>
        {
            if (ad is null)
            {
                onFailed(placementId, 2, error ?? "no fill");
                return;
            }
            // A second load for the same placement replaces the waiting ad.
            loaded[placementId] = ad;
            onLoaded(placementId);
        });
    }

    public void Show(string placementId, IVideoShowListener listener)
    {
        // Remove takes the ad out even when it can no longer be shown, so each show needs a fresh
        // Load.
        if (!loaded.Remove(placementId, out var ad) || !ad.CanShowAd())
        {
            listener.OnShowFailure(placementId, 3, "no ad loaded for " + placementId);
            return;
        }
        // Shared by two lambdas below: the reward callback sets it, and the close handler reads
        // it. Handlers are attached before Show because Show can fail at once.
        var completed = false;
        ad.OnAdFullScreenContentOpened += () => listener.OnShowStart(placementId);
        ad.OnAdClicked += () => listener.OnShowClick(placementId);
        ad.OnAdFullScreenContentFailed += error => listener.OnShowFailure(placementId, 4, error);
        ad.OnAdFullScreenContentClosed += () => listener.OnShowComplete(placementId, completed ? "completed" : "skipped");
        ad.Show(() => completed = true);
    }
}
