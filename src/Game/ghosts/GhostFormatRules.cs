namespace Quarnel.Formats;

/// <summary>The rules of the ghost file format that every reader holds a file to: the game's ghost store and the game server
/// (which compiles this same file) refuse the same files. Layout: "GHO", a version byte, the vehicle name's length as a
/// varint and its bytes, three little-endian int32 origins (x, y in hundredths of a world unit; rotation in degrees), then
/// records of four signed bytes: physics steps, dx, dy, drotation.</summary>
internal static class GhostFormatRules
{
    public const int RecordBytes = 4;

    /// <summary>The longest vehicle name a ghost may carry.</summary>
    public const int MaxVehicleNameBytes = 256;

    public static bool IsMagic(ReadOnlySpan<byte> data) => data.Length >= 4 && data[0] == (byte)'G' && data[1] == (byte)'H' && data[2] == (byte)'O';

    public static bool IsSupportedVersion(int version) => version is 2 or 3;

    /// <summary>A vehicle name is at most 256 printable ASCII characters without spaces (catalogue identifiers); a recording
    /// made without a vehicle has an empty one, which the server refuses as it names no vehicle of the ride.</summary>
    public static bool IsValidVehicleName(ReadOnlySpan<byte> name)
    {
        if (name.Length > MaxVehicleNameBytes)
        {
            return false;
        }
        foreach (var c in name)
        {
            if (c is < 0x21 or > 0x7E)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The index of the first record that covers no physics step (a count of 0 or below), or −1 when all are whole.</summary>
    public static int FirstEmptyRecord(ReadOnlySpan<byte> records)
    {
        for (var i = 0; i + RecordBytes <= records.Length; i += RecordBytes)
        {
            if ((sbyte)records[i] <= 0)
            {
                return i / RecordBytes;
            }
        }
        return -1;
    }
}
