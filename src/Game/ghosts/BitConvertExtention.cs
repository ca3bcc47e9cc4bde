/// <summary>Little-endian 32-bit integers for the ghost file, independent of the machine's byte order.</summary>
public static class BitConvertExtention
{
    /// <summary>Writes a 32-bit integer least significant byte first.</summary>
    public static void WriteLE(this BinaryWriter writer, int value)
    {
        writer.Write((byte)value);
        writer.Write((byte)(value >> 8));
        writer.Write((byte)(value >> 16));
        writer.Write((byte)(value >> 24));
    }

    /// <summary>Reads a 32-bit integer stored least significant byte first; throws at the end of the stream.</summary>
    public static int ReadInt32LE(this BinaryReader reader)
    {
        var b0 = reader.ReadByte();
        var b1 = reader.ReadByte();
        var b2 = reader.ReadByte();
        var b3 = reader.ReadByte();
        return b0 | (b1 << 8) | (b2 << 16) | (b3 << 24);
    }
}
