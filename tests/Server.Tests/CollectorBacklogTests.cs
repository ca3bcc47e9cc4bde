using System.Net;
using System.Text;
using System.Text.Json;

namespace Quarnel.Server.Tests;

/// <summary>A backlog larger than one post's share is stored in order over several posts, never refused whole.</summary>
public sealed class CollectorBacklogTests
{
    // Small events are bounded by the count per post, large ones by the bytes per post (1 MiB).
    [Theory]
    [InlineData(12_000, 40, 3)]
    [InlineData(3_000, 900, 3)]
    public async Task A_large_batch_stores_a_prefix_and_the_rest_on_the_next_posts(int count, int padding, int posts)
    {
        await using var fx = await ServerFixture.StartAsync(withRivals: false);
        using var http = new HttpClient();
        var pad = new string('x', padding);
        var pending = Enumerable.Range(0, count).Select(i => Guid.NewGuid())
            .Select((id, i) => (Id: id, Json: $$"""{"EventName":"Tick","EventId":"{{id:D}}","N":{{i}},"Pad":"{{pad}}"}""")).ToList();

        var stored = new List<int>();
        while (pending.Count > 0 && stored.Count < 10)
        {
            using var post = new HttpRequestMessage(HttpMethod.Post, fx.Server.CollectorEndpoint)
            {
                Content = new StringContent("[" + string.Join(",", pending.Select(p => p.Json)) + "]", Encoding.UTF8, "application/json"),
            };
            post.Headers.Add("QV-Game", "quarnel");
            using var reply = await http.SendAsync(post);
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            var ids = JsonSerializer.Deserialize<string[]>(await reply.Content.ReadAsStringAsync())!.Select(Guid.Parse).ToList();
            // What is stored is the front of the batch, in order.
            Assert.Equal(pending.Take(ids.Count).Select(p => p.Id), ids);
            stored.Add(ids.Count);
            pending = pending.Skip(ids.Count).ToList();
        }

        Assert.Equal(posts, stored.Count);
        Assert.Equal(count, stored.Sum());
        Assert.All(stored.SkipLast(1), n => Assert.True(n == 5000 || n * (padding + 80) <= 1024 * 1024 + 5000, $"{n} events in one post"));
    }
}
