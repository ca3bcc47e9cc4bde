/// <summary>Why a balance changed, as reported to the server with "/state".</summary>
public static class StateChangeContext
{
    public const string CoinDoubler = "coin-doubler";
    public const string DoubleEarnings = "double-earnings";
    public const string FreeGift = "free-gift";
    public const string AdGems = "ad-gems";
    public const string Refuel = "refuel";
    public const string RewardedAd = "rewarded-ad";
    public const string DailyReward = "daily-reward";
}
