using Quarnel.Engine.Rendering;

/// <summary>The picture of a reward by its type: coins, gems, a style or a treasure chest.</summary>
public static class RewardArt
{
    public static Sprite For(string type, int size = 192) => type switch
    {
        "coins" => MenuArt.Coin(size),
        "gems" => MenuArt.Gem(size),
        "chest" => AdArt.Chest(),
        "outfit" or "headgear" or "livery" => AdArt.Gift(),
        _ => AdArt.Gift(),
    };

    /// <summary>The text under a reward: its amount for currencies, its kind for a style.</summary>
    public static string Caption(string type, int amount, string? identifier) => type switch
    {
        "coins" or "gems" => amount.ToString("N0", System.Globalization.CultureInfo.CurrentCulture),
        "outfit" => Localization.GetText("rewards.outfit"),
        "headgear" => Localization.GetText("rewards.headgear"),
        "livery" => Localization.GetText("rewards.livery"),
        _ => identifier ?? "",
    };
}
