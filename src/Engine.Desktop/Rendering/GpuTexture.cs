using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Quarnel.Engine.Desktop.Rendering;

/// <summary>An engine texture on the GPU: its own texture, or a region of the UI atlas (UI drawing only).</summary>
internal sealed class GpuTexture
{
    public required XnaTexture Texture;
    public required int Version;
    public required SamplerState Sampler;

    /// <summary>Maps 0…1 texture coordinates into the region (identity for a texture of its own).</summary>
    public Vector2 UvOffset;
    public Vector2 UvScale = Vector2.One;
    public bool OwnsTexture;
    public bool InAtlas;
    public Rectangle AtlasRegion;

    /// <summary>A small number for sort keys, so draws with the same texture land next to each other.</summary>
    public int Id;
}
