/*
 * Tests the delivery of analytics events by pointing the static service at a collector whose
 * replies each test scripts through confirm. Events wait in a queue, are mirrored in a cache file
 * and leave both only when the collector confirms their ids. Most tests set the player or the
 * endpoint, log events, call Settled to let posts and the cache write finish, and then compare
 * queue, cache and received requests. The service is shared static state, so both test classes
 * shut it down before and after each test. The second class checks the session id on game server
 * requests and the single report of the install source.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Quarnel.AnalyticsService;
using Quarnel.Engine;
using Quarnel.Tests.Run;
using Quarnel.Tests.Server;

namespace Quarnel.Tests.Analytics;

/// <summary>
/// The analytics service against a scripted collector on loopback (and the real one for the backlog): what is
/// posted, what stays queued and cached, and what survives a quit.
/// </summary>
public sealed class AnalyticsServiceTests : IDisposable
{
    private static readonly Guid Player = Guid.Parse("4f1d2c3b-0000-4000-8000-00000000abcd");
    private readonly RunHost host = new();
    /// <summary>
    /// The event ids of each post, in order of arrival. The queue is concurrent because the
    /// collector may answer on a thread other than the test's.
    /// </summary>
    private readonly ConcurrentQueue<List<Guid>> posted = new();
    /// <summary>
    /// Decides which of the posted ids the collector says it stored; null makes the post fail with
    /// 503. The default confirms everything, and tests swap it while running.
    /// </summary>
    private Func<List<Guid>, List<Guid>?> confirm = ids => ids;

    public AnalyticsServiceTests()
    {
        // Ends any service left running by an earlier test before the new collector is set up, so
        // that its events do not end up here. The player starts out unknown, and tests that need
        // posting set it themselves.
        global::Quarnel.AnalyticsService.Analytics.Shutdown();
        global::Quarnel.AnalyticsService.Analytics.PlayerId = Guid.Empty;
        Collector = new StubHttpServer(Answer);
        global::Quarnel.AnalyticsService.Analytics.EndpointUri = new Uri(Collector.BaseUrl + "/event");
    }

    private StubHttpServer Collector { get; }

    /// <summary>
    /// Looked up on each use and not kept, because a test may shut the service down and go on with
    /// the next one.
    /// </summary>
    private static AnalyticsInternal Service => global::Quarnel.AnalyticsService.Analytics.Instance;

    private string CachePath => Path.Combine(Application.TemporaryCachePath, AnalyticsInternal.CacheFileName);

    public void Dispose()
    {
        // The service stops first, while the collector it may still be posting to and the host it
        // runs in are there.
        global::Quarnel.AnalyticsService.Analytics.Shutdown();
        global::Quarnel.AnalyticsService.Analytics.EndpointUri = null;
        global::Quarnel.AnalyticsService.Analytics.PlayerId = Guid.Empty;
        Collector.Dispose();
        host.Dispose();
    }

    private StubReply Answer(StubRequest request)
    {
        using var doc = JsonDocument.Parse(request.Body);
        var ids = doc.RootElement.EnumerateArray().Select(e => Guid.Parse(e.GetProperty("EventId").GetString()!)).ToList();
        // Recorded before the reply is chosen, so failed posts are counted as well.
        posted.Enqueue(ids);
        var stored = confirm(ids);
        return stored is null ? new StubReply(503, []) : StubHttpServer.Json(JsonSerializer.Serialize(stored.Select(g => g.ToString("D"))));
    }

    private static void Log(string name, bool now = false) =>
        global::Quarnel.AnalyticsService.Analytics.LogEvent(new global::Quarnel.AnalyticsService.Analytics.Event(name), now);

    /// <summary>Waits (bounded, for work on the thread pool) until the service is idle: no post running and the cache written.</summary>
    private static void Settled()
    {
        // The order matters: a finished post takes confirmed events out of the queue, and the
        // cache written afterwards has to show that.
        Quarnel.TestKit.RealWait.Until(() => Service.PendingPosts == 0, "posts finished");
        WaitFor(Service.WriteCacheAsync());
    }

    /// <summary>A bounded wait for work on the thread pool.</summary>
    private static void WaitFor(Task task) => Quarnel.TestKit.RealWait.Await(task, "the task finished");

    private List<string> QueuedNames() => Service.Queued.Select(e => e.Name).ToList();

    /// <summary>
    /// A missing file counts as an empty cache, since the service keeps no file once its queue is
    /// empty.
    /// </summary>
    private List<string> CachedNames() =>
        File.Exists(CachePath) ? EventJson.Deserialize(File.ReadAllBytes(CachePath))!.Select(e => e.Name).ToList() : [];

    [Fact]
    public void Events_logged_before_the_player_is_known_go_out_with_the_first_immediate_event_after_and_carry_its_id()
    {
        WaitFor(Service.CacheRead);
        // Even an immediate event is held back while the player is unknown; it has to be in the
        // cache instead.
        Log("Early", now: true);
        Settled();
        Assert.Empty(posted);
        Assert.Contains("Early", CachedNames());

        // Learning the player does not start a post by itself here. The next immediate event does,
        // and it takes the waiting ones along.
        global::Quarnel.AnalyticsService.Analytics.PlayerId = Player;
        Settled();
        Assert.Empty(posted);
        Log("Quit", now: true);
        Settled();

        Assert.Single(posted);
        Assert.Empty(Service.Queued);
        Assert.False(File.Exists(CachePath));
        var body = Collector.Requests.Single();
        Assert.Equal("quarnel", body.Headers["QV-Game"]);
        Assert.True(long.TryParse(body.Headers["QV-Timestamp"], out _));
        using var doc = JsonDocument.Parse(body.Body);
        var early = doc.RootElement.EnumerateArray().Single(e => e.GetProperty("EventName").GetString() == "Early");
        // The event was logged with no player set, so the id must have been filled in afterwards.
        Assert.Equal(Player.ToString("D"), early.GetProperty("PlayerId").GetString());
        // The first eight fields are checked by name and order; anything the event adds comes
        // after them.
        Assert.Equal(["EventName", "EventId", "PlayerId", "SessionId", "DeviceId", "Platform", "Version", "DateTime"], early.EnumerateObject().Select(p => p.Name).Take(8));
    }

    /// <summary>
    /// With { 2, -1 } the post of A, B and C confirms A and B, the follow-up post of C fails and C
    /// stays. With { 2, 5 } the follow-up holds only C, so taking 5 confirms just that one and
    /// nothing is left. A reply of 0 is a successful post that confirms nothing, and it stops the
    /// sending just as a failure does.
    /// </summary>
    public static TheoryData<int[], string[]> Replies => new()
    {
        // what the collector confirms of each successive post (-1: the post fails; after the list: fails),
        // and what then stays queued and cached
        { new[] { -1 }, new[] { "A", "B", "C" } },
        { new[] { 0 }, new[] { "A", "B", "C" } },
        { new[] { 2, -1 }, new[] { "C" } },
        { new[] { 1, 0 }, new[] { "B", "C" } },
        { new[] { 2, 5 }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Only_confirmed_events_leave_the_queue_and_the_cache_holds_exactly_the_rest(int[] answers, string[] left)
    {
        global::Quarnel.AnalyticsService.Analytics.PlayerId = Player;
        WaitFor(Service.CacheRead);
        // The service starts here with the player already known, so its session start is sent and
        // confirmed before the scripted answers begin. Otherwise it would use up the first of
        // them.
        Settled();
        Assert.Empty(Service.Queued);
        var next = 0;
        // Each post takes the next answer. A negative one, or a post after the list has run out,
        // gives null and so a 503.
        confirm = ids => next < answers.Length && answers[next++] is var n and >= 0 ? ids.Take(n).ToList() : null;

        Log("A");
        Log("B");
        // A and B only wait in the queue; the immediate C sends all three in one post.
        Log("C", now: true);
        Settled();

        // A post that confirms something is followed at once by one for the rest; one that confirms nothing ends it.
        Assert.Equal(left, QueuedNames());
        Assert.Equal(left, CachedNames());
    }

    /// <summary>
    /// Besides text that is no JSON, the cases cover an object where an array belongs, elements
    /// that are not events, an event without a name and a file cut off in the middle of a value.
    /// </summary>
    public static TheoryData<string> BrokenCaches => new()
    {
        "",
        "not json",
        "{\"EventName\": \"x\"}",
        "[1, 2, 3]",
        "[{\"EventId\": \"00000000-0000-0000-0000-000000000001\"}]",
        "[{\"EventName\": \"Cut\", \"EventId\": \"0",
    };

    [Theory]
    [MemberData(nameof(BrokenCaches))]
    public void A_cache_that_cannot_be_read_is_ignored_and_replaced(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(CachePath)!);
        // The file has to be there before the service is first touched, because the service reads
        // its cache as it starts.
        File.WriteAllText(CachePath, text);

        // Logged without waiting for the read, so the failed read must not cost this event or the
        // session start before it. With no player set nothing is posted, and both stay in queue
        // and cache.
        Log("Fresh");
        WaitFor(Service.CacheRead);
        Settled();

        Assert.Equal(["SessionStart", "Fresh"], QueuedNames());
        Assert.Equal(["SessionStart", "Fresh"], CachedNames());
    }

    [Fact]
    public void Events_logged_and_never_posted_before_a_quit_are_posted_at_the_next_start()
    {
        // Without an endpoint nothing can be sent, so the events can reach the next run only
        // through the cache file.
        global::Quarnel.AnalyticsService.Analytics.EndpointUri = null;
        Log("LevelStarted");
        Log("Quit");
        global::Quarnel.AnalyticsService.Analytics.Shutdown();
        // Checked straight after Shutdown with no waiting, so the cache must be written by the
        // time Shutdown returns.
        Assert.Contains("Quit", CachedNames());

        global::Quarnel.AnalyticsService.Analytics.EndpointUri = new Uri(Collector.BaseUrl + "/event");
        global::Quarnel.AnalyticsService.Analytics.PlayerId = Player;
        WaitFor(Service.CacheRead);
        Log("Resumed", now: true);
        Settled();

        var names = Collector.Requests.SelectMany(r => JsonDocument.Parse(r.Body).RootElement.EnumerateArray().Select(e => e.GetProperty("EventName").GetString())).ToList();
        Assert.Contains("LevelStarted", names);
        Assert.Contains("Quit", names);
        // One session start comes from the first run by way of the cache, the other from the run
        // that resumed.
        Assert.Equal(2, names.Count(n => n == "SessionStart"));
        Assert.Empty(Service.Queued);
    }

    [Fact]
    public void Events_logged_from_several_threads_are_each_posted_exactly_once()
    {
        // Confirms a little over half of each post: 6 of 10, then 3 of the remaining 4, then the
        // last one. Since a single event is confirmed too, a post that is not empty always shrinks
        // the queue.
        confirm = ids => ids.Take(ids.Count / 2 + 1).ToList();
        global::Quarnel.AnalyticsService.Analytics.PlayerId = Player;
        WaitFor(Service.CacheRead);

        // Eight loops of 250 make 2000 ticks, each known by its Thread and I. Every fiftieth is
        // immediate, so posts run while other threads are still logging.
        Parallel.For(0, 8, t =>
        {
            for (var i = 0; i < 250; i++)
            {
                global::Quarnel.AnalyticsService.Analytics.LogEvent(new global::Quarnel.AnalyticsService.Analytics.Event("Tick").Add("Thread", t).Add("I", i), i % 50 == 49);
            }
        });
        // Events logged while a post was running may be left waiting with nothing to send them, so
        // the wait is given a step that prompts the service and lets it settle.
        Quarnel.TestKit.RealWait.Until(() => Service.Queued.Count == 0, "the queue drained", () =>
        {
            Service.OnEngagement();
            Settled();
        });

        // Only confirmed ids are checked for repeats, because an event that was not confirmed is
        // rightly posted again. The tick count below uses Distinct for the same reason.
        var stored = Collector.Requests.SelectMany(r => confirmedOf(r)).ToList();
        Assert.Equal(stored.Count, stored.Distinct().Count());
        Assert.Equal(2000, Collector.Requests.SelectMany(r => JsonDocument.Parse(r.Body).RootElement.EnumerateArray())
            .Where(e => e.GetProperty("EventName").GetString() == "Tick")
            .Select(e => (e.GetProperty("Thread").GetInt32(), e.GetProperty("I").GetInt32())).Distinct().Count());

        // Works out again what the collector confirmed for a request; it must follow the same rule
        // as confirm at the top of the test.
        IEnumerable<Guid> confirmedOf(StubRequest r)
        {
            var ids = JsonDocument.Parse(r.Body).RootElement.EnumerateArray().Select(e => Guid.Parse(e.GetProperty("EventId").GetString()!)).ToList();
            return ids.Take(ids.Count / 2 + 1);
        }
    }

    [Fact]
    public void Past_its_cap_the_queue_drops_the_oldest_and_reports_how_many_once_posting_works()
    {
        confirm = _ => null;
        global::Quarnel.AnalyticsService.Analytics.PlayerId = Player;
        WaitFor(Service.CacheRead);
        // With the session start the queue is offered 11 events more than it holds. The session
        // start and ticks 0 to 9 drop out, which leaves tick 10 as the oldest.
        for (var i = 0; i < AnalyticsInternal.MaxQueuedEvents + 10; i++)
        {
            global::Quarnel.AnalyticsService.Analytics.LogEvent(new global::Quarnel.AnalyticsService.Analytics.Event("Tick").Add("I", i));
        }
        Settled();
        var queued = Service.Queued;
        Assert.Equal(AnalyticsInternal.MaxQueuedEvents, queued.Count);
        Assert.Equal(10, (int)queued[0].parameters["I"]!);

        confirm = ids => ids;
        Log("Back", now: true);
        Settled();
        // A second round after the first success, so that a drop count sent twice would show up as
        // a second event.
        Log("Again", now: true);
        Settled();

        var dropped = Collector.Requests.SelectMany(r => JsonDocument.Parse(r.Body).RootElement.EnumerateArray())
            .Where(e => e.GetProperty("EventName").GetString() == AnalyticsInternal.DroppedEventName).ToList();
        Assert.Single(dropped);
        // The session start and ten ticks went while the collector failed, and one more tick when "Back" came in.
        Assert.Equal(12, dropped[0].GetProperty("Count").GetInt64());
        Assert.Empty(Service.Queued);
    }

    [Fact]
    public void The_opening_link_rides_with_the_session_start_and_a_link_while_running_is_its_own_event()
    {
        // Set before the service starts, since the session start is what carries the opening link.
        // The link activated later must not replace it.
        Application.SetOpeningUrl("https://quarnel.game/i/OPEN1");
        try
        {
            global::Quarnel.AnalyticsService.Analytics.PlayerId = Player;
            WaitFor(Service.CacheRead);
            Application.ActivateDeepLink("https://quarnel.game/i/LATER");
            Settled();

            var events = Collector.Requests.SelectMany(r => JsonDocument.Parse(r.Body).RootElement.EnumerateArray()).ToList();
            var start = events.First(e => e.GetProperty("EventName").GetString() == "SessionStart");
            Assert.Equal("https://quarnel.game/i/OPEN1", start.GetProperty("DeepLink").GetString());
            var link = events.Single(e => e.GetProperty("EventName").GetString() == "DeepLink");
            Assert.Equal("https://quarnel.game/i/LATER", link.GetProperty("DeepLink").GetString());
        }
        finally
        {
            // The opening link is static, so left in place it would ride with the session start of
            // a later test.
            Application.SetOpeningUrl("");
        }
    }

    [Fact]
    public void Ids_of_one_generator_differ_only_in_their_last_group_and_sort_in_creation_order()
    {
        var generator = new GuidGenerator(1_767_225_600_000, 0xABC);
        // 300 ids take the counter past 255, so the carry into the next hex digits is covered too.
        var ids = Enumerable.Range(0, 300).Select(_ => generator.Generate()).ToList();

        // The first 23 characters are the first four groups of the id; only the last group may
        // change.
        Assert.All(ids, id => Assert.Equal(ids[0].ToString("D")[..23], id.ToString("D")[..23]));
        // Sorted as plain text the ids keep the order in which they were made, which holds because
        // the counter is written at full width.
        Assert.Equal(ids.Select(i => i.ToString("D")).Order(StringComparer.Ordinal), ids.Select(i => i.ToString("D")));
        // Character 14 is the version digit of a UUID.
        Assert.Equal('7', ids[0].ToString("D")[14]);
        Assert.Equal("8000-000000000000", ids[0].ToString("D")[19..]);
        // The counter starts at zero and is written in hex, so the id at index 256 ends in 100.
        Assert.Equal("8000-000000000100", ids[256].ToString("D")[19..]);
    }

    [Fact]
    public void A_backlog_of_twenty_thousand_events_drains_completely_into_the_real_collector()
    {
        using var server = LoopbackServer.Start();
        // The endpoint changes before the first use of the service, so the session start goes to
        // the real server as well and the scripted collector must end up with no requests.
        global::Quarnel.AnalyticsService.Analytics.EndpointUri = new Uri(server.BaseUrl + "/event");
        global::Quarnel.AnalyticsService.Analytics.PlayerId = Player;
        WaitFor(Service.CacheRead);
        for (var i = 0; i < 20_000; i++)
        {
            global::Quarnel.AnalyticsService.Analytics.LogEvent(new global::Quarnel.AnalyticsService.Analytics.Event("Backlog").Add("I", i));
        }

        // The backlog is only queued until this immediate event starts the sending, which must
        // then go on until the queue is empty.
        Log("Flush", now: true);
        Settled();

        Assert.Empty(Service.Queued);
        Assert.False(File.Exists(CachePath));
        Assert.True(Collector.Requests.Count == 0);
    }
}

/// <summary>Identity the analytics service shares with the rest of the game, and what it learns once.</summary>
public sealed class AnalyticsIdentityTests : IDisposable
{
    public AnalyticsIdentityTests() => global::Quarnel.AnalyticsService.Analytics.Shutdown();

    public void Dispose() => global::Quarnel.AnalyticsService.Analytics.Shutdown();

    [Fact]
    public void Game_server_requests_carry_the_analytics_session_and_a_device_without_advertising_id_sends_no_attribution()
    {
        using var stub = new StubHttpServer(_ => StubHttpServer.Json("{\"time\": 5}"));
        using var client = new ClientHost(stub.BaseUrl);

        client.Await(client.Manager.DoRefresh(null).ContinueWith(_ => true), "refresh answered");
        ServerManager.SendAdvertisingIdentifier();
        // The second refresh gives a wrongly sent attribution request time to arrive before its
        // absence is checked.
        client.Await(client.Manager.DoRefresh(null).ContinueWith(_ => true), "second refresh answered");

        Assert.All(stub.Requests, r => Assert.Equal(global::Quarnel.AnalyticsService.Analytics.SessionId.ToString("D"), r.Headers["QV-Session-UUID"]));
        Assert.DoesNotContain(stub.Requests, r => r.Path.EndsWith("/attribution", StringComparison.Ordinal));
    }

    [Fact]
    public void The_install_source_is_reported_once_across_starts()
    {
        using var host = new RunHost();
        var reported = new List<string>();
        void Heard(global::Quarnel.AnalyticsService.Analytics.Event e)
        {
            if (e.Name == "InstallReferrer")
            {
                reported.Add((string)e.parameters["InstallReferrer"]!);
            }
        }
        // Subscribed before the session starts, so that an early report is not missed.
        global::Quarnel.AnalyticsService.Analytics.EventLogged += Heard;
        try
        {
            global::Quarnel.AnalyticsService.Analytics.StartSession();
            host.UntilReal(() => reported.Count > 0, "install source reported");
            global::Quarnel.AnalyticsService.Analytics.Shutdown();
            global::Quarnel.AnalyticsService.Analytics.StartSession();
            // The second session gets some frames to run in, so a repeated report would be heard
            // before the check.
            host.Frames(30);
            global::Quarnel.AnalyticsService.Analytics.Shutdown();
        }
        finally
        {
            // The event is static, so the handler would otherwise stay attached and hear later
            // tests.
            global::Quarnel.AnalyticsService.Analytics.EventLogged -= Heard;
        }

        // The tests run from the source tree.
        Assert.Equal(["source"], reported);
        // The player preference outlives a session, and so can tell the next start that the source
        // is already reported.
        Assert.Equal(1, PlayerPrefs.GetInt(PlayerPrefsKeys.InstallReferrerCollected, 0));
    }
}
