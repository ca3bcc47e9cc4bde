/*
 * Wires the ad tests' fakes into one HouseAdNetwork and gathers what comes out of it. Tests steer
 * fills through Backend, play the ad through Presenter and move time by setting Now. Analytics
 * events and impressions arrive through static events, so a rig must be disposed to stop it
 * hearing the next test.
 */
using Quarnel.AnalyticsService;
using Quarnel.Core.Values;
using Quarnel.Monetization;
using Quarnel.Monetization.Sdk;

namespace Quarnel.Game.Tests.Ads;

/// <summary>A headless host with the house network over a fake ad server, a manual clock and the analytics events caught.</summary>
internal sealed class AdRig : IDisposable
{
    public AdRig(string? consent = ConsentChoices.Personalised)
    {
        Host = new GameTestHost();
        // Empties the reward token slot, so that a token left by an earlier test cannot be taken
        // for one earned here.
        RewardTokens.Take();
        Form = new FixedConsentForm(consent);
        Network = new HouseAdNetwork { Backend = Backend, Presenter = Presenter };
        Network.Consent.Form = Form;
        Analytics.EventLogged += Events.Add;
        Mediation.ImpressionLogged += OnImpression;
    }

    public GameTestHost Host { get; }

    public FakeBackend Backend { get; } = new();

    public ScriptedPresenter Presenter { get; } = new();

    public FixedConsentForm Form { get; }

    public HouseAdNetwork Network { get; }

    public BoolValue ShowingAd { get; } = new();

    public float Now { get; set; } = 10f;

    public List<Analytics.Event> Events { get; } = new();

    public List<Impression> SentAtOnce { get; } = new();

    private void OnImpression(Impression impression, bool atOnce)
    {
        if (atOnce)
        {
            SentAtOnce.Add(impression);
        }
    }

    public IEnumerable<Analytics.Event> Impressions => Events.Where(e => e.Name == "AdImpression");

    public AdMobMediation StartAdMob(bool rewardedOnStart = false, bool interstitialOnStart = false, bool appOpenOnStart = false)
    {
        // The clock reads Now on each call, so a test can move time after start-up.
        var m = new AdMobMediation(Network) { Clock = () => Now };
        m.Initialize(new MediationConfiguration
        {
            showingAd = ShowingAd,
            loadRewardedAdOnStart = rewardedOnStart,
            loadInterstitialAdOnStart = interstitialOnStart,
            loadAppOpenAdOnStart = appOpenOnStart,
        });
        return m;
    }

    public void Dispose()
    {
        // Removing works with a fresh method group because delegates compare equal by target and
        // method, and Events keeps the same list.
        Analytics.EventLogged -= Events.Add;
        Mediation.ImpressionLogged -= OnImpression;
        Host.Dispose();
    }
}
