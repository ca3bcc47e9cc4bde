using System.Text.Json;

namespace Quarnel.Server.Game;

/// <summary>A vehicle's prices as the catalogue gives them, and the physical limits the ghost check holds its rides to:
/// its top speed on the flat (world units per second) and its size (the farthest point of the body from its origin).</summary>
internal sealed record VehiclePrice(string Id, int Coins, int Gems, int EarlyAccessGems, double TopSpeed = Economy.UnknownTopSpeed, double Size = 2.5);

/// <summary>The server's prices: vehicles and their upgrades from the content (settings.json and vehicles/*.json), levels
/// and the conversion rate from the operator's configuration.</summary>
internal sealed class Economy
{
    /// <summary>Top speed assumed for a vehicle file that names no speed (units/s).</summary>
    public const double UnknownTopSpeed = 30;

    private static readonly int[] DefaultUpgradeFactors = [1, 2, 4, 8, 16, 23, 30, 37, 44, 50];

    private readonly Dictionary<string, VehiclePrice> vehicles;

    public Economy(string freeVehicle, IEnumerable<VehiclePrice> vehicles, IReadOnlyList<int> upgradeFactors, int upgradeDivider)
    {
        FreeVehicle = freeVehicle;
        this.vehicles = vehicles.ToDictionary(v => v.Id, StringComparer.Ordinal);
        UpgradeFactors = upgradeFactors;
        UpgradeDivider = upgradeDivider;
    }

    public static Economy Empty { get; } = new("jeep", [], DefaultUpgradeFactors, 100);

    public string FreeVehicle { get; }
    public IReadOnlyList<int> UpgradeFactors { get; }
    public int UpgradeDivider { get; }

    /// <summary>True when the catalogue was read (a server without content trusts the game's prices).</summary>
    public bool Knows => vehicles.Count > 0;

    public VehiclePrice? Vehicle(string id) => vehicles.GetValueOrDefault(id);

    /// <summary>The coin price of upgrade level <paramref name="level"/> (2..11) of a vehicle.</summary>
    public int UpgradePrice(VehiclePrice vehicle, int level)
    {
        var priceBase = UpgradeDivider == 0 ? 0 : vehicle.Coins / UpgradeDivider;
        return level is >= 2 and <= 11 && level - 2 < UpgradeFactors.Count ? priceBase * UpgradeFactors[level - 2] : int.MaxValue;
    }

    /// <summary>Whether gems and coins are a way to pay a coin price: the coins, with the gems counted at the conversion rate
    /// (the game converts gems to cover what its coins lack, and the change may come back as negative coins).</summary>
    public static bool PaysCoinPrice(int price, int gems, int coins, int coinsPerGem) =>
        gems >= 0 && (long)coins + (long)gems * coinsPerGem == price;

    /// <summary>Reads content/settings.json and content/vehicles/*.json; missing or broken files leave the catalogue empty.</summary>
    public static Economy Load(string? content, Action<string>? warn = null)
    {
        if (content is null)
        {
            return Empty;
        }
        var free = "jeep";
        var factors = DefaultUpgradeFactors.ToList();
        var divider = 100;
        try
        {
            using var settings = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(content, "settings.json")));
            var root = settings.RootElement;
            free = root.TryGetProperty("freeVehicleId", out var f) ? f.GetString() ?? free : free;
            if (root.TryGetProperty("upgradePriceFactors", out var fs) && fs.ValueKind == JsonValueKind.Array)
            {
                factors = fs.EnumerateArray().Select(e => e.GetInt32()).ToList();
            }
            divider = root.TryGetProperty("upgradePriceBaseDivider", out var d) ? d.GetInt32() : divider;
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or FormatException)
        {
            warn?.Invoke("settings.json unreadable: " + e.Message);
        }
        var list = new List<VehiclePrice>();
        var folder = Path.Combine(content, "vehicles");
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.GetFiles(folder, "*.json"))
            {
                try
                {
                    using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
                    var v = doc.RootElement;
                    var id = v.TryGetProperty("identifier", out var i) ? i.GetString() : null;
                    if (string.IsNullOrEmpty(id))
                    {
                        continue;
                    }
                    list.Add(new VehiclePrice(id, Int(v, "price"), Int(v, "priceGems"), Int(v, "earlyAccessPrice"), TopSpeed(v), Size(v)));
                }
                catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or FormatException)
                {
                    warn?.Invoke($"vehicle file {Path.GetFileName(file)} skipped: {e.Message}");
                }
            }
        }
        return new Economy(free, list, factors, divider);
    }

    /// <summary>A wheeled vehicle's fastest motor speed (degrees per second, with every upgrade) at its biggest wheel's rim;
    /// a vehicle without wheels names its speed ("maxSpeed" anywhere in the file).</summary>
    private static double TopSpeed(JsonElement v)
    {
        if (v.TryGetProperty("tuning", out var t) && t.TryGetProperty("minMotorSpeed", out var min) && t.TryGetProperty("deltaMotorSpeed", out var delta) &&
            v.TryGetProperty("body", out var body))
        {
            var radius = body.EnumerateObject().Where(p => p.Value.ValueKind == JsonValueKind.Object && p.Value.TryGetProperty("radius", out _))
                .Select(p => p.Value.GetProperty("radius").GetDouble()).DefaultIfEmpty(0.5).Max();
            return Math.Abs(min.GetDouble() + delta.GetDouble()) * Math.PI / 180 * radius;
        }
        return Find(v, "maxSpeed") ?? UnknownTopSpeed;
    }

    private static double Size(JsonElement v)
    {
        if (!v.TryGetProperty("body", out var body))
        {
            return 2.5;
        }
        var size = 0.0;
        foreach (var part in body.EnumerateObject())
        {
            if (part.Value.ValueKind == JsonValueKind.Array)
            {
                foreach (var p in part.Value.EnumerateArray().Where(p => p.ValueKind == JsonValueKind.Array && p.GetArrayLength() >= 2))
                {
                    size = Math.Max(size, Math.Sqrt(p[0].GetDouble() * p[0].GetDouble() + p[1].GetDouble() * p[1].GetDouble()));
                }
            }
            else if (part.Value.ValueKind == JsonValueKind.Object && part.Value.TryGetProperty("position", out var pos) && pos.GetArrayLength() >= 2)
            {
                var r = part.Value.TryGetProperty("radius", out var rr) ? rr.GetDouble() : 0;
                size = Math.Max(size, Math.Sqrt(pos[0].GetDouble() * pos[0].GetDouble() + pos[1].GetDouble() * pos[1].GetDouble()) + r);
            }
        }
        return size > 0 ? size : 2.5;
    }

    private static double? Find(JsonElement e, string key)
    {
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == key && p.Value.ValueKind == JsonValueKind.Number)
            {
                return p.Value.GetDouble();
            }
            if (p.Value.ValueKind == JsonValueKind.Object && Find(p.Value, key) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static int Int(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : 0;
}
