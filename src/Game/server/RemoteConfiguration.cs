/*
 * Holds tuning values and converts between coins and gems at the configured rate. The initializers
 * apply to any value that nothing overwrites.
 */
using System.Text.Json.Serialization;

/// <summary>Server-delivered tuning values with their built-in defaults (cached per application version).</summary>
public class RemoteConfiguration
{
    public string? version;
    public int coinsPerGem = 750;
    public int freeGiftInterval = 14400;
    public int freeGift = 5;
    public int adGems;
    public int adGemsInterval;
    public bool ratingAsk;
    public int ratingThreshold = 5;
    public int refuelGems = 5;
    public int tutorialLength = 3;
    public bool sneakPeek;
    public bool fuelDisabled;
    public int adFrequency;
    public bool showAppOpenAds;
    public string? mediation = "admob";
    public bool disableAds;
    public bool duelAds;
    public bool adCounter;
    public bool noRetryAds;
    public int coinsDivider;
    public string? boatDriverOutfit;
    public string? boatDriverHeadgear = "baseballCap";
    public string? betaInviteUrl;
    public string? betaInviteText;
    public string? vormakUrl;
    public string? vormakText;
    public bool vormakBeta;

    /// <summary>
    /// The attribute is needed because System.Text.Json skips non-public fields otherwise. Null
    /// means that no level has a coin total.
    /// </summary>
    [JsonInclude]
    protected internal Dictionary<string, int>? levelCoins;

    [JsonInclude]
    protected internal Dictionary<string, object?>? defaults;

    /// <summary>The coin total to place in a level; 0 when the server named none.</summary>
    public int GetLevelCoins(string level) => levelCoins is not null && levelCoins.TryGetValue(level, out var coins) ? coins : 0;

    /// <summary>The fewest gems worth at least <paramref name="coins"/>.</summary>
    public int ConvertToGems(int coins)
    {
        // A rate of zero or less yields 0 gems and avoids a division by zero.
        if (coinsPerGem <= 0)
        {
            return 0;
        }
        // Rounds up: at 750 coins per gem, 1000 coins leave a remainder of 250 and cost 2 gems,
        // while 1500 cost exactly 2.
        var gems = coins / coinsPerGem;
        return coins % coinsPerGem > 0 ? gems + 1 : gems;
    }

    /// <summary>
    /// Does not undo the rounding: 1000 coins become 2 gems, which convert back to 1500.
    /// </summary>
    public int ConvertToCoins(int gems) => gems * coinsPerGem;
}
