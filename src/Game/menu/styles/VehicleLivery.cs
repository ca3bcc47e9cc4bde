using Quarnel.Engine;
using Quarnel.Engine.Rendering;

namespace Styles;

/// <summary>
/// A paint scheme for one vehicle: the material its paint renderers take ("Styles/Liveries/VEHICLE/NAME").
/// A livery without a material puts the vehicle's own paint back.
/// </summary>
public sealed class VehicleLivery : Style
{
    public const string Folder = "Styles/Liveries/";

    /// <summary>The vehicle's identifier.</summary>
    public string identifier = "";

    public Material? material;

    public LiveryDesign design = new();

    public override string Kind => "livery";

    public override Color MainColor => material?.Color is { } c && design.pattern == "solid" ? c : StyleColors.Parse(design.colors, 0, "#E53935");

    protected override string Label => "Livery";

    /// <summary>A paint scheme has one name for every vehicle: "style.livery." + asset name.</summary>
    public override string TitleKey => ("style.livery." + name).ToLowerInvariant();

    /// <summary>Loads by path below the folder: "jeep/flames".</summary>
    public static VehicleLivery? Load(string identifier)
    {
        var slash = identifier.IndexOf('/', StringComparison.Ordinal);
        return slash <= 0 ? null : Load(identifier[..slash], identifier[(slash + 1)..]);
    }

    public static VehicleLivery? Load(string vehicle, string name)
    {
        StyleCatalog.EnsureLiveries(vehicle);
        return StyleCatalog.Load<VehicleLivery>(Folder + vehicle + "/" + name);
    }

    public static Task<VehicleLivery?> LoadAsync(string identifier) => Task.FromResult(Load(identifier));

    public static Task<VehicleLivery?> LoadAsync(string vehicle, string name) => Task.FromResult(Load(vehicle, name));

    public static VehicleLivery[] LoadAll(string vehicle) => LoadList(vehicle)?.AllStyles.OfType<VehicleLivery>().ToArray() ?? [];

    public static StyleList? LoadList(string vehicle)
    {
        StyleCatalog.EnsureLiveries(vehicle);
        return StyleList.Load(Folder + vehicle + "/");
    }
}
