/*
 * Builds chart markup as plain strings, to be placed straight into an HTML page. DailyBars picks a
 * round axis top with NiceCeiling, draws the grid, then the bars and day labels, then the legend;
 * ShareBar lays its parts end to end. Both take colours by index from Colors and wrap round when
 * there are more series than colours. Numbers are written with the invariant culture, since a
 * decimal comma would break SVG attributes, and names are HTML-encoded.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Quarnel.Server.Admin;

/// <summary>Small charts drawn as inline SVG: bars per day (one or two series), and horizontal share bars.</summary>
internal static class SvgChart
{
    private const int Width = 640;
    private const int Height = 180;
    private const int Left = 44;
    private const int Bottom = 22;

    public static readonly string[] Colors = ["#3d8bfd", "#f0a030", "#37b26c", "#e0505a", "#9a6cf0", "#8a94a6"];

    /// <summary>One bar group per day, a bar per series, with a value axis.</summary>
    public static string DailyBars(IReadOnlyList<long> days, IReadOnlyList<(string Name, IReadOnlyList<double> Values)> series, string format = "0")
    {
        var sb = new StringBuilder();
        // DefaultIfEmpty lets Max work when there are no series or no values; the result is then 0
        // and the method returns the text message instead of a chart.
        var max = series.SelectMany(s => s.Values).DefaultIfEmpty(0).Max();
        if (max <= 0)
        {
            return "<p class=\"muted\">nothing in this period</p>";
        }
        // The axis top is never below 4, so the four grid steps are at least 1 each. A maximum of
        // 13 gives a top of 20 and grid lines at 0, 5, 10, 15 and 20.
        var top = NiceCeiling(Math.Max(4, max));
        // The viewBox is 24 units taller than Height because the legend is drawn below the chart
        // area, from Height + 8 down.
        sb.Append(CultureInfo.InvariantCulture, $"<svg viewBox=\"0 0 {Width} {Height + 24}\" class=\"chart\" role=\"img\">");
        for (var i = 0; i <= 4; i++)
        {
            // SVG y grows downwards, so the zero line is at 180 - 22 = 158 and the top line at 8.
            // Bars use the same 150 units of height and must change together with this.
            var y = Height - Bottom - (Height - Bottom - 8) * i / 4.0;
            var value = top * i / 4;
            sb.Append(CultureInfo.InvariantCulture, $"<line x1=\"{Left}\" x2=\"{Width}\" y1=\"{y:0.#}\" y2=\"{y:0.#}\" class=\"grid\"/>");
            sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{Left - 6}\" y=\"{y + 4:0.#}\" class=\"axis\" text-anchor=\"end\">{Short(value, format)}</text>");
        }
        var n = Math.Max(1, days.Count);
        // Each day gets an equal slot: 30 days give 596 / 30, about 19.9 units. The floor of 1 on
        // n avoids a division by zero when there are no days.
        var slot = (Width - Left) / (double)n;
        // The bars of one day share 80% of its slot, with a tenth left free before them. Two
        // series over 30 days give bars about 7.9 wide; the minimum of 1 keeps bars visible over
        // long periods.
        var barWidth = Math.Max(1, slot * 0.8 / Math.Max(1, series.Count));
        for (var d = 0; d < days.Count; d++)
        {
            for (var s = 0; s < series.Count; s++)
            {
                // A series shorter than the list of days counts as zero for the days it lacks.
                var v = d < series[s].Values.Count ? series[s].Values[d] : 0;
                var h = (Height - Bottom - 8) * v / top;
                var x = Left + d * slot + slot * 0.1 + s * barWidth;
                sb.Append(CultureInfo.InvariantCulture, $"<rect x=\"{x:0.#}\" y=\"{Height - Bottom - h:0.#}\" width=\"{barWidth:0.#}\" height=\"{h:0.#}\" fill=\"{Colors[s % Colors.Length]}\"><title>{Day(days[d])} {WebUtility.HtmlEncode(series[s].Name)}: {v.ToString(format, CultureInfo.InvariantCulture)}</title></rect>");
            }
            // Labels are thinned by whole-number division: up to 15 days label each day, while 30
            // days give 30 / 8 = 3, so every third day is labelled.
            if (d % Math.Max(1, n / 8) == 0)
            {
                sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{Left + d * slot + slot / 2:0.#}\" y=\"{Height - 6}\" class=\"axis\" text-anchor=\"middle\">{Day(days[d])}</text>");
            }
        }
        var lx = Left;
        for (var s = 0; s < series.Count; s++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"<rect x=\"{lx}\" y=\"{Height + 8}\" width=\"10\" height=\"10\" fill=\"{Colors[s % Colors.Length]}\"/><text x=\"{lx + 14}\" y=\"{Height + 17}\" class=\"legend\">{WebUtility.HtmlEncode(series[s].Name)}</text>");
            // Text width can't be measured here, so the legend allows 8 units a character plus 24
            // for the swatch and gaps: a five-letter name moves the next entry by 64.
            lx += 24 + 8 * series[s].Name.Length;
        }
        sb.Append("</svg>");
        return sb.ToString();
    }

    /// <summary>One horizontal bar split into coloured shares (they add up to the whole bar).</summary>
    public static string ShareBar(IReadOnlyList<(string Name, double Value)> parts, int width = 260)
    {
        var total = parts.Sum(p => p.Value);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"<svg viewBox=\"0 0 {width} 14\" width=\"{width}\" height=\"14\" class=\"share\">");
        double x = 0;
        for (var i = 0; i < parts.Count; i++)
        {
            // Parts of 3 and 1 in a width of 260 become 195 and 65. A total of zero gives every
            // part no width, which also keeps the percentage below from dividing by zero.
            var w = total <= 0 ? 0 : width * parts[i].Value / total;
            if (w > 0)
            {
                sb.Append(CultureInfo.InvariantCulture, $"<rect x=\"{x:0.##}\" y=\"0\" width=\"{w:0.##}\" height=\"14\" fill=\"{Colors[i % Colors.Length]}\"><title>{WebUtility.HtmlEncode(parts[i].Name)}: {parts[i].Value:0} ({100 * parts[i].Value / total:0}%)</title></rect>");
            }
            x += w;
        }
        sb.Append("</svg>");
        return sb.ToString();
    }

    /// <summary>
    /// The argument counts whole days since 1970-01-01 in UTC, so 0 is "01-01" and 31 is "02-01".
    /// The year is not shown.
    /// </summary>
    public static string Day(long day) => DateTimeOffset.FromUnixTimeSeconds(day * 86400).ToString("MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Rounds up to 1, 2, 4, 6, 8 or 10 times the power of ten at or below v. For 130 the magnitude
    /// is 100 and the first step that reaches it gives 200. v must be above zero for the logarithm;
    /// DailyBars passes at least 4.
    /// </summary>
    private static double NiceCeiling(double v)
    {
        var magnitude = Math.Pow(10, Math.Floor(Math.Log10(v)));
        // Steps whose quarter is a round number, so the four grid lines read well.
        foreach (var step in new[] { 1, 2, 4, 6, 8, 10 })
        {
            if (step * magnitude >= v)
            {
                return step * magnitude;
            }
        }
        return 10 * magnitude;
    }

    /// <summary>
    /// Keeps axis labels narrow enough for the left margin: 9500 stays "9500", while 12500 becomes
    /// "12.5k".
    /// </summary>
    private static string Short(double v, string format) => v >= 10_000 ? (v / 1000).ToString("0.#", CultureInfo.InvariantCulture) + "k" : v.ToString("0.##", CultureInfo.InvariantCulture);
}
