/*
 * Covers the worlds screen and the level purchases behind it: page positions, buying a level, the
 * cup mask, the star animation and the flag badges. The purchase tests work on static GameManager
 * state with a small catalogue, one paying in coins and one waiting for a server that cannot
 * answer. The widget tests build their part on a bare canvas and run frames by hand.
 */
using Quarnel.Engine;
using Quarnel.Engine.UI;

namespace Quarnel.Game.Tests.menu;

public sealed class WorldsTests
{
    /// <summary>
    /// The position is page / (pages - 1), so page 1 of 3 gives 0.5. A single page would divide by
    /// zero and is placed at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0f)]
    [InlineData(0, 3, 0f)]
    [InlineData(1, 3, 0.5f)]
    [InlineData(2, 3, 1f)]
    public void Pages_sit_evenly_from_0_to_1_and_a_single_world_at_0(int page, int pages, float expected)
    {
        Assert.Equal(expected, WorldsScrollView.NormalizedPage(page, pages));
    }

    [Fact]
    public void Buying_a_level_already_played_keeps_its_best_score()
    {
        using var t = new GameTestHost(settings: GameTestHost.SmallCatalogue());
        var gm = t.StartGameManager();
        gm.coins = 1000;
        var scores = GameManager.bestScores;
        scores["dockseasy01"] = new PlayerState.Score(0.6f, false, 300, 41, star1: true);
        // The edited scores are assigned back through the property, so the purchase works on them
        // as the current scores.
        GameManager.bestScores = scores;
        GameManager.SetLevelPrices(new Dictionary<string, Price> { ["dockseasy01"] = new(coins: 400) });

        Assert.True(GameManager.BuyLevel("dockseasy01"));

        var kept = GameManager.GetBestScore("dockseasy01")!;
        // The run of 300 and its star must outlive the purchase, while the coins drop from 1000 to
        // 600.
        Assert.Equal((300, true), (kept.Distance, kept.Star1));
        Assert.Equal(600, gm.coins);
    }

    [Fact]
    public void A_purchase_waits_for_the_server_and_spends_nothing_without_its_yes()
    {
        using var t = new GameTestHost(settings: GameTestHost.SmallCatalogue());
        var gm = t.StartGameManager();
        gm.gems = 30;
        // A loopback address where no server is expected, so the request fails without leaving the
        // machine.
        ServerManager.UseServer("http://127.0.0.1:9");
        ServerManager.RequestTimeout = TimeSpan.FromSeconds(30);
        new GameObject("ServerManager").AddComponent<ServerManager>();
        GameManager.SetLevelPrices(new Dictionary<string, Price> { ["dockseasy01"] = new(gems: 20) });
        // Null means no answer yet, which keeps a refusal (false) apart from a callback that never
        // came.
        bool? result = null;
        GameManager.BuyLevel("dockseasy01", ok => result = ok);
        // Nothing changes before the answer; the closed port answers with a failure.
        Assert.Equal(30, gm.gems);
        Assert.Null(GameManager.GetBestScore("dockseasy01"));
        // The answer arrives in real time and not in game time, so this waits on the clock and
        // runs a frame at each step to let the callback through.
        Quarnel.TestKit.RealWait.Until(() => result is not null, "the refused purchase answered", () => t.Frames(1));
        Assert.False(result);
        Assert.Equal(30, gm.gems);
        Assert.Null(GameManager.GetBestScore("dockseasy01"));
        // The server choice is static, so offline mode is restored for the tests that follow.
        ServerManager.UseOffline();
    }

    /// <summary>
    /// The height is 200 × progress, held between 20 and 180 while the cup is partly full. So 0.995
    /// gives 180 and not 199, and 0.005 gives 20 and not 1; only 0 is empty and only 1 or more is
    /// full.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 200)]
    [InlineData(1f, 200)]
    [InlineData(0.995f, 180)]
    [InlineData(0.5f, 100)]
    [InlineData(0.01f, 20)]
    [InlineData(0.005f, 20)]
    [InlineData(0f, 0)]
    public void The_cup_mask_keeps_its_ends_apart_from_the_middle(float progress, float height)
    {
        using var host = new MenuUiHost();
        var mask = new GameObject("Mask").AddComponent<LevelCupMask>();
        Assert.Equal(height, mask.HeightFor(progress), 3);
    }

    [Fact]
    public void Only_the_third_star_is_revealed_at_once_and_the_callback_follows_half_a_second_later()
    {
        using var host = new MenuUiHost();
        var canvas = UiFactory.CreateCanvas("Scene");
        var stars = Stars.Create(canvas.Transform, 80, withGoals: false);
        var level = new Level { identifier = "x", length = 500, targetTime = 40, coins = 300 };
        stars.Prepare(level);
        // Stays -1 until the callback stores the current frame number, which also ends the loop
        // below. The limit of 120 frames stops the loop if the callback never comes.
        var called = -1;
        var frame = 0;
        stars.ShowAnimated(new PlayerState.Score(1, true, 500, 50, star3: true), () => called = frame);
        host.Frames();
        // The score earns star3 alone, which is index 2, and it must be lit after a single frame,
        // well before the callback.
        Assert.True(stars[2]!.Earned);
        Assert.False(stars[0]!.Earned);
        for (frame = 1; frame < 120 && called < 0; frame++)
        {
            host.Frames();
        }
        // 0.5 s at 60 frames a second, give or take the frame the routine starts on.
        Assert.InRange(called, 29, 32);
    }

    [Fact]
    public void A_world_with_flagged_scores_badges_its_dot_and_the_level_shows_its_flag()
    {
        using var host = new MenuUiHost(GameTestHost.SmallCatalogue());
        host.Game.StartGameManager();
        var scores = GameManager.bestScores;
        scores["wildwest01"] = new PlayerState.Score(1, true, 500, 30) { Flag = true };
        GameManager.bestScores = scores;
        var canvas = UiFactory.CreateCanvas("Scene");
        var area = UiFactory.CreateRect("Area", canvas.Transform);
        area.Stretch();
        // The flagged level is the first one of the second world, so dot 1 and button [1][0] carry
        // a badge, while the first world's dot and the neighbouring level do not.
        var view = WorldsScrollView.Create(area, GameManager.settings.worlds, _ => { }, _ => true);
        host.Frames(3);
        Assert.False(view.pageControl!.Indicators[0].badge!.ActiveSelf);
        Assert.True(view.pageControl.Indicators[1].badge!.ActiveSelf);
        Assert.True(view.Buttons[1][0].badge!.ActiveSelf);
        Assert.False(view.Buttons[1][1].badge!.ActiveSelf);
    }
}
