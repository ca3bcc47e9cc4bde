/*
 * Checks how a coin value is split over groups and then over the placeholders in each group. Level
 * builds a small scene, CoinSpawner.Spawn gives each group its share, and CoinGroup.Spawn fills
 * one group and returns what did not fit. Coins reads the result back from the scene, so the tests
 * compare the values that were really placed. Some tests call the group directly to leave the
 * share rule out.
 */
using System.Numerics;
using Quarnel.Engine;

namespace Quarnel.Game.Tests.Run;

/// <summary>The coin value rule over groups and placeholders, on small scenes built by the test.</summary>
public sealed class CoinPlacementTests
{
    /// <summary>A controller of a 100 m level (start at 0, finish at x = 66.67) and a spawner with groups at the given places.</summary>
    private static (LevelManager Manager, CoinSpawner Spawner, CoinGroup[] Groups) Level(params (float X, int Placeholders)[] groups)
    {
        var root = new GameObject("LevelManager");
        var finish = new GameObject("Finish");
        finish.Transform.SetParent(root.Transform, false);
        finish.Transform.Position = new Vector3(100 / LevelManager.metersPerUnit, 0, 0);
        var manager = root.AddComponent<LevelManager>();
        manager.Enabled = false;
        manager.length = 100;
        var spawner = new GameObject("CoinSpawner").AddComponent<CoinSpawner>();
        var made = new List<CoinGroup>();
        foreach (var (x, count) in groups)
        {
            var g = new GameObject("group");
            g.Transform.SetParent(spawner.Transform, false);
            var group = g.AddComponent<CoinGroup>();
            for (var i = 0; i < count; i++)
            {
                var p = new GameObject("p" + i);
                p.Transform.SetParent(g.Transform, false);
                // At 1.5 m per unit the placeholders lie 0.015 m apart: they are separate spots,
                // yet the group as a whole still counts as standing at x metres.
                p.Transform.Position = new Vector3(x / LevelManager.metersPerUnit + i * 0.01f, 0, 0);
                p.AddComponent<CoinPlaceholder>();
            }
            made.Add(group);
        }
        return (manager, spawner, made.ToArray());
    }

    /// <summary>
    /// Inactive coins are included, so a coin counts as placed even while it is switched off.
    /// </summary>
    private static int[] Coins(CoinGroup group) =>
        group.GameObject.GetComponentsInChildren<CoinScript>(includeInactive: true).Select(c => c.value).ToArray();

    [Fact]
    public void A_value_of_zero_places_nothing_and_warns_of_nothing()
    {
        using var host = new GameTestHost();
        var warnings = new List<string>();
        Debug.MessageLogged += (level, m) => { if (level == LogLevel.Warning) warnings.Add(m); };
        var (manager, spawner, groups) = Level((10, 5), (50, 5));
        spawner.Spawn(manager, 0);
        // There must be no coin at all, not coins with the value 0, although ten placeholders are
        // free.
        Assert.All(groups, g => Assert.Empty(Coins(g)));
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_single_group_receives_the_whole_value()
    {
        using var host = new GameTestHost();
        // With a single group there is nothing to divide, so the full 750 must fit into its six
        // placeholders with no remainder lost.
        var (manager, spawner, groups) = Level((40, 6));
        spawner.Spawn(manager, 750);
        Assert.Equal(750, Coins(groups[0]).Sum());
    }

    [Fact]
    public void Three_placeholders_and_250_give_silver_silver_bronze_from_the_last_placeholder()
    {
        using var host = new GameTestHost();
        var (manager, _, groups) = Level((40, 3));
        // The return value is the part that found no place. Here 250 - 100 leaves 150 for two
        // placeholders, 150 - 100 leaves 50 for the last one, and 50 - 50 leaves 0.
        var left = groups[0].Spawn(manager, null, null, null, 250);
        Assert.Equal(0, left);
        // Filled from the last placeholder toward the first: averages 83, 75, 50.
        Assert.Equal([50, 100, 100], Coins(groups[0]));
    }

    [Fact]
    public void One_placeholder_and_1000_gives_one_gold_coin_and_the_rest_is_carried_into_the_next_share()
    {
        using var host = new GameTestHost();
        var (manager, spawner, groups) = Level((10, 1), (95, 8), (99, 8));
        // One placeholder holds one coin of 500 at most, so half of the 1000 comes back to the
        // caller.
        Assert.Equal(500, groups[0].Spawn(manager, null, null, null, 1000));
        // The coin from the direct call is removed and a frame is run before the spawner is tried,
        // since Coins would otherwise count it along with the new one.
        foreach (var c in groups[0].GameObject.GetComponentsInChildren<CoinScript>())
        {
            EngineObject.Destroy(c.GameObject);
        }
        host.Frames(1);
        spawner.Spawn(manager, 1000);
        // The first share is 950: one gold coin fits, and the 450 left over joins the second group's share.
        Assert.Equal([500], Coins(groups[0]));
        // The second group's own share is 1000 - 950 = 50; with the 450 carried over it places
        // 500. That uses up the value, so the group at 99 m gets nothing.
        Assert.Equal(500, Coins(groups[1]).Sum());
        Assert.Equal(1000, groups.Sum(g => Coins(g).Sum()));
    }

    [Fact]
    public void Shares_follow_the_rising_line_in_multiples_of_fifty()
    {
        using var host = new GameTestHost();
        var (manager, spawner, groups) = Level((10, 10), (40, 10), (70, 10), (95, 10));
        spawner.Spawn(manager, 1000);
        // Ten placeholders can hold far more than any share here, so the sums show the shares
        // themselves: 250 + 350 + 400 = 1000, with 0 for the group at 95 m.
        Assert.Equal([250, 350, 400, 0], groups.Select(g => Coins(g).Sum()).ToArray());
    }
}
