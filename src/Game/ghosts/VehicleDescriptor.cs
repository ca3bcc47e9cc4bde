using Quarnel.Engine;
using Quarnel.Engine.Rendering;

/// <summary>The asset that maps a vehicle identifier to its vehicle template, registered under "Vehicles/" + identifier.</summary>
public sealed class VehicleDescriptor
{
    /// <summary>Resource folder of the descriptors.</summary>
    public const string ResourceFolder = "Vehicles/";

    /// <summary>The vehicle template; a descriptor without one names no vehicle.</summary>
    public Template? vehicle;

    /// <summary>The vehicle's picture in menus.</summary>
    public Texture2D? icon;

    private readonly string? _identifier;

    public VehicleDescriptor(string identifier, Template? vehicle, Texture2D? icon = null)
    {
        _identifier = identifier;
        this.vehicle = vehicle;
        this.icon = icon;
    }

    /// <summary>The identifier of the vehicle the template builds, or none without a template.</summary>
    public string? identifier => vehicle is null ? null : _identifier;

    public static VehicleDescriptor? Load(string identifier) =>
        IsPlainIdentifier(identifier) ? Resources.Load<VehicleDescriptor>(ResourceFolder + identifier) : null;

    /// <summary>Loads the descriptor; none for an unknown vehicle or an identifier that is not a plain name (ghost files come from outside).</summary>
    public static Task<VehicleDescriptor?> LoadAsync(string identifier) =>
        IsPlainIdentifier(identifier) ? Resources.LoadAsync<VehicleDescriptor>(ResourceFolder + identifier) : Task.FromResult<VehicleDescriptor?>(null);

    /// <summary>The identifiers of all descriptors, in resource order.</summary>
    public static string[] GetAllIdentifiers() =>
        Resources.LoadAll<VehicleDescriptor>(ResourceFolder).Select(d => d.identifier).OfType<string>().ToArray();

    private static bool IsPlainIdentifier(string? identifier) =>
        !string.IsNullOrEmpty(identifier) && identifier.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.') && !identifier.Contains("..", StringComparison.Ordinal);
}
