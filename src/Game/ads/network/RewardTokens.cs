namespace Quarnel.Monetization.Sdk;

/// <summary>
/// The one-time token of the last rewarded ad watched to its end. The grant that follows the reward callback
/// takes it and presents it to the server, which grants once per token.
/// </summary>
public static class RewardTokens
{
    private static string? last;

    internal static void Earned(string token) => last = token;

    /// <summary>Takes the token of the last completed rewarded ad, or null when none is waiting.</summary>
    public static string? Take()
    {
        var token = last;
        last = null;
        return token;
    }
}
