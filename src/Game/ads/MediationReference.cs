/*
 * Holds the chosen mediation together with the ShowingAd value it shares with that mediation, so
 * listeners can subscribe to the value before Initialize supplies the mediation.
 */
using Quarnel.Core.Values;

namespace Quarnel.Monetization;

/// <summary>How the rest of the game reaches the mediation chosen at start-up.</summary>
public class MediationReference
{
    private Mediation? mediation;
    public MetadataProvider? metadataProvider;
    public BoolValue showingAd = new();
    public bool loadRewardedAdOnStart = true;
    public bool loadInterstitialAdOnStart = true;

    public Mediation? Instance => mediation;

    public BoolValue ShowingAd => showingAd;

    public void Initialize(Mediation mediation, bool loadAppOpenAdOnStart)
    {
        ArgumentNullException.ThrowIfNull(mediation);
        // Assigned before the mediation starts, so code that runs during its initialization
        // already finds it through Instance.
        this.mediation = mediation;
        mediation.Initialize(new MediationConfiguration
        {
            metadataProvider = metadataProvider,
            showingAd = showingAd,
            loadAppOpenAdOnStart = loadAppOpenAdOnStart,
            loadRewardedAdOnStart = loadRewardedAdOnStart,
            loadInterstitialAdOnStart = loadInterstitialAdOnStart,
        });
    }
}
