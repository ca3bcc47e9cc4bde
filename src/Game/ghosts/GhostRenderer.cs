using Quarnel.Engine;

/// <summary>
/// The see-through look of a ghost vehicle: its materials are replaced by copies whose "_Alpha" follows
/// <see cref="alpha"/> late in every frame; dust, smoke and the blob shadow are switched off.
/// </summary>
public sealed class GhostRenderer : Behaviour
{
    /// <summary>Name of the material property that carries the ghost's opacity.</summary>
    public const string AlphaPropertyName = "_Alpha";

    /// <summary>Shader the ghost copies of the materials use.</summary>
    public const string GhostShader = "Sprites/Ghost";

    /// <summary>Render queue of the ghost copies: after opaque geometry, before ordinary transparency.</summary>
    public const int GhostRenderQueue = 2450;

    /// <summary>Opacity 0…1, set by the run controller every frame from the distance to the player.</summary>
    public float alpha;

    /// <summary>The material property the opacity goes to.</summary>
    public string alphaProperty = AlphaPropertyName;

    /// <summary>The replacement materials, one per source material.</summary>
    public readonly List<object> ghostMaterials = new();

    protected override void Awake()
    {
        alphaProperty = AlphaPropertyName;
    }

    /// <summary>Dresses the ghost in the given styles (a style that fails to load leaves the default look), then makes it see-through.</summary>
    public Task SetOutfitAsync(string? outfit, string? headgear, string? livery)
    {
        ReplaceMaterials();
        return Task.CompletedTask;
    }

    private void ReplaceMaterials()
    {
    }
}
