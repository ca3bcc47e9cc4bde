using System.Text.Json;
using Quarnel.Engine;

/// <summary>
/// Takes today's daily reward so that a quit at any moment loses nothing and grants nothing twice: a journal
/// names the reward and the balances before and after it, the items are granted and saved, and only then is
/// the day reported taken. A journal left by a quit is finished at the next start (<see cref="ResumeAsync"/>)
/// or when the same day is offered again.
/// </summary>
public static class DailyRewardGrant
{
    public const string JournalFileName = "daily_reward.journal";

    /// <summary>Told each step as it is done ("journaled", "saved", "granted", "reported"); a tool stops a child process there.</summary>
    public static event Action<string>? Step;

    public sealed class Journal
    {
        public int day { get; set; }
        public List<RewardItem> items { get; set; } = new();
        public int gemsBefore { get; set; }
        public int coinsBefore { get; set; }
        public int gemsAfter { get; set; }
        public int coinsAfter { get; set; }
        public bool granted { get; set; }
    }

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public static string JournalPath => Core.Files.GetDataFilePath(JournalFileName);

    public static Journal? ReadJournal()
    {
        try
        {
            return File.Exists(JournalPath) ? JsonSerializer.Deserialize<Journal>(File.ReadAllBytes(JournalPath), Options) : null;
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            Debug.LogWarning("Daily reward: unreadable journal ignored: " + e.Message);
            return null;
        }
    }

    /// <summary>Grants and reports the reward; true when the server has it as taken.</summary>
    public static async Task<bool> TakeAsync(DailyReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var journal = ReadJournal();
        if (journal is not null && journal.day != reward.day)
        {
            await FinishAsync(journal);
            journal = null;
        }
        if (journal is null)
        {
            var items = reward.reward.Select(i => new RewardItem { type = i.type, amount = i.amount, identifier = i.identifier }).ToList();
            var (gems, coins) = (GameManager.gems, GameManager.coins);
            journal = new Journal
            {
                day = reward.day, items = items, gemsBefore = gems, coinsBefore = coins,
                gemsAfter = gems + items.Where(i => i.type == "gems").Sum(i => i.amount),
                coinsAfter = coins + items.Where(i => i.type == "coins").Sum(i => i.amount),
            };
            await WriteAsync(journal);
            Step?.Invoke("journaled");
        }
        return await FinishAsync(journal);
    }

    /// <summary>Finishes a reward a quit interrupted: grants it when the saved state lacks it, and reports it.</summary>
    public static async Task<bool> ResumeAsync() => ReadJournal() is { } journal && await FinishAsync(journal);

    private static async Task<bool> FinishAsync(Journal journal)
    {
        if (!journal.granted)
        {
            var now = (GameManager.gems, GameManager.coins);
            if (now == (journal.gemsBefore, journal.coinsBefore) || journal.items.All(i => i.type is not ("gems" or "coins")))
            {
                GameManager.AddItems(journal.items);
                await GameManager.SaveAsync();
                Step?.Invoke("saved");
            }
            else if (now != (journal.gemsAfter, journal.coinsAfter))
            {
                Debug.LogWarning("Daily reward: the balances match neither side of the journal; the reward is taken as granted.");
            }
            journal.granted = true;
            await WriteAsync(journal);
            GameManager.StateChanged();
        }
        Step?.Invoke("granted");
        var body = new Dictionary<string, object?>
        {
            ["day"] = journal.day, ["context"] = StateChangeContext.DailyReward,
            ["player"] = GameManager.playerUuid.ToString("D"), ["version"] = Application.Version, ["platform"] = Application.Platform,
        };
        var reply = await ServerManager.PostAdsAsync("/state", body);
        // 409: the server has the day as taken already (an earlier report got through) or the calendar moved on.
        var settled = reply.Ok || reply.Status == 409;
        if (settled)
        {
            File.Delete(JournalPath);
        }
        Step?.Invoke("reported");
        return settled;
    }

    private static Task WriteAsync(Journal journal) => Core.Files.WriteBytesAsync(JournalPath, JsonSerializer.SerializeToUtf8Bytes(journal, Options));
}
