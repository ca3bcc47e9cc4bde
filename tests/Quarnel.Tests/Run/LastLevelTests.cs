using Quarnel.Engine;

namespace Quarnel.Tests.Run;

/// <summary>After the catalogue's last level, "Next" says and goes where the game goes on: the menu.</summary>
public sealed class LastLevelTests
{
    /// <summary>A stand-in menu scene that exists only while a test of this class asks for it.</summary>
    private static volatile bool menuPresent;

    static LastLevelTests() =>
        SceneManager.AddResolver(name => menuPresent && name == RunSession.MenuScene ? new SceneDefinition(name, _ => { }) : null);

    /// <summary>The catalogue's last level.</summary>
    private static string LastLevel(RunHost run)
    {
        var init = GameManager.InitializeAsync();
        run.UntilReal(() => init.IsCompleted, "game state initialized");
        return GameManager.settings.levels[^1].identifier;
    }

    private static PlayerState.Score Finished(float length) =>
        new() { Progress = 1, Completed = true, Distance = (int)length, Time = 100, Star1 = true };

    [Fact]
    public void The_end_panel_of_the_last_level_leads_to_the_menu()
    {
        using var run = new RunHost();
        menuPresent = true;
        try
        {
            var last = LastLevel(run);
            var manager = run.Start(last);
            Assert.Null(RunSession.NextLevel(last));
            var ui = manager.ui!;
            ui.GameDidEnd(Finished(manager.length), PlayerState.Score.Improvement.None);
            Assert.True(ui.nextButtonShown);
            Assert.True(ui.IsLastLevel);
            Assert.Equal(Localization.GetText("gameover.backToMenu"), ui.UpNextText());

            ui.Next();
            run.UntilReal(() => SceneManager.ActiveScene.Name == RunSession.MenuScene, "the menu opened");
            Assert.Equal(GameManager.MenuTarget.World, GameManager.menuTarget);
        }
        finally
        {
            menuPresent = false;
        }
    }

    [Fact]
    public void Without_a_menu_the_last_level_offers_no_next_that_would_only_replay_it()
    {
        // Other tests of this process may have registered the game's menu scene: it is taken away for this one.
        var hadMenu = SceneManager.Unregister(RunSession.MenuScene);
        try
        {
            using var run = new RunHost();
            var manager = run.Start(LastLevel(run));
            var ui = manager.ui!;
            ui.GameDidEnd(Finished(manager.length), PlayerState.Score.Improvement.None);
            Assert.False(ui.nextButtonShown);
            Assert.Null(ui.UpNextText());
        }
        finally
        {
            if (hadMenu)
            {
                MenuScene.Register();
            }
        }
    }
}
