using Quarnel.Engine;

namespace Styles;

/// <summary>
/// A driver outfit: one part for each of the ten body slots of the ragdoll ("Styles/Outfits/"). A part is the
/// recipe of its mesh; the driver builds it to the size of its own limb (drivers differ per vehicle).
/// </summary>
public sealed class Outfit : Style
{
    public const string Folder = "Styles/Outfits/";

    public OutfitPart head = new();
    public OutfitPart body = new();
    public OutfitPart rightUpperArm = new();
    public OutfitPart rightForearm = new();
    public OutfitPart leftUpperArm = new();
    public OutfitPart leftForearm = new();
    public OutfitPart rightThigh = new();
    public OutfitPart rightShank = new();
    public OutfitPart leftThigh = new();
    public OutfitPart leftShank = new();

    public OutfitDesign design = new();

    /// <summary>The ten slot names, as the driver names its parts.</summary>
    public static readonly string[] SlotNames =
        ["head", "body", "rightUpperArm", "rightForearm", "leftUpperArm", "leftForearm", "rightThigh", "rightShank", "leftThigh", "leftShank"];

    public override string Kind => "outfit";

    public override Color MainColor => StyleColors.Hex(design.shirt, "#2E7D32");

    protected override string Label => "Outfit";

    /// <summary>The part of a slot by its name, or null for an unknown name.</summary>
    public OutfitPart? Part(string slot) => slot switch
    {
        "head" => head,
        "body" => body,
        "rightUpperArm" => rightUpperArm,
        "rightForearm" => rightForearm,
        "leftUpperArm" => leftUpperArm,
        "leftForearm" => leftForearm,
        "rightThigh" => rightThigh,
        "rightShank" => rightShank,
        "leftThigh" => leftThigh,
        "leftShank" => leftShank,
        _ => null,
    };

    public static Outfit? Load(string identifier) => StyleCatalog.Load<Outfit>(Folder + identifier);

    public static Task<Outfit?> LoadAsync(string identifier) => StyleCatalog.LoadAsync<Outfit>(Folder + identifier);

    public static Outfit[] LoadAll() => LoadList()?.AllStyles.OfType<Outfit>().ToArray() ?? [];

    public static StyleList? LoadList() => StyleList.Load(Folder);
}
