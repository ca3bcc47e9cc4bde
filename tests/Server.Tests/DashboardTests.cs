/*
 * Exercises the operator pages over HTTP and the report behind them. The access tests cover a
 * server without a token, one refused for a short token, and the bearer and cookie routes into
 * /admin. The figures test plays a small scripted history of rides and events on the fixture's
 * clock, builds the report straight from the store, and checks it against numbers worked out by
 * hand. It ends by finding one of those numbers in the rendered page.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Quarnel.Server.Admin;

namespace Quarnel.Server.Tests;

/// <summary>The operator's dashboard: who may see it, and that its figures are the ones the stored data gives.</summary>
[Collection(PostgresCollection.Name)]
public sealed class DashboardTests
{
    private const string Token = "operator-token-for-tests-0123456789";

    /// <summary>
    /// Postgres joins the theory only when its connection string is set in the environment;
    /// otherwise the figures are checked on SQLite alone.
    /// </summary>
    public static TheoryData<string> Databases()
    {
        var data = new TheoryData<string> { "sqlite" };
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("QUARNEL_TEST_PG")))
        {
            data.Add("postgres");
        }
        return data;
    }

    /// <summary>
    /// The options callback sets the token, null for none, and writes a world file whose target
    /// times the figures test later reads back as star times.
    /// </summary>
    private static Task<ServerFixture> StartAsync(string database, string? token = Token) =>
        ServerFixture.StartAsync(database == "postgres" ? Environment.GetEnvironmentVariable("QUARNEL_TEST_PG") : null, o =>
        {
            o.AdminToken = token;
            var worlds = Path.Combine(o.ContentDirectory!, "worlds");
            Directory.CreateDirectory(worlds);
            File.WriteAllText(Path.Combine(worlds, "w.json"),
                """{"identifier":"w","index":0,"levels":[{"identifier":"lv1","targetTime":55},{"identifier":"lv2","targetTime":40},{"identifier":"lv3","targetTime":45}]}""");
        }, withRivals: false);

    /// <summary>
    /// Sends only the credentials it is given, so a case can present a bearer token, a cookie or
    /// neither.
    /// </summary>
    private static HttpRequestMessage Get(ServerFixture fx, string path, string? bearer = null, string? cookie = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, fx.Server.BaseUrl + path);
        if (bearer is not null)
        {
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", bearer);
        }
        if (cookie is not null)
        {
            request.Headers.Add("Cookie", cookie);
        }
        return request;
    }

    [Fact]
    public async Task Without_an_operator_token_there_are_no_pages_but_health_and_metrics_answer()
    {
        await using var fx = await StartAsync("sqlite", token: null);
        using var http = new HttpClient();

        // Without a configured token the answer is 404 and not 401: the page does not exist,
        // whatever bearer is sent.
        using var admin = await http.SendAsync(Get(fx, "/admin", bearer: "anything"));
        Assert.Equal(HttpStatusCode.NotFound, admin.StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(fx.Server.BaseUrl + "/healthz")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(fx.Server.BaseUrl + "/readyz")).StatusCode);
        // A ride is stored before the metrics are read, so there is play behind the counters being
        // looked for.
        var p = fx.NewPlayer();
        await p.StartAsync();
        await p.DriveAsync("lv1", completed: true, distance: 600, time: 50);
        var metrics = await http.GetStringAsync(fx.Server.BaseUrl + "/metrics");
        Assert.Contains("quarnel_rides_stored_total", metrics);
        Assert.Contains("http_request_duration_seconds", metrics);
        Assert.Contains("quarnel_database_session_seconds", metrics);
    }

    [Fact]
    public async Task A_token_too_short_to_guard_the_pages_is_refused_at_start()
    {
        // The exception comes out of the fixture's own start, so no server is left to dispose of
        // here.
        await Assert.ThrowsAsync<ArgumentException>(() => StartAsync("sqlite", token: "short"));
    }

    [Fact]
    public async Task The_pages_open_only_with_the_token_or_the_cookie_the_sign_in_sets()
    {
        await using var fx = await StartAsync("sqlite");
        // Redirects are not followed, so the sign-in reply and its Set-Cookie header can be
        // inspected. Automatic cookies are off, so each request carries exactly the Cookie header
        // the test gives it.
        using var handler = new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false };
        using var http = new HttpClient(handler);

        // (request, expected status)
        var cases = new (HttpRequestMessage Request, HttpStatusCode Status)[]
        {
            (Get(fx, "/admin"), HttpStatusCode.Unauthorized),
            (Get(fx, "/admin", bearer: "wrong-token-wrong-token-wrong"), HttpStatusCode.Unauthorized),
            (Get(fx, "/admin", bearer: Token), HttpStatusCode.OK),
            (Get(fx, "/admin", cookie: AdminAccess.CookieName + "=" + Token), HttpStatusCode.Unauthorized),
            (Get(fx, "/admin", cookie: AdminAccess.CookieName + "=0000"), HttpStatusCode.Unauthorized),
        };
        // The fourth case puts the right token in the cookie and is still refused: the cookie must
        // hold the value issued at sign-in, not the token.
        foreach (var (request, status) in cases)
        {
            using var reply = await http.SendAsync(request);
            Assert.True(status == reply.StatusCode, $"{request.Headers} answered {(int)reply.StatusCode}");
        }

        using var wrong = await http.PostAsync(fx.Server.BaseUrl + "/admin/login", new FormUrlEncodedContent([new("token", "nope")]));
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        Assert.False(wrong.Headers.Contains("Set-Cookie"));

        using var signIn = await http.PostAsync(fx.Server.BaseUrl + "/admin/login", new FormUrlEncodedContent([new("token", Token)]));
        // Redirect and Found are both 302, so this accepts 302 or 303.
        Assert.True(signIn.StatusCode is HttpStatusCode.Redirect or HttpStatusCode.SeeOther or HttpStatusCode.Found);
        var setCookie = Assert.Single(signIn.Headers.GetValues("Set-Cookie"));
        Assert.Contains("httponly", setCookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", setCookie, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(Token, setCookie);
        // Keeps the name=value pair before the first semicolon; the attributes after it are not
        // sent back by a client.
        var cookie = setCookie.Split(';')[0];

        using var page = await http.SendAsync(Get(fx, "/admin", cookie: cookie));
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("Quarnel dashboard", await page.Content.ReadAsStringAsync());
    }

    [Theory]
    [MemberData(nameof(Databases))]
    public async Task The_figures_are_those_of_the_stored_players_rides_events_and_duels(string database)
    {
        await using var fx = await StartAsync(database);
        // Day 0: three players start; A and B finish lv1 (50 s and 60 s), A crashes on lv2, C gives up nothing.
        var a = fx.NewPlayer();
        var b = fx.NewPlayer();
        var c = fx.NewPlayer();
        foreach (var p in new[] { a, b, c })
        {
            await p.StartAsync();
        }
        // Expected for lv1: three finishes at 50, 60 and, on day 7, 58 seconds. Expected for lv2:
        // one crash and no finish.
        await a.DriveAsync("lv1", completed: true, distance: 600, time: 50);
        await b.DriveAsync("lv1", completed: true, distance: 600, time: 60);
        await a.DriveAsync("lv2", completed: false, distance: 200, time: 20);
        // LevelStarted is a second event from A on the same day; it must add neither a session nor
        // another active player.
        await SendEventsAsync(fx, [(a, "SessionStart"), (b, "SessionStart"), (c, "SessionStart"), (a, "LevelStarted")]);
        // Day 1: A comes back; day 7: A and B come back.
        fx.Clock.Advance(TimeSpan.FromDays(1));
        await SendEventsAsync(fx, [(a, "SessionStart")]);
        fx.Clock.Advance(TimeSpan.FromDays(6));
        await SendEventsAsync(fx, [(a, "SessionStart"), (b, "SessionStart"), (b, "Quit")]);
        await b.DriveAsync("lv1", completed: true, distance: 600, time: 58);
        // The report is built as of day 9, so day 7 already lies in the past.
        fx.Clock.Advance(TimeSpan.FromDays(2));

        // Target times and level order come from the world file in the content directory, not from
        // the database.
        var (times, order) = DashboardReport.ReadCatalogue(fx.Server.ContentDirectory);
        var report = await DashboardReport.BuildAsync(fx.Server.Store, fx.Clock.GetUtcNow().ToUnixTimeSeconds(), times, order);

        // Days are whole days since the Unix epoch in UTC, obtained by integer division of the
        // seconds by 86400.
        var day0 = ServerFixture.Start.ToUnixTimeSeconds() / 86400;
        // Looks a day up by its position in DayList, which the series share. A day missing from
        // the list gives index -1 and throws, failing the test.
        double On(double[] series, long day) => series[Array.IndexOf(report.DayList, day)];
        Assert.Equal(3, On(report.NewPlayers, day0));
        Assert.Equal(3, On(report.Sessions, day0));
        Assert.Equal(3, On(report.ActivePlayers, day0));
        Assert.Equal(1, On(report.ActivePlayers, day0 + 1));
        // Three events were sent on day 7, but B's Quit is not a session, leaving 2.
        Assert.Equal(2, On(report.Sessions, day0 + 7));
        var cohort = Assert.Single(report.Cohorts);
        // All three players started on day 0, so there is one cohort of size 3. Only A returned on
        // day 1; A and B returned on day 7.
        Assert.Equal((day0, 3L, 1L, 2L), (cohort.Day, cohort.Size, cohort.Day1, cohort.Day7));
        var lv1 = report.Levels.Single(l => l.Level == "lv1");
        Assert.Equal(3, lv1.Runs);
        Assert.Equal(3, lv1.ByCause["finish"]);
        // Sorted, the finishes are 50, 58 and 60, so the median is 58; the mean would be 56.
        Assert.Equal(58, lv1.MedianFinish);
        Assert.Equal(55, lv1.StarTime);
        var lv2 = report.Levels.Single(l => l.Level == "lv2");
        // With no finish there is no median, so it is null and not zero.
        Assert.Equal((1L, 1L, (double?)null), (lv2.Runs, lv2.ByCause["crash"], lv2.MedianFinish));
        // The world file also has lv3, but nobody rode it, so it is not listed. The others keep
        // the order of the world file.
        Assert.Equal(["lv1", "lv2"], report.Levels.Select(l => l.Level));
        Assert.Equal(3, report.TotalPlayers);

        using var http = new HttpClient();
        using var request = Get(fx, "/admin", bearer: Token);
        var html = await (await http.SendAsync(request)).Content.ReadAsStringAsync();
        // For lv1, the median of 58 less the target of 55 gives the 3.0 seconds shown.
        Assert.Contains("3.0 s over", html);
    }

    /// <summary>
    /// Posts the events as one batch to the collector, as a game client would, and requires it to
    /// be accepted.
    /// </summary>
    private static async Task SendEventsAsync(ServerFixture fx, (TestPlayer Player, string Name)[] events)
    {
        // Event times are in milliseconds and come from the fixture's clock, so advancing it moves
        // later batches to later days.
        var now = fx.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        var batch = new JsonArray(events.Select(e => (JsonNode)new JsonObject
        {
            ["EventName"] = e.Name, ["EventId"] = Guid.NewGuid().ToString("D"), ["PlayerId"] = e.Player.Profile.ToString("D"), ["DateTime"] = now,
        }).ToArray());
        using var post = new HttpRequestMessage(HttpMethod.Post, fx.Server.CollectorEndpoint)
        {
            Content = new StringContent(batch.ToJsonString(), Encoding.UTF8, "application/json"),
        };
        post.Headers.Add("QV-Game", "quarnel");
        using var http = new HttpClient();
        using var reply = await http.SendAsync(post);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
    }
}
