using System.Text;

/// <summary>
/// One recorded run: the chassis path as four-byte delta records after an absolute origin, and the vehicle
/// that drove it. Written by the recorder, read back from disk for playback.
/// </summary>
public sealed class GhostFile
{
    /// <summary>Size in bytes of a recording's record buffer (room for 30 000 records).</summary>
    public const int Capacity = 120000;

    /// <summary>Size in bytes of one record: frames, x, y, r.</summary>
    public const int RecordSize = 4;

    /// <summary>The version the recorder writes.</summary>
    public const int CurrentVersion = 3;

    /// <summary>Largest file the reader accepts: the longest recording with a generous header. Larger files are not ghosts.</summary>
    public const int MaxFileSize = Capacity + 64 * 1024;

    private static readonly byte[] Magic = "GHO"u8.ToArray();

    /// <summary>Format version read from a file (2 or 3); recordings are version 3.</summary>
    public int Version = CurrentVersion;

    /// <summary>Identifier of the recorded vehicle; a ghost without one is not valid.</summary>
    public string? Vehicle;

    /// <summary>Chassis start x in hundredths of a world unit.</summary>
    public int OriginX;

    /// <summary>Chassis start y in hundredths of a world unit.</summary>
    public int OriginY;

    /// <summary>Chassis start rotation in whole degrees.</summary>
    public int OriginR;

    /// <summary>While recording: bytes of records used; while playing back: read position in bytes.</summary>
    internal int count;

    /// <summary>The records, four signed bytes each.</summary>
    internal sbyte[]? data;

    /// <summary>Cached file image, cleared whenever a record is added.</summary>
    internal byte[]? bytes;

    /// <summary>The record buffer of a recording (null for a file read from disk).</summary>
    private sbyte[]? _recordBuffer;

    public GhostFile()
    {
    }

    public GhostFile(string vehicle)
    {
        Vehicle = vehicle;
    }

    public bool Valid => !string.IsNullOrEmpty(Vehicle);

    /// <summary>Number of whole records held (recorded so far, or in the file read).</summary>
    public int RecordCount => RecordBytes / RecordSize;

    /// <summary>Total physics steps the records span.</summary>
    public long Steps
    {
        get
        {
            long steps = 0;
            var length = RecordBytes - RecordBytes % RecordSize;
            for (var i = 0; i < length; i += RecordSize)
            {
                steps += data![i];
            }
            return steps;
        }
    }

    /// <summary>Bytes after the last whole record of a file read from disk; they are never played.</summary>
    public int TrailingBytes => data is null || ReferenceEquals(data, _recordBuffer) ? 0 : data.Length % RecordSize;

    private int RecordBytes => data is null ? 0 : ReferenceEquals(data, _recordBuffer) ? count : data.Length;

    public static implicit operator bool(GhostFile? file) => file is not null && file.Valid;

    /// <summary>Appends one record; a full buffer drops it silently.</summary>
    public void Add(sbyte frames, sbyte x, sbyte y, sbyte r)
    {
        bytes = null;
        if (_recordBuffer is null)
        {
            _recordBuffer = new sbyte[Capacity];
            data = _recordBuffer;
            count = 0;
        }
        if (count + RecordSize > Capacity)
        {
            return;
        }
        _recordBuffer[count] = frames;
        _recordBuffer[count + 1] = x;
        _recordBuffer[count + 2] = y;
        _recordBuffer[count + 3] = r;
        count += RecordSize;
    }

    /// <summary>The record at the read position, advancing it; none once no whole record is left.</summary>
    public (sbyte frames, sbyte x, sbyte y, sbyte r)? Get()
    {
        if (data is null || count + RecordSize > data.Length)
        {
            return null;
        }
        var record = (data[count], data[count + 1], data[count + 2], data[count + 3]);
        count += RecordSize;
        return record;
    }

    /// <summary>The file image: header and the records recorded so far (of a file read from disk: all its whole records). Cached until the next <see cref="Add"/>.</summary>
    public byte[] Bytes => bytes ??= Serialize();

    /// <summary>Reads and parses a ghost file: none when the file is missing or not a ghost, a fault when it is cut short or unreadable.</summary>
    public static Task<GhostFile?> ReadAsync(string path) => Task.Run(() =>
    {
        if (!File.Exists(path))
        {
            return null;
        }
        byte[] content;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete))
        {
            if (stream.Length > MaxFileSize)
            {
                throw new InvalidDataException($"a ghost file is at most {MaxFileSize} bytes, this one has {stream.Length}");
            }
            content = new byte[stream.Length];
            stream.ReadExactly(content);
        }
        return Parse(content);
    });

    /// <summary>Writes <see cref="Bytes"/> to a file, replacing any file there.</summary>
    public Task WriteAsync(string path)
    {
        var image = Bytes;
        return Task.Run(() => Quarnel.Engine.AtomicFile.WriteAllBytes(path, image));
    }

    /// <summary>
    /// Parses a file image: none for a wrong magic, a version other than 2 or 3, or fewer than 4 bytes;
    /// <see cref="InvalidDataException"/> for a header cut short, a vehicle name longer than the file or not a plain identifier,
    /// or a record that covers no physics step (the rules the game server holds uploads to, <c>GhostFormatRules</c>).
    /// </summary>
    public static GhostFile? Parse(byte[] content)
    {
        try
        {
            return ParseHeaderAndRecords(content);
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException($"the ghost header is cut short after {content.Length} bytes", e);
        }
    }

    private static GhostFile? ParseHeaderAndRecords(byte[] content)
    {
        if (!Quarnel.Formats.GhostFormatRules.IsMagic(content))
        {
            return null;
        }
        var version = content[3];
        if (!Quarnel.Formats.GhostFormatRules.IsSupportedVersion(version))
        {
            return null;
        }
        using var reader = new BinaryReader(new MemoryStream(content, 4, content.Length - 4, writable: false));
        var length = ReadVarint(reader);
        var remaining = reader.BaseStream.Length - reader.BaseStream.Position;
        if (length > remaining)
        {
            throw new InvalidDataException($"the vehicle name needs {length} bytes, the file has {remaining} left");
        }
        var name = reader.ReadBytes((int)length);
        if (!Quarnel.Formats.GhostFormatRules.IsValidVehicleName(name))
        {
            throw new InvalidDataException("the ghost's vehicle name is not a plain identifier");
        }
        var vehicle = Encoding.ASCII.GetString(name);
        var file = new GhostFile
        {
            Version = version,
            Vehicle = vehicle,
            OriginX = reader.ReadInt32LE(),
            OriginY = reader.ReadInt32LE(),
            OriginR = reader.ReadInt32LE(),
        };
        var start = 4 + (int)reader.BaseStream.Position;
        if (Quarnel.Formats.GhostFormatRules.FirstEmptyRecord(content.AsSpan(start)) is var empty and >= 0)
        {
            throw new InvalidDataException($"ghost record {empty} covers no physics step");
        }
        var records = new sbyte[content.Length - start];
        Buffer.BlockCopy(content, start, records, 0, records.Length);
        file.data = records;
        file.count = 0;
        return file;
    }

    private byte[] Serialize()
    {
        var name = Encoding.UTF8.GetBytes(Vehicle ?? "");
        using var stream = new MemoryStream(4 + 5 + name.Length + 12 + RecordBytes);
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Magic[0]);
            writer.Write(Magic[1]);
            writer.Write(Magic[2]);
            // A file read from disk is written back as it was read: its version decides how its deltas replay.
            writer.Write((byte)Version);
            WriteVarint(writer, (uint)name.Length);
            writer.Write(name);
            writer.WriteLE(OriginX);
            writer.WriteLE(OriginY);
            writer.WriteLE(OriginR);
            // A recording holds its records up to count; a file read from disk holds them all (count is its read position).
            var recordBytes = RecordBytes - RecordBytes % RecordSize;
            if (data is not null && recordBytes > 0)
            {
                var records = new byte[recordBytes];
                Buffer.BlockCopy(data, 0, records, 0, recordBytes);
                writer.Write(records);
            }
        }
        return stream.ToArray();
    }

    private static void WriteVarint(BinaryWriter writer, uint value)
    {
        while (value >= 0x80)
        {
            writer.Write((byte)(value | 0x80));
            value >>= 7;
        }
        writer.Write((byte)value);
    }

    private static long ReadVarint(BinaryReader reader)
    {
        long value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = reader.ReadByte();
            value |= (long)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return value;
            }
        }
        throw new InvalidDataException("the vehicle name's length runs past five bytes");
    }
}
