using Quarnel.Engine.Rendering;

namespace Quarnel.Engine.Desktop.Rendering;

internal enum DrawKind
{
    /// <summary>A mesh drawn from its own GPU buffers.</summary>
    LargeMesh,

    /// <summary>A small mesh transformed on the CPU into the shared batch.</summary>
    SmallMesh,

    Sprite,
    Particles,
}

internal enum BlendKind
{
    Opaque,
    Alpha,
    Additive,

    /// <summary>Depth only, no colour: the first pass of a <see cref="Quarnel.Engine.Rendering.Material.DepthPrepass"/> material.</summary>
    DepthOnly,
}

/// <summary>One thing to draw for a camera, with what decides its order and what it batches with.</summary>
internal struct DrawItem
{
    public Renderer Renderer;
    public DrawKind Kind;
    public int SubMesh;
    public Material? Material;
    public GpuTexture Texture;
    public BlendKind Blend;
    public bool DepthWrite;
    public bool DepthTest;
    public int Queue;
    public int Order;

    /// <summary>Distance along the camera's view, for drawing blended things back to front.</summary>
    public float Depth;

    public readonly bool IsBlended => Blend != BlendKind.Opaque;
}
