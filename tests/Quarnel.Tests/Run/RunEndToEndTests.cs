/*
 * Plays runs on forest01 from start to result and checks how each ends: a finish, a crash, giving
 * up, or an empty tank that does not end it. Every test builds its own RunHost, so scores and
 * ghosts start from a fresh data folder. The autopilot drives where a whole level must be
 * finished; elsewhere scripted inputs and MoveVehicle bring about the situation directly. The last
 * two tests go beyond one run, into the menu and into a restart against the stored ghost.
 */
using System.Numerics;
using Quarnel.Engine;

namespace Quarnel.Tests.Run;

/// <summary>Whole runs on real level scenes, headless, frame by frame.</summary>
public sealed class RunEndToEndTests
{
    private const int SecondOfFrames = 60;
    private const int MinuteOfFrames = 60 * SecondOfFrames;

    [Fact]
    public void The_autopilot_finishes_forest01_with_progress_one_the_first_star_and_the_best_score_saved()
    {
        using var run = new RunHost();
        Autopilot.Install();
        var manager = run.Start("forest01");
        RunResult? result = null;
        // The result is taken from the static RunEnded event, so this test also proves that the
        // event is raised with the final result.
        LevelManager.RunEnded += (_, r) => result = r;
        run.Until(() => result is not null, 5 * MinuteOfFrames, $"game over (at {manager.meters:0} m of {manager.length} m)");
        Assert.Equal("finish", result!.cause);
        Assert.Equal(1f, result.progress);
        // A finish reports exactly the level's length, which goes with a progress of exactly 1.
        Assert.Equal(manager.length, result.distance);
        Assert.True(result.star1);
        Assert.True(result.completed);
        var best = GameManager.GetBestScore("forest01");
        Assert.NotNull(best);
        Assert.True(best!.Completed);
        Assert.True(best.Star1);
        Assert.Equal(result.distance, best.Distance);
        Assert.True(File.Exists(Path.Combine(run.DataDir, GameManagerImpl.PlayerStateFileName)), "player_data written");
        // The level's two checkpoints must each be logged once, so collecting one twice would show
        // up here as a count of 3.
        Assert.Equal(2, run.Log.Count(l => l.Contains("Checkpoint collected", StringComparison.Ordinal)));
        Assert.True(manager.checkpoint1!.celebrated && manager.checkpoint2!.celebrated);
    }

    [Fact]
    public void A_vehicle_flipped_onto_its_head_ends_the_run_as_a_crash()
    {
        using var run = new RunHost();
        var manager = run.Start("forest01");
        var input = run.Script(manager);
        input.Inputs = new RunInputs(true, false, false, false);
        run.Frames(SecondOfFrames);
        // The flip mirrors each body about the chassis, so a wheel 0.5 units below it ends up 0.5
        // above. Raising the vehicle by 1.2 units gives it room to fall onto the driver's head.
        RunHost.MoveVehicle(manager, new Vector2(0, 1.2f), flip: true);
        input.Inputs = default;
        run.Until(() => manager.result is not null, 10 * SecondOfFrames, "game over after the head hit");
        Assert.True(manager.carScript!.driverDown);
        Assert.Equal("crash", manager.result!.cause);
        Assert.False(manager.result.star1);
    }

    [Fact]
    public void Giving_up_before_any_input_reports_the_user_with_no_distance()
    {
        using var run = new RunHost();
        var manager = run.Start("forest01");
        manager.ui!.GiveUp();
        // The result and the end panel are read only after two frames, which gives the game time
        // to process the request.
        run.Frames(2);
        var result = manager.result!;
        Assert.Equal("user", result.cause);
        Assert.Equal(0, result.distance);
        Assert.Equal(0f, result.progress);
        Assert.False(result.star1 || result.star2 || result.star3);
        Assert.True(manager.ui.endPanelShown);
    }

    [Fact]
    public void An_empty_tank_coasts_without_ending_and_a_fuel_can_then_refuels_and_counts_as_coasted()
    {
        using var run = new RunHost();
        var manager = run.Start("forest01");
        var input = run.Script(manager);
        input.Inputs = new RunInputs(true, false, false, false);
        run.Frames(SecondOfFrames);
        manager.carScript!.remainingFuel = 0;
        // The scripted input keeps asking to drive for these 30 seconds, so the check that go is
        // false shows the game overriding a held input, not an idle player.
        run.Frames(30 * SecondOfFrames);
        Assert.Null(manager.result);
        Assert.True(manager.racing, "an empty tank outside a duel keeps the race going");
        Assert.True(manager.playing);
        Assert.True(manager.ui!.outOfFuel);
        Assert.False(manager.carScript.go, "inputs are cleared while the tank is empty");

        var can = GameObject.FindObjectsOfType<FuelCanScript>().First(c => c.collectable);
        // Calling the can's trigger handler with the chassis stands for driving into it, so the
        // test need not coast to a can.
        can.OnEntered(manager.carScript.chassis!);
        run.Frames(2);
        // A can picked up on an empty tank counts as coasted; refueled stays 0 because no gems
        // were paid.
        Assert.Equal(1, manager.coasted);
        Assert.Equal(0, manager.refueled);
        Assert.True(manager.carScript.remainingFuel > 0.9f);
        Assert.False(manager.ui.outOfFuel);
    }

    /// <summary>
    /// The positions are world units along x: at -11 and -12 the brake must do nothing, while at 2
    /// it must work.
    /// </summary>
    [Theory]
    [InlineData(-11f, false)]
    [InlineData(-12f, false)]
    [InlineData(2f, true)]
    public void The_brake_is_ignored_at_or_left_of_the_left_limit(float x, bool brakes)
    {
        using var run = new RunHost();
        var manager = run.Start("forest01");
        var input = run.Script(manager);
        var ground = manager.data!.GroundHeight(x) ?? 0;
        var car = (RustyScript)manager.carScript!;
        // MoveVehicle takes an offset, not a target, so the chassis position is subtracted. With
        // the chassis at (0, 1.6) and a target of (2, 1.2) the offset is (2, -0.4).
        RunHost.MoveVehicle(manager, new Vector2(x, ground + 1.2f) - car.chassisBody!.Position);
        // These frames run before the brake is pressed, so the game has already seen the new
        // position when the input arrives.
        run.Frames(2);
        input.Inputs = new RunInputs(false, true, false, false);
        run.Frames(2);
        Assert.Equal(brakes, car.stop);
    }

    [Fact]
    public void Passing_checkpoint_one_completes_the_level_even_when_the_run_then_crashes()
    {
        using var run = new RunHost();
        var manager = run.Start("forest01");
        var input = run.Script(manager);
        input.Inputs = new RunInputs(true, false, false, false);
        run.Frames(10);
        // Three units beyond the first checkpoint, so the vehicle is placed past the mark without
        // having to drive there.
        var x = manager.data!.checkpoints[0] + 3;
        var car = (RustyScript)manager.carScript!;
        RunHost.MoveVehicle(manager, new Vector2(x, (manager.data.GroundHeight(x) ?? 0) + 1.2f) - car.chassisBody!.Position);
        run.Frames(10);
        Assert.True(manager.completed);
        Assert.True(manager.checkpoint1!.celebrated);
        // The crash is forced only after completion was seen, so what follows checks that a bad
        // ending does not take the completion away.
        RunHost.MoveVehicle(manager, new Vector2(0, 1.2f), flip: true);
        input.Inputs = default;
        run.Until(() => manager.result is not null, 10 * SecondOfFrames, "game over after the crash");
        Assert.Equal("crash", manager.result!.cause);
        Assert.True(manager.result.completed);
        // Completion must also reach the saved best score, not just the result of this run.
        Assert.True(GameManager.GetBestScore("forest01")!.Completed);
    }

    [Fact]
    public void After_a_finish_the_next_button_opens_the_next_levels_summary_in_the_menu()
    {
        using var run = new RunHost();
        // The menu scene has to be registered before Next is pressed, since that button leaves the
        // level for the menu.
        MenuScene.Register();
        Autopilot.Install();
        var first = run.Start("forest01");
        run.Until(() => first.result is not null, 5 * MinuteOfFrames, "forest01 finished");
        Assert.True(first.ui!.nextButtonShown);
        first.ui.Next();
        run.UntilReal(() => MenuScript.Current is { Arrived: true }, "back in the menu");
        // The button leaves its destination in static game state, the menu target and the chosen
        // level, and the menu must open the summary panel to match.
        Assert.Equal(GameManager.MenuTarget.NextLevel, GameManager.menuTarget);
        Assert.Equal("forest02", GameManager.level!.identifier);
        Assert.True(MenuScript.Current!.levelSummaryPanel!.ActiveSelf);
    }

    [Fact]
    public void A_second_run_races_the_ghost_of_the_first_and_still_finishes()
    {
        using var run = new RunHost();
        Autopilot.Install();
        var first = run.Start("forest01");
        run.Until(() => first.result is not null, 5 * MinuteOfFrames, "first run finished");
        // The fresh data folder holds no earlier score, so the first finish counts as an
        // improvement in distance.
        Assert.Equal("Distance", first.result!.improvement);
        first.ui!.Restart(false);
        // The finished run's manager is ready too, so the wait must also ask for a different one
        // or it could end before the restart has happened.
        run.UntilReal(() => LevelManager.Current is { ready: true } m && m != first, "second run ready");
        var second = LevelManager.Current!;
        Assert.NotNull(second.ghostMetadata);
        // The first ride is the player's only one on this level, so it must come back as the
        // personal best.
        Assert.True(second.ghostMetadata!.personalBest);
        Assert.NotNull(second.ghostPlayer);
        run.Until(() => second.result is not null, 5 * MinuteOfFrames, "second run finished");
        Assert.Equal("finish", second.result!.cause);
        Assert.True(second.ui!.ghostProgress >= 0);
    }
}
