/*
 * Runs the ad overlay inside a hosted game loop and checks what it reports to the presentation it
 * was given. Log turns the callbacks into words in order of arrival, so one list comparison covers
 * both which events came and their sequence. Tests create a GameTestHost first, reach the overlay
 * through its static Instance, and then advance it by frames, counted at 60 to the second.
 */
using Quarnel.Monetization.Sdk;

namespace Quarnel.Game.Tests.Ads;

public class OverlayTests
{
    private sealed class Log : IAdPresentation
    {
        public List<string> Calls { get; } = new();

        public void Opened() => Calls.Add("opened");

        /// <summary>
        /// Drops the error text, so tests can check that a failure was reported without depending
        /// on its wording.
        /// </summary>
        public void Failed(string error) => Calls.Add("failed");

        public void Completed() => Calls.Add("completed");

        public void Clicked() => Calls.Add("clicked");

        public void Closed() => Calls.Add("closed");
    }

    /// <summary>
    /// The interstitial gets 5 * 60 - 30 = 270 frames, half a second short of its countdown, then
    /// 60 more to stand half a second past it. This margin keeps both checks off the exact frame on
    /// which the button changes.
    /// </summary>
    [Theory]
    [InlineData("interstitial", 5f, 5f)]
    [InlineData("rewarded", 18f, AdOverlay.RewardedSkipAfterSeconds)]
    public void The_close_button_waits_its_countdown_and_a_rewarded_ad_completes_only_after_its_length(string format, float length, float closableAfter)
    {
        using var t = new GameTestHost();
        var log = new Log();
        var overlay = AdOverlay.Instance;
        overlay.Present(new AdCreative { title = "Snow Peaks", scene = "snow", vehicle = "pickup", cta = "Climb", target = "world:snow", duration = length }, format, log);
        var clicked = new List<string>();
        // The event is static and would keep this handler after the test, so the finally block
        // removes it. Removal works with a second clicked.Add because delegates with the same
        // target and method are equal.
        AdOverlay.CallToAction += clicked.Add;
        try
        {
            t.Frames((int)(closableAfter * 60) - 30);
            Assert.False(overlay.CloseButton!.Interactable);
            t.Frames(60);
            Assert.True(overlay.CloseButton.Interactable);
            overlay.CallToActionButton!.OnClick.Invoke();
            Assert.Equal(["world:snow"], clicked);
            if (format == "rewarded")
            {
                // The rewarded ad is now closable but half a second past closableAfter at most, so
                // no completion is due. The remaining length brings it to 18.5 seconds, just
                // beyond its 18.
                Assert.DoesNotContain("completed", log.Calls);
                t.Frames((int)((length - closableAfter) * 60));
                Assert.True(overlay.Completed);
            }
            overlay.CloseButton.OnClick.Invoke();
            Assert.False(overlay.Showing);
            // The click precedes completion because the button was pressed mid-ad. An interstitial
            // reports no completion, even after its full length has run.
            Assert.Equal(format == "rewarded" ? ["opened", "clicked", "completed", "closed"] : ["opened", "clicked", "closed"], log.Calls);
        }
        finally
        {
            AdOverlay.CallToAction -= clicked.Add;
        }
    }

    /// <summary>
    /// The refusal goes to the second presentation alone; the first ad stays open, so its log gains
    /// neither a failure nor a close.
    /// </summary>
    [Fact]
    public void A_second_ad_while_one_is_on_screen_fails_to_show()
    {
        using var t = new GameTestHost();
        var (first, second) = (new Log(), new Log());
        AdOverlay.Instance.Present(new AdCreative { duration = 5 }, "interstitial", first);
        AdOverlay.Instance.Present(new AdCreative { duration = 5 }, "rewarded", second);
        t.Frames(2);
        Assert.Equal(["failed"], second.Calls);
        Assert.Equal(["opened"], first.Calls);
    }

    [Fact]
    public void A_video_promotion_plays_its_tune_while_the_game_is_muted_and_stops_it_on_close()
    {
        using var t = new GameTestHost();
        AudioManager.mute = true;
        var overlay = AdOverlay.Instance;
        overlay.Present(new AdCreative { scene = "water", vehicle = "hovercraft", duration = 25, music = true }, "rewarded", new Log());
        t.Kit.UntilReal(() => overlay.MusicPlaying, "promotion tune playing");
        // Calling Close directly bypasses the button and its countdown, so the tune's end is
        // tested without playing out the ad.
        overlay.Close();
        Assert.False(overlay.MusicPlaying);
        AudioManager.mute = false;
    }
}
