namespace Core;

/// <summary>Nullable strings in the state file: a presence byte, then the string when present.</summary>
public static class BinaryReaderWriterExtension
{
    public static void WriteNullableString(this BinaryWriter writer, string? value)
    {
        writer.Write(value is not null);
        if (value is not null)
        {
            writer.Write(value);
        }
    }

    public static string? ReadNullableString(this BinaryReader reader) => reader.ReadBoolean() ? reader.ReadString() : null;
}
