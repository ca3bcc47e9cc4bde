/*
 * Tests the mediation that tries several ad networks in order, the waterfall. Start builds two
 * video networks, "house" and "video", over the rig's single fake backend, so a test can starve
 * one by adding its inventory to Empty. The tests then show ads through the mediation and check
 * callbacks, the showing flag, logged impressions and the combined state. StubNetwork replaces the
 * real networks where only the merging of states matters.
 */
using Quarnel.Monetization;
using Quarnel.Monetization.Adapters;
using Quarnel.Monetization.Sdk;

namespace Quarnel.Game.Tests.Ads;

public class BackfillTests
{
    /// <summary>
    /// Builds and initializes the waterfall with the house network first. The loads requested here
    /// run during Initialize and the fake answers them at once unless it holds, so a test must set
    /// Empty before calling this if the first loads are to miss.
    /// </summary>
    private static (BackfillMediation Mediation, VideoAdNetwork House, VideoAdNetwork Video) Start(AdRig rig, bool withVideoIds = true)
    {
        var house = new VideoAdNetwork(new VideoAdSdk(rig.Network, "house"))
        {
            displayName = "House", rewardedPlacementIdAndroid = "house-rewarded", interstitialPlacementIdAndroid = "house-interstitial",
        };
        var video = new VideoAdNetwork(new VideoAdSdk(rig.Network, "video"));
        if (!withVideoIds)
        {
            video.gameIdAndroid = "";
        }
        var m = new BackfillMediation([house, video]) { Clock = () => rig.Now };
        m.Initialize(new MediationConfiguration { showingAd = rig.ShowingAd, loadRewardedAdOnStart = true, loadInterstitialAdOnStart = true });
        return (m, house, video);
    }

    [Fact]
    public void A_network_without_fill_falls_through_to_the_next_and_the_impression_names_the_source()
    {
        using var rig = new AdRig();
        rig.Backend.Empty.Add("house");
        var (m, house, video) = Start(rig);
        // The order is that of the constructor's array. A network without fill keeps its place; it
        // is only passed over when an ad is shown.
        Assert.Equal(["House", "Video"], m.Waterfall.Select(n => n.Name));
        Assert.Equal(AdState.NotAvailable, house.GetRewardedAdState());
        Assert.Equal(AdState.Ready, video.GetRewardedAdState());
        Assert.Equal(AdState.Ready, m.GetRewardedAdState());

        var rewarded = 0;
        var closed = new List<string>();
        // The close callback records the flag as it runs: "closed:True" shows that ShowingAd is
        // lowered only after the callback, which the check below then sees as false.
        m.ShowRewardedAd("adGems", () => rewarded++, () => closed.Add("closed:" + rig.ShowingAd.Value));
        rig.Presenter.WatchToEnd();

        Assert.Equal(1, rewarded);
        Assert.Equal(["closed:True"], closed);
        Assert.False(rig.ShowingAd.Value);
        var impression = Assert.Single(rig.Impressions);
        Assert.Equal("Video", impression.parameters["SourceName"]);
        Assert.Equal("Backfill", impression.parameters["Mediation"]);
        Assert.Equal("Unknown", impression.parameters["Precision"]);
        Assert.True(Guid.TryParse((string)impression.parameters["ImpressionId"]!, out _));
        // The ad just watched is used up, so Ready here means that another one was loaded after
        // it.
        Assert.Equal(AdState.Ready, video.GetRewardedAdState());
    }

    [Fact]
    public void A_skipped_video_grants_nothing_and_no_network_ready_leaves_the_callback_unrun()
    {
        using var rig = new AdRig();
        var (m, _, _) = Start(rig);
        var rewarded = 0;
        var closed = 0;
        m.ShowRewardedAd("adGems", () => rewarded++, () => closed++);
        rig.Presenter.Skip();
        // Skip opens and closes the ad without completing it: the close callback runs once and the
        // reward callback does not.
        Assert.Equal((0, 1), (rewarded, closed));
        Assert.Null(RewardTokens.Take());

        rig.Backend.Empty.UnionWith(["house", "video"]);
        Assert.False(m.CheckInterstitialAd());
        Assert.Equal(AdState.NotAvailable, m.GetInterstitialAdState());
        m.ShowInterstitialAd("endOfLevelPostRoll", () => closed++);
        // Still 1 from the skipped video. With networks present but none ready, the show does
        // nothing and drops its callback, unlike the case with no network at all.
        Assert.Equal(1, closed);
        Assert.Single(rig.Presenter.Shown);
    }

    [Fact]
    public void A_network_that_is_not_set_up_never_joins_the_waterfall()
    {
        using var rig = new AdRig();
        var (m, _, video) = Start(rig, withVideoIds: false);
        Assert.False(video.IsAvailable);
        Assert.Equal(["House"], m.Waterfall.Select(n => n.Name));
    }

    [Fact]
    public void Without_any_network_every_state_is_unknown_and_a_show_closes_at_once()
    {
        using var rig = new AdRig();
        var m = new BackfillMediation([]);
        m.Initialize(new MediationConfiguration { showingAd = rig.ShowingAd });
        Assert.Contains(rig.Events, e => e.Name == "NoAdNetworkAvailable");
        Assert.Equal(AdState.Unknown, m.GetRewardedAdState());
        Assert.False(m.CheckInterstitialAd());
        var closed = 0;
        // With an empty waterfall the close callback runs straight away, so a caller waiting for
        // it can go on. The reward callback may be null.
        m.ShowRewardedAd("adGems", null, () => closed++);
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// Unknown ranks lowest: it gives way even to NotAvailable and is the result only when both
    /// networks report it.
    /// </summary>
    [Theory]
    [InlineData(AdState.NotAvailable, AdState.Waiting, AdState.Waiting)]
    [InlineData(AdState.Waiting, AdState.Ready, AdState.Ready)]
    [InlineData(AdState.NotAvailable, AdState.Unknown, AdState.NotAvailable)]
    [InlineData(AdState.Unknown, AdState.Unknown, AdState.Unknown)]
    public void The_combined_state_takes_ready_then_waiting_then_not_available(AdState first, AdState second, AdState combined)
    {
        using var rig = new AdRig();
        var m = new BackfillMediation([new StubNetwork("a", first), new StubNetwork("b", second)]);
        m.Initialize(new MediationConfiguration { showingAd = rig.ShowingAd });
        Assert.Equal(combined, m.GetRewardedAdState());
    }

    /// <summary>
    /// Reports one fixed rewarded state without loading anything. It must count as available, or
    /// the mediation would leave it out of the waterfall.
    /// </summary>
    private sealed class StubNetwork(string name, AdState state) : Network
    {
        public override string Name => name;

        protected override bool IsAvailableInternal => true;

        public override string Version => "1";

        public override AdState GetRewardedAdState() => state;
    }
}
