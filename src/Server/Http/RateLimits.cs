using System.Threading.RateLimiting;

namespace Quarnel.Server.Http;

/// <summary>Token buckets per client address and per profile; a client rotating profiles is still held by its address.</summary>
internal static class RateLimits
{
    public static PartitionedRateLimiter<HttpContext> Create(GameServerOptions options)
    {
        var limiters = new List<PartitionedRateLimiter<HttpContext>>();
        if (options.AddressRequestsPerSecond > 0)
        {
            limiters.Add(PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
                RateLimitPartition.GetTokenBucketLimiter(ctx.Connection.RemoteIpAddress?.ToString() ?? "?",
                    _ => Bucket(options.AddressRequestsPerSecond, options.AddressBurst))));
        }
        if (options.ProfileRequestsPerSecond > 0)
        {
            limiters.Add(PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
                Identity.ProfileKey(ctx.Request) is { } profile
                    ? RateLimitPartition.GetTokenBucketLimiter(profile, _ => Bucket(options.ProfileRequestsPerSecond, options.ProfileBurst))
                    : RateLimitPartition.GetNoLimiter("")));
        }
        return limiters.Count switch
        {
            0 => PartitionedRateLimiter.Create<HttpContext, string>(_ => RateLimitPartition.GetNoLimiter("")),
            1 => limiters[0],
            _ => PartitionedRateLimiter.CreateChained(limiters.ToArray()),
        };
    }

    private static TokenBucketRateLimiterOptions Bucket(int perSecond, int burst) => new()
    {
        TokenLimit = Math.Max(burst, perSecond),
        TokensPerPeriod = perSecond,
        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}
