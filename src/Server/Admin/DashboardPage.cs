/*
 * Turns a finished DashboardReport into one HTML string, and builds the sign-in form for requests
 * without access. Render appends to a single StringBuilder from top to bottom, so the order of the
 * calls is the order on the page, and tags opened by one append are closed by a later one. Charts
 * are drawn by SvgChart and framed by Section, while tables are written row by row with a
 * placeholder row when their list is empty. It runs no queries and keeps no state between calls.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Quarnel.Server.Admin;

/// <summary>The dashboard and sign-in pages as server-rendered HTML; every chart is inline SVG, no script.</summary>
internal static class DashboardPage
{
    /// <summary>
    /// The order matters as much as the content: an entry's position selects its legend colour and
    /// its place in each level's bar. Each entry also needs a name in CauseNames, because the
    /// lookups there throw on a missing key.
    /// </summary>
    private static readonly string[] CauseOrder = ["finish", "crash", "fuel", "user"];

    private static readonly Dictionary<string, string> CauseNames = new()
    {
        ["finish"] = "finished",
        ["crash"] = "crashed",
        ["fuel"] = "out of fuel",
        ["user"] = "gave up",
    };

    /// <summary>
    /// Kept apart as a plain raw string so that the CSS braces stay ordinary text; written directly
    /// into Render's interpolated string they would be read as placeholders. The inline style
    /// element works only while the content policy sent by DashboardApi allows inline styles.
    /// </summary>
    private const string Style = """
        :root { color-scheme: dark; }
        body { margin: 0; font: 14px/1.45 system-ui, "DejaVu Sans", sans-serif; background: #10151f; color: #dfe6f2; }
        header { padding: 18px 28px; background: linear-gradient(90deg, #1c2a44, #24385c); display: flex; align-items: baseline; gap: 24px; }
        header h1 { margin: 0; font-size: 22px; letter-spacing: .5px; }
        header .stat { color: #9fb3d1; }
        header .stat b { color: #fff; font-size: 17px; }
        main { display: grid; grid-template-columns: repeat(auto-fit, minmax(620px, 1fr)); gap: 18px; padding: 18px 28px 40px; }
        section { background: #182132; border-radius: 10px; padding: 14px 18px; box-shadow: 0 2px 10px #0006; }
        section.wide { grid-column: 1 / -1; }
        h2 { font-size: 15px; margin: 0 0 10px; color: #a9c4ee; font-weight: 600; }
        table { border-collapse: collapse; width: 100%; }
        th, td { padding: 4px 8px; text-align: right; border-bottom: 1px solid #253149; white-space: nowrap; }
        th:first-child, td:first-child { text-align: left; }
        th { color: #8ea4c6; font-weight: 600; }
        .chart { width: 100%; height: auto; }
        .chart .grid { stroke: #26334d; stroke-width: 1; }
        .chart .axis, .chart .legend { fill: #8ea4c6; font-size: 11px; }
        .good { color: #5fd08a; } .bad { color: #f07a7a; } .muted { color: #6f7f99; }
        .pct { display: inline-block; min-width: 44px; }
        .meter { display: inline-block; height: 8px; background: #3d8bfd; border-radius: 4px; vertical-align: middle; margin-left: 6px; }
        .keys span { margin-right: 14px; } .keys i { display: inline-block; width: 10px; height: 10px; margin-right: 5px; border-radius: 2px; }
        form.login { max-width: 360px; margin: 12vh auto; background: #182132; padding: 26px; border-radius: 12px; }
        form.login input { width: 100%; padding: 9px; margin: 10px 0 14px; border-radius: 6px; border: 1px solid #33435f; background: #0f1420; color: #fff; box-sizing: border-box; }
        form.login button { padding: 9px 18px; border: 0; border-radius: 6px; background: #3d8bfd; color: #fff; font-weight: 600; }
        .error { color: #f07a7a; }
        """;

    /// <summary>
    /// Serves both the first visit, with a null error and no message, and a failed attempt, where
    /// the message is encoded and shown above the field. The field name must stay "token", since
    /// the login route reads the form by that key.
    /// </summary>
    public static string SignIn(string? error) => $$"""
        <!doctype html><html lang="en"><head><meta charset="utf-8"><title>Quarnel · operator sign-in</title><style>{{Style}}</style></head>
        <body><form class="login" method="post" action="/admin/login">
        <h1>Quarnel operator</h1>
        <p class="muted">Enter the operator token of this server.</p>
        {{(error is null ? "" : $"<p class=\"error\">{WebUtility.HtmlEncode(error)}</p>")}}
        <input type="password" name="token" autocomplete="current-password" autofocus aria-label="Operator token">
        <button type="submit">Sign in</button>
        </form></body></html>
        """;

    /// <summary>
    /// The second argument is the time spent collecting the report, shown in the header so that
    /// slow queries are noticed.
    /// </summary>
    public static string Render(DashboardReport r, TimeSpan took)
    {
        var sb = new StringBuilder();
        // The invariant culture fixes the number format whatever the host's locale is, so 12345
        // players read as 12,345.
        sb.Append(CultureInfo.InvariantCulture, $"""
            <!doctype html><html lang="en"><head><meta charset="utf-8"><title>Quarnel · dashboard</title><style>{Style}</style></head><body>
            <header><h1>Quarnel dashboard</h1>
            <span class="stat">players <b>{r.TotalPlayers:N0}</b></span>
            <span class="stat">events <b>{r.TotalEvents:N0}</b></span>
            <span class="stat">last {DashboardReport.Days} days to <b>{SvgChart.Day(r.Today)}</b></span>
            <span class="stat muted">built in {took.TotalMilliseconds:0} ms</span>
            <form method="post" action="/admin/logout" style="margin-left:auto"><button style="background:none;border:0;color:#9fb3d1;cursor:pointer">Sign out</button></form>
            </header><main>
            """);
        Section(sb, "Active players and sessions per day", SvgChart.DailyBars(r.DayList, [("active players", r.ActivePlayers), ("sessions", r.Sessions)]));
        Section(sb, "New players per day", SvgChart.DailyBars(r.DayList, [("new players", r.NewPlayers)]));
        sb.Append("<section><h2>Retention by first day</h2><table><tr><th>first day</th><th>players</th><th>day 1</th><th>day 7</th></tr>");
        // Cohorts arrive oldest first, so they are reversed to show the newest 14. AsEnumerable
        // selects the LINQ Reverse, which leaves the report's list alone; the list's own Reverse
        // would reorder it in place and return nothing to loop over. Days without new players have
        // no cohort, so the 14 rows can span more than 14 days.
        foreach (var c in r.Cohorts.AsEnumerable().Reverse().Take(14))
        {
            sb.Append(CultureInfo.InvariantCulture, $"<tr><td>{SvgChart.Day(c.Day)}</td><td>{c.Size:N0}</td><td>{Share(c.Day1, c.Size, c.Day1Known)}</td><td>{Share(c.Day7, c.Size, c.Day7Known)}</td></tr>");
        }
        if (r.Cohorts.Count == 0)
        {
            sb.Append("<tr><td colspan=\"4\" class=\"muted\">no new players in this period</td></tr>");
        }
        sb.Append("</table></section>");
        Section(sb, "Duels started and finished per day", SvgChart.DailyBars(r.DayList, [("started", r.DuelsStarted), ("finished", r.DuelsFinished)]));

        sb.Append("<section class=\"wide\"><h2>Runs per level: where players get stuck</h2><p class=\"keys\">");
        // SvgChart.Colors must hold at least as many entries as CauseOrder, because both are
        // indexed by the same counter.
        for (var i = 0; i < CauseOrder.Length; i++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"<span><i style=\"background:{SvgChart.Colors[i]}\"></i>{CauseNames[CauseOrder[i]]}</span>");
        }
        sb.Append("</p><table><tr><th>level</th><th>runs</th><th>how runs end</th><th>finished</th><th>median finish</th><th>star time</th><th></th></tr>");
        foreach (var l in r.Levels)
        {
            // Known causes come first in the legend's order, and an absent one is kept as 0 so
            // that those after it do not shift to another position. Causes outside CauseOrder
            // follow under their stored names, so their runs still count in the bar.
            var parts = CauseOrder.Select(c => (CauseNames[c], (double)l.ByCause.GetValueOrDefault(c)))
                .Concat(l.ByCause.Where(kv => !CauseOrder.Contains(kv.Key)).Select(kv => (kv.Key, (double)kv.Value))).ToList();
            // A level with 30 finishes in 120 runs shows 25%. The zero check avoids 0 / 0, which
            // would print as not-a-number.
            var finishedShare = l.Runs == 0 ? 0 : 100.0 * l.ByCause.GetValueOrDefault("finish") / l.Runs;
            // Compares the median finish with the star time and needs both, else a dash is shown.
            // With a star time of 30.0, a median of 27.5 gives "2.5 s under" and one of 32.0 gives
            // "2.0 s over"; an exact match counts as under.
            var verdict = l.MedianFinish is { } m && l.StarTime is { } s
                ? (m <= s ? $"<span class=\"good\">{s - m:0.0} s under</span>" : $"<span class=\"bad\">{m - s:0.0} s over</span>")
                : "<span class=\"muted\">—</span>";
            sb.Append(CultureInfo.InvariantCulture, $"<tr><td>{WebUtility.HtmlEncode(l.Level)}</td><td>{l.Runs:N0}</td><td>{SvgChart.ShareBar(parts)}</td><td>{finishedShare:0}%</td><td>{Seconds(l.MedianFinish)}</td><td>{Seconds(l.StarTime)}</td><td>{verdict}</td></tr>");
        }
        // The colspan equals the number of header cells, so adding a column to a table means
        // changing its placeholder row as well.
        if (r.Levels.Count == 0)
        {
            sb.Append("<tr><td colspan=\"7\" class=\"muted\">no runs in this period</td></tr>");
        }
        sb.Append("</table></section>");

        Section(sb, "Coins earned and spent per day", SvgChart.DailyBars(r.DayList, [("earned", r.CoinsEarned), ("spent", r.CoinsSpent)]));
        Section(sb, "Gems earned and spent per day", SvgChart.DailyBars(r.DayList, [("earned", r.GemsEarned), ("spent", r.GemsSpent)]));
        sb.Append("<section><h2>Currency by source</h2><table><tr><th>source</th><th>coins in</th><th>coins out</th><th>gems in</th><th>gems out</th></tr>");
        // Source names are stored text and are encoded here, as levels and ad placements are in
        // their tables. Outgoing amounts are already positive, because the query turned their
        // sign.
        foreach (var s in r.Sources)
        {
            sb.Append(CultureInfo.InvariantCulture, $"<tr><td>{WebUtility.HtmlEncode(s.Source)}</td><td>{s.CoinsIn:N0}</td><td>{s.CoinsOut:N0}</td><td>{s.GemsIn:N0}</td><td>{s.GemsOut:N0}</td></tr>");
        }
        if (r.Sources.Count == 0)
        {
            sb.Append("<tr><td colspan=\"5\" class=\"muted\">no currency moved in this period</td></tr>");
        }
        sb.Append("</table></section>");

        sb.Append("<section><h2>Ads by placement</h2><table><tr><th>placement</th><th>format</th><th>requests</th><th>fill</th><th>impressions</th><th>revenue</th></tr>");
        foreach (var a in r.Ads)
        {
            // The fill rate is filled requests over all requests, so 45 of 60 gives 75%. With no
            // requests there is no rate, and a dash keeps that apart from a real 0%.
            var fill = a.Requests == 0 ? "—" : (100.0 * a.Fills / a.Requests).ToString("0", CultureInfo.InvariantCulture) + "%";
            sb.Append(CultureInfo.InvariantCulture, $"<tr><td>{WebUtility.HtmlEncode(a.Placement)}</td><td>{WebUtility.HtmlEncode(a.Format)}</td><td>{a.Requests:N0}</td><td>{fill}</td><td>{a.Impressions:N0}</td><td>{a.Revenue:0.00}</td></tr>");
        }
        if (r.Ads.Count == 0)
        {
            // An empty list has two meanings, and HasAdData separates them: ad tables that hold
            // nothing for the period, or no ad data available at all.
            sb.Append(r.HasAdData ? "<tr><td colspan=\"6\" class=\"muted\">no ads shown in this period</td></tr>" : "<tr><td colspan=\"6\" class=\"muted\">this server serves no ads</td></tr>");
        }
        sb.Append("</table></section></main></body></html>");
        return sb.ToString();
    }

    /// <summary>
    /// Only the title is encoded. The body goes in as it is, because it must be finished markup, so
    /// text from the database has to be encoded before it is passed here.
    /// </summary>
    private static void Section(StringBuilder sb, string title, string body) =>
        sb.Append(CultureInfo.InvariantCulture, $"<section><h2>{WebUtility.HtmlEncode(title)}</h2>{body}</section>");

    /// <summary>
    /// A dash means that the day in question is not over yet, which differs from 0%. Otherwise 5 of
    /// 20 players give 25% and a meter 20 pixels wide, as the factor 0.8 makes a full bar 80
    /// pixels.
    /// </summary>
    private static string Share(long part, long whole, bool known)
    {
        if (!known)
        {
            return "<span class=\"muted\">—</span>";
        }
        var pct = whole == 0 ? 0 : 100.0 * part / whole;
        return string.Create(CultureInfo.InvariantCulture, $"<span class=\"pct\">{pct:0}%</span><span class=\"meter\" style=\"width:{pct * 0.8:0}px\"></span>");
    }

    /// <summary>
    /// Null means that no time is known, and it shows as a dash rather than as 0.0 s.
    /// </summary>
    private static string Seconds(double? s) => s is { } v ? v.ToString("0.0", CultureInfo.InvariantCulture) + " s" : "<span class=\"muted\">—</span>";
}
