using Quarnel.Engine;

/// <summary>How a player's avatar identifier looks where no picture exists: a disc whose colour follows the identifier, with the initial.</summary>
public static class AvatarArt
{
    /// <summary>Spreads neighbouring avatar identifiers far apart on the colour wheel.</summary>
    private const float GoldenRatio = 0.618034f;

    public static Color ColorOf(string? avatar, string? nick)
    {
        var seed = 0;
        foreach (var c in avatar ?? nick ?? "")
        {
            seed = seed * 31 + c;
        }
        return Color.FromHsv((seed & 0xFFFF) * GoldenRatio % 1f, 0.55f, 0.85f);
    }

    public static string InitialOf(string? nick) => string.IsNullOrEmpty(nick) ? "?" : char.ToUpperInvariant(nick[0]).ToString();
}
