/*
 * Works out which day of a reward calendar a claim falls on and converts calendars to and from
 * JSON. DayFor compares day numbers of the kind LocalDay yields, and ToReply then takes the
 * 1-based day it returns. FromJson runs Validate first and uses Default when a problem is
 * reported, so the parsing after that check relies on what Validate has established. ToJson writes
 * the shape FromJson reads, and RemoteConfigFile stores it as the starting calendar.
 */
using System.Text.Json.Nodes;

namespace Quarnel.Server.Game;

/// <summary>One calendar day: how its card looks and what it gives.</summary>
internal sealed record DailyRewardDay(string Card, string Type, int Amount, string? Identifier, IReadOnlyList<DailyRewardItem> Items);

/// <summary>One item of a day's reward ("coins", "gems", "outfit", "headgear" or "livery").</summary>
internal sealed record DailyRewardItem(string Type, int Amount, string? Identifier, string? Card);

/// <summary>The daily reward calendar: consecutive days climb through it, a missed day starts it again.</summary>
internal sealed class DailyRewardCalendar(IReadOnlyList<DailyRewardDay> days)
{
    /// <summary>
    /// Validate matches these names exactly, including case, and lists them in its error text.
    /// </summary>
    private static readonly string[] ItemTypes = ["coins", "gems", "outfit", "headgear", "livery"];

    /// <summary>
    /// Seven days, so a streak wraps after the seventh. The last card shows only the 15 gems, while
    /// its items also hold 2500 coins.
    /// </summary>
    public static readonly DailyRewardCalendar Default = new(
    [
        Simple("coins", "coins", 250),
        Simple("gems", "gems", 2),
        Simple("coins", "coins", 500),
        Simple("gems", "gems", 4),
        Simple("coins", "coins", 1000),
        Simple("gems", "gems", 6),
        new DailyRewardDay("chest", "gems", 15, null, [new("gems", 15, null, null), new("coins", 2500, null, null)]),
    ]);

    public IReadOnlyList<DailyRewardDay> Days { get; } = days;

    /// <summary>The calendar day (1-based) a player gets today, given the streak so far and the local day of the last claim.</summary>
    public int DayFor(int streak, long lastClaimDay, long today)
    {
        // Only a last claim exactly one local day back continues the climb. A longer gap, a claim
        // on the same day or a streak below 1 gives day 1.
        if (lastClaimDay == today - 1 && streak >= 1)
        {
            // With seven days, streak 1 gives day 2, streak 6 gives day 7 and streak 7 gives 7 % 7
            // + 1 = 1, so the calendar starts over.
            return streak % Days.Count + 1;
        }
        return 1;
    }

    /// <summary>The player's local day number for a server time and a UTC offset in seconds.</summary>
    public static long LocalDay(long unixSeconds, int tzOffsetSeconds) =>
        (long)Math.Floor((unixSeconds + tzOffsetSeconds) / 86400.0);

    /// <summary>The "dailyReward" reply object for a day of this calendar.</summary>
    public JsonObject ToReply(int day)
    {
        // Cards cover the whole calendar, while the reward below holds the items of the given day
        // alone.
        var cards = new JsonArray();
        foreach (var d in Days)
        {
            var card = new JsonObject { ["card"] = d.Card, ["amount"] = d.Amount, ["type"] = d.Type };
            if (d.Identifier is not null)
            {
                card["identifier"] = d.Identifier;
            }
            cards.Add(card);
        }
        var items = new JsonArray();
        // The day must lie in 1 to Days.Count or the index throws; DayFor on the same calendar
        // stays in that range.
        foreach (var item in Days[day - 1].Items)
        {
            items.Add(ItemJson(item));
        }
        return new JsonObject { ["day"] = day, ["cards"] = cards, ["reward"] = items };
    }

    /// <summary>
    /// Builds new nodes on each call, because a JsonNode can have only one parent and callers
    /// attach the result to their own document.
    /// </summary>
    public JsonArray ToJson()
    {
        var arr = new JsonArray();
        foreach (var d in Days)
        {
            var items = new JsonArray();
            foreach (var i in d.Items)
            {
                items.Add(ItemJson(i));
            }
            var o = new JsonObject { ["card"] = d.Card, ["type"] = d.Type, ["amount"] = d.Amount, ["items"] = items };
            if (d.Identifier is not null)
            {
                o["identifier"] = d.Identifier;
            }
            arr.Add(o);
        }
        return arr;
    }

    /// <summary>Why a calendar array cannot be used, or null.</summary>
    public static string? Validate(JsonArray? days)
    {
        if (days is null || days.Count is < 1 or > 31)
        {
            return "dailyRewards needs 1 to 31 days";
        }
        foreach (var d in days)
        {
            // Pattern checks also turn away null entries and entries that are not objects, so
            // FromJson may index "card" and "items" directly.
            if (d is not JsonObject o || o["card"]?.GetValueKind() != System.Text.Json.JsonValueKind.String ||
                o["items"] is not JsonArray items || items.Count == 0)
            {
                return "each day needs a \"card\" text and a non-empty \"items\" list";
            }
            foreach (var i in items)
            {
                if (i is not JsonObject io || io["type"]?.GetValue<string>() is not { } t || !ItemTypes.Contains(t))
                {
                    return $"item types are {string.Join(", ", ItemTypes)}";
                }
            }
        }
        return null;
    }

    /// <summary>
    /// One bad day discards the whole list in favour of the shared Default; a calendar is never
    /// partly accepted.
    /// </summary>
    public static DailyRewardCalendar FromJson(JsonArray? days)
    {
        if (Validate(days) is not null)
        {
            return Default;
        }
        var list = new List<DailyRewardDay>();
        foreach (var d in days!.OfType<JsonObject>())
        {
            var items = d["items"]!.AsArray().OfType<JsonObject>().Select(i => new DailyRewardItem(
                i["type"]!.GetValue<string>(), Num(i["amount"]), i["identifier"]?.GetValue<string>(), i["card"]?.GetValue<string>())).ToList();
            // A day without its own type takes that of its first item, which exists because
            // Validate refuses empty lists. The card's amount is read separately and is not summed
            // from the items.
            list.Add(new DailyRewardDay(d["card"]!.GetValue<string>(), d["type"]?.GetValue<string>() ?? items[0].Type,
                Num(d["amount"]), d["identifier"]?.GetValue<string>(), items));
        }
        return new DailyRewardCalendar(list);
    }

    /// <summary>
    /// Counts as 0 when AsLong yields null.
    /// </summary>
    private static int Num(JsonNode? n) => (int)(Http.Fields.AsLong(n) ?? 0);

    /// <summary>
    /// Uses one type and amount for both card and item, so the two cannot disagree.
    /// </summary>
    private static DailyRewardDay Simple(string card, string type, int amount) =>
        new(card, type, amount, null, [new DailyRewardItem(type, amount, null, null)]);

    /// <summary>
    /// Leaves out absent optional members instead of writing null, for the reply and the stored
    /// form alike.
    /// </summary>
    private static JsonObject ItemJson(DailyRewardItem item)
    {
        var o = new JsonObject { ["type"] = item.Type, ["amount"] = item.Amount };
        if (item.Identifier is not null)
        {
            o["identifier"] = item.Identifier;
        }
        if (item.Card is not null)
        {
            o["card"] = item.Card;
        }
        return o;
    }
}
