using System.Threading.RateLimiting;

namespace Quarnel.Server.Http;

/// <summary>Token buckets per client address and per profile; a client rotating profiles is still held by its address.
/// The buckets live in each process: with N processes behind a balancer each allows 1/N of the limit, so a client spread
/// over all of them gets about the whole limit and one that sticks to one process gets its share. Counting in the database
/// instead would add a write to every request, which is the load the limits are there to keep off it; the rare, exact
/// limit (new profiles per address) is counted in the database.</summary>
internal static class RateLimits
{
    public static PartitionedRateLimiter<HttpContext> Create(GameServerOptions options)
    {
        var n = Math.Max(1, options.Processes);
        int Share(int value) => value <= 0 ? 0 : Math.Max(1, (value + n - 1) / n);
        var addressRate = Share(options.AddressRequestsPerSecond);
        var addressBurst = Share(options.AddressBurst);
        var profileRate = Share(options.ProfileRequestsPerSecond);
        var profileBurst = Share(options.ProfileBurst);
        var limiters = new List<PartitionedRateLimiter<HttpContext>>();
        if (addressRate > 0)
        {
            limiters.Add(PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
                RateLimitPartition.GetTokenBucketLimiter(ctx.Connection.RemoteIpAddress?.ToString() ?? "?",
                    _ => Bucket(addressRate, addressBurst))));
        }
        if (profileRate > 0)
        {
            limiters.Add(PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
                Identity.ProfileKey(ctx.Request) is { } profile
                    ? RateLimitPartition.GetTokenBucketLimiter(profile, _ => Bucket(profileRate, profileBurst))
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
