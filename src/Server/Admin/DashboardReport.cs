/*
 * Collects the dashboard's figures in one pass: BuildAsync works out the time window, runs its
 * queries one after another, and shapes the rows into an object that cannot be changed from
 * outside through its properties. Days are whole numbers counted from the Unix epoch in UTC, and
 * each daily array has one slot per day of DayList, so equal indexes mean the same day.
 * ReadCatalogue supplies star times and level order from disk and is called beforehand, separately
 * from the queries. AdsAsync handles the ad tables, which a database may lack.
 */
using System.Globalization;
using System.Text.Json;
using Quarnel.Server.Storage;

namespace Quarnel.Server.Admin;

/// <summary>
/// The figures of the operator's dashboard, computed by SQL over the stored events, rides, ledger and duels for the
/// last <see cref="Days"/> days of the server's clock. Recorded rivals are left out of every player figure.
/// </summary>
internal sealed class DashboardReport
{
    /// <summary>
    /// Sets the window, the length of each daily array and the figure in the page header together.
    /// Today counts as one of these days.
    /// </summary>
    public const int Days = 30;

    public long Today { get; private init; }

    /// <summary>
    /// The day numbers, oldest first, that label the slots of the daily arrays below.
    /// </summary>
    public long[] DayList { get; private init; } = [];

    public double[] ActivePlayers { get; private init; } = [];

    public double[] Sessions { get; private init; } = [];

    public double[] NewPlayers { get; private init; } = [];

    public double[] DuelsStarted { get; private init; } = [];

    public double[] DuelsFinished { get; private init; } = [];

    public double[] CoinsEarned { get; private init; } = [];

    public double[] CoinsSpent { get; private init; } = [];

    public double[] GemsEarned { get; private init; } = [];

    public double[] GemsSpent { get; private init; } = [];

    public List<Cohort> Cohorts { get; private init; } = [];

    public List<LevelRow> Levels { get; private init; } = [];

    public List<CurrencySource> Sources { get; private init; } = [];

    public List<AdRow> Ads { get; private init; } = [];

    /// <summary>
    /// False when the ad queries failed, so that the page can tell missing ad data from a period
    /// without ads.
    /// </summary>
    public bool HasAdData { get; private init; }

    public long TotalPlayers { get; private init; }

    public long TotalEvents { get; private init; }

    /// <summary>
    /// The players first seen on one day, and how many of them were active exactly one and seven
    /// days later. The Known flags say whether those later days are over.
    /// </summary>
    public sealed record Cohort(long Day, long Size, long Day1, long Day7, bool Day1Known, bool Day7Known);

    /// <summary>
    /// Runs and ByCause count each recorded ride, while MedianFinish and Finishers come only from
    /// completed rides that are not flagged.
    /// </summary>
    public sealed record LevelRow(string Level, long Runs, IReadOnlyDictionary<string, long> ByCause, double? MedianFinish, double? StarTime, long Finishers);

    public sealed record CurrencySource(string Source, long CoinsIn, long CoinsOut, long GemsIn, long GemsOut);

    public sealed record AdRow(string Placement, string Format, long Requests, long Fills, long Impressions, double Revenue);

    public static async Task<DashboardReport> BuildAsync(IGameStore store, long now, IReadOnlyDictionary<string, double> starTimes, IReadOnlyList<string> levelOrder)
    {
        // Integer division drops the time of day. For now = 1700000000, today is 19675, firstDay
        // is 19646 and from is 1697414400, the midnight that opens the window. Today's figures
        // cover only the part of the day that has passed.
        var today = now / 86400;
        var firstDay = today - Days + 1;
        var from = firstDay * 86400;
        var days = Enumerable.Range(0, Days).Select(i => firstDay + i).ToArray();
        // Spreads query rows over the window's slots. Column 0 must hold the day number; the
        // chosen column is added at that day minus firstDay, so with firstDay 19646 a row for day
        // 19650 lands in slot 4. Days without a row stay 0, and rows outside the window, such as
        // later dates, are dropped.
        double[] Series(List<object?[]> rows, int column = 1)
        {
            var values = new double[Days];
            foreach (var r in rows)
            {
                var d = Long(r[0]) - firstDay;
                if (d >= 0 && d < Days)
                {
                    values[d] += Double(r[column]);
                }
            }
            return values;
        }

        // This table stores day numbers, so it is compared with firstDay; the queries on
        // timestamps use from, in seconds.
        var active = await store.ReportAsync("SELECT day, COUNT(*) FROM activity WHERE day >= @d GROUP BY day", ("d", firstDay));
        var sessions = await store.ReportAsync("SELECT at / 86400 AS d, COUNT(*) FROM events WHERE name = 'SessionStart' AND at >= @f GROUP BY at / 86400", ("f", from));
        var newcomers = await store.ReportAsync("SELECT created_at / 86400 AS d, COUNT(*) FROM players WHERE rival = 0 AND created_at >= @f GROUP BY created_at / 86400", ("f", from));
        // Both counts belong to the day the duel was created. One created on Monday and settled on
        // Tuesday adds to Monday's started and finished figures, so a day's finished count can
        // still grow later.
        var duels = await store.ReportAsync(
            "SELECT created_at / 86400 AS d, COUNT(*), SUM(CASE WHEN settled <> 0 THEN 1 ELSE 0 END) FROM duels WHERE created_at >= @f GROUP BY created_at / 86400", ("f", from));
        // Each ledger amount is signed, so the sums split it into earned and spent, with spending
        // turned positive. An entry of +50 and one of -20 on the same day give 50 and 20, not 30.
        // NOT EXISTS drops the rivals' entries but keeps those whose player row is gone, which an
        // inner join would lose.
        var money = await store.ReportAsync(
            """
            SELECT at / 86400 AS d,
                   SUM(CASE WHEN coins > 0 THEN coins ELSE 0 END), SUM(CASE WHEN coins < 0 THEN -coins ELSE 0 END),
                   SUM(CASE WHEN gems > 0 THEN gems ELSE 0 END), SUM(CASE WHEN gems < 0 THEN -gems ELSE 0 END)
            FROM ledger l WHERE at >= @f AND kind <> 'reset' AND NOT EXISTS (SELECT 1 FROM players p WHERE p.id = l.player_id AND p.rival <> 0)
            GROUP BY at / 86400
            """, ("f", from));
        // The same split by sign, but grouped by the entry's context over the whole window instead
        // of by day.
        var sources = await store.ReportAsync(
            """
            SELECT context,
                   SUM(CASE WHEN coins > 0 THEN coins ELSE 0 END), SUM(CASE WHEN coins < 0 THEN -coins ELSE 0 END),
                   SUM(CASE WHEN gems > 0 THEN gems ELSE 0 END), SUM(CASE WHEN gems < 0 THEN -gems ELSE 0 END)
            FROM ledger WHERE at >= @f AND kind <> 'reset' GROUP BY context ORDER BY context
            """, ("f", from));
        // Activity is matched on exact days: for a player created on day 19650 it looks at 19651
        // and 19657, so coming back only on day 19656 does not count. Activity refers to players
        // by profile_uuid, not by id.
        var cohorts = await store.ReportAsync(
            """
            SELECT p.created_at / 86400 AS c, COUNT(*),
                   SUM(CASE WHEN EXISTS (SELECT 1 FROM activity a WHERE a.player = p.profile_uuid AND a.day = p.created_at / 86400 + 1) THEN 1 ELSE 0 END),
                   SUM(CASE WHEN EXISTS (SELECT 1 FROM activity a WHERE a.player = p.profile_uuid AND a.day = p.created_at / 86400 + 7) THEN 1 ELSE 0 END)
            FROM players p WHERE p.rival = 0 AND p.created_at >= @f GROUP BY p.created_at / 86400 ORDER BY c
            """, ("f", from));
        var runs = await store.ReportAsync(
            "SELECT r.level, r.cause, COUNT(*) FROM rides r JOIN players p ON p.id = r.player_id WHERE p.rival = 0 AND r.created_at >= @f GROUP BY r.level, r.cause",
            ("f", from));
        // The order by time within a level is required, because Median takes its input as already
        // sorted.
        var finishes = await store.ReportAsync(
            "SELECT r.level, r.time FROM rides r JOIN players p ON p.id = r.player_id WHERE p.rival = 0 AND r.completed <> 0 AND r.flagged = 0 AND r.created_at >= @f ORDER BY r.level, r.time",
            ("f", from));
        // These two totals have no date limit, unlike the other figures. The query always returns
        // one row, which is why totals[0] can be read without a check.
        var totals = await store.ReportAsync("SELECT (SELECT COUNT(*) FROM players WHERE rival = 0), (SELECT COUNT(*) FROM events)");

        // Turns the flat rows of level, cause and count into one dictionary of causes per level.
        var byLevel = new Dictionary<string, Dictionary<string, long>>();
        foreach (var r in runs)
        {
            var level = (string)r[0]!;
            if (!byLevel.TryGetValue(level, out var causes))
            {
                byLevel[level] = causes = new Dictionary<string, long>();
            }
            causes[(string)r[1]!] = causes.GetValueOrDefault((string)r[1]!) + Long(r[2]);
        }
        // GroupBy keeps the rows in query order, so each list stays in ascending time.
        var times = finishes.GroupBy(r => (string)r[0]!).ToDictionary(g => g.Key, g => g.Select(r => Double(r[1])).ToList());
        var order = levelOrder.Select((id, i) => (id, i)).ToDictionary(p => p.id, p => p.i);
        // Levels follow the catalogue's order. Those it does not list get int.MaxValue and come
        // last, sorted by name, so old or removed levels still show their runs.
        var levels = byLevel.Keys.Concat(times.Keys).Distinct()
            .OrderBy(l => order.GetValueOrDefault(l, int.MaxValue)).ThenBy(l => l, StringComparer.Ordinal)
            .Select(l =>
            {
                var finished = times.GetValueOrDefault(l) ?? [];
                return new LevelRow(l, byLevel.GetValueOrDefault(l)?.Values.Sum() ?? 0, byLevel.GetValueOrDefault(l) ?? new(),
                    Median(finished), starTimes.TryGetValue(l, out var st) ? st : null, finished.Count);
            }).ToList();

        var (ads, hasAds) = await AdsAsync(store, from);
        return new DashboardReport
        {
            Today = today,
            DayList = days,
            ActivePlayers = Series(active),
            Sessions = Series(sessions),
            NewPlayers = Series(newcomers),
            DuelsStarted = Series(duels, 1),
            DuelsFinished = Series(duels, 2),
            CoinsEarned = Series(money, 1),
            CoinsSpent = Series(money, 2),
            GemsEarned = Series(money, 3),
            GemsSpent = Series(money, 4),
            Cohorts = cohorts.Select(r =>
            {
                // A later day is known only once it is over. With today at 19675, the cohort of
                // 19673 has a known day 1 but that of 19674 does not, and day 7 is known up to
                // cohort 19667.
                var day = Long(r[0]);
                return new Cohort(day, Long(r[1]), Long(r[2]), Long(r[3]), day + 1 < today, day + 7 < today);
            }).ToList(),
            Levels = levels,
            Sources = sources.Select(r => new CurrencySource((string)r[0]!, Long(r[1]), Long(r[2]), Long(r[3]), Long(r[4]))).ToList(),
            Ads = ads,
            HasAdData = hasAds,
            TotalPlayers = Long(totals[0][0]),
            TotalEvents = Long(totals[0][1]),
        };
    }

    /// <summary>Ad requests, fills, impressions and revenue by placement, from the ad server's tables when it has them.</summary>
    private static async Task<(List<AdRow>, bool)> AdsAsync(IGameStore store, long from)
    {
        try
        {
            var rows = await store.ReportAsync(
                "SELECT placement, format, COUNT(*), SUM(value_micros) FROM ad_impressions WHERE at >= @f GROUP BY placement, format ORDER BY placement, format", ("f", from));
            var fills = await store.ReportAsync(
                "SELECT placement, format, COUNT(*), SUM(CASE WHEN filled <> 0 THEN 1 ELSE 0 END) FROM ad_requests WHERE at >= @f GROUP BY placement, format", ("f", from));
            // Requests and impressions are grouped separately and joined in memory by placement
            // and format; each pair occurs once because of the GROUP BY, as ToDictionary needs.
            var byKey = fills.ToDictionary(r => ((string)r[0]!, (string)r[1]!), r => (Long(r[2]), Long(r[3])));
            // Taking the keys of both results keeps a placement that had requests but no
            // impressions, and the reverse. The side that is missing reads as zeros through
            // GetValueOrDefault.
            var keys = rows.Select(r => ((string)r[0]!, (string)r[1]!)).Concat(byKey.Keys).Distinct().OrderBy(k => k.Item1, StringComparer.Ordinal).ThenBy(k => k.Item2, StringComparer.Ordinal);
            // Revenue is stored in millionths, so a sum of 2500000 becomes 2.5.
            var impressions = rows.ToDictionary(r => ((string)r[0]!, (string)r[1]!), r => (Long(r[2]), Double(r[3]) / 1_000_000));
            return (keys.Select(k => new AdRow(k.Item1, k.Item2, byKey.GetValueOrDefault(k).Item1, byKey.GetValueOrDefault(k).Item2,
                impressions.GetValueOrDefault(k).Item1, impressions.GetValueOrDefault(k).Item2)).ToList(), true);
        }
        catch (Exception e) when (e is System.Data.Common.DbException)
        {
            // No ad server tables in this database.
            return ([], false);
        }
    }

    /// <summary>
    /// Needs ascending input and does not check it. An odd count gives the middle value and an even
    /// count the mean of the middle two: 10, 12, 15, 20 gives 13.5. An empty list gives null, not
    /// 0.
    /// </summary>
    public static double? Median(IReadOnlyList<double> sorted) =>
        sorted.Count == 0 ? null : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;

    /// <summary>Every level's star time from the catalogue's world files ("targetTime"), and the levels in play order.</summary>
    public static (Dictionary<string, double> StarTimes, List<string> Order) ReadCatalogue(string? contentDirectory)
    {
        var times = new Dictionary<string, double>(StringComparer.Ordinal);
        var order = new List<(int World, int Index, string Id)>();
        var folder = contentDirectory is null ? null : Path.Combine(contentDirectory, "worlds");
        // Without a content folder the dashboard still works: levels then have no star times and
        // are sorted by name.
        if (folder is null || !Directory.Exists(folder))
        {
            return (times, []);
        }
        foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
                // A world without a usable index gets 99, which places it after worlds with lower
                // numbers.
                var world = doc.RootElement.TryGetProperty("index", out var wi) && wi.TryGetInt32(out var w) ? w : 99;
                if (!doc.RootElement.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Array)
                {
                    continue;
                }
                var i = 0;
                foreach (var level in levels.EnumerateArray())
                {
                    // A level without an identifier is skipped and uses up no index, so the rest
                    // keep their relative order. A level without a target time still gets its
                    // place in the order.
                    if (level.TryGetProperty("identifier", out var id) && id.GetString() is { } name)
                    {
                        order.Add((world, i++, name));
                        if (level.TryGetProperty("targetTime", out var t) && t.TryGetDouble(out var seconds))
                        {
                            times[name] = seconds;
                        }
                    }
                }
            }
            catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
            {
                // A world file that cannot be read leaves its levels without star times.
            }
        }
        // Files are enumerated in no guaranteed order, so play order comes from sorting by world
        // and then by position within it.
        return (times, order.OrderBy(o => o.World).ThenBy(o => o.Index).Select(o => o.Id).ToList());
    }

    /// <summary>
    /// Null counts as 0. Convert accepts whichever numeric type the database driver returns for a
    /// count or sum, where a direct cast from object would fail on any type but the exact one.
    /// </summary>
    private static long Long(object? v) => v is null ? 0 : Convert.ToInt64(v, CultureInfo.InvariantCulture);

    private static double Double(object? v) => v is null ? 0 : Convert.ToDouble(v, CultureInfo.InvariantCulture);
}
