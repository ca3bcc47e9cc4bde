/// <summary>One far hill band of a level's backdrop; it moves with <see cref="follow"/> of the camera's travel.</summary>
public sealed class ParallaxLayerData
{
    public string color = "#6FA86A";
    /// <summary>Distance behind the driving line, in units.</summary>
    public float depth = 40;
    public float height = 8;
    public float amplitude = 4;
    /// <summary>Hill wavelength in units.</summary>
    public float wavelength = 60;
    /// <summary>0 stays with the world, 1 moves with the camera.</summary>
    public float follow = 0.3f;
    public int seed;
    /// <summary>Draws trees along the ridge (a far forest silhouette).</summary>
    public bool trees;
    /// <summary>Shapes along the ridge: "mesas", "derricks", "refinery", "town", "city", "ships", "cranes", "towercranes", "stands"; empty for bare hills.</summary>
    public string skyline = "";
}
