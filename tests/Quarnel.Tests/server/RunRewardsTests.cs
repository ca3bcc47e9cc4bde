using Quarnel.Engine;
using Quarnel.TestKit;

namespace Quarnel.Tests.Server;

/// <summary>What a run can pay or earn beyond its coins, against the real server: refuels for gems, the coin doubler, the pause event.</summary>
public sealed class RunRewardsTests
{
    [Fact]
    public void Gem_refuels_cost_the_rising_price_the_server_agrees_and_pausing_is_logged()
    {
        using var server = LoopbackServer.Start();
        using var dataA = new DataFolder("quarnel-refuel-a");
        string invite;
        using (var a = new ClientHost(server.BaseUrl, dataA.Path))
        {
            a.Start();
            invite = GameManager.invite!;
        }
        using (var b = new ClientHost(server.BaseUrl))
        {
            ServerManager.SendStart(InviteLink.For(invite));
            b.Until(() => ServerManager.Initialized, "invited player's session started");
        }

        using var player = new ClientHost(server.BaseUrl, dataA.Path);
        player.Start();
        var reward = ServerManager.Friends!.Single().reward;
        bool? collected = null;
        FriendsList.CollectReward(ServerManager.Friends!.Single(), ok => collected = ok);
        player.Until(() => collected is not null, "reward collected");
        Assert.True(collected);
        var gems = GameManager.gems;
        Assert.True(gems >= 5 && gems < 20, $"the fixture needs gems for one refuel but not three ({gems})");

        var run = player.StartRun("forest01");
        var input = player.Run.Script(run);
        input.Inputs = new RunInputs(Go: true, Stop: false, TiltForwards: false, TiltBackwards: false);
        player.Run.Until(() => run.racing && run.meters > 10, 60 * 20, "under way");

        run.ui!.Pause();
        player.Run.Frames(2);
        run.ui.Resume();

        // Gem refuels are offered once the tutorial is over; this fresh player is still in it.
        run.ui.showRefuel = true;
        run.carScript!.remainingFuel = 0.01f;
        player.Run.Frames(2);
        var time = run.racingTime;
        run.ui.RefuelWithJams();
        Assert.Equal((gems - 5, 1, 1f, 15), (GameManager.gems, run.refueled, run.carScript.remainingFuel, run.ui.refuelGems));
        Assert.True(run.racingTime >= time + 2, "a paid refuel costs two seconds");

        // The next refuel costs three times the base: with too few gems nothing is spent or filled.
        run.carScript.remainingFuel = 0.01f;
        run.ui.RefuelWithJams();
        Assert.Equal((gems - 5, 1), (GameManager.gems, run.refueled));
        Assert.True(run.carScript.remainingFuel < 0.02f);

        // The server booked the same price: a fresh session start brings no other balance.
        player.Settle();
        ServerManager.SendStart(null);
        player.Settle();
        Assert.Equal(gems - 5, GameManager.gems);
        Assert.Contains("server.pause", server.Query("SELECT name FROM events"));
    }

    [Fact]
    public void A_coin_doubler_doubles_the_coins_of_a_run_once()
    {
        using var host = new Run.RunHost();
        var init = GameManager.InitializeAsync();
        host.UntilReal(() => init.IsCompleted, "game state initialized");
        GameManager.SetCoinDoublerValidTimestamp(DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 3600);
        var before = GameManager.coins;
        Autopilot.Install();
        var run = host.Start("forest01");
        host.Until(() => run.result is not null, 60 * 60 * 5, "run over");
        Assert.True(run.coins > 0, "the autopilot collected no coins");
        Assert.Equal(before + 2 * run.coins, GameManager.coins);
        Assert.True(run.ui!.coinDoublerApplied);
        Assert.Equal(2 * run.coins, run.ui.doubledCoins);

        // A later state change does not pay it again.
        GameManager.StateChanged();
        host.Frames(3);
        Assert.Equal(before + 2 * run.coins, GameManager.coins);
    }
}
