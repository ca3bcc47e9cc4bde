/*
 * Turns the stored results into a Markdown table with a row per catalogue level and a column per
 * vehicle. Rows and columns follow the catalogue, so results for test levels do not appear.
 */
using System.Globalization;
using System.Text;

namespace Quarnel.AutopilotTool;

/// <summary>The Markdown table: per level, each vehicle's lowest finishing upgrade level and its time, or "no".</summary>
public static class Report
{
    public static string Table(Results results)
    {
        var vehicles = Catalogue.Vehicles().Select(v => v.Id).ToList();
        var text = new StringBuilder();
        text.AppendLine("| level | " + string.Join(" | ", vehicles) + " |");
        text.AppendLine("|---|" + string.Concat(vehicles.Select(_ => "---|")));
        foreach (var level in Catalogue.Levels())
        {
            // A dash means the pair has no stored row, while "no" means a row with upgrade 0,
            // failed workers included. A finish reads like "3 (41.2 s)".
            var cells = vehicles.Select(v => results.Get(level.Id, v) switch
            {
                null => "—",
                { Upgrade: > 0 } r => string.Create(CultureInfo.InvariantCulture, $"{r.Upgrade} ({r.Time:0.0} s)"),
                _ => "no",
            });
            text.AppendLine($"| {level.Id} | " + string.Join(" | ", cells) + " |");
        }
        return text.ToString();
    }
}
