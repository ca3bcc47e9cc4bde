/*
 * Checks when the monetization manager lets an ad run and which callbacks follow, from pacing to
 * the choice of mediation. StartManager builds a server configuration and two mediations over the
 * rig's network, then initializes the static manager with them. Tests then move rig.Now to pass
 * time and use rig.Presenter to open, finish, skip or fail the ad on screen. The callbacks are
 * counted or logged, because game flow continues from them whether or not an ad appeared.
 */
using Quarnel.Engine;
using Quarnel.Monetization;
using Quarnel.Monetization.Adapters;
using Quarnel.Monetization.Sdk;

namespace Quarnel.Game.Tests.Ads;

public class PlacementTests
{
    /// <summary>The monetization manager over the house network of <paramref name="rig"/>, with the given remote configuration.</summary>
    private static BaseMonetizationManager StartManager(AdRig rig, Action<RemoteConfiguration> configure, bool tutorialDone = true)
    {
        // The server component and its configuration have to be in place before Initialize, since
        // the mediation is chosen from them: the value "backfill" selects the waterfall.
        var server = new GameObject("Server").AddComponent<ServerManager>();
        configure(server.remoteConfiguration);
        // The order of the list is the order of the waterfall: "house" is asked first and "video"
        // serves when it has nothing. Both mediations read rig.Now, so their sense of time moves
        // with the test and not with the wall clock.
        var settings = new MediationWrapperSettings
        {
            adMobMediation = new AdMobMediation(rig.Network) { Clock = () => rig.Now },
            backfillMediation = new BackfillMediation(
            [
                new VideoAdNetwork(new VideoAdSdk(rig.Network, "house")) { displayName = "House", rewardedPlacementIdAndroid = "house-rewarded" },
                new VideoAdNetwork(new VideoAdSdk(rig.Network, "video")),
            ]) { Clock = () => rig.Now },
        };
        settings.reference.metadataProvider = null;
        // The settings are registered just for the span of Initialize, which looks them up by
        // resource name. Removing them afterwards keeps them out of the lookups of later tests.
        Resources.Register(MediationWrapperSettings.ResourceName, settings);
        var manager = MonetizationManager.instance;
        // The manager is reached through a static instance, so its clock and tutorial check are
        // set anew for this rig before initialization.
        manager.Clock = () => rig.Now;
        manager.TutorialCompleted = () => tutorialDone;
        MonetizationManager.Initialize(false);
        Resources.Unregister(MediationWrapperSettings.ResourceName);
        return manager;
    }

    /// <summary>
    /// With a frequency of 120 seconds, 90 elapsed is too early and 121 is enough, unless the
    /// tutorial is unfinished. A frequency of 0 turns the post-roll off instead of allowing it at
    /// any time, so even 500 seconds do not help.
    /// </summary>
    [Theory]
    [InlineData(120, 90f, true, true, false)]
    [InlineData(120, 121f, true, true, true)]
    [InlineData(120, 121f, false, true, false)]
    [InlineData(0, 500f, true, true, false)]
    public void The_post_roll_waits_its_frequency_on_unscaled_time_and_the_tutorial(int frequency, float since, bool tutorialDone, bool duelAds, bool paced)
    {
        using var rig = new AdRig();
        StartManager(rig, c => (c.adFrequency, c.duelAds) = (frequency, duelAds), tutorialDone);
        rig.Presenter.Shown.Clear();
        rig.Now += since;
        // A stopped time scale shows that pacing counts on the manager's clock: game time stands
        // still here while rig.Now has moved. The scale is static, so the finally block sets it
        // back to 1.
        Time.TimeScale = 0f;
        try
        {
            Assert.Equal(paced, MonetizationManager.Pace(MonetizationManager.PlacementEndOfLevelPostRoll));
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }

    /// <summary>
    /// No time passes after the start, so a frequency of 1000 would block a placement that waits
    /// for it; the duel post-roll is paced regardless. Zero still switches it off, as does duelAds.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1000, false, false)]
    [InlineData(1000, true, true)]
    public void The_duel_post_roll_ignores_the_frequency_but_not_its_switch_or_a_zero_frequency(int frequency, bool duelAds, bool paced)
    {
        using var rig = new AdRig();
        StartManager(rig, c => (c.adFrequency, c.duelAds) = (frequency, duelAds));
        Assert.Equal(paced, MonetizationManager.Pace(MonetizationManager.PlacementDuelsPostRoll));
        // The rewarded gem placement is not paced, whatever the configuration in these rows.
        Assert.False(MonetizationManager.Pace(MonetizationManager.PlacementAdGems));
    }

    [Fact]
    public void Each_completed_rewarded_ad_earns_the_skip_of_one_interstitial_with_the_counter_on()
    {
        using var rig = new AdRig();
        StartManager(rig, c => (c.adFrequency, c.duelAds, c.adCounter) = (60, true, true));
        // Two ads watched to the end earn two skips.
        for (var i = 0; i < 2; i++)
        {
            MonetizationManager.Show(MonetizationManager.PlacementAdGems);
            rig.Presenter.WatchToEnd();
        }
        // Pace changes state: a refusal here spends one earned skip, so three calls go from two
        // skips to one to none and the third is allowed. The duel placement is used because it
        // ignores the frequency, leaving the counter as the one cause of refusal.
        Assert.Equal([false, false, true], Enumerable.Range(0, 3).Select(_ => MonetizationManager.Pace(MonetizationManager.PlacementDuelsPostRoll)));
    }

    [Fact]
    public void A_rewarded_ad_mutes_the_game_while_on_screen_then_runs_reward_and_close_once()
    {
        using var rig = new AdRig();
        StartManager(rig, _ => { });
        var log = new List<string>();
        Assert.True(MonetizationManager.IsReady(MonetizationManager.PlacementAdGems));
        MonetizationManager.Show(MonetizationManager.PlacementAdGems, "forest03", () => log.Add("close"), () => log.Add("reward"));
        // The presenter's callbacks are raised by hand so that the mute can be checked between
        // opening and closing. The reward has to reach the log before the close.
        rig.Presenter.Current.Opened();
        Assert.True(AudioManager.mute);
        rig.Presenter.Current.Completed();
        rig.Presenter.Current.Closed();
        Assert.False(AudioManager.mute);
        Assert.Equal(["reward", "close"], log);

        // This ad is skipped and has no callbacks of its own, so an unchanged log proves that
        // those of the previous ad are not run again.
        MonetizationManager.Show(MonetizationManager.PlacementFreeGift);
        rig.Presenter.Skip();
        Assert.Equal(["reward", "close"], log);
    }

    [Fact]
    public void Without_an_ad_the_close_callback_runs_at_once_and_a_rewarded_load_starts()
    {
        using var rig = new AdRig();
        // Holding the backend keeps the requested ad from arriving, which leaves the placement in
        // Waiting.
        rig.Backend.Hold = true;
        StartManager(rig, _ => { });
        var closed = 0;
        // The reward would add 100, so a total of 1 proves a single close and no reward, where a
        // plain counter could mix them up.
        MonetizationManager.Show(MonetizationManager.PlacementAdGems, null, () => closed++, () => closed += 100);
        Assert.Equal(1, closed);
        Assert.Equal(MonetizationManager.PlacementState.Waiting, MonetizationManager.GetState(MonetizationManager.PlacementAdGems));
        // The post-roll was not asked for, so the load begun by the rewarded Show does not extend
        // to it.
        Assert.Equal(MonetizationManager.PlacementState.NotAvailable, MonetizationManager.GetState(MonetizationManager.PlacementEndOfLevelPostRoll));
    }

    [Fact]
    public void An_ad_that_fails_to_show_still_runs_the_close_callback_once_and_never_the_reward()
    {
        using var rig = new AdRig();
        StartManager(rig, c => c.adFrequency = 1);
        // Ten seconds exceed the frequency of 1, so the post-roll is due and its failure comes
        // from the presenter, not from pacing.
        rig.Now += 10;
        MonetizationManager.IsReady(MonetizationManager.PlacementEndOfLevelPostRoll);
        MonetizationManager.IsReady(MonetizationManager.PlacementDoubleEarnings);
        rig.Presenter.Fail = true;
        var log = new List<string>();
        MonetizationManager.ShowPostRoll(false, true, () => log.Add("next"));
        MonetizationManager.Show(MonetizationManager.PlacementDoubleEarnings, null, () => log.Add("close"), () => log.Add("reward"));
        Assert.Equal(["next", "close"], log);
        Assert.False(AudioManager.mute);
        // After the failed show the placement is Ready again, so the player can make another
        // attempt.
        Assert.Equal(MonetizationManager.PlacementState.Ready, MonetizationManager.GetState(MonetizationManager.PlacementDoubleEarnings));
    }

    [Fact]
    public void Disabled_ads_are_unsupported_and_a_retry_of_an_unfinished_level_skips_the_post_roll_when_configured()
    {
        using var rig = new AdRig();
        StartManager(rig, c => (c.disableAds, c.noRetryAds, c.adFrequency) = (true, true, 1));
        Assert.False(MonetizationManager.IsSupported);
        var next = 0;
        MonetizationManager.ShowPostRoll(true, false, () => next++);
        MonetizationManager.ShowPostRoll(false, true, () => next++);
        // Both calls run their continuation though no ad is shown; a caller waiting on it would
        // otherwise be stuck at the end of the level.
        Assert.Equal(2, next);
        Assert.Empty(rig.Presenter.Shown);
    }

    [Fact]
    public void The_boots_app_open_ad_continues_once_whether_it_is_missing_shown_or_failing()
    {
        using var rig = new AdRig();
        StartManager(rig, _ => { });
        var next = 0;
        MonetizationManager.ShowAppOpen(() => next++);
        // No ad is there yet at the first call, so it continues at once; by the second call there
        // is one to show.
        Assert.Equal(1, next);

        var shown = 0;
        MonetizationManager.ShowAppOpen(() => next++, () => shown++);
        Assert.Equal("appOpen", rig.Presenter.Shown[^1].Format);
        rig.Presenter.WatchToEnd();
        // The second callback counts ads really shown: it ran once, while the continuation has run
        // for the missing ad and for the watched one.
        Assert.Equal((2, 1), (next, shown));

        rig.Presenter.Fail = true;
        MonetizationManager.ShowAppOpen(() => next++);
        Assert.Equal(3, next);
    }

    [Fact]
    public void The_remote_configuration_switches_the_game_to_the_waterfall_which_falls_through_an_empty_network()
    {
        using var rig = new AdRig();
        // The house inventory has nothing to offer, so the waterfall must move on to "video" for
        // the placement to be ready.
        rig.Backend.Empty.Add("house");
        StartManager(rig, c => c.mediation = "backfill");
        Assert.IsType<BackfillMediation>(MonetizationManager.Mediation);
        var rewarded = 0;
        Assert.True(MonetizationManager.IsReady(MonetizationManager.PlacementAdGems));
        MonetizationManager.Show(MonetizationManager.PlacementAdGems, null, null, () => rewarded++);
        rig.Presenter.WatchToEnd();
        Assert.Equal(1, rewarded);
        // Single also proves that one impression was reported. The source is the network that
        // served the ad, not the first one asked.
        Assert.Equal(("Backfill", "Video"), (rig.Impressions.Single().parameters["Mediation"], rig.Impressions.Single().parameters["SourceName"]));
        // Requests to other inventories would mean that the mediation not chosen was loading ads
        // as well.
        Assert.All(rig.Backend.Requests, r => Assert.Contains(r.Inventory, new[] { "house", "video" }));
    }
}
