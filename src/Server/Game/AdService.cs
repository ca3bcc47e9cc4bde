/*
 * Serves house ads and pays out what they earn, with one instance per ServerContext obtained
 * through For. FillAsync picks an ad, stores its row and, for a rewarded ad, issues a token;
 * RecordAsync stamps the impression; RewardAsync then checks that row and spends the token.
 * FreeGiftAsync works without an ad, but the time it sets decides whether a later ad may double
 * the gift. Daily tallies are shared between requests and changed under a lock, while player
 * balances change inside WithPlayerAsync.
 */
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Quarnel.Server.Http;
using Quarnel.Server.Storage;

namespace Quarnel.Server.Game;

/// <summary>
/// The house ad network's rules: fill from the inventory within each player's daily caps, record impressions
/// and clicks, and grant rewarded-ad rewards, free gifts and ad gems once, on the server's clock.
/// </summary>
internal sealed class AdService
{
    /// <summary>A completed view may be reported this many seconds early, for the client's and server's clocks ticking apart.</summary>
    public const int CompletionSlackSeconds = 1;
    /// <summary>
    /// "refuel" has no case in RewardAsync's switch: it adds no gems or coins, but still spends the
    /// token and writes a ledger entry.
    /// </summary>
    public static readonly string[] RewardKinds = ["ad-gems", "free-gift", "refuel", "double-earnings"];

    /// <summary>
    /// Keys are held weakly, so an entry here does not keep a ServerContext alive once nothing else
    /// uses it.
    /// </summary>
    private static readonly ConditionalWeakTable<ServerContext, AdService> Services = new();

    private readonly ServerContext server;
    /// <summary>
    /// A semaphore rather than a lock, because TokensAsync awaits the store while holding it.
    /// </summary>
    private readonly SemaphoreSlim secretGate = new(1, 1);
    private AdTokens? tokens;

    private AdService(ServerContext server)
    {
        this.server = server;
        // The path is made absolute first, so a bare file name resolves to the working directory
        // instead of an empty folder.
        var folder = Path.GetDirectoryName(Path.GetFullPath(server.Config.FilePath)) ?? ".";
        Inventory = new AdInventory(Path.Combine(folder, AdInventory.FileName), server.Clock);
        fills = new AdFillLog(server.Store);
    }

    private readonly AdFillLog fills;

    public AdInventory Inventory { get; }

    /// <summary>The service of one running server.</summary>
    public static AdService For(ServerContext server) => Services.GetValue(server, s => new AdService(s));

    /// <summary>
    /// ValueMicros is the worth of one impression in millionths of Currency. Token is null unless
    /// the format is "rewarded".
    /// </summary>
    public sealed record Filled(AdInventory.Creative Creative, string ResponseId, long ValueMicros, string Currency, string? Token, int Duration);

    /// <summary>An ad for the request, or null when the inventory has none for it, the fill rate says no or a cap is reached.</summary>
    public async Task<Filled?> FillAsync(long playerId, int tzOffset, string format, string inventory)
    {
        // Taken once, so a reload during this request cannot mix two inventories.
        var snap = Inventory.Current;
        if (!snap.Inventories.TryGetValue(inventory, out var source))
        {
            return null;
        }
        // Dropping ads of weight 0 here gives Pick the positive total it needs.
        var candidates = snap.Ads.Where(a => a.Inventory == inventory && a.Weight > 0 && a.Formats.Contains(format)).ToList();
        if (candidates.Count == 0 || Random.Shared.NextDouble() >= source.FillRate)
        {
            return null;
        }
        var now = server.Now;
        var day = DailyRewardCalendar.LocalDay(now, tzOffset);
        var responseId = Guid.NewGuid().ToString("N");
        // Fetched before the tally is touched: nothing can be awaited inside the lock, and a
        // failure here leaves the counts unchanged.
        var secrets = format == "rewarded" ? await TokensAsync() : null;
        var tally = await fills.TallyAsync(playerId, day);
        AdInventory.Creative pick;
        // Checking the caps and counting the fill are one step, so two parallel requests in this
        // process cannot both take the last place under a cap. CountImpression locks the same
        // object.
        lock (tally)
        {
            // With a cap of 8, a player at 7 fills gets the eighth and is then refused.
            if (snap.DailyCaps.TryGetValue(format, out var cap) && cap > 0 && tally.Fills.GetValueOrDefault(format) >= cap)
            {
                return null;
            }
            // An ad's own cap counts impressions, so fills that were never shown do not use it up.
            var eligible = candidates.Where(a => a.DailyCap <= 0 || tally.Shown.GetValueOrDefault(a.Id) < a.DailyCap).ToList();
            if (eligible.Count == 0)
            {
                return null;
            }
            pick = Pick(eligible);
            tally.Fills[format] = tally.Fills.GetValueOrDefault(format) + 1;
        }
        var duration = format == "rewarded" ? pick.RewardedDuration : pick.Duration;
        // eCPM is the price of 1000 impressions, so an eCPM of 4.0 is 0.004 per impression, or
        // 4000 micros.
        var micros = (long)Math.Round((pick.Ecpm ?? source.Ecpm) * 1000);
        // Awaited so that the row is committed before the client learns the response id, since
        // RecordAsync and RewardAsync look it up.
        await fills.StoreAsync(new AdFillLog.Row(responseId, playerId, day, pick.Id, format, inventory, now, duration, micros));
        return new Filled(pick, responseId, micros, snap.Currency, secrets?.Issue(responseId, playerId), duration);
    }

    /// <summary>
    /// Needs at least one ad with a positive weight. With weights 3 and 2 the roll is 0 to 4: a
    /// roll of 2 gives -1 at the first ad and picks it, while 3 gives 0 there, then -2, and picks
    /// the second.
    /// </summary>
    private static AdInventory.Creative Pick(List<AdInventory.Creative> ads)
    {
        var roll = Random.Shared.Next(ads.Sum(a => a.Weight));
        foreach (var a in ads)
        {
            roll -= a.Weight;
            if (roll < 0)
            {
                return a;
            }
        }
        // The roll is below the total weight, so the loop has returned by now; the compiler still
        // needs a result here.
        return ads[^1];
    }

    /// <summary>Records the first impression or click of a fill of this player's; false when there is no such fill.</summary>
    public Task<bool> RecordAsync(long playerId, string responseId, bool click)
    {
        // A column name cannot be an SQL parameter, so it is chosen from these two literals.
        var column = click ? "click_at" : "impression_at";
        return server.Store.SqlAsync(async (c, tx) =>
        {
            var fill = (await AdSql.RowsAsync(c, tx, "SELECT day, creative FROM ad_fills WHERE response_id = @r AND player_id = @p",
                ("r", responseId), ("p", playerId))).SingleOrDefault();
            if (fill is null)
            {
                return false;
            }
            // The IS NULL condition keeps the first time. A repeated report changes no row and
            // still returns true, and it cannot move the impression time that RewardAsync measures
            // from.
            var first = await AdSql.ExecAsync(c, tx, $"UPDATE ad_fills SET {column} = @now WHERE response_id = @r AND player_id = @p AND {column} IS NULL",
                ("now", server.Now), ("r", responseId), ("p", playerId));
            // Counts first impressions only, on the day stored with the fill, which may not be the
            // player's current day.
            if (!click && first == 1)
            {
                fills.CountImpression(playerId, Convert.ToInt64(fill[0]), (string)fill[1]!);
            }
            return true;
        });
    }

    /// <summary>The outcome of a grant: what was added, or why nothing was, and the seconds until the next one.</summary>
    public sealed record Grant(bool Granted, int Gems, int Coins, long Wait, string? Reason);

    /// <summary>
    /// Spends a reward token and grants its kind, all in one decision: a token is good once, for the player it was
    /// issued to, and only after the ad's full length has run since its impression.
    /// </summary>
    public async Task<Grant> RewardAsync(PlayerRecord caller, string token, string kind, Guid? ride)
    {
        var responseId = (await TokensAsync()).Verify(token, caller.Id) ?? throw ApiError.Forbidden("not a reward token of this player");
        if (!RewardKinds.Contains(kind))
        {
            throw ApiError.BadRequest($"unknown kind; expected one of {string.Join(", ", RewardKinds)}");
        }
        var now = server.Now;
        var config = server.Config.Configuration;
        return await server.WithPlayerAsync(caller, async p =>
        {
            var fill = (await server.Store.SqlAsync((c, tx) => AdSql.RowsAsync(c, tx,
                "SELECT format, impression_at, duration, spent_at FROM ad_fills WHERE response_id = @r AND player_id = @p",
                ("r", responseId), ("p", p.Id)))).SingleOrDefault() ?? throw ApiError.NotFound("no such ad");
            if ((string)fill[0]! != "rewarded")
            {
                throw ApiError.Conflict("only a rewarded ad earns a reward");
            }
            // An early refusal with a clear message. The conditional UPDATE further down decides
            // between attempts that both get past this point.
            if (fill[3] is not null)
            {
                throw ApiError.Conflict("this reward token was already used");
            }
            // With an impression at 1000 and a duration of 18, the reward is open from 1017, one
            // second before the full length. An ad with no recorded impression never qualifies.
            if (fill[1] is null || now + CompletionSlackSeconds < Convert.ToInt64(fill[1]) + Convert.ToInt64(fill[2]))
            {
                throw ApiError.Conflict("the ad was not watched to its end");
            }
            var (gems, coins, reference) = (0, 0, (string?)null);
            switch (kind)
            {
                case "ad-gems":
                {
                    gems = (int)(Fields.AsLong(config["adGems"]) ?? 0);
                    var wait = p.AdGemsAt + server.Config.AdGemsInterval - now;
                    if (gems <= 0)
                    {
                        throw ApiError.Conflict("ad gems are switched off");
                    }
                    if (wait > 0)
                    {
                        // Returns before the token is spent, so the same token can still be used
                        // once the wait is over.
                        return new Grant(false, 0, 0, wait, "waiting");
                    }
                    p.AdGemsAt = now;
                    break;
                }
                case "free-gift":
                {
                    // Looks for an ad already spent on a free gift since the last gift was taken;
                    // such a row means that this gift has been doubled.
                    var doubled = await server.Store.SqlAsync((c, tx) => AdSql.ScalarAsync(c, tx,
                        "SELECT 1 FROM ad_fills WHERE player_id = @p AND spent_kind = 'free-gift' AND spent_at >= @fg", ("p", p.Id), ("fg", p.FreeGiftAt)));
                    // A negative FreeGiftAt means no gift was ever taken. Doubling is possible
                    // only between taking a gift and the moment the next one is due.
                    if (p.FreeGiftAt < 0 || now - p.FreeGiftAt >= server.Config.FreeGiftInterval || doubled is not null)
                    {
                        throw ApiError.Conflict("there is no free gift to double");
                    }
                    gems = (int)(Fields.AsLong(config["freeGift"]) ?? 0);
                    break;
                }
                case "double-earnings":
                {
                    var uuid = ride ?? throw ApiError.BadRequest("\"ride\" is missing");
                    reference = uuid.ToString("D");
                    // The amount comes from the stored ride of this player, not from the request.
                    var rideCoins = await server.Store.SqlAsync((c, tx) => AdSql.ScalarAsync(c, tx,
                        "SELECT coins FROM rides WHERE uuid = @u AND player_id = @p", ("u", reference), ("p", p.Id)));
                    coins = Convert.ToInt32(rideCoins ?? throw ApiError.NotFound("no such ride of this player"));
                    break;
                }
            }
            // Only one of several parallel attempts can find spent_at still NULL, so the others
            // see 0 changed rows and are refused.
            var spent = await server.Store.SqlAsync((c, tx) => AdSql.ExecAsync(c, tx,
                "UPDATE ad_fills SET spent_at = @now, spent_kind = @k, spent_ref = @ref WHERE response_id = @r AND spent_at IS NULL",
                ("now", now), ("k", kind), ("ref", reference), ("r", responseId)));
            if (spent != 1)
            {
                throw ApiError.Conflict("this reward token was already used");
            }
            var state = PlayerState.Parse(p.StateJson);
            // The ledger's tokens make each ad pay once and each ride's earnings double once, in any process.
            var ledgerToken = kind == "double-earnings" ? $"double-earnings:{reference}" : $"ad:{responseId}";
            // A free gift is booked as "rewarded-ad" here, while spent_kind keeps "free-gift". The
            // ledger token for doubled earnings names the ride, so a second ad for the same ride
            // is refused too.
            if (!await Ledger.PostAsync(server, p, state, new LedgerEntry(now, "grant", kind == "free-gift" ? "rewarded-ad" : kind, gems, coins,
                Ledger.ItemJson(("ad", responseId), ("ride", reference)), ledgerToken)))
            {
                throw ApiError.Conflict(kind == "double-earnings" ? "this ride's earnings were already doubled" : "this reward token was already used");
            }
            p.StateJson = state.ToJsonString();
            await server.Store.UpdatePlayerAsync(p);
            return new Grant(true, gems, coins, kind == "ad-gems" ? server.Config.AdGemsInterval : 0, null);
        });
    }

    /// <summary>Takes the free gift when its waiting time is over on the server's clock.</summary>
    public async Task<Grant> FreeGiftAsync(PlayerRecord caller)
    {
        var now = server.Now;
        var gems = (int)(Fields.AsLong(server.Config.Configuration["freeGift"]) ?? 0);
        return await server.WithPlayerAsync(caller, async p =>
        {
            // A player who never took a gift waits 0. With the last gift at 10000, an interval of
            // 14400 and the time at 20000, the wait is 4400 seconds.
            var wait = p.FreeGiftAt < 0 ? 0 : p.FreeGiftAt + server.Config.FreeGiftInterval - now;
            if (wait > 0)
            {
                return new Grant(false, 0, 0, wait, "waiting");
            }
            var state = PlayerState.Parse(p.StateJson);
            await Ledger.PostAsync(server, p, state, new LedgerEntry(now, "grant", "free-gift", gems, 0, "{}", $"free-gift:{p.Id}:{now}"));
            // Starts the next wait and also opens the period in which RewardAsync may double this
            // gift.
            p.FreeGiftAt = now;
            p.StateJson = state.ToJsonString();
            await server.Store.UpdatePlayerAsync(p);
            return new Grant(true, gems, 0, server.Config.FreeGiftInterval, null);
        });
    }

    private async Task<AdTokens> TokensAsync()
    {
        if (tokens is { } t)
        {
            return t;
        }
        await secretGate.WaitAsync();
        try
        {
            // Checked again inside the gate, because another caller may have built the tokens
            // while this one waited.
            if (tokens is null)
            {
                // A configured secret counts only from 16 characters up; a shorter or missing one
                // falls back to the stored secret.
                var secret = Environment.GetEnvironmentVariable(AdTokens.SecretVariable) is { Length: >= 16 } configured
                    ? System.Text.Encoding.UTF8.GetBytes(configured)
                    : Convert.FromBase64String(await server.Store.SqlAsync(async (c, tx) =>
                    {
                        var stored = await AdSql.ScalarAsync(c, tx, "SELECT value FROM ad_secrets WHERE name = 'reward-token'");
                        if (stored is string s)
                        {
                            return s;
                        }
                        // Kept in the database so that tokens issued before a restart still verify
                        // afterwards.
                        var fresh = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
                        await AdSql.ExecAsync(c, tx, "INSERT INTO ad_secrets (name, value) VALUES ('reward-token', @v)", ("v", fresh));
                        return fresh;
                    }));
                tokens = new AdTokens(secret);
            }
            return tokens;
        }
        finally
        {
            // Released on failure too. The field is then still null, so the next caller tries
            // again.
            secretGate.Release();
        }
    }
}
