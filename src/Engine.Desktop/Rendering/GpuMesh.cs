using Microsoft.Xna.Framework.Graphics;

namespace Quarnel.Engine.Desktop.Rendering;

/// <summary>A mesh's vertex and index buffers on the GPU, for the texture-coordinate layout it was built with.</summary>
internal sealed class GpuMesh
{
    public required VertexBuffer Vertices;
    public required IndexBuffer Indices;
    public required int[] SubMeshStart;
    public required int[] SubMeshCount;
    public int Version;
    public UvLayout Layout;
    public int VertexCount;
}
