using Quarnel.Engine;
using Quarnel.Monetization;
using Quarnel.Monetization.Adapters;
using Quarnel.Monetization.Sdk;

/// <summary>The mediations the game can run and the reference the rest of the game reaches them through.</summary>
public class MediationWrapperSettings
{
    public const string ResourceName = "MediationWrapperSettings";

    public MediationReference reference = new() { metadataProvider = new GameMetadataProvider() };
    public Mediation adMobMediation = new AdMobMediation();
    public Mediation backfillMediation = new BackfillMediation(
    [
        new VideoAdNetwork(new VideoAdSdk(HouseAdNetwork.Shared, "house"))
        {
            displayName = "House", rewardedPlacementIdAndroid = "house-rewarded", interstitialPlacementIdAndroid = "house-interstitial",
        },
        new VideoAdNetwork(new VideoAdSdk(HouseAdNetwork.Shared, "video")),
    ]);

    /// <summary>The registered settings, or the built-in ones.</summary>
    public static MediationWrapperSettings Load() => Resources.Load<MediationWrapperSettings>(ResourceName) ?? new MediationWrapperSettings();
}
