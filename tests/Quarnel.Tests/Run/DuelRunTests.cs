/*
 * Plays short scripted runs and checks what a duel and a refuel by advert do to the run's state
 * and screen. The duel test loads its scene through RunSession, gets under way, empties the tank
 * and follows the run to its outcome. The refuel test starts an ordinary level and asks for an
 * advert refuel twice. Both hold the gas and wait until the car has passed five metres before they
 * touch the tank.
 */
using Quarnel.Engine;

namespace Quarnel.Tests.Run;

/// <summary>A duel run without a server: what the duel changes in the run itself.</summary>
public sealed class DuelRunTests
{
    [Fact]
    public void A_duel_places_no_coins_shows_the_opponent_and_ends_three_seconds_after_its_tank_runs_dry()
    {
        using var host = new RunHost();
        // The duel scene is loaded directly instead of through host.Start, so the test itself
        // waits for the game state first.
        var init = GameManager.InitializeAsync();
        host.UntilReal(() => init.IsCompleted, "game state initialized");
        var duel = new Duel { uuid = Guid.NewGuid(), level = "forest01", vehicle = "jeep", upgrades = [2, 1, 1, 1], opponentName = "Rival", wins = 1, losses = 2 };
        SceneManager.LoadScene(RunSession.StartDuel(duel) ?? throw new InvalidOperationException("no duel scene"));
        host.UntilReal(() => LevelManager.Current is { ready: true }, "duel ready");
        var run = LevelManager.Current!;

        Assert.Same(duel, run.duel);
        Assert.Equal([2, 1, 1, 1], run.upgrades);
        Assert.Empty(GameObject.FindObjectsOfType<CoinScript>());
        Assert.Null(run.ghostPlayer);
        Assert.True(run.ui!.versusVisible);
        Assert.Same(duel, run.ui.versusDuel);
        Assert.False(run.ui.coinCounterShown || run.ui.restartShown || run.ui.showRefuel);

        var input = host.Script(run);
        input.Inputs = new RunInputs(Go: true, Stop: false, TiltForwards: false, TiltBackwards: false);
        host.Until(() => run.racing && run.meters > 5, 60 * 20, "under way");
        Assert.False(run.ui.versusVisible);
        run.carScript!.remainingFuel = 0;
        // Until hands back the number of frames it waited. Three seconds are 180 frames, and the
        // range below allows 178 to 182.
        var frames = host.Until(() => run.result is not null, 60 * 10, "duel over on a dry tank");

        // Three seconds of frames of grace, as after a crash; the car is braked meanwhile.
        Assert.InRange(frames, 3 * 60 - 2, 3 * 60 + 2);
        Assert.Equal("fuel", run.result!.cause);
        Assert.Equal(duel.uuid, run.outcome!.ride.duel);
        Assert.Equal(0, run.outcome.ride.coins);
        Assert.False(run.ui.outOfFuel);
        // One win and two losses are the numbers the duel was created with: the ride is marked as
        // sent, and the tally has not moved.
        Assert.Equal(("duel.sent", 1, 2), (run.ui.duelStatus, run.ui.duelWins, run.ui.duelLosses));
    }
}

/// <summary>Refuelling by advert during a run, without a server: the fuel comes at once, one owed advert at a time.</summary>
public sealed class AdvertRefuelTests
{
    [Fact]
    public void A_refuel_by_advert_fills_the_tank_at_once_and_a_second_waits_for_the_owed_advert()
    {
        using var host = new RunHost();
        var run = host.Start("forest01");
        host.Script(run).Inputs = new RunInputs(Go: true, Stop: false, TiltForwards: false, TiltBackwards: false);
        host.Until(() => run.racing && run.meters > 5, 60 * 20, "under way");

        run.carScript!.remainingFuel = 0.01f;
        var time = run.racingTime;
        run.ui!.RefuelWithAd();
        Assert.Equal((1f, 1, false, true), (run.carScript.remainingFuel, run.refueled, run.ui.refuelAds, run.ui.deferredAdMessageShown));
        Assert.True(run.racingTime >= time + 2, "a refuel from the screen costs two seconds");

        // The tank is drained again while the first advert is still owed. The second request must
        // change nothing: the refuel count stays at 1 and the fuel stays near the 0.01 set here
        // instead of jumping to 1.
        run.carScript.remainingFuel = 0.01f;
        run.ui.RefuelWithAd();
        Assert.Equal(1, run.refueled);
        Assert.True(run.carScript.remainingFuel < 0.02f);
        Assert.False(run.ui.RefuelByAdOffered);
        // The message has three seconds to go away, and the limit of 240 frames leaves one second
        // to spare.
        host.Until(() => !run.ui.deferredAdMessageShown, 4 * 60, "deferred advert message hidden after three seconds");
    }
}
