namespace Core;

/// <summary>Reads the older save's serialized object graph into the record types the game knows.</summary>
internal static partial class LegacyGraphReader
{
    public static T? Read<T>(byte[] bytes) where T : class
    {
        if (!typeof(T).IsAssignableFrom(typeof(PlayerData)))
        {
            throw new InvalidDataException($"a serialized object graph cannot hold a {typeof(T).Name}");
        }
        return ReadPlayerData(bytes) as T;
    }

    private static partial PlayerData ReadPlayerData(byte[] bytes);
}
