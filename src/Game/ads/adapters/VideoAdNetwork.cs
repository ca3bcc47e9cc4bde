/*
 * Adapts the callback-based video SDK to the Network contract, tracking one AdState per format.
 * Reading IsAvailable copies the configured ids into the private fields, so it must come before
 * Initialize and before any load. From then on a state goes from Unknown to Waiting when a load
 * starts, to Ready or NotAvailable when the SDK answers, and back to Unknown when the ad is shown.
 * A Listener translates the SDK's show events into the caller's callbacks.
 */
using Quarnel.Engine;
using Quarnel.Monetization.Sdk;

namespace Quarnel.Monetization.Adapters;

/// <summary>The waterfall's adapter for the video network.</summary>
public class VideoAdNetwork : Network
{
    public string displayName = "Video";
    public string gameIdIos = "";
    public string rewardedPlacementIdIos = "";
    public string interstitialPlacementIdIos = "";
    public string gameIdAndroid = "quarnel";
    public string rewardedPlacementIdAndroid = "video-rewarded";
    public string interstitialPlacementIdAndroid = "video-interstitial";

    private string gameId = "";
    private string rewardedPlacementId = "";
    private string interstitialPlacementId = "";
    private TaskCompletionSource<bool>? initialization;
    private AdState rewardedAdState;
    private AdState interstitialAdState;

    public VideoAdNetwork(VideoAdSdk sdk) => Sdk = sdk;

    public VideoAdSdk Sdk { get; }

    public override string Name => displayName;

    /// <summary>
    /// Has a side effect the other methods rely on: it fills gameId and both placement ids, which
    /// are empty until then. One placement id is enough to be available; the format without one is
    /// simply never loaded.
    /// </summary>
    protected override bool IsAvailableInternal
    {
        get
        {
            gameId = gameIdAndroid;
            rewardedPlacementId = rewardedPlacementIdAndroid;
            interstitialPlacementId = interstitialPlacementIdAndroid;
            return Sdk.IsSupported && gameId.Length > 0 && (rewardedPlacementId.Length > 0 || interstitialPlacementId.Length > 0);
        }
    }

    public override string? Version => Sdk.IsSupported ? Sdk.Version : null;

    public override Task Initialize()
    {
        initialization = new TaskCompletionSource<bool>();
        // The callbacks capture this local, so they complete the task of their own call even if a
        // later Initialize replaces the field. The Try methods ignore a second answer from the
        // SDK, and a failure reaches the awaiting caller as an exception.
        var source = initialization;
        Sdk.Initialize(gameId, false, () => source.TrySetResult(true), (code, message) =>
        {
            var text = $"{Name} initialization failed: {code} {message}";
            Debug.LogError(text);
            source.TrySetException(new InvalidOperationException(text));
        });
        return source.Task;
    }

    public override bool CheckRewardedAd() => Check(ref rewardedAdState, rewardedPlacementId);

    public override AdState GetRewardedAdState() => rewardedAdState;

    public override void LoadRewardedAd() => Load(ref rewardedAdState, rewardedPlacementId);

    public override void ShowRewardedAd(Action? shown = null, Action? userRewarded = null, Action? closed = null, Action? failed = null)
    {
        if (rewardedAdState == AdState.Ready)
        {
            // Reset before showing, so that a load started from one of the show callbacks is
            // accepted and its state is not overwritten afterwards. Outside Ready the method
            // returns without running any callback.
            rewardedAdState = AdState.Unknown;
            Sdk.Show(rewardedPlacementId, new Listener(this, shown, userRewarded, closed, failed));
        }
    }

    public override bool CheckInterstitialAd() => Check(ref interstitialAdState, interstitialPlacementId);

    public override AdState GetInterstitialAdState() => interstitialAdState;

    public override void LoadInterstitialAd() => Load(ref interstitialAdState, interstitialPlacementId);

    public override void ShowInterstitialAd(Action? shown = null, Action? closed = null, Action? failed = null)
    {
        if (interstitialAdState == AdState.Ready)
        {
            interstitialAdState = AdState.Unknown;
            // The reward callback is null, since an interstitial grants nothing when it completes.
            Sdk.Show(interstitialPlacementId, new Listener(this, shown, null, closed, failed));
        }
    }

    /// <summary>
    /// Answers for the moment of the call and starts a load when none is ready or under way. From
    /// Unknown the first call returns false and leaves Waiting; once OnLoaded has set Ready, the
    /// next call returns true. NotAvailable is retried the same way.
    /// </summary>
    private bool Check(ref AdState state, string placementId)
    {
        var ready = state == AdState.Ready;
        if (state is not AdState.Ready and not AdState.Waiting)
        {
            Load(ref state, placementId);
        }
        return ready;
    }

    private void Load(ref AdState state, string placementId)
    {
        if (!Sdk.IsInitialized || placementId.Length == 0 || state is AdState.Ready or AdState.Waiting)
        {
            return;
        }
        // Set before calling the SDK, because the reference points at the field SetState writes:
        // an answer arriving during the call would otherwise be overwritten with Waiting.
        state = AdState.Waiting;
        Sdk.Load(placementId, OnLoaded, (id, _, _) => SetState(id, AdState.NotAvailable));
    }

    private void OnLoaded(string placementId) => SetState(placementId, AdState.Ready);

    private void SetState(string placementId, AdState state)
    {
        // Matches the answer to its format by placement id; an id that belongs to neither is
        // ignored.
        if (placementId == rewardedPlacementId)
        {
            rewardedAdState = state;
        }
        else if (placementId == interstitialPlacementId)
        {
            interstitialAdState = state;
        }
    }

    private sealed class Listener(VideoAdNetwork network, Action? shown, Action? userRewarded, Action? closed, Action? failed) : IVideoShowListener
    {
        public void OnShowFailure(string placementId, int errorCode, string message)
        {
            Debug.LogError($"{network.Name}: showing {placementId} failed: {errorCode} {message}");
            failed?.Invoke();
        }

        public void OnShowStart(string placementId) => shown?.Invoke();

        public void OnShowClick(string placementId)
        {
        }

        public void OnShowComplete(string placementId, string completionState)
        {
            // The reward depends on the ad being watched to the end and runs before closed, so the
            // caller knows the outcome when the ad closes. Any other completion state only closes.
            if (completionState == "completed")
            {
                userRewarded?.Invoke();
            }
            closed?.Invoke();
        }
    }
}
