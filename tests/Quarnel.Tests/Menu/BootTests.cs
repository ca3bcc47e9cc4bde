/*
 * Boots the game inside a MenuHost and follows it from the intro to the first level, the menu or
 * the error screen, then covers scene loading and the timing of app-open ads. A test prepares the
 * saved state first, for instance with ReturningPlayer, and then calls Boot, since boot decides by
 * that state where to go. Tests that watch the intro itself pass waitForDone: false and step the
 * frames on their own.
 */
using System.Text;
using Quarnel.Engine;
using Quarnel.Tests.Server;

namespace Quarnel.Tests.Menu;

public sealed class BootTests
{
    [Fact]
    public void A_new_player_boots_into_the_first_level_with_the_free_vehicle()
    {
        // Nothing is saved beforehand, and that is what makes this player new.
        using var host = new MenuHost();
        host.Boot();
        Assert.Equal("forest01", SceneManager.ActiveScene.Name);
        Assert.Equal(GameManager.settings.freeVehicleId, GameManager.vehicle?.identifier);
        Assert.Null(MenuScript.Current);
    }

    [Fact]
    public void A_returning_player_boots_into_the_menu_on_the_worlds_screen()
    {
        using var host = new MenuHost();
        host.ReturningPlayer();
        host.Boot();
        Assert.Equal(MenuScene.SceneName, SceneManager.ActiveScene.Name);
        Assert.Equal(MenuScreens.Worlds, host.Menu.CurrentScreenName);
        Assert.True(host.Menu.Arrived);
    }

    [Fact]
    public void Boot_finishes_against_a_server_that_never_answers_once_its_time_outs_pass()
    {
        // The reply is held back for five minutes, far longer than the test runs, so to the game
        // the server is silent.
        using var stub = new StubHttpServer(_ => new StubReply(200, Encoding.UTF8.GetBytes("{}"), Delay: TimeSpan.FromMinutes(5)));
        using var host = new MenuHost();
        host.ReturningPlayer();
        // The unanswered session start gives up soon after the test (it is only cleaned up after).
        ServerManager.RequestTimeout = TimeSpan.FromSeconds(2);
        host.Boot(stub.BaseUrl, waitForDone: false);
        // Bounded by the intro's own (game-time) time-outs: one second each, at 60 frames a second.
        host.Until(() => Runtime.IntroState.Shared.Done, "intro done", frames: 60 * 10);
        Assert.Equal(MenuScene.SceneName, SceneManager.ActiveScene.Name);
        // Boot went on without the server, so the session must not count as started.
        Assert.False(ServerManager.Initialized);
    }

    [Fact]
    public void The_progress_bar_grows_at_most_a_hundredth_a_frame_and_the_splash_shows_version_and_player()
    {
        using var host = new MenuHost();
        host.ReturningPlayer();
        PlayerPrefs.SetInt("PlayerId", 4321);
        host.Boot(waitForDone: false);
        var intro = host.Intro!;
        Assert.Contains(Application.Version, intro.version!.Content);
        Assert.Contains("4321", intro.id!.Content);
        var previous = intro.SmoothProgress;
        var frames = 0;
        // The variable is never reassigned, so its null checks can only turn true through the
        // engine's own equality once the intro is gone. The cap of 1800 frames keeps a stuck boot
        // from looping for ever.
        while (!Runtime.IntroState.Shared.Done && intro != null && frames++ < 60 * 30)
        {
            host.Frames();
            if (intro == null)
            {
                break;
            }
            // The small extra allows for rounding in the float subtraction.
            Assert.True(intro.SmoothProgress - previous <= 0.01f + 1e-6f, $"grew {intro.SmoothProgress - previous} in one frame");
            previous = intro.SmoothProgress;
        }
        // The loop can also end at its cap or with the intro gone, so this confirms that boot
        // really finished.
        Assert.True(Runtime.IntroState.Shared.Done);
    }

    [Fact]
    public void An_unreadable_save_stops_boot_on_the_three_line_error_and_is_left_as_it_was()
    {
        using var host = new MenuHost();
        var path = Path.Combine(host.DataDir, GameManagerImpl.PlayerStateFileName);
        Directory.CreateDirectory(host.DataDir);
        var garbage = Encoding.UTF8.GetBytes("this is not a saved game \u0001\u0002\u0003");
        File.WriteAllBytes(path, garbage);
        // Boot never completes in this case, so waiting for it would fail.
        host.Boot(waitForDone: false);
        host.Until(() => host.Intro!.Failed, "initialization error shown", frames: 600);
        // The further frames show that the error stays up and that nothing moves on or writes the
        // save afterwards.
        host.Frames(30);
        var text = host.Intro!.errorMessageText!;
        Assert.True(text.GameObject.ActiveInHierarchy);
        // The lines are separated by blank lines, so three of them split into three pieces.
        Assert.Equal(3, text.Content.Split("\n\n").Length);
        Assert.False(host.Intro.progressBar!.ActiveSelf);
        Assert.Equal(global::Intro.SceneName, SceneManager.ActiveScene.Name);
        Assert.Equal(garbage, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_second_scene_load_while_one_runs_is_refused()
    {
        using var host = new MenuHost();
        var logs = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                logs.Add(message);
            }
        }
        Debug.MessageLogged += OnLog;
        try
        {
            host.ReturningPlayer();
            host.Boot();
            var loader = SceneLoader.Instance;
            loader.LoadScene("forest02");
            // No frame runs between the two calls, so the first load still holds the lock.
            loader.LoadScene("forest03");
            Assert.Contains("Screen Loader Locked!", logs);
            host.Until(() => SceneManager.ActiveScene.Name == "forest02" && !loader.isLocked, "first load done", 600);
            // The extra second shows that the refused load was dropped and not queued for later.
            host.Frames(60);
            Assert.Equal("forest02", SceneManager.ActiveScene.Name);
        }
        finally
        {
            // The log event is static and would otherwise keep calling this handler in later
            // tests.
            Debug.MessageLogged -= OnLog;
        }
    }

    /// <summary>
    /// Five minutes are 300 seconds, so 100 is too soon and 400 is enough. With -50 the last ad
    /// lies in the future, as after a clock set back, and that must not block ads.
    /// </summary>
    [Theory]
    [InlineData(100, false)]
    [InlineData(400, true)]
    [InlineData(-50, true)]
    public void An_app_open_ad_waits_five_minutes_after_the_last_one(long secondsAgo, bool allowed)
    {
        using var host = new MenuHost();
        var now = 2_200_000_000L; // past 2038: needs more than 32 bits
        // Ads are switched on so that only the waiting time decides the answer.
        PlayerPrefs.SetInt(AppOpenAdClock.ShowAppOpenAdsKey, 1);
        AppOpenAdClock.LastImpression = now - secondsAgo;
        Assert.Equal(now - secondsAgo, AppOpenAdClock.LastImpression);
        Assert.Equal(allowed, AppOpenAdClock.MayShow(now));
    }

    [Fact]
    public void The_old_integer_impression_time_is_read_once_and_kept_in_the_new_form()
    {
        using var host = new MenuHost();
        PlayerPrefs.SetInt(AppOpenAdClock.LastImpressionKey, 1_700_000_000);
        Assert.Equal(1_700_000_000L, AppOpenAdClock.LastImpression);
        // The read above did the conversion: the same key, set as an integer, now holds the time
        // as text.
        Assert.Equal("1700000000", PlayerPrefs.GetString(AppOpenAdClock.LastImpressionKey, ""));
        PlayerPrefs.SetInt(AppOpenAdClock.ShowAppOpenAdsKey, 1);
        // Only 100 seconds have passed since the converted time, so the old value still counts
        // towards the wait.
        Assert.False(AppOpenAdClock.MayShow(1_700_000_100));
    }
}
