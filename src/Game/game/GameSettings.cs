using System.Text.Json.Serialization;
using Quarnel.Engine;

/// <summary>
/// The game settings asset ("GameSettings", content/settings.json): the level catalogue in play order, the
/// worlds, the vehicles in garage order, the free vehicle and the upgrade price table.
/// </summary>
public class GameSettings
{
    public const string file = "GameSettings";
    public const int upgradePriceTierCount = 4;
    public const int upgradeLevelCount = 20;
    public static readonly int[] upgradePriceFactorsDefault = [1, 2, 4, 8, 16, 23, 30, 37, 44, 50];

    /// <summary>Finds the vehicle component for an identifier; the vehicle code installs its template lookup here.</summary>
    public static Func<string, CarScript?>? VehicleResolver;

    private CarScript? _freeVehicle;

    /// <summary>The identifier of the vehicle every player owns.</summary>
    public string freeVehicleId = "jeep";
    /// <summary>Identifiers of the levels that have a scene, in play order.</summary>
    [JsonPropertyName("levels")]
    public string[] levelIds = [];
    /// <summary>World identifiers in display order; each has a file content/worlds/ID.json.</summary>
    [JsonPropertyName("worlds")]
    public string[] worldIds = [];
    /// <summary>The vehicles in garage order with their prices.</summary>
    public VehicleRecord[] vehicles = [];
    public float rotationAlertMin = 45;
    public float rotationAlertMax = 90;
    public int[] upgradePriceFactors = (int[])upgradePriceFactorsDefault.Clone();
    public int upgradePriceBaseDivider = 100;
    public int[] upgradePrices = new int[76];

    /// <summary>The playable catalogue, in play order.</summary>
    [JsonIgnore]
    public Level[] levels = [];
    /// <summary>Every world, in display order, with all its catalogue records (playable or not).</summary>
    [JsonIgnore]
    public World[] worlds = [];

    [JsonIgnore]
    public CarScript? freeVehicle
    {
        get => _freeVehicle ??= GetVehicle(freeVehicleId);
        set => _freeVehicle = value;
    }

    public static int UpgradePriceIndex(int tier, int level) =>
        level is >= 2 and <= upgradeLevelCount && tier is >= 1 and <= upgradePriceTierCount ? level + 19 * tier - 21 : -1;

    public int UpgradePrice(int tier, int level)
    {
        var index = UpgradePriceIndex(tier, level);
        return index < 0 || index >= upgradePrices.Length ? 0 : upgradePrices[index];
    }

    /// <summary>The vehicle component for <paramref name="identifier"/>: the vehicle code's template when installed, else one made from the catalogue record.</summary>
    public CarScript? GetVehicle(string? identifier)
    {
        if (string.IsNullOrEmpty(identifier))
        {
            return null;
        }
        if (VehicleResolver?.Invoke(identifier) is { } resolved)
        {
            return resolved;
        }
        var record = vehicles.FirstOrDefault(v => v.identifier == identifier);
        return record is null ? null : record.ToCarScript();
    }

    public Level? FindLevel(string? identifier) => levels.FirstOrDefault(l => l.identifier == identifier);

    /// <summary>Reads settings.json and the world files it names from the content folder; throws with a clear message on bad content.</summary>
    public static GameSettings LoadFromContent()
    {
        var settingsPath = Resources.ContentPath("settings.json");
        var settings = ReadJson<GameSettings>(settingsPath);
        var worlds = new List<World>();
        foreach (var id in settings.worldIds)
        {
            var world = ReadJson<World>(Resources.ContentPath($"worlds/{id}.json"));
            if (world.identifier != id)
            {
                throw new InvalidDataException($"content/worlds/{id}.json names the world \"{world.identifier}\".");
            }
            worlds.Add(world);
        }
        settings.Link(worlds);
        return settings;
    }

    /// <summary>Links worlds and levels, numbers them and picks the playable catalogue named by <see cref="levelIds"/>.</summary>
    public void Link(IEnumerable<World> allWorlds)
    {
        worlds = allWorlds.OrderBy(w => w.index).ToArray();
        var byId = new Dictionary<string, Level>();
        foreach (var world in worlds)
        {
            for (var i = 0; i < world.levels.Count; i++)
            {
                var level = world.levels[i];
                level.world = world;
                level.index = i;
                if (string.IsNullOrEmpty(level.name))
                {
                    level.name = level.identifier;
                }
                if (!byId.TryAdd(level.identifier, level))
                {
                    throw new InvalidDataException($"The level \"{level.identifier}\" is listed twice in the catalogue.");
                }
            }
        }
        var playable = new List<Level>();
        foreach (var id in levelIds)
        {
            if (!byId.TryGetValue(id, out var level))
            {
                throw new InvalidDataException($"settings.levels names \"{id}\", which no world lists.");
            }
            if (playable.Contains(level))
            {
                throw new InvalidDataException($"settings.levels names \"{id}\" twice.");
            }
            level.fullIndex = playable.Count;
            playable.Add(level);
        }
        levels = playable.ToArray();
    }

    private static T ReadJson<T>(string path)
    {
        try
        {
            return System.Text.Json.JsonSerializer.Deserialize<T>(File.ReadAllBytes(path), Resources.JsonOptions)
                ?? throw new InvalidDataException($"{path} is empty.");
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new InvalidDataException($"{path} is not valid: {e.Message}", e);
        }
    }

    /// <summary>A vehicle's catalogue record: identifier and prices.</summary>
    public class VehicleRecord
    {
        public string identifier = "";
        /// <summary>Coin price.</summary>
        public int price;
        /// <summary>Gem price; above 0 makes the vehicle gem-priced.</summary>
        public int priceGems;
        public int earlyAccessPrice;
        public string gameServicesUnlockAchievement = "";

        public CarScript ToCarScript() => new()
        {
            identifier = identifier,
            price = price,
            priceGems = priceGems,
            earlyAccessPrice = earlyAccessPrice,
            gameServicesUnlockAchievement = gameServicesUnlockAchievement,
        };
    }
}
