using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quarnel.Server.Game;

/// <summary>The remote configuration the operator edits: a JSON file re-read when it changes.
/// Holds the "configuration" values sent to games and the server's own tuning (daily reward calendar, invite reward, level prices).</summary>
internal sealed class RemoteConfigFile
{
    /// <summary>Keys games read from "configuration" and the JSON kind each must have.</summary>
    public static readonly IReadOnlyDictionary<string, JsonValueKind> ConfigurationKeys = new Dictionary<string, JsonValueKind>
    {
        ["freeGiftInterval"] = JsonValueKind.Number, ["freeGift"] = JsonValueKind.Number, ["adGems"] = JsonValueKind.Number,
        ["adGemsInterval"] = JsonValueKind.Number, ["ratingAsk"] = JsonValueKind.True, ["ratingThreshold"] = JsonValueKind.Number,
        ["tutorialLength"] = JsonValueKind.Number, ["adFrequency"] = JsonValueKind.Number, ["showAppOpenAds"] = JsonValueKind.True,
        ["mediation"] = JsonValueKind.String, ["disableAds"] = JsonValueKind.True, ["duelAds"] = JsonValueKind.True,
        ["adCounter"] = JsonValueKind.True, ["noRetryAds"] = JsonValueKind.True, ["coinsDivider"] = JsonValueKind.Number,
        ["boatDriverOutfit"] = JsonValueKind.String, ["boatDriverHeadgear"] = JsonValueKind.String,
        ["betaInviteUrl"] = JsonValueKind.String, ["betaInviteText"] = JsonValueKind.String, ["vormak"] = JsonValueKind.String,
        ["vormakText"] = JsonValueKind.String, ["vormakBeta"] = JsonValueKind.True, ["levelCoins"] = JsonValueKind.Object,
        ["defaults"] = JsonValueKind.Object,
    };

    /// <summary>Server tuning keys (outside "configuration").</summary>
    public static readonly IReadOnlyDictionary<string, JsonValueKind> ServerKeys = new Dictionary<string, JsonValueKind>
    {
        ["inviteReward"] = JsonValueKind.Number, ["levelPriceGems"] = JsonValueKind.Number, ["levelPriceStepGems"] = JsonValueKind.Number,
        ["pricedLevels"] = JsonValueKind.Number, ["dailyRewards"] = JsonValueKind.Array,
        ["update"] = JsonValueKind.Object, ["message"] = JsonValueKind.Object,
        ["openingGems"] = JsonValueKind.Number, ["openingCoins"] = JsonValueKind.Number, ["offlineCoinsPerHour"] = JsonValueKind.Number,
        ["profilesPerMinute"] = JsonValueKind.Number, ["profilesPerDay"] = JsonValueKind.Number, ["openingLevels"] = JsonValueKind.Number,
    };

    /// <summary>
    /// Limits file system access under frequent reads, at the price of serving values up to this
    /// old after an edit.
    /// </summary>
    private static readonly TimeSpan RecheckInterval = TimeSpan.FromSeconds(1);

    private readonly string path;
    private readonly TimeProvider clock;
    /// <summary>
    /// Held by Snapshot while it reads or replaces current, loadedStamp and nextCheck.
    /// </summary>
    private readonly Lock gate = new();
    /// <summary>
    /// Treat as read-only once assigned: earlier callers may still hold the same object.
    /// </summary>
    private JsonObject current;
    /// <summary>
    /// Write time belonging to the last accepted content, compared with the file's to detect a
    /// change.
    /// </summary>
    private DateTime loadedStamp;
    /// <summary>
    /// Starts at the type's minimum value, so the first Snapshot call checks the file at once.
    /// </summary>
    private DateTimeOffset nextCheck;

    public RemoteConfigFile(string path, TimeProvider clock)
    {
        this.path = path;
        this.clock = clock;
        if (!File.Exists(path))
        {
            // Several servers starting together may all find it missing: the first one's defaults stay.
            Save(path, Defaults(), replace: false);
        }
        current = Read(path) ?? Defaults();
        loadedStamp = File.GetLastWriteTimeUtc(path);
    }

    /// <summary>Where the operator's file lives; other operator files sit beside it.</summary>
    public string FilePath => path;

    /// <summary>The "configuration" object as games receive it.</summary>
    public JsonObject Configuration => (Snapshot()["configuration"]?.DeepClone() as JsonObject) ?? new JsonObject();

    public int InviteReward => Int("inviteReward", 10);
    public int LevelPriceGems => Int("levelPriceGems", 10);
    public int LevelPriceStepGems => Int("levelPriceStepGems", 2);
    public int PricedLevels => Int("pricedLevels", 2);
    public int FreeGiftInterval => (int)(Http.Fields.AsLong(Configuration["freeGiftInterval"]) ?? 14400);
    public int AdGemsInterval => (int)(Http.Fields.AsLong(Configuration["adGemsInterval"]) ?? 600);
    public int FreeGift => (int)(Http.Fields.AsLong(Configuration["freeGift"]) ?? 5);
    public int AdGems => (int)(Http.Fields.AsLong(Configuration["adGems"]) ?? 2);
    public int CoinsPerGem => (int)Math.Max(1, Http.Fields.AsLong(Configuration["coinsPerGem"]) ?? 750);
    public int RefuelGems => (int)(Http.Fields.AsLong(Configuration["refuelGems"]) ?? 5);

    /// <summary>Balances a new profile may bring from play before its first session (offline from the start).</summary>
    public int OpeningGems => Int("openingGems", 50);
    public int OpeningCoins => Int("openingCoins", 5000);

    /// <summary>Levels beyond the first a new profile may bring unlocked from that play.</summary>
    public int OpeningLevels => Int("openingLevels", 3);

    /// <summary>Coins a device may have earned per hour offline, beyond the rides it reported.</summary>
    public int OfflineCoinsPerHour => Int("offlineCoinsPerHour", 6000);

    /// <summary>New profiles one address may create per minute (a bucket) and per day.</summary>
    public int ProfilesPerMinute => Int("profilesPerMinute", 5);
    public int ProfilesPerDay => Int("profilesPerDay", 40);

    /// <summary>The coin total the operator set for a level ("levelCoins"), or null when the level file's own total holds.</summary>
    public int? LevelCoins(string level) =>
        Configuration["levelCoins"] is JsonObject table && Http.Fields.AsLong(table[level]) is { } coins and > 0 ? (int)coins : null;

    /// <summary>The operator's message ({"id","title","messages","url"}), sent once to each player; null when none is published.</summary>
    public JsonObject? Message => Snapshot()["message"]?.DeepClone() as JsonObject;

    /// <summary>The update notice ({"changelog","bonus"}) for a game older than the published version, else null.</summary>
    public JsonObject? UpdateFor(string clientVersion)
    {
        if (Snapshot()["update"]?.DeepClone() is not JsonObject update || update["version"]?.ToString() is not { } latest ||
            !Version.TryParse(latest, out var published))
        {
            return null;
        }
        if (Version.TryParse(clientVersion, out var client) && client >= published)
        {
            return null;
        }
        update.Remove("version");
        return update;
    }

    /// <summary>
    /// Built anew on every access, and the file may change between two of them. Keep one instance
    /// when a day from DayFor is passed on to ToReply. A missing or invalid list gives the default
    /// calendar.
    /// </summary>
    public DailyRewardCalendar Calendar => DailyRewardCalendar.FromJson(Snapshot()["dailyRewards"]?.DeepClone() as JsonArray);

    /// <summary>A configuration a finished game ships with.</summary>
    public static JsonObject Defaults() => new()
    {
        ["configuration"] = new JsonObject
        {
            ["freeGiftInterval"] = 14400, ["freeGift"] = 5, ["adGems"] = 2, ["adGemsInterval"] = 600, ["ratingAsk"] = true,
            ["ratingThreshold"] = 4, ["tutorialLength"] = 3, ["adFrequency"] = 120, ["showAppOpenAds"] = false,
            ["disableAds"] = false, ["duelAds"] = false, ["adCounter"] = true, ["noRetryAds"] = true, ["coinsDivider"] = 0,
            ["boatDriverHeadgear"] = "baseballCap",
        },
        ["inviteReward"] = 10,
        ["levelPriceGems"] = 10,
        ["levelPriceStepGems"] = 2,
        ["pricedLevels"] = 2,
        ["dailyRewards"] = DailyRewardCalendar.Default.ToJson(),
    };

    /// <summary>Sets one key (a configuration key or a server key) in the file at <paramref name="path"/>;
    /// the value is JSON when it parses as such, else text. Returns an error text or null.</summary>
    public static string? Set(string path, string key, string value)
    {
        // A missing or unreadable file is treated as the defaults, so the save below writes a
        // complete document and not just the one key.
        var doc = File.Exists(path) ? Read(path) ?? Defaults() : Defaults();
        JsonNode? node;
        try
        {
            // The text 5 becomes a number, true a boolean, and hello, which is not JSON, a string.
            // A text key that should hold the digit 5 therefore needs the value in quotes, "5".
            node = JsonNode.Parse(value);
        }
        catch (JsonException)
        {
            node = JsonValue.Create(value);
        }
        // The JSON text null parses to a null node. Its kind matches no entry in the key tables,
        // so a key cannot be set to null.
        var kind = node?.GetValueKind() ?? JsonValueKind.Null;
        if (ConfigurationKeys.TryGetValue(key, out var want))
        {
            if (!KindMatches(want, kind))
            {
                return $"{key} needs a {Describe(want)} value";
            }
            var config = doc["configuration"] as JsonObject ?? new JsonObject();
            config[key] = node;
            // Needed when the object was created just above and is not yet part of the document.
            doc["configuration"] = config;
        }
        else if (ServerKeys.TryGetValue(key, out want))
        {
            if (!KindMatches(want, kind))
            {
                return $"{key} needs a {Describe(want)} value";
            }
            // The kind check has already ensured an array. Validating here reports the problem to
            // the operator, where FromJson would quietly use the default calendar.
            if (key == "dailyRewards" && DailyRewardCalendar.Validate(node as JsonArray) is { } problem)
            {
                return problem;
            }
            doc[key] = node;
        }
        else
        {
            return $"unknown key {key}; known keys: {string.Join(", ", ConfigurationKeys.Keys.Concat(ServerKeys.Keys))}";
        }
        // Reached only after all checks pass, so a refused value leaves the file untouched.
        Save(path, doc);
        return null;
    }

    private JsonObject Snapshot()
    {
        lock (gate)
        {
            var now = clock.GetUtcNow();
            if (now >= nextCheck)
            {
                // Moved forward before the file is touched, so a failing check also waits a full
                // interval before the next try.
                nextCheck = now + RecheckInterval;
                try
                {
                    var stamp = File.GetLastWriteTimeUtc(path);
                    // Any difference counts, so restoring an older file is noticed too. The stamp
                    // is stored only after a successful read; a half-edited file keeps the old
                    // values in use and is tried again at the next check.
                    if (stamp != loadedStamp && Read(path) is { } fresh)
                    {
                        current = fresh;
                        loadedStamp = stamp;
                    }
                }
                catch (IOException)
                {
                    // Keep the last good configuration while the file is being replaced.
                }
            }
            return current;
        }
    }

    /// <summary>
    /// Reads top-level keys only and uses the fallback when AsLong yields null.
    /// </summary>
    private int Int(string key, int fallback) =>
        (int)(Http.Fields.AsLong(Snapshot()[key]) ?? fallback);

    /// <summary>
    /// Null covers a missing file, an I/O failure, malformed JSON and JSON that is not an object;
    /// callers then choose defaults or keep what they have.
    /// </summary>
    private static JsonObject? Read(string path)
    {
        try
        {
            return JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            return null;
        }
    }

    private static void Save(string path, JsonObject doc, bool replace = true)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        // A temporary file of its own for each writer, so writers never trip over each other's half-written file.
        var temp = $"{path}.{Guid.NewGuid():N}.tmp";
        File.WriteAllText(temp, doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        try
        {
            File.Move(temp, path, overwrite: replace);
        }
        catch (IOException) when (!replace && File.Exists(path))
        {
            File.Delete(temp);
        }
    }

    /// <summary>
    /// JSON has separate kinds for true and false, so the key tables use True to mean either: a
    /// wanted True accepts False.
    /// </summary>
    private static bool KindMatches(JsonValueKind want, JsonValueKind have) =>
        want == JsonValueKind.True ? have is JsonValueKind.True or JsonValueKind.False : want == have;

    /// <summary>
    /// Wording for the errors Set returns; True reads as "true/false" because KindMatches accepts
    /// both.
    /// </summary>
    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Number => "number",
        JsonValueKind.True => "true/false",
        JsonValueKind.String => "text",
        JsonValueKind.Object => "JSON object",
        JsonValueKind.Array => "JSON array",
        _ => kind.ToString(),
    };
}
