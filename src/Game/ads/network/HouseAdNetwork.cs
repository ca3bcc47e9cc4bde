using Quarnel.Engine;

namespace Quarnel.Monetization.Sdk;

/// <summary>
/// The game's own ad network: fills come from the game server's house inventory, full-screen ads are drawn by
/// the game's overlay. This is the layer the adapters talk to, in place of a third-party SDK.
/// </summary>
public sealed class HouseAdNetwork
{
    public const string SdkVersion = "1.2.0";

    /// <summary>The network the game's adapters use.</summary>
    public static HouseAdNetwork Shared { get; set; } = new();

    public IAdBackend? Backend { get; set; }

    public IAdPresenter? Presenter { get; set; }

    public ConsentInformation Consent { get; } = new();

    /// <summary>Ad events arrive on the main thread (awaits resume there); kept as the adapters ask for it.</summary>
    public bool RaiseAdEventsOnMainThread { get; set; }

    public bool IsInitialized { get; private set; }

    public string Version => SdkVersion;

    public void Initialize(Action? completed)
    {
        IsInitialized = true;
        completed?.Invoke();
    }

    /// <summary>Asks the server for an ad; the callback gets the ad, or null with an error text.</summary>
    public void Load(string format, string unitId, string inventory, Action<FullScreenAd?, string?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        _ = LoadAsync(format, unitId, inventory, done);
    }

    private async Task LoadAsync(string format, string unitId, string inventory, Action<FullScreenAd?, string?> done)
    {
        if (!IsInitialized || Backend is null)
        {
            done(null, "the ad network is not initialized");
            return;
        }
        AdFill? fill;
        try
        {
            fill = await Backend.FillAsync(new AdRequest(format, unitId, inventory, ConsentChoices.AllowsPersonalisedAds));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogWarning("House ads: fill failed: " + e.Message);
            fill = null;
        }
        if (fill is null)
        {
            done(null, "no fill");
            return;
        }
        done(new FullScreenAd(this, format, fill), null);
    }
}
