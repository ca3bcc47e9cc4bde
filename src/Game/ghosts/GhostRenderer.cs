using Quarnel.Engine;
using Quarnel.Engine.Rendering;

/// <summary>
/// The see-through look of a ghost vehicle: its materials are replaced by copies whose "_Alpha" follows
/// <see cref="alpha"/> late in every frame; dust, smoke and the blob shadow are switched off.
/// </summary>
public sealed class GhostRenderer : Behaviour
{
    /// <summary>Shader the ghost copies of the materials use.</summary>
    public const string GhostShader = "Sprites/Ghost";

    /// <summary>Render queue of the ghost copies: after opaque geometry, before ordinary transparency.</summary>
    public const int GhostRenderQueue = 2450;

    /// <summary>The pale tint a ghost takes on, so that even at its most opaque it reads as a ghost and not a second car.</summary>
    private static readonly Color GhostTint = new(0.82f, 0.9f, 1f);

    /// <summary>How far the ghost's colours move toward <see cref="GhostTint"/> (0…1).</summary>
    private const float GhostTintAmount = 0.45f;

    /// <summary>Opacity 0…1, set by the run controller every frame from the distance to the player.</summary>
    public float alpha = 0.8f;

    /// <summary>Id of the material property the opacity goes to ("_Alpha").</summary>
    public int alphaProperty;

    /// <summary>The replacement materials, one per source material.</summary>
    public readonly List<Material> ghostMaterials = new();

    private readonly Dictionary<Material, Material> _copies = new(ReferenceEqualityComparer.Instance);

    /// <summary>Dresses the ghost before it turns see-through; the run's style layer plugs in here.</summary>
    public static Func<GhostRenderer, string?, string?, string?, Task>? ApplyStylesAsync { get; set; }

    protected override void Awake()
    {
        alphaProperty = Material.PropertyToID(Material.AlphaProperty);
        foreach (var particles in GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            particles.Stop(clear: true);
            if (particles.GameObject.Components.Count <= 2 && particles.GameObject != GameObject)
            {
                particles.GameObject.SetActive(false);
            }
            else
            {
                particles.Enabled = false;
            }
        }
        foreach (var behaviour in GameObject.GetComponentsInChildren<Behaviour>(includeInactive: true))
        {
            if (behaviour is IGhostHidden)
            {
                behaviour.Enabled = false;
            }
        }
    }

    protected override void LateUpdate()
    {
        foreach (var material in ghostMaterials)
        {
            material.SetFloat(alphaProperty, alpha);
        }
    }

    /// <summary>
    /// Dresses the ghost in the given styles (a style that fails to load leaves the default look), then makes
    /// every renderer see-through.
    /// </summary>
    public async Task SetOutfitAsync(string? outfit, string? headgear, string? livery)
    {
        if (ApplyStylesAsync is { } apply)
        {
            try
            {
                await apply(this, outfit, headgear, livery);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                Debug.LogWarning($"Ghosts: the ghost keeps its default look: {e.Message}");
            }
        }
        if (this != null)
        {
            ReplaceMaterials();
        }
    }

    /// <summary>Gives every renderer of the vehicle (inactive ones too) ghost copies of its materials; a source material always maps to the same copy.</summary>
    public void ReplaceMaterials()
    {
        foreach (var renderer in GameObject.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            var materials = renderer.Materials;
            var replaced = new Material[materials.Length];
            for (var i = 0; i < materials.Length; i++)
            {
                replaced[i] = GhostCopy(materials[i]);
            }
            renderer.Materials = replaced;
        }
        LateUpdate();
    }

    private Material GhostCopy(Material source)
    {
        if (_copies.TryGetValue(source, out var copy) || ghostMaterials.Contains(source))
        {
            return copy ?? source;
        }
        copy = new Material(source)
        {
            Shader = GhostShader,
            RenderQueue = GhostRenderQueue,
            Blend = BlendMode.Alpha,
            ZWrite = false,
            // Faded as one body: a wheel behind the chassis stays hidden instead of showing through it.
            DepthPrepass = true,
        };
        copy.Color = Color.Lerp(source.Color, GhostTint with { A = source.Color.A }, GhostTintAmount);
        _copies[source] = copy;
        ghostMaterials.Add(copy);
        return copy;
    }
}
