using Quarnel.Engine;
using Quarnel.Engine.Rendering;
using Styles;

/// <summary>The ragdoll driver: its ten body parts, which an outfit can dress.</summary>
public sealed class Driver : Behaviour
{
    public GameObject? head;
    public GameObject? body;
    public GameObject? rightUpperArm;
    public GameObject? rightForearm;
    public GameObject? leftUpperArm;
    public GameObject? leftForearm;
    public GameObject? rightThigh;
    public GameObject? rightShank;
    public GameObject? leftThigh;
    public GameObject? leftShank;

    /// <summary>What each slot draws and its size, so that an outfit's parts fit this driver.</summary>
    public readonly Dictionary<string, DriverSlot> slots = new(StringComparer.Ordinal);

    /// <summary>The outfit worn now (null: the look the driver was built with).</summary>
    public Outfit? outfit;

    /// <summary>Puts the outfit's ten parts on the ten slots; no outfit changes nothing.</summary>
    public void SetOutfit(Outfit? outfit)
    {
        if (outfit is null)
        {
            return;
        }
        this.outfit = outfit;
        foreach (var (name, slot) in slots)
        {
            if (outfit.Part(name) is not { } part || slot.renderer is null || slot.renderer == null)
            {
                continue;
            }
            slot.renderer.Mesh = name == "head"
                ? OutfitArt.HeadMesh(part, slot.thickness / 2)
                : OutfitArt.LimbMesh(part, slot.length, slot.thickness, slot.shade);
        }
    }

    /// <summary>Remembers a slot's renderer and size (the head's thickness is its diameter).</summary>
    public void AddSlot(string name, MeshRenderer renderer, float length, float thickness, float shade = 1) =>
        slots[name] = new DriverSlot { renderer = renderer, length = length, thickness = thickness, shade = shade };
}

/// <summary>One body slot of a driver: its renderer, length and thickness, and the shade of its side.</summary>
public sealed class DriverSlot
{
    public MeshRenderer? renderer;
    public float length;
    public float thickness;
    public float shade = 1;
}
