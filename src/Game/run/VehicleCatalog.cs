using Quarnel.Engine;

/// <summary>Registers the vehicles of content/vehicles/ as templates under "Vehicles/" and as catalogue vehicles.</summary>
public static class VehicleCatalog
{
    private static readonly Dictionary<string, VehicleData> vehicles = new(StringComparer.Ordinal);

    public static IReadOnlyDictionary<string, VehicleData> All => vehicles;

    /// <summary>Reads every vehicle file and registers its template; a broken file is logged and left out.</summary>
    public static void Register()
    {
        var dir = Resources.ContentPath("vehicles");
        if (Directory.Exists(dir))
        {
            foreach (var file in Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal))
            {
                var data = VehicleData.Parse(File.ReadAllText(file), out var error);
                if (data is null)
                {
                    Debug.LogError($"Vehicle file {Path.GetFileName(file)}: {error}");
                    continue;
                }
                Register(data);
            }
        }
        GameSettings.VehicleResolver = Resolve;
    }

    public static void Register(VehicleData data)
    {
        vehicles[data.identifier] = data;
        Resources.Register(VehicleDescriptor.ResourceFolder + data.identifier, new VehicleDescriptor(data.identifier, VehicleFactory.Template(data)));
    }

    /// <summary>The catalogue's view of a vehicle: identity and prices, with no scene object behind it.</summary>
    private static CarScript? Resolve(string identifier)
    {
        if (!vehicles.TryGetValue(identifier, out var data))
        {
            return null;
        }
        CarScript car = data.kind == "hovercraft" ? new HovercraftScript() : new RustyScript();
        car.identifier = data.identifier;
        car.price = data.price;
        car.priceGems = data.priceGems;
        car.earlyAccessPrice = data.earlyAccessPrice;
        car.upgradeParts = (int[])data.upgradeParts.Clone();
        return car;
    }
}
