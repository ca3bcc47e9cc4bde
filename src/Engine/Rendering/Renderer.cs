namespace Quarnel.Engine.Rendering;

/// <summary>
/// Something drawn: materials (one per sub-mesh), bounds in world space and visibility to the main camera.
/// When <see cref="IsVisible"/> changes, every behaviour on the object gets OnBecameVisible/OnBecameInvisible
/// (after LateUpdate, tested against the main camera's view).
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material[] _materials = [];
    internal int registrySlot = -1;

    /// <summary>Materials, one per sub-mesh (the last one repeats for extra sub-meshes).</summary>
    public Material[] Materials
    {
        get => _materials;
        set => _materials = value ?? [];
    }

    /// <summary>Same as <see cref="Materials"/>: materials are always shared.</summary>
    public Material[] SharedMaterials
    {
        get => _materials;
        set => Materials = value;
    }

    /// <summary>The first material (shared: copy it to change only this renderer).</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (value is null)
            {
                _materials = [];
            }
            else if (_materials.Length == 0)
            {
                _materials = [value];
            }
            else
            {
                _materials[0] = value;
            }
        }
    }

    public Material? SharedMaterial
    {
        get => Material;
        set => Material = value;
    }

    /// <summary>Within one render queue, lower orders draw first.</summary>
    public int SortingOrder { get; set; }

    public bool CastShadows { get; set; }

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Whether the main camera saw it at the last visibility test (after LateUpdate).</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The box around what it draws, in local space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>The box around what it draws, in world space.</summary>
    public virtual Bounds Bounds => LocalBounds.Transformed(Transform.WorldMatrix);

    /// <summary>Whether it has anything to draw this frame.</summary>
    internal virtual bool HasContent => true;

    protected override void OnEnable()
    {
        RendererRegistry.Add(this);
        OnRendererEnabled();
    }

    protected override void OnDisable()
    {
        RendererRegistry.Remove(this);
        if (IsVisible)
        {
            IsVisible = false;
            RendererRegistry.SendVisibility(this, false);
        }
        OnRendererDisabled();
    }

    /// <summary>For subclasses: called after the renderer joined the drawn set.</summary>
    protected virtual void OnRendererEnabled()
    {
    }

    protected virtual void OnRendererDisabled()
    {
    }

    /// <summary>The material for a sub-mesh (the last one repeats).</summary>
    public Material? MaterialFor(int subMesh) =>
        _materials.Length == 0 ? null : _materials[Math.Min(subMesh, _materials.Length - 1)];
}
