/*
 * Checks the server's refusals over real HTTP: bad identity headers, bad bodies, oversized bodies,
 * unknown levels and routes, and one hostile nick that must be accepted and stored. Each test
 * starts its own ServerFixture, so no players or scores carry over between cases. The theories
 * that need a malformed request build it by hand and send it through fx.Http, while the other
 * calls go through the fixture's player helper. Where a player is used, StartAsync runs first,
 * because the later requests act on that profile.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Quarnel.Server.Tests;

/// <summary>Refused requests get a short JSON error and change nothing.</summary>
public sealed class ValidationTests
{
    /// <summary>
    /// The third column is only the message shown when the assertion fails. A null profile means
    /// the header is left out altogether. The last row is a well-formed uuid that the fresh server
    /// has never seen, so it tests the lookup and not the parsing.
    /// </summary>
    public static TheoryData<string, string, string, string?> BadIdentities => new()
    {
        { "POST", "/api/simple/start", "missing profile", null },
        { "POST", "/api/simple/start", "not-a-uuid", "not-a-uuid" },
        { "POST", "/api/simple/ride", "zero uuid", "00000000-0000-0000-0000-000000000000" },
        { "GET", "/leaderboards/lv1/global", "sql in header", "' OR 1=1 --" },
        { "POST", "/api/simple/refresh", "unknown profile", "f0000000-0000-4000-8000-000000000001" },
    };

    [Theory]
    [MemberData(nameof(BadIdentities))]
    public async Task Requests_without_a_valid_identity_are_refused(string method, string path, string why, string? profile)
    {
        await using var fx = await ServerFixture.StartAsync();
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (profile is not null)
        {
            // The value goes out exactly as written, with no client-side header parsing, so the
            // server is the one that has to refuse it.
            request.Headers.TryAddWithoutValidation("QV-Profile-UUID", profile);
        }
        // A valid device id and, for POST, a well-formed body leave the profile as the only thing
        // wrong with the request.
        request.Headers.Add("QV-Device-UUID", Guid.NewGuid().ToString("D"));
        if (method == "POST")
        {
            request.Content = new StringContent("{}", Encoding.UTF8, "application/json");
        }
        using var response = await fx.Http.SendAsync(request);
        Assert.True((int)response.StatusCode is 400 or 401, why);
        var body = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        Assert.NotNull(body["error"]!["title"]);
    }

    /// <summary>
    /// Paths are relative to /api/simple. Most rows are valid apart from one field, so a refusal
    /// points at that field. The names probe the length from both sides, with 2 and 21 characters,
    /// and "tab\\there" reaches the JSON parser as an escaped tab. With four parts counted from 0,
    /// the last row's upgrade 4 is one past the end.
    /// </summary>
    public static TheoryData<string, string> BadBodies => new()
    {
        { "/ride", "{\"uuid\": 5}" },
        { "/ride", "{not json" },
        { "/ride", "[1, 2]" },
        { "/ride", """{"uuid":"31111111-2222-4333-8444-555555555555","level":"lv1","vehicle":"jeep","distance":-5,"time":10}""" },
        { "/ride", """{"uuid":"31111111-2222-4333-8444-555555555555","level":"../../etc","vehicle":"jeep","distance":5,"time":10}""" },
        { "/ride", """{"uuid":"31111111-2222-4333-8444-555555555555","level":"lv1","vehicle":"jeep","distance":5,"time":"fast"}""" },
        { "/state", """{"context":"free-gift","gems":1e12}""" },
        { "/state", """{"context":"cheat","gems":5}""" },
        { "/buy", """{"type":"vehicle","vehicle":"jeep","gems":-100}""" },
        { "/profile", "{\"name\":\"ab\"}" },
        { "/profile", "{\"name\":\"tab\\there\"}" },
        { "/profile", "{\"name\":\"twenty-one characters\"}" },
        // Vehicles have four upgrade parts.
        { "/ride", """{"uuid":"31111111-2222-4333-8444-555555555555","level":"lv1","vehicle":"jeep","distance":5,"time":10,"upgrades":[1,1,1,1,1]}""" },
        { "/ride", """{"uuid":"31111111-2222-4333-8444-555555555555","level":"lv1","vehicle":"jeep","distance":5,"time":10,"state":{"vehicles":{"jeep":[1,1,1,1,2]}}}""" },
        { "/buy", """{"type":"upgrade","vehicle":"jeep","upgrade":4,"level":2,"coins":10}""" },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task Malformed_or_out_of_range_bodies_are_refused_and_store_nothing(string path, string body)
    {
        await using var fx = await ServerFixture.StartAsync();
        var p = fx.NewPlayer();
        // The first start creates the profile and gives the baseline. It is kept as text, so the
        // comparison below catches a change in any field.
        var before = (await p.StartAsync())["profile"]!.ToJsonString();
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/simple" + path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        p.AddIdentity(request);
        using var response = await fx.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.NotNull(JsonNode.Parse(await response.Content.ReadAsStringAsync())!["error"]);
        var after = await p.StartAsync();
        Assert.Equal(before, after["profile"]!.ToJsonString());
        // The ride rows that name a real level use lv1, so a ride stored by mistake would show on
        // this board under the player's default nick.
        Assert.DoesNotContain((await p.OkAsync(HttpMethod.Get, "/leaderboards/lv1/global"))["rows"]!.AsArray(),
            r => r!["nick"]!.GetValue<string>() == $"Driver{p.PlayerId}");
        // Covers the /state rows and the ride with a nested state: saved progress would come back
        // as this key.
        Assert.False(after.ContainsKey("state"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Oversized_bodies_are_refused_with_or_without_a_length(bool chunked)
    {
        await using var fx = await ServerFixture.StartAsync();
        var p = fx.NewPlayer();
        await p.StartAsync();
        // The JSON is well formed and 71,690 bytes long (71,680 letters plus 10 of framing), so
        // size is the reason for the 413.
        var big = Encoding.UTF8.GetBytes("{\"url\":\"" + new string('a', 70 * 1024) + "\"}");
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/simple/refresh")
        {
            Content = chunked ? new StreamContent(new NoLengthStream(big)) : new ByteArrayContent(big),
        };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        p.AddIdentity(request);
        using var response = await fx.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    [Fact]
    public async Task A_nick_with_sql_in_it_is_kept_as_text()
    {
        await using var fx = await ServerFixture.StartAsync();
        var p = fx.NewPlayer();
        await p.StartAsync();
        // The quote and bracket would end a string literal in SQL built by concatenation. At 17
        // characters it is shorter than the 21-character name refused above.
        const string nick = "x'); DROP TABLE--";
        var reply = await p.OkAsync(HttpMethod.Post, "/profile", new JsonObject { ["name"] = nick, ["avatar"] = "05" });
        Assert.Equal(nick, reply["profile"]!["nick"]!.GetValue<string>());
        // A finished drive puts the player on the lv2 board. Nobody else has played on this
        // server, so row 0 must be this player, and the nick is checked through a second read
        // path.
        await p.DriveAsync("lv2", true, 600, 80);
        var board = await p.OkAsync(HttpMethod.Get, "/leaderboards/lv2/global");
        Assert.Equal(nick, board["rows"]![0]!["nick"]!.GetValue<string>());
        Assert.Equal("05", board["rows"]![0]!["avatar"]!.GetValue<string>());
    }

    [Fact]
    public async Task Unknown_routes_and_levels_answer_json_errors()
    {
        await using var fx = await ServerFixture.StartAsync();
        var p = fx.NewPlayer();
        await p.StartAsync();
        var (status, body) = await p.SendAsync(HttpMethod.Get, "/leaderboards/nolevel/global");
        Assert.Equal(HttpStatusCode.NotFound, status);
        Assert.NotNull(body!["error"]);
        (status, _) = await p.SendAsync(HttpMethod.Get, "/leaderboards/lv1/everyone");
        // An existing level with an unknown board scope is a bad request, while an unknown level
        // or route is not found.
        Assert.Equal(HttpStatusCode.BadRequest, status);
        (status, body) = await p.SendAsync(HttpMethod.Get, "/nothing/here");
        Assert.Equal(HttpStatusCode.NotFound, status);
        Assert.NotNull(body!["error"]);
    }

    /// <summary>A body stream of unknown length, so the client sends it in chunks.</summary>
    private sealed class NoLengthStream(byte[] data) : MemoryStream(data)
    {
        /// <summary>
        /// StreamContent takes its length from a seekable stream. If this returned true, a
        /// Content-Length would be sent and the chunked case would test the same thing as the other
        /// one.
        /// </summary>
        public override bool CanSeek => false;
    }
}
