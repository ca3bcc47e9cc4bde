using System.Globalization;
using System.Text;

namespace Quarnel.AutopilotTool;

/// <summary>
/// A player's progress along the level walk against the prices: the player plays the frontier level with the
/// cheapest way that finishes it (a vehicle owned or bought, its four parts raised to the level the table needs),
/// earns the coins the autopilot collected there, opens the bonus worlds when their gate opens, and replays the
/// best-paying finished level when the next step costs more than the balance. Where nothing finishes a level, or
/// nothing can be earned, progress stalls.
/// </summary>
public static class Economy
{
    public sealed record WalkResult(string Text, bool Stalled, int Replays, Dictionary<string, Catalogue.ProvingRun> Proving);

    /// <summary>Gate levels of the bonus worlds: the first level of a main world opens one bonus world.</summary>
    private static readonly Dictionary<string, string> Gates = new()
    {
        ["dockseasy"] = "wildwest01",
        ["constructioneasy"] = "dirtyoil01",
        ["summergameshard"] = "runnerswest01",
    };

    private const int ReplayLimit = 400;

    /// <summary>Coins to raise all four parts of a vehicle from one uniform level to another, by the garage's rule:
    /// the vehicle's price / the settings' divider × the settings' factor of each level bought.</summary>
    public static int UpgradeCost(int price, int from, int to)
    {
        var (factors, divider) = Catalogue.UpgradePrices();
        var total = 0;
        for (var level = from + 1; level <= to; level++)
        {
            total += 4 * (divider == 0 ? 0 : price / divider) * factors[level - 2];
        }
        return total;
    }

    public static WalkResult Walk(Results results)
    {
        var levels = Catalogue.Levels();
        var vehicles = Catalogue.Vehicles().ToDictionary(v => v.Id);
        var owned = new Dictionary<string, int> { [Catalogue.FreeVehicle] = 1 };
        var coins = 0;
        var replays = 0;
        var text = new StringBuilder();
        var proving = new Dictionary<string, Catalogue.ProvingRun>();
        var finished = new List<(string Level, int Coins)>();
        var stalled = false;
        var opened = new HashSet<string>();
        var pendingBonus = new List<Catalogue.LevelInfo>();
        text.AppendLine("| step | level | played with | bought before it | replays before it | balance after |");
        text.AppendLine("|---|---|---|---|---|---|");
        var step = 0;

        bool Play(Catalogue.LevelInfo level, bool optional)
        {
            var options = results.Rows.Where(r => r.Level == level.Id && r.Upgrade > 0 && vehicles.ContainsKey(r.Vehicle))
                .Select(r =>
                {
                    var v = vehicles[r.Vehicle];
                    var have = owned.TryGetValue(r.Vehicle, out var u) ? u : 0;
                    var cost = (have == 0 ? v.Price : 0) + UpgradeCost(v.Price, Math.Max(1, have), Math.Max(Math.Max(1, have), r.Upgrade));
                    return (Row: r, Cost: cost, Have: have);
                })
                .OrderBy(o => o.Cost).ThenBy(o => o.Row.Time).ToList();
            if (options.Count == 0)
            {
                if (!optional)
                {
                    text.AppendLine($"| — | {level.Id} | **stalls: no vehicle finishes it** | | | |");
                    stalled = true;
                }
                return false;
            }
            var best = options[0];
            var before = replays;
            while (coins < best.Cost)
            {
                if (optional)
                {
                    return false;
                }
                if (finished.Count == 0 || replays - before >= ReplayLimit)
                {
                    text.AppendLine($"| — | {level.Id} | **stalls: needs {best.Cost} coins, has {coins}** | | | |");
                    stalled = true;
                    return false;
                }
                coins += finished.Max(f => f.Coins);
                replays++;
            }
            coins -= best.Cost;
            var bought = new List<string>();
            if (best.Have == 0)
            {
                bought.Add(best.Row.Vehicle);
            }
            var level0 = Math.Max(1, best.Have);
            if (best.Row.Upgrade > level0)
            {
                bought.Add($"{best.Row.Vehicle} parts {level0}→{best.Row.Upgrade}");
            }
            owned[best.Row.Vehicle] = Math.Max(level0, best.Row.Upgrade);
            // With the vehicle at a higher level than the table needs, the proving run uses the table's level.
            proving[level.Id] = new Catalogue.ProvingRun(best.Row.Vehicle, best.Row.Upgrade);
            coins += best.Row.Coins;
            finished.Add((level.Id, best.Row.Coins));
            step++;
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {step} | {level.Id} | {best.Row.Vehicle} {owned[best.Row.Vehicle]} | {(bought.Count == 0 ? "—" : string.Join(", ", bought) + $" ({best.Cost})")} | {(replays > before ? replays - before : 0)} | {coins} |"));
            return true;
        }

        foreach (var level in levels.Where(l => !l.Bonus))
        {
            if (stalled)
            {
                break;
            }
            foreach (var (world, gate) in Gates)
            {
                if (gate == level.Id && opened.Add(world))
                {
                    pendingBonus.AddRange(levels.Where(l => l.World == world));
                }
            }
            if (!Play(level, optional: false))
            {
                break;
            }
            // Open bonus levels are played as soon as the player can finish them without replays.
            foreach (var bonus in pendingBonus.ToList())
            {
                if (Play(bonus, optional: true))
                {
                    pendingBonus.Remove(bonus);
                }
            }
        }
        foreach (var bonus in pendingBonus.ToList())
        {
            if (!stalled && Play(bonus, optional: false))
            {
                pendingBonus.Remove(bonus);
            }
        }
        text.AppendLine();
        text.AppendLine(stalled
            ? $"Progress stalls (see above) after {step} levels and {replays} replays."
            : $"Every level is played through in {step} levels with {replays} replays of an earlier level; {coins} coins left.");
        return new WalkResult(text.ToString(), stalled, replays, proving);
    }
}
