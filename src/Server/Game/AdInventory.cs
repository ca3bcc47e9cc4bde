/*
 * Holds the house ads as one Snapshot, which is replaced whole and never edited in place. The
 * constructor writes Defaults when the file is missing, then loads it through Read and Parse, and
 * fails if that does not work. After that Current looks at the file's write time at most once per
 * CheckEvery and swaps in a new Snapshot when a changed file parses. Parse is all or nothing: one
 * bad entry rejects the file. Callers should take Current once per decision, so that a reload
 * cannot mix two inventories.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quarnel.Server.Game;

/// <summary>
/// The operator's house-ad inventory, read from "ads.json" beside the configuration file and re-read when it
/// changes: each promotion's look and call to action, the formats and inventory it serves, its weight and daily
/// cap per player; per inventory the fill rate and the house eCPM; per format the daily cap per player.
/// </summary>
internal sealed class AdInventory
{
    public const string FileName = "ads.json";
    /// <summary>A rewarded promotion runs at least this long, so the reward is earned, and at most this long, so it is not a chore.</summary>
    public const int MinRewardedSeconds = 15;
    public const int MaxRewardedSeconds = 30;
    private static readonly TimeSpan CheckEvery = TimeSpan.FromSeconds(5);
    /// <summary>
    /// Both the list of accepted format names and the default for an ad that names none.
    /// </summary>
    private static readonly string[] Formats = ["rewarded", "interstitial", "appOpen", "banner"];

    private readonly string path;
    private readonly TimeProvider clock;
    /// <summary>
    /// Volatile, so a thread that reads the reference after a reload also sees the finished
    /// Snapshot behind it.
    /// </summary>
    private volatile Snapshot current;
    /// <summary>
    /// The file's write time at the last load attempt, whether or not that attempt succeeded.
    /// </summary>
    private DateTime loadedStamp;
    /// <summary>
    /// Starts at the earliest possible time, so the first use of Current checks the file at once.
    /// </summary>
    private DateTimeOffset nextCheck;

    /// <summary>
    /// A bad file at startup throws, because there is no earlier inventory to fall back on as there
    /// is in Current.
    /// </summary>
    public AdInventory(string path, TimeProvider clock)
    {
        this.path = path;
        this.clock = clock;
        if (!File.Exists(path))
        {
            File.WriteAllText(path, Defaults().ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        current = Read(path, out var problem) ?? throw new InvalidDataException($"{path}: {problem}");
        loadedStamp = File.GetLastWriteTimeUtc(path);
    }

    /// <summary>
    /// A Weight of 0 keeps an ad from being picked, a DailyCap of 0 or less means no cap, and a
    /// null Ecpm falls back to that of the inventory. DailyCap is compared with impressions, not
    /// fills.
    /// </summary>
    public sealed record Creative(string Id, string Inventory, string[] Formats, int Weight, int DailyCap, double? Ecpm, int Duration, int RewardedDuration, JsonObject Look);

    /// <summary>
    /// FillRate is the chance that a request is served: 0.9 fills about nine in ten, 1 lets them
    /// all pass and 0 none.
    /// </summary>
    public sealed record Source(double FillRate, double Ecpm);

    /// <summary>
    /// DailyCaps limits fills per format. A format that is absent, or has a cap of 0 or less, is
    /// not limited.
    /// </summary>
    public sealed record Snapshot(string Currency, IReadOnlyDictionary<string, Source> Inventories, IReadOnlyDictionary<string, int> DailyCaps, IReadOnlyList<Creative> Ads);

    /// <summary>The inventory in force; a broken edit keeps the last good one and says why in the log.</summary>
    public Snapshot Current
    {
        get
        {
            var now = clock.GetUtcNow();
            if (now < nextCheck)
            {
                return current;
            }
            // Moved on before the file is touched, so a failing read also waits five seconds
            // before the next try.
            nextCheck = now + CheckEvery;
            try
            {
                var stamp = File.GetLastWriteTimeUtc(path);
                if (stamp != loadedStamp)
                {
                    // Remembered before parsing, so a broken edit is logged once and not tried
                    // again until the file's write time changes.
                    loadedStamp = stamp;
                    if (Read(path, out var problem) is { } fresh)
                    {
                        current = fresh;
                    }
                    else
                    {
                        Console.Error.WriteLine($"{path}: {problem}; keeping the previous inventory");
                    }
                }
            }
            catch (IOException)
            {
                // A file being rewritten is read on the next check.
            }
            return current;
        }
    }

    /// <summary>
    /// Turns unreadable files, malformed JSON and values of the wrong type into a null result with
    /// the reason in problem. A root that is not an object becomes null through the cast and is
    /// reported by Parse.
    /// </summary>
    public static Snapshot? Read(string path, out string? problem)
    {
        try
        {
            return Parse(JsonNode.Parse(File.ReadAllText(path)) as JsonObject, out problem);
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Returns null exactly when it sets problem. Values of the wrong type throw from GetValue
    /// instead, which Read catches, so a direct caller must expect those exceptions. A section that
    /// is missing or of another JSON kind counts as empty.
    /// </summary>
    public static Snapshot? Parse(JsonObject? root, out string? problem)
    {
        problem = null;
        if (root is null)
        {
            problem = "the file must hold one JSON object";
            return null;
        }
        // Inventories are read before the ads, because each ad is checked against these names.
        var inventories = new Dictionary<string, Source>();
        foreach (var (name, node) in root["inventories"] as JsonObject ?? new JsonObject())
        {
            // An omitted fillRate means every request may be filled, and an omitted ecpm means the
            // fills are worth nothing.
            var fill = node?["fillRate"]?.GetValue<double>() ?? 1;
            var ecpm = node?["ecpm"]?.GetValue<double>() ?? 0;
            if (fill is < 0 or > 1 || ecpm is < 0 or > 1000)
            {
                problem = $"inventory {name}: fillRate must lie in 0..1 and ecpm in 0..1000";
                return null;
            }
            inventories[name] = new Source(fill, ecpm);
        }
        var caps = new Dictionary<string, int>();
        foreach (var (format, node) in root["dailyCaps"] as JsonObject ?? new JsonObject())
        {
            caps[format] = node?.GetValue<int>() ?? 0;
        }
        var ads = new List<Creative>();
        foreach (var node in root["ads"] as JsonArray ?? [])
        {
            if (node is not JsonObject ad || ad["id"]?.GetValue<string>() is not { Length: > 0 } id)
            {
                problem = "every ad needs an \"id\"";
                return null;
            }
            // An ad without an inventory belongs to "house", so it is refused if the file does not
            // declare "house".
            var inventory = ad["inventory"]?.GetValue<string>() ?? "house";
            if (!inventories.ContainsKey(inventory))
            {
                problem = $"ad {id}: unknown inventory {inventory}";
                return null;
            }
            // No "formats" array means all four formats, while an empty array means none. A null
            // entry becomes an empty string and is refused as unknown.
            var formats = (ad["formats"] as JsonArray)?.Select(f => f?.GetValue<string>() ?? "").ToArray() ?? Formats;
            if (formats.FirstOrDefault(f => !Formats.Contains(f)) is { } bad)
            {
                problem = $"ad {id}: unknown format {bad}";
                return null;
            }
            // Copies the known keys as plain values, since a JsonNode can have only one parent and
            // the originals belong to the file's tree. Missing texts become empty strings.
            var look = new JsonObject { ["id"] = id };
            foreach (var key in new[] { "title", "text", "top", "bottom", "accent", "scene", "vehicle", "cta", "target" })
            {
                look[key] = ad[key]?.GetValue<string>() ?? "";
            }
            // Unless the ad says otherwise, only those in the "video" inventory have music.
            look["music"] = ad["music"]?.GetValue<bool>() ?? inventory == "video";
            // Odd numbers are pulled into range rather than refused: a weight of -3 becomes 0, a
            // duration of 90 becomes 60, and a rewardedDuration of 10 becomes 15.
            ads.Add(new Creative(id, inventory, formats, Math.Max(0, ad["weight"]?.GetValue<int>() ?? 1), ad["dailyCap"]?.GetValue<int>() ?? 0,
                ad["ecpm"]?.GetValue<double>(), Math.Clamp(ad["duration"]?.GetValue<int>() ?? 5, 1, 60),
                Math.Clamp(ad["rewardedDuration"]?.GetValue<int>() ?? 20, MinRewardedSeconds, MaxRewardedSeconds), look));
        }
        return new Snapshot(root["currency"]?.GetValue<string>() ?? "EUR", inventories, caps, ads);
    }

    /// <summary>
    /// Writes neither "formats" nor "ecpm", so each default ad serves all formats at its
    /// inventory's eCPM.
    /// </summary>
    private static JsonObject Ad(string id, string inventory, int weight, string title, string text, string top, string bottom, string accent,
        string scene, string vehicle, string cta, string target) => new()
    {
        ["id"] = id, ["inventory"] = inventory, ["weight"] = weight, ["dailyCap"] = 12, ["title"] = title, ["text"] = text,
        ["top"] = top, ["bottom"] = bottom, ["accent"] = accent, ["scene"] = scene, ["vehicle"] = vehicle, ["cta"] = cta, ["target"] = target,
        ["duration"] = 5, ["rewardedDuration"] = inventory == "video" ? 25 : 18,
    };

    /// <summary>The inventory written on first start: promotions of the game's own worlds, vehicles, styles and features.</summary>
    public static JsonObject Defaults() => new()
    {
        ["currency"] = "EUR",
        ["inventories"] = new JsonObject
        {
            ["house"] = new JsonObject { ["fillRate"] = 1.0, ["ecpm"] = 4.0 },
            ["video"] = new JsonObject { ["fillRate"] = 0.9, ["ecpm"] = 9.0 },
        },
        ["dailyCaps"] = new JsonObject { ["rewarded"] = 40, ["interstitial"] = 60, ["appOpen"] = 8, ["banner"] = 400 },
        ["ads"] = new JsonArray
        {
            Ad("desert-rally", "house", 3, "Desert Rally", "Dunes, mesas and a sun that never sets. Can you clear them all?", "#F2994A", "#7A2E0E", "#FFE08A", "desert", "jeep", "Ride the dunes", "world:desert"),
            Ad("snow-peaks", "house", 3, "Snow Peaks", "Ice under the tyres, powder in the air. Keep it upright to the summit.", "#9AD0F5", "#1E3F73", "#FFFFFF", "snow", "pickup", "Climb the peaks", "world:snow"),
            Ad("monster-truck", "house", 2, "Big wheels, bigger jumps", "The monster truck soaks up every bump. Upgrade its suspension and fly.", "#6A3DE8", "#1A0B4A", "#FFD23F", "hills", "monster", "Open the garage", "garage:monster"),
            Ad("neon-livery", "house", 2, "Night Neon livery", "Glow through the dark levels with a livery that lights the road.", "#0F0C29", "#302B63", "#24FE41", "night", "jeep", "Visit the body shop", "styles:liveries"),
            Ad("duel-a-friend", "house", 2, "Duel a friend", "Race their ghost, beat their time, send it back. Bragging rights included.", "#11998E", "#0B3D2E", "#F9F871", "forest", "dirtbike", "Start a duel", "duels"),
            Ad("gem-store", "house", 1, "Free gems every few hours", "Open the gem screen for your free gift and watch a promotion for more.", "#C33764", "#1D2671", "#7EE8FA", "city", "", "Get free gems", "gems"),
            Ad("harbour-hover", "video", 3, "Skim the harbour", "The hovercraft glides over water where wheels would sink. Take the docks levels by sea.", "#2193B0", "#0B2F4A", "#B2FEFA", "water", "hovercraft", "Ride the docks", "world:docks"),
            Ad("forest-night-run", "video", 2, "Forest by moonlight", "The forest world at night: fireflies, fog and roots that trip the careless.", "#134E5E", "#0A1F1A", "#C6FFDD", "forest", "jeep", "Play the forest", "world:forest"),
        },
    };
}
