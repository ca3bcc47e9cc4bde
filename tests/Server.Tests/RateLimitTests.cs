/*
 * Exercises the two request limits, one per profile and one per client address, by sending quick
 * bursts and looking for 429. The fixture sets both rates to 0, and the configure callback runs
 * after that, so each test switches on just the limit it examines. Refill follows real time, so
 * the tests allow for slow runs instead of moving the clock.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Quarnel.Server.Tests;

public sealed class RateLimitTests
{
    [Fact]
    public async Task A_busy_profile_gets_429_with_retry_after()
    {
        await using var fx = await ServerFixture.StartAsync(configure: o =>
        {
            o.ProfileRequestsPerSecond = 1;
            o.ProfileBurst = 5;
        });
        var p = fx.NewPlayer();
        await p.StartAsync();
        HttpResponseMessage? limited = null;
        // Ten requests are twice the burst of 5, and the loop stops at the first refusal.
        for (var i = 0; i < 10 && limited is null; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/api/simple/refresh") { Content = new StringContent("{}") };
            p.AddIdentity(request);
            var response = await fx.Http.SendAsync(request);
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                limited = response;
            }
        }
        Assert.NotNull(limited);
        Assert.True(limited!.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
        Assert.NotNull(JsonNode.Parse(await limited.Content.ReadAsStringAsync())!["error"]);
        // Another profile is not held back by this one.
        var other = fx.NewPlayer();
        await other.StartAsync();
    }

    [Fact]
    public async Task Rotating_profiles_is_still_limited_by_address()
    {
        await using var fx = await ServerFixture.StartAsync(configure: o =>
        {
            o.AddressRequestsPerSecond = 1;
            o.AddressBurst = 8;
        });
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 12; i++)
        {
            // A fresh profile for each request leaves the address as the one thing they share.
            // Twelve requests exceed the burst of 8.
            statuses.Add((await fx.NewPlayer().SendAsync(HttpMethod.Post, "/api/simple/start", new JsonObject())).Status);
        }
        Assert.Contains(HttpStatusCode.TooManyRequests, statuses);
        Assert.Equal(HttpStatusCode.OK, statuses[0]);
    }

    /// <summary>
    /// A burst of 8 is divided among the processes and rounded up: 8 / 2 = 4, and 8 / 3 = 2.67
    /// becomes 3.
    /// </summary>
    [Theory]
    [InlineData(1, 8)]
    [InlineData(2, 4)]
    [InlineData(3, 3)]
    public async Task Each_of_several_processes_allows_its_share_of_the_limit(int processes, int allowed)
    {
        await using var fx = await ServerFixture.StartAsync(configure: o =>
        {
            o.AddressRequestsPerSecond = 1;
            o.AddressBurst = 8;
            o.Processes = processes;
        });
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 10; i++)
        {
            statuses.Add((await fx.NewPlayer().SendAsync(HttpMethod.Post, "/api/simple/start", new JsonObject())).Status);
        }
        // The bucket refills a token a second; a slow machine may see one more before the first refusal.
        var firstRefusal = statuses.IndexOf(HttpStatusCode.TooManyRequests);
        // The index of the first refusal equals the number of requests let through before it. If
        // none was refused, IndexOf gives -1 and the range check fails.
        Assert.InRange(firstRefusal, allowed, allowed + 1);
    }
}
