/*
 * Carries one filled ad from load to close. Show hands the creative and itself to the network's
 * presenter, which then drives the ad through the IAdPresentation callbacks; these raise the
 * public events and report impressions and clicks to the backend. The flags only go from false to
 * true, so an instance cannot be shown twice.
 */
namespace Quarnel.Monetization.Sdk;

/// <summary>A loaded full-screen house ad (rewarded, interstitial or app-open), shown once.</summary>
public sealed class FullScreenAd : IAdPresentation
{
    private readonly HouseAdNetwork network;
    private readonly AdFill fill;
    private Action? onReward;
    private bool shown;
    private bool destroyed;
    private bool rewarded;
    private bool closed;

    internal FullScreenAd(HouseAdNetwork network, string format, AdFill fill)
    {
        this.network = network;
        Format = format;
        this.fill = fill;
    }

    public event Action? OnAdImpressionRecorded;

    public event Action<AdValue>? OnAdPaid;

    public event Action? OnAdFullScreenContentOpened;

    public event Action<string>? OnAdFullScreenContentFailed;

    public event Action? OnAdFullScreenContentClosed;

    public event Action? OnAdClicked;

    public string Format { get; }

    public AdCreative Creative => fill.Creative;

    public bool CanShowAd() => !shown && !destroyed && network.Presenter is not null;

    public ResponseInfo GetResponseInfo() => fill.Info;

    public void Destroy() => destroyed = true;

    /// <summary>Shows the ad; <paramref name="userRewarded"/> runs once a rewarded ad has run its length.</summary>
    public void Show(Action? userRewarded = null)
    {
        if (!CanShowAd())
        {
            OnAdFullScreenContentFailed?.Invoke(shown ? "the ad was already shown" : "the ad cannot be shown");
            return;
        }
        // Set before Present, so an ad that the presenter refuses is spent as well and a second
        // Show fails.
        shown = true;
        onReward = userRewarded;
        network.Presenter!.Present(fill.Creative, Format, this);
    }

    void IAdPresentation.Opened()
    {
        OnAdFullScreenContentOpened?.Invoke();
        _ = network.Backend?.ReportImpressionAsync(fill.Info.ResponseId);
        OnAdImpressionRecorded?.Invoke();
        if (fill.Value is { } value)
        {
            OnAdPaid?.Invoke(value);
        }
    }

    void IAdPresentation.Failed(string error) => OnAdFullScreenContentFailed?.Invoke(error);

    void IAdPresentation.Completed()
    {
        // The reward is given once, only for the rewarded format, and a completion reported after
        // Closed earns nothing.
        if (rewarded || closed || Format != "rewarded")
        {
            return;
        }
        rewarded = true;
        // The token is stored before the callback runs, because the grant made there collects it
        // through RewardTokens.Take.
        if (fill.Token is { } token)
        {
            RewardTokens.Earned(token);
        }
        onReward?.Invoke();
    }

    void IAdPresentation.Clicked()
    {
        _ = network.Backend?.ReportClickAsync(fill.Info.ResponseId);
        OnAdClicked?.Invoke();
    }

    void IAdPresentation.Closed()
    {
        if (closed)
        {
            return;
        }
        closed = true;
        OnAdFullScreenContentClosed?.Invoke();
    }
}
