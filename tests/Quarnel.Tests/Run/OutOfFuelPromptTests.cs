/*
 * Drives a vehicle on forest01 until its tank is dry and it stands still, then checks the two ways
 * on from the prompt: paying gems or giving up. Both tests start from RunDry, which hands back a
 * manager whose prompt is shown and whose result is still null. The gem balance is static state on
 * GameManager, so the refuel test sets it before it pays.
 */
using Quarnel.Engine;

namespace Quarnel.Tests.Run;

/// <summary>On an empty tank outside a duel the vehicle coasts; once it stands, the run offers a refuel for gems or giving up.</summary>
public sealed class OutOfFuelPromptTests
{
    private const int SecondOfFrames = 60;

    private static LevelManager RunDry(RunHost run)
    {
        var manager = run.Start("forest01");
        var input = run.Script(manager);
        input.Inputs = new RunInputs(true, false, false, false);
        // Two seconds of driving build up the speed that the coasting check below relies on.
        run.Frames(2 * SecondOfFrames);
        input.Inputs = default;
        manager.carScript!.remainingFuel = 0;
        run.Frames(2);
        Assert.True(manager.carScript.speed > 1, "still rolling when the tank runs dry");
        Assert.False(manager.ui!.outOfFuelPromptShown, "no prompt while the vehicle coasts");
        run.Until(() => manager.ui.outOfFuelPromptShown, 40 * SecondOfFrames, "the prompt once the vehicle stands");
        Assert.True(manager.carScript.speed < 0.2f);
        Assert.Null(manager.result);
        return manager;
    }

    [Theory]
    [InlineData(20, true)]
    [InlineData(4, false)]
    public void Standing_on_an_empty_tank_offers_a_refuel_for_gems_that_costs_more_each_time(int gems, bool refuels)
    {
        using var run = new RunHost();
        var manager = RunDry(run);
        var ui = manager.ui!;
        ui.showRefuel = true;
        GameManager.gems = gems;
        var time = manager.racingTime;

        ui.RefuelWithJams();
        run.Frames(2);

        // With 20 gems the price of 5 leaves 15 and the next refuel costs 15; with 4 gems nothing
        // is taken, the price stays 5 and the prompt stays open.
        Assert.Equal(refuels, manager.carScript!.remainingFuel > 0.9f);
        Assert.Equal(refuels ? gems - 5 : gems, GameManager.gems);
        Assert.Equal(refuels ? 1 : 0, manager.refueled);
        Assert.Equal(refuels ? 15 : 5, ui.refuelGems);
        Assert.Equal(!refuels, ui.outOfFuelPromptShown);
        if (refuels)
        {
            Assert.True(manager.racingTime >= time + 2, "a paid refuel costs two seconds");
        }
    }

    [Fact]
    public void Giving_up_from_the_prompt_with_its_key_ends_the_run_for_lack_of_fuel()
    {
        using var run = new RunHost();
        var manager = RunDry(run);
        Input.Next.SetKey(KeyCode.Q, true);
        Input.Next.SetKey(KeyCode.Q, false);
        run.Frames(3);
        Assert.Equal("fuel", manager.result?.cause);
        Assert.True(manager.ui!.endPanelShown);
    }
}
