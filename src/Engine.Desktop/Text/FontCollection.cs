using System.Buffers.Binary;

namespace Quarnel.Engine.Desktop.Text;

/// <summary>
/// Font collections (.ttc) hold several faces sharing tables; the rasterizer reads single faces only, so
/// the first face is copied out into a standalone font file image.
/// </summary>
internal static class FontCollection
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const int TableRecordSize = 16;
    private const int DirectoryHeaderSize = 12;

    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(data) == CollectionTag;

    /// <summary>The face at <paramref name="index"/> as a standalone font, or null when the data is not a readable collection.</summary>
    public static byte[]? ExtractFace(byte[] data, int index = 0)
    {
        if (!IsCollection(data))
        {
            return null;
        }
        var count = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(8));
        if (index < 0 || index >= count || 12 + (index + 1) * 4 > data.Length)
        {
            return null;
        }
        var dir = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(12 + index * 4));
        if (dir < 0 || dir + DirectoryHeaderSize > data.Length)
        {
            return null;
        }
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(dir + 4));
        var headerSize = DirectoryHeaderSize + tables * TableRecordSize;
        if (dir + headerSize > data.Length)
        {
            return null;
        }
        var total = (long)headerSize;
        for (var t = 0; t < tables; t++)
        {
            var rec = data.AsSpan(dir + DirectoryHeaderSize + t * TableRecordSize);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if (offset + (long)length > data.Length)
            {
                return null;
            }
            total += (length + 3) & ~3u;
        }
        var result = new byte[total];
        data.AsSpan(dir, headerSize).CopyTo(result);
        var at = headerSize;
        for (var t = 0; t < tables; t++)
        {
            var recAt = DirectoryHeaderSize + t * TableRecordSize;
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(result.AsSpan(recAt + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(result.AsSpan(recAt + 12));
            data.AsSpan(offset, length).CopyTo(result.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(recAt + 8), (uint)at);
            at += (length + 3) & ~3;
        }
        return result;
    }
}
