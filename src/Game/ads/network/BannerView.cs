/*
 * Keeps the state of one banner: Load asks the house network for a creative, stores it and raises
 * the loaded and impression events, while Hide, Show and Destroy only set flags for others to
 * read.
 */
namespace Quarnel.Monetization.Sdk;

/// <summary>A full-width banner anchored at the bottom of the window; its height follows the window's width.</summary>
public sealed class BannerView
{
    private readonly HouseAdNetwork network;
    private readonly string unitId;
    private AdFill? fill;

    public BannerView(HouseAdNetwork network, string unitId, float windowWidthPixels)
    {
        this.network = network;
        this.unitId = unitId;
        // Takes 8% of the window's width, held between 50 and 90 pixels: 1000 gives 80, 500 gives
        // 50 rather than 40, and 1200 gives 90 rather than 96.
        HeightInPixels = Math.Clamp(windowWidthPixels * 0.08f, 50f, 90f);
    }

    public event Action? OnAdImpressionRecorded;

    public event Action<AdValue>? OnAdPaid;

    public event Action? OnBannerAdLoaded;

    public float HeightInPixels { get; }

    public bool Hidden { get; private set; }

    public bool Destroyed { get; private set; }

    public AdCreative? Creative => fill?.Creative;

    public ResponseInfo? GetResponseInfo() => fill?.Info;

    public void Load() => network.Load("banner", unitId, "house", (ad, _) =>
    {
        // An answer without an ad keeps the previous fill, and one arriving after Destroy is
        // dropped without events.
        if (ad is null || Destroyed)
        {
            return;
        }
        // Stored before the events are raised, so their handlers can already read Creative and
        // GetResponseInfo.
        fill = new AdFill(ad.Creative, ad.GetResponseInfo(), null, null);
        OnBannerAdLoaded?.Invoke();
        OnAdImpressionRecorded?.Invoke();
    });

    /// <summary>Reports the banner's value once its impression is counted.</summary>
    public void ReportPaid(AdValue value) => OnAdPaid?.Invoke(value);

    public void Hide() => Hidden = true;

    public void Show() => Hidden = false;

    public void Destroy() => Destroyed = true;
}
