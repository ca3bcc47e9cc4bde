namespace Quarnel.Engine.Rendering;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/>, each sub-mesh with the material of the same index.
/// Small meshes that share a material are batched together by the backend.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>The mesh drawn (the object's mesh filter's; setting it adds a filter when missing).</summary>
    public Mesh? Mesh
    {
        get => Filter?.Mesh;
        set
        {
            var filter = Filter;
            if (filter is null)
            {
                filter = GameObject.AddComponent<MeshFilter>();
                _filter = filter;
            }
            filter.Mesh = value;
        }
    }

    /// <summary>Draw with the mesh's second texture set when it has one.</summary>
    public bool UseSecondUv { get; set; }

    public override Bounds LocalBounds => Mesh?.Bounds ?? default;

    internal override bool HasContent => Mesh is { VertexCount: > 0 };

    private MeshFilter? Filter
    {
        get
        {
            if (_filter is null || _filter.isDestroyed)
            {
                _filter = GameObjectOrNull?.GetComponent<MeshFilter>();
            }
            return _filter;
        }
    }
}
