using Quarnel.Monetization.Sdk;

/// <summary>
/// The grants that follow a rewarded ad or the free gift. The server decides each one (a watched ad's token is good
/// once; the waiting times run on its clock); what it granted is then added to the local state.
/// </summary>
public static class AdRewards
{
    public const string KindAdGems = "ad-gems";
    public const string KindFreeGift = "free-gift";
    public const string KindRefuel = "refuel";
    public const string KindDoubleEarnings = "double-earnings";

    /// <summary>What the server answered: granted amounts, or why not; <see cref="Wait"/> is seconds until the next one.</summary>
    public sealed record Result(bool Granted, int Gems, int Coins, long Wait, string? Refusal);

    private static readonly Result NoToken = new(false, 0, 0, 0, "no watched ad");
    private static readonly Result NoServer = new(false, 0, 0, 0, "the game server cannot be reached");

    /// <summary>
    /// Claims the reward of the rewarded ad just watched (call from the placement's reward callback);
    /// <paramref name="ride"/> names the run whose earnings are doubled.
    /// </summary>
    public static async Task<Result> ClaimAsync(string kind, Guid? ride = null)
    {
        if (RewardTokens.Take() is not { } token)
        {
            return NoToken;
        }
        var body = new Dictionary<string, object?> { ["token"] = token, ["kind"] = kind };
        if (ride is { } r)
        {
            body["ride"] = r.ToString("D");
        }
        return Apply(await ServerManager.PostAdsAsync("/ads/reward", body));
    }

    /// <summary>Takes the free gift; refused while its waiting time runs on the server's clock.</summary>
    public static async Task<Result> TakeFreeGiftAsync() =>
        Apply(await ServerManager.PostAdsAsync("/ads/free-gift", new Dictionary<string, object?>()));

    private static Result Apply(ServerManager.AdReply reply)
    {
        if (reply.Status == 0)
        {
            return NoServer;
        }
        if (!reply.Ok)
        {
            var message = reply.ErrorMessage ?? "refused (" + reply.Status + ")";
            return new Result(false, 0, 0, 0, message);
        }
        var body = reply.Body!;
        var result = new Result(body.GetBoolean("granted"), body.GetInt("gems"), body.GetInt("coins"), body.GetLong("wait"), body.GetString("reason"));
        if (result.Granted && GameManager.Initialized)
        {
            if (result.Gems != 0)
            {
                GameManager.AddGems(result.Gems, false);
            }
            if (result.Coins != 0)
            {
                GameManager.AddCoins(result.Coins, false);
            }
            GameManager.Save();
            GameManager.StateChanged();
        }
        return result;
    }
}
