/*
 * Follows the refuel offer of a run from its screen to the advert played on leaving. The test sets
 * the flags of UIScript, calls Exit, and then raises the presenter's callbacks by hand to play the
 * advert through. StartManager has to run first, because Exit shows its advert through the static
 * monetization manager.
 */
using Quarnel.Engine;
using Quarnel.Monetization;
using Quarnel.Monetization.Adapters;
using Quarnel.Monetization.Sdk;

namespace Quarnel.Game.Tests.Ads;

/// <summary>The run screens' adverts over the house network: the owed refuel advert on the way out of a run.</summary>
public sealed class RunAdvertTests
{
    [Fact]
    public void An_owed_refuel_advert_plays_on_the_way_out_and_its_reward_offers_the_next_refuel_by_advert()
    {
        using var rig = new AdRig();
        StartManager(rig);
        var ui = new GameObject("GameUI").AddComponent<UIScript>();
        ui.showRefuel = true;
        Assert.True(ui.RefuelByAdOffered);

        // Clearing refuelAds withdraws the offer and leaves an advert owed, which Exit then plays.
        // Completing that advert sets the flag again, so the next refuel can be offered by advert.
        ui.refuelAds = false;
        Assert.False(ui.RefuelByAdOffered);
        ui.Exit();
        rig.Presenter.Current.Opened();
        rig.Presenter.Current.Completed();
        rig.Presenter.Current.Closed();
        Assert.True(ui.refuelAds);

        // Leaving twice shows nothing more: the way out runs once.
        ui.Exit();
        Assert.True(ui.refuelAds);
    }

    /// <summary>
    /// Keeps the server's default configuration and reports the tutorial as done. The settings must
    /// be registered before Initialize looks them up, and are removed straight after so that later
    /// tests do not find them.
    /// </summary>
    private static void StartManager(AdRig rig)
    {
        new GameObject("Server").AddComponent<ServerManager>();
        var settings = new MediationWrapperSettings
        {
            adMobMediation = new AdMobMediation(rig.Network) { Clock = () => rig.Now },
            backfillMediation = new BackfillMediation(
            [
                new VideoAdNetwork(new VideoAdSdk(rig.Network, "house")) { displayName = "House", rewardedPlacementIdAndroid = "house-rewarded" },
            ]) { Clock = () => rig.Now },
        };
        settings.reference.metadataProvider = null;
        Resources.Register(MediationWrapperSettings.ResourceName, settings);
        var manager = MonetizationManager.instance;
        manager.Clock = () => rig.Now;
        manager.TutorialCompleted = () => true;
        MonetizationManager.Initialize(false);
        Resources.Unregister(MediationWrapperSettings.ResourceName);
    }
}
