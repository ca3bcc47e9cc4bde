using Quarnel.Engine;

namespace Styles;

/// <summary>An object worn on the driver's head (helmets, caps, hats, a crown …); "Styles/Headgear/".</summary>
public sealed class Headgear : Style
{
    public const string Folder = "Styles/Headgear/";

    /// <summary>The object worn; built around a head of radius 1 at the origin, scaled to the wearer's head.</summary>
    public Template? headgear;

    public HeadgearDesign design = new();

    public override string Kind => "headgear";

    public override Color MainColor => StyleColors.Parse(design.colors, 0, "#F4511E");

    protected override string Label => "Headgear";

    public static Headgear? Load(string identifier) => StyleCatalog.Load<Headgear>(Folder + identifier);

    public static Task<Headgear?> LoadAsync(string identifier) => StyleCatalog.LoadAsync<Headgear>(Folder + identifier);

    public static Headgear[] LoadAll() => LoadList()?.AllStyles.OfType<Headgear>().ToArray() ?? [];

    public static StyleList? LoadList() => StyleList.Load(Folder);
}
