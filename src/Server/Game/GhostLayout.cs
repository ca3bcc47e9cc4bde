/*
 * Turns uploaded ghost bytes into a GhostSummary, and builds such bytes from values. Read walks
 * the layout in file order, because each offset depends on the length of the vehicle name before
 * it, and it stops with a null result and a reason at the first rule broken. The summary's
 * RecordsOffset lets GhostCheck.Check slice the records out of the same bytes, so both must be
 * given the same data.
 */
using System.Text;
using Quarnel.Formats;

namespace Quarnel.Server.Game;

/// <summary>What the server reads from an uploaded ghost file: the header and the extent of the recorded path.</summary>
internal sealed record GhostSummary(int Version, string Vehicle, int OriginX, int OriginY, int RecordCount, long Steps, long MaxDeltaX, bool BufferFull,
    int RecordsOffset = 0);

/// <summary>Reads the binary ghost layout ("GHO", version, varint-prefixed vehicle, three little-endian origins, 4-byte records).</summary>
internal static class GhostLayout
{
    /// <summary>Bytes of records a recording holds at most; a full buffer ends the ghost early.</summary>
    public const int RecordBufferBytes = 120000;

    /// <summary>Parses a ghost file; null with a reason when the bytes are not one.</summary>
    public static GhostSummary? Read(ReadOnlySpan<byte> data, out string? error)
    {
        error = null;
        if (!GhostFormatRules.IsMagic(data))
        {
            error = "not a ghost file";
            return null;
        }
        int version = data[3];
        if (!GhostFormatRules.IsSupportedVersion(version))
        {
            error = $"ghost version {version} is not supported";
            return null;
        }
        var pos = 4;
        var length = 0;
        var shift = 0;
        while (true)
        {
            // The shift runs 0, 7, 14, 21, 28, so a length has at most five bytes and a run of
            // continuation bytes cannot loop on.
            if (pos >= data.Length || shift > 28)
            {
                error = "the ghost header is cut short";
                return null;
            }
            var b = data[pos++];
            // Low seven bits come first: bytes 85 01 give 5 + (1 << 7) = 133.
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                break;
            }
            shift += 7;
        }
        // A fifth length byte can reach the sign bit, so a negative length is refused along with
        // zero. The 12 bytes are the three origins, which makes the fixed reads below stay inside
        // the data.
        if (length is <= 0 or > GhostFormatRules.MaxVehicleNameBytes || pos + length + 12 > data.Length)
        {
            error = "the ghost header is cut short";
            return null;
        }
        var vehicleBytes = data.Slice(pos, length);
        if (!GhostFormatRules.IsValidVehicleName(vehicleBytes))
        {
            error = "the ghost's vehicle name is not plain text";
            return null;
        }
        var vehicle = Encoding.ASCII.GetString(vehicleBytes);
        pos += length;
        var originX = BitConverterLE(data, pos);
        var originY = BitConverterLE(data, pos + 4);
        // Steps over all three origins, although the summary keeps the first two.
        pos += 12;
        var recordsOffset = pos;
        var records = data[pos..];
        if (GhostFormatRules.FirstEmptyRecord(records) >= 0)
        {
            error = "a ghost record has no steps";
            return null;
        }
        // Whole division leaves out one to three trailing bytes; GhostCheck counts records the
        // same way.
        var count = records.Length / 4;
        long steps = 0;
        long x = 0;
        long maxX = 0;
        for (var i = 0; i < count; i++)
        {
            var frames = (sbyte)records[i * 4];
            // Bytes from 0x80 up read as negative steps, so this keeps time moving forward with
            // each record.
            if (frames <= 0)
            {
                error = "a ghost record has no steps";
                return null;
            }
            steps += frames;
            x += (sbyte)records[i * 4 + 1];
            // Measured from the origin and started at 0, so a ride that only goes backwards gives
            // 0.
            maxX = Math.Max(maxX, x);
        }
        return new GhostSummary(version, vehicle, originX, originY, count, steps, maxX, count * 4 >= RecordBufferBytes, recordsOffset);
    }

    /// <summary>Builds a ghost file image (used for the recorded rivals and by tests).</summary>
    public static byte[] Write(string vehicle, int originX, int originY, int originR, IEnumerable<(sbyte Frames, sbyte X, sbyte Y, sbyte R)> records)
    {
        using var ms = new MemoryStream();
        ms.Write("GHO"u8);
        ms.WriteByte(3);
        var name = Encoding.ASCII.GetBytes(vehicle);
        var n = (uint)name.Length;
        // Mirrors the loop in Read: a length of 300 is written as AC 02.
        while (n >= 0x80)
        {
            ms.WriteByte((byte)(n | 0x80));
            n >>= 7;
        }
        ms.WriteByte((byte)n);
        ms.Write(name);
        Span<byte> word = stackalloc byte[4];
        foreach (var v in new[] { originX, originY, originR })
        {
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(word, v);
            ms.Write(word);
        }
        foreach (var (f, x, y, r) in records)
        {
            // The casts keep the bit pattern, so an X of -1 is stored as FF and Read gets -1 back.
            ms.WriteByte((byte)f);
            ms.WriteByte((byte)x);
            ms.WriteByte((byte)y);
            ms.WriteByte((byte)r);
        }
        return ms.ToArray();
    }

    private static int BitConverterLE(ReadOnlySpan<byte> data, int pos) =>
        System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos, 4));
}
