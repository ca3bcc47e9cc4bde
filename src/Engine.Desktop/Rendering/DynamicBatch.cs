/*
 * Gathers triangles from many small shapes into two growing arrays and sends them to the GPU as
 * one indexed triangle list. Callers take space with Reserve or AddQuad, then call Draw, which
 * also resets the counts for the next round. The arrays keep their grown size between rounds.
 */
using Microsoft.Xna.Framework.Graphics;

namespace Quarnel.Engine.Desktop.Rendering;

/// <summary>Vertices and indices gathered on the CPU and drawn with one call.</summary>
internal sealed class DynamicBatch
{
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[4096];
    private int[] _indices = new int[6144];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public bool IsEmpty => IndexCount == 0;

    /// <summary>Makes room for more vertices and returns the index of the first new one.</summary>
    public int Reserve(int vertexCount, int indexCount, out Span<VertexPositionColorTexture> vertices, out Span<int> indices)
    {
        // Growth at least doubles but jumps straight to a larger need: 4096 full slots plus 10000
        // new ones gives 14096, not 8192.
        if (VertexCount + vertexCount > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, VertexCount + vertexCount));
        }
        if (IndexCount + indexCount > _indices.Length)
        {
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, IndexCount + indexCount));
        }
        var first = VertexCount;
        // The spans are cut after any resize so they point into the current arrays. Fill them
        // completely before the next Reserve: a later resize would leave them on the old array,
        // and slots may hold data from an earlier round.
        vertices = _vertices.AsSpan(VertexCount, vertexCount);
        indices = _indices.AsSpan(IndexCount, indexCount);
        VertexCount += vertexCount;
        IndexCount += indexCount;
        return first;
    }

    /// <summary>
    /// The corners must go round the outline, since the quad is split along a–c into triangles
    /// a-b-c and a-c-d.
    /// </summary>
    public void AddQuad(in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c, in VertexPositionColorTexture d)
    {
        var first = Reserve(4, 6, out var v, out var i);
        v[0] = a;
        v[1] = b;
        v[2] = c;
        v[3] = d;
        i[0] = first;
        i[1] = first + 1;
        i[2] = first + 2;
        i[3] = first;
        i[4] = first + 2;
        i[5] = first + 3;
    }

    /// <summary>Draws what was gathered (with the effect pass already applied) and empties the batch.</summary>
    public bool Draw(GraphicsDevice device)
    {
        // Vertices reserved without indices are dropped here too, so they cannot carry over into
        // the next round.
        if (IndexCount == 0)
        {
            Clear();
            return false;
        }
        // The base vertex is 0, so indices must already count from the start of the array, which
        // is why Reserve returns the first new vertex.
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, VertexCount, _indices, 0, IndexCount / 3);
        Clear();
        return true;
    }

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }
}
