using Quarnel.Core.Values;

namespace Quarnel.Monetization;

/// <summary>What a mediation is started with.</summary>
public class MediationConfiguration
{
    public MetadataProvider? metadataProvider;
    /// <summary>True while a full-screen ad is on screen.</summary>
    public BoolValue? showingAd;
    public bool loadAppOpenAdOnStart;
    public bool loadRewardedAdOnStart;
    public bool loadInterstitialAdOnStart;
}
