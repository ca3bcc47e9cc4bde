using Quarnel.Engine;

/// <summary>
/// Base of every vehicle. This first version holds what the economy reads (identifier and prices); the
/// vehicle code adds driving, fuel and upgrades to it.
/// </summary>
public class CarScript : Behaviour
{
    public const int MaxUpgradeLevel = 11;

    public string identifier = "";
    /// <summary>Coin price.</summary>
    public int price;
    /// <summary>Gem price; above 0 makes the vehicle gem-priced.</summary>
    public int priceGems;
    /// <summary>Gem price of early access.</summary>
    public int earlyAccessPrice;
    public string gameServicesUnlockAchievement = "";
}
