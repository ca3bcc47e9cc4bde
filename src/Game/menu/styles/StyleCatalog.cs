using System.Text.Json;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;

namespace Styles;

/// <summary>
/// Makes the styles of content/styles/ into assets: headgear and outfits under their folders, and the
/// liveries of every vehicle (the same paint schemes for each, painted on that vehicle's paint materials),
/// each folder with its "_List". Assets are built on first use and kept.
/// </summary>
public static class StyleCatalog
{
    public const string LiveriesFile = "styles/liveries.json";
    public const string OutfitsFile = "styles/outfits.json";
    public const string HeadgearFile = "styles/headgear.json";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, object> Assets = new(StringComparer.OrdinalIgnoreCase);
    private static readonly HashSet<string> LiveryVehicles = new(StringComparer.Ordinal);
    private static StyleFile<LiveryDesign>? _liveries;
    private static string? _registeredFor;

    /// <summary>Registers the headgear and outfit folders and the liveries of the catalogue's vehicles (once per content folder).</summary>
    public static void Register()
    {
        lock (Gate)
        {
            if (_registeredFor == Resources.ContentRoot)
            {
                return;
            }
            _registeredFor = Resources.ContentRoot;
            Assets.Clear();
            LiveryVehicles.Clear();
            _liveries = Read<LiveryDesign>(LiveriesFile);
            var headgear = Read<HeadgearDesign>(HeadgearFile);
            var outfits = Read<OutfitDesign>(OutfitsFile);
            RegisterFolder(Headgear.Folder, headgear, d => d.name, d => HeadgearArt.Create(d));
            RegisterFolder(Outfit.Folder, outfits, d => d.name, d => OutfitArt.Create(d));
        }
        foreach (var vehicle in VehicleCatalog.All.Keys)
        {
            EnsureLiveries(vehicle);
        }
    }

    /// <summary>Registers the liveries of a vehicle (any vehicle with a template, also one added after start-up).</summary>
    public static void EnsureLiveries(string vehicle)
    {
        Register();
        lock (Gate)
        {
            if (string.IsNullOrEmpty(vehicle) || vehicle.Contains('/', StringComparison.Ordinal) || !LiveryVehicles.Add(vehicle) || _liveries is null)
            {
                return;
            }
            VehicleCatalog.All.TryGetValue(vehicle, out var data);
            RegisterFolder(VehicleLivery.Folder + vehicle + "/", _liveries, d => d.name, d => LiveryPainter.Create(vehicle, d, data));
        }
    }

    public static T? Load<T>(string path) where T : Style
    {
        Register();
        return Resources.Load<T>(path);
    }

    public static Task<T?> LoadAsync<T>(string path) where T : Style => Task.FromResult(Load<T>(path));

    private static void RegisterFolder<T>(string folder, StyleFile<T> file, Func<T, string> nameOf, Func<T, Style> create)
    {
        var designs = file.styles.Where(d => !string.IsNullOrWhiteSpace(nameOf(d))).ToList();
        foreach (var design in designs)
        {
            var path = folder + nameOf(design);
            Resources.Register<Style>(path, () => Get(path, () => create(design)));
        }
        Resources.Register(folder + StyleList.AssetName, () => Get(folder + StyleList.AssetName, () =>
        {
            var list = new StyleList();
            foreach (var design in designs)
            {
                if (Resources.Load<Style>(folder + nameOf(design)) is not { } style)
                {
                    continue;
                }
                (file.defaults.Contains(style.name) ? list.defaultStyles : list.styles).Add(style);
            }
            // Defaults in the order the file names them.
            list.defaultStyles.Sort((a, b) => file.defaults.IndexOf(a.name).CompareTo(file.defaults.IndexOf(b.name)));
            return list;
        }));
    }

    private static T Get<T>(string path, Func<T> build) where T : class
    {
        lock (Gate)
        {
            if (Assets.TryGetValue(path, out var existing))
            {
                return (T)existing;
            }
            var made = build();
            Assets[path] = made;
            return made;
        }
    }

    private static StyleFile<T> Read<T>(string relative)
    {
        var path = Resources.ContentPath(relative);
        try
        {
            return JsonSerializer.Deserialize<StyleFile<T>>(File.ReadAllBytes(path), Resources.JsonOptions) ?? new StyleFile<T>();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Debug.LogError($"Styles: cannot read {relative}: {e.Message}");
            return new StyleFile<T>();
        }
    }

    /// <summary>Sets a style's asset name and key ("style." + kind + "." + name, lower-case).</summary>
    internal static T Named<T>(T style, string name, string? vehicle = null) where T : Style
    {
        style.name = name;
        style.Key = ("style." + style.Kind + "." + (vehicle is null ? "" : vehicle + ".") + name).ToLowerInvariant();
        return style;
    }

    /// <summary>A material showing a texture over white, as every painted style uses.</summary>
    internal static Material TexturedMaterial(string name, Texture2D texture, Color tint) =>
        new("Unlit/Texture", name) { MainTexture = texture, Color = tint };
}
