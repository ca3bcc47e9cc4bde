/*
 * Tests AdMobMediation on the rig's fake server: ad states, start-up load order, impression counts
 * and revenue, callbacks and consent. With Hold off a load is answered before it returns, so tests
 * can show an ad on the next line; with Hold on they step through loads with Release. No frames
 * are pumped, because answers and presenter calls take effect at once. Time moves only when a test
 * sets the rig's Now.
 */
using Quarnel.Monetization;
using Quarnel.Monetization.Sdk;

namespace Quarnel.Game.Tests.Ads;

public class MediationTests
{
    [Fact]
    public void Each_format_goes_waiting_then_ready_or_not_available_and_a_load_while_waiting_is_ignored()
    {
        using var rig = new AdRig();
        var m = rig.StartAdMob();
        rig.Backend.Hold = true;
        Assert.Equal(AdState.Unknown, m.GetRewardedAdState());
        Assert.Equal(AdState.Unknown, m.GetInterstitialAdState());
        Assert.Equal(AdState.Unknown, m.GetAppOpenAdState());

        var answers = new List<bool>();
        m.LoadRewardedAd(answers.Add);
        // This second load is dropped along with its callback: later there is one held request and
        // one answer, not two.
        m.LoadRewardedAd(answers.Add);
        Assert.False(m.CheckRewardedAd());
        Assert.Equal(AdState.Waiting, m.GetRewardedAdState());
        Assert.Equal(1, rig.Backend.HeldCount);

        rig.Backend.Release();
        Assert.Equal([true], answers);
        Assert.Equal(AdState.Ready, m.GetRewardedAdState());
        Assert.True(m.CheckRewardedAd());

        // The fake decides on a fill when the request arrives, not on Release, so the inventory
        // has to be emptied before the load.
        rig.Backend.Empty.Add("house");
        m.LoadInterstitialAd(answers.Add);
        Assert.Equal(AdState.Waiting, m.GetInterstitialAdState());
        rig.Backend.Release();
        Assert.Equal([true, false], answers);
        Assert.Equal(AdState.NotAvailable, m.GetInterstitialAdState());
        // Each format keeps its own state, so the failed interstitial leaves the loaded rewarded
        // ad alone.
        Assert.Equal(AdState.Ready, m.GetRewardedAdState());
    }

    [Fact]
    public void Start_up_loads_run_one_after_another_app_open_then_rewarded_then_interstitial()
    {
        using var rig = new AdRig();
        // Set before the start so that the first start-up load stays pending. Each Release then
        // lets exactly the next format be requested.
        rig.Backend.Hold = true;
        var m = rig.StartAdMob(rewardedOnStart: true, interstitialOnStart: true, appOpenOnStart: true);
        var loadedHeard = 0;
        m.OnAppOpenAdLoaded += () => loadedHeard++;

        Assert.Equal(["appOpen"], rig.Backend.Requests.Select(r => r.Format));
        rig.Backend.Release();
        Assert.Equal(1, loadedHeard);
        Assert.Equal(["appOpen", "rewarded"], rig.Backend.Requests.Select(r => r.Format));
        rig.Backend.Release();
        Assert.Equal(["appOpen", "rewarded", "interstitial"], rig.Backend.Requests.Select(r => r.Format));
        rig.Backend.Release();
        Assert.Equal(3, rig.Backend.Requests.Count);

        var late = 0;
        // The ad is already loaded, so the handler runs as soon as it is added. A late subscriber
        // does not miss the event.
        m.OnAppOpenAdLoaded += () => late++;
        Assert.Equal(1, late);
    }

    [Fact]
    public void Sequences_and_times_count_per_format_and_full_screen_ignores_banners()
    {
        using var rig = new AdRig();
        var m = rig.StartAdMob();
        // The sequence is the number the next impression will carry, so it starts at 1 before
        // anything was shown.
        Assert.Equal(1, m.GetSequence(AdFormat.Rewarded));
        Assert.Equal(1, m.GetSequence(AdFormat.Fullscreen));
        var first = m.GetImpression(AdFormat.Rewarded);
        // With no earlier impression the time counts from zero, which gives the rig's starting
        // clock of 10.
        Assert.Equal(10f, first.timeSinceLastImpressionFullscreen);

        ShowAndClose(rig, m, AdFormat.Interstitial, 20f);
        ShowAndClose(rig, m, AdFormat.Interstitial, 30f);
        ShowAndClose(rig, m, AdFormat.Rewarded, 40f);
        var bannerShown = false;
        m.LoadBanner(0f, _ => bannerShown = true);
        Assert.True(bannerShown);

        rig.Now = 50f;
        var next = m.GetImpression(AdFormat.Rewarded);
        // One rewarded ad was shown, so the next is number 2; asking for an impression earlier did
        // not use up a number. Two interstitials and one rewarded ad make the next full-screen one
        // number 4, as the banner is not counted.
        Assert.Equal(2, next.sequenceFormat);
        Assert.Equal(4, next.sequenceFullscreen);
        // The clock stands at 50 and the last full-screen ad, the rewarded one, was shown at 40.
        Assert.Equal(10f, next.timeSinceLastImpressionFullscreen);
        Assert.Equal(40f, m.GetLastImpressionTime(AdFormat.Fullscreen));
        var banner = m.GetImpression(AdFormat.Banner);
        Assert.Null(banner.sequenceFullscreen);
        Assert.Equal("Banner", banner.unitFormat);
    }

    private static void ShowAndClose(AdRig rig, AdMobMediation m, AdFormat format, float at)
    {
        // The clock is set first, because the impression is stamped with the time at which the ad
        // is shown.
        rig.Now = at;
        if (format == AdFormat.Rewarded)
        {
            m.LoadRewardedAd(null);
            m.ShowRewardedAd("adGems");
        }
        else
        {
            m.LoadInterstitialAd(null);
            m.ShowInterstitialAd("endOfLevelPostRoll");
        }
        rig.Presenter.WatchToEnd();
    }

    [Fact]
    public void A_full_screen_ad_logs_two_impressions_and_sends_at_once_only_from_one_cent()
    {
        // Revenue is in millionths: 5,000 is 0.005 and 10,000 is 0.01, exactly one cent, so the
        // limit itself counts as enough. A new rig per case keeps events apart and restarts the
        // fill ids at 1.
        foreach (var (micros, atOnce) in new[] { (5_000L, false), (10_000L, true) })
        {
            using var rig = new AdRig();
            // Set before the load, since the value is put into the fill when the request is made.
            rig.Backend.Value = new AdValue(micros, "EUR", 3);
            var m = rig.StartAdMob();
            m.LoadInterstitialAd(null);
            string[] order = [];
            m.ShowInterstitialAd("endOfLevelPostRoll", () => order = [.. order, "closed"]);
            rig.Presenter.WatchToEnd();

            var impressions = rig.Impressions.ToList();
            Assert.Equal(2, impressions.Count);
            Assert.All(impressions, e => Assert.Equal("endOfLevelPostRoll", e.parameters["Placement"]));
            Assert.Equal("AdMob", impressions[0].parameters["Mediation"]);
            // The first event carries no revenue and the second carries the amount paid, so adding
            // up both does not count it twice.
            Assert.Equal(0m, impressions[0].parameters["Revenue"]);
            Assert.Equal(micros / 1_000_000m, impressions[1].parameters["Revenue"]);
            Assert.Equal("Precise", impressions[1].parameters["Precision"]);
            Assert.Equal("inst-house-1", impressions[1].parameters["SourceInstance"]);
            Assert.Equal(atOnce ? 1 : 0, rig.SentAtOnce.Count);
            Assert.Equal(["closed"], order);
            // The ad server hears of the impression once, although analytics logs two events for
            // it.
            Assert.Equal(["house-1"], rig.Backend.Impressions);
        }
    }

    [Fact]
    public void Showing_without_a_loaded_ad_runs_no_callback_and_a_closed_ad_is_replaced_at_once()
    {
        using var rig = new AdRig();
        var m = rig.StartAdMob();
        var calls = 0;
        m.ShowRewardedAd("adGems", () => calls++, () => calls++);
        m.ShowAppOpenAd("app_open", () => calls++, () => calls++);
        // With nothing loaded neither callback runs, so callers cannot rely on the close callback
        // to go on.
        Assert.Equal(0, calls);
        Assert.Empty(rig.Presenter.Shown);

        m.LoadAppOpenAd();
        var shown = 0;
        m.ShowAppOpenAd("app_open", () => shown++, () => calls++);
        // Asking for the ad is not enough: the flag rises and the shown callback runs only when
        // the presenter reports the ad as opened.
        Assert.False(rig.ShowingAd.Value);
        rig.Presenter.Current.Opened();
        Assert.Equal(1, shown);
        Assert.True(rig.ShowingAd.Value);
        rig.Presenter.Current.Closed();
        Assert.False(rig.ShowingAd.Value);
        Assert.Equal(1, calls);
        // The second request is the replacement, sent when the first ad closed. The fake fills it
        // at once, hence Ready below.
        Assert.Equal(["appOpen", "appOpen"], rig.Backend.Requests.Select(r => r.Format));
        Assert.Equal(AdState.Ready, m.GetAppOpenAdState());
    }

    [Theory]
    [InlineData(ConsentChoices.Personalised, true)]
    [InlineData(ConsentChoices.Declined, false)]
    public void Consent_is_asked_once_reported_and_a_decline_still_brings_non_personalised_ads(string choice, bool personalised)
    {
        using var rig = new AdRig(choice);
        var m = rig.StartAdMob(rewardedOnStart: true);
        Assert.Equal(1, rig.Form.Shown);
        var consent = Assert.Single(rig.Events, e => e.Name == "GdprConsent");
        Assert.Equal("Obtained", consent.parameters["ConsentStatus"]);
        Assert.Equal(personalised ? "1111111111" : "0000000000", consent.parameters["PurposeConsents"]);
        Assert.Equal(AdState.Ready, m.GetRewardedAdState());
        // The choice travels with the ad request itself; declining changes this flag but does not
        // stop the load.
        Assert.Equal(personalised, Assert.Single(rig.Backend.Requests).Personalised);

        // A second mediation on the same network finds the consent already given, so the form
        // stays at one showing.
        rig.StartAdMob();
        Assert.Equal(1, rig.Form.Shown);
    }

    [Fact]
    public void A_dismissed_consent_form_leaves_the_network_uninitialized()
    {
        // A null answer stands for closing the form without choosing. Start-up ends there, so even
        // the requested rewarded load is never sent and its state stays Unknown.
        using var rig = new AdRig(consent: null);
        var m = rig.StartAdMob(rewardedOnStart: true);
        Assert.False(rig.Network.IsInitialized);
        Assert.DoesNotContain(rig.Events, e => e.Name == "GdprConsent");
        Assert.Empty(rig.Backend.Requests);
        Assert.Equal(AdState.Unknown, m.GetRewardedAdState());
    }
}
