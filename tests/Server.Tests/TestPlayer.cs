/*
 * Plays the part of the game client for the tests: it holds one identity, puts it in the headers
 * of each request and builds the JSON the server expects. StartAsync comes first, since it adopts
 * the profile, player id and invite code from the reply, and later calls send that profile.
 * PostAsync hands back the status for tests that expect a refusal, while OkAsync fails the test on
 * anything but 200. Both go through SendAsync, and ghosts go through SendBytesAsync.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Quarnel.Server.Tests;

/// <summary>One game install talking to the server as the game does: identity headers, JSON bodies.</summary>
public sealed class TestPlayer(HttpClient http, Guid profile, Guid device)
{
    /// <summary>
    /// Sent with each request. StartAsync overwrites it, so after a refused copy or a recovery it
    /// may differ from the UUID given at construction.
    /// </summary>
    public Guid Profile { get; set; } = profile;
    /// <summary>
    /// StartAsync leaves this alone; after a reset the test has to set the new UUID itself, or the
    /// server answers 401.
    /// </summary>
    public Guid Device { get; set; } = device;
    /// <summary>
    /// Stays 0 until StartAsync has succeeded.
    /// </summary>
    public long PlayerId { get; private set; }
    public string Invite { get; private set; } = "";

    /// <summary>
    /// A device's report of what it holds. A level counts as present by having an entry in scores,
    /// here without progress: levels ["lv1"] gives one entry, null gives lv1 to lv4. Each call
    /// builds new nodes, because a JsonNode can have only one parent, so callers may change the
    /// result freely.
    /// </summary>
    public static JsonObject State(int gems = 10, int coins = 500, string[]? levels = null, string vehicle = "jeep") => new()
    {
        ["gems"] = gems, ["coins"] = coins,
        ["vehicles"] = new JsonObject { [vehicle] = new JsonArray(1, 2, 1, 1) },
        ["scores"] = new JsonObject((levels ?? ["lv1", "lv2", "lv3", "lv4"]).Select(l => KeyValuePair.Create(l, (JsonNode?)new JsonObject
        {
            ["progress"] = 0.0, ["completed"] = false, ["distance"] = 0, ["time"] = 0.0, ["star1"] = false, ["star2"] = false, ["star3"] = false,
        }))),
    };

    /// <summary>Starts a session and adopts the profile the server answers with.</summary>
    public async Task<JsonObject> StartAsync(JsonObject? body = null)
    {
        // A body given by the caller replaces this default whole; nothing is merged, so a missing
        // tzOffset stays missing.
        body ??= new JsonObject { ["tzOffset"] = 0, ["state"] = State() };
        var (status, reply) = await SendAsync(HttpMethod.Post, "/api/simple/start", body);
        Assert.True(status == HttpStatusCode.OK, $"/start answered {(int)status}: {reply?.ToJsonString()}");
        var profile = reply!["profile"]!.AsObject();
        Profile = Guid.Parse(profile["uuid"]!.GetValue<string>());
        PlayerId = profile["playerId"]!.GetValue<long>();
        Invite = profile["invite"]!.GetValue<string>();
        return reply.AsObject();
    }

    public Task<(HttpStatusCode Status, JsonNode? Body)> PostAsync(string path, JsonObject? body = null) =>
        SendAsync(HttpMethod.Post, "/api/simple" + path, body);

    public async Task<JsonObject> OkAsync(HttpMethod method, string path, JsonObject? body = null)
    {
        // Leaderboards lie outside the /api/simple prefix, so their paths go out unchanged and all
        // others get the prefix.
        var (status, reply) = await SendAsync(method, path.StartsWith("/leaderboards", StringComparison.Ordinal) ? path : "/api/simple" + path, body);
        Assert.True(status == HttpStatusCode.OK, $"{method} {path} answered {(int)status}: {reply?.ToJsonString()}");
        return reply!.AsObject();
    }

    /// <summary>
    /// Builds a ride report without sending it. An unfinished ride of 300 gets progress 300 / 600.0
    /// = 0.5 and cause "crash"; a completed one gets 1.0 and star1 whatever its distance. The state
    /// is fixed at 10 gems and 600 coins, so tests that send many rides remove it.
    /// </summary>
    public static JsonObject Ride(Guid uuid, string level, bool completed, int distance, double time, string vehicle = "jeep", Guid? duel = null, int coins = 100)
    {
        var o = new JsonObject
        {
            ["uuid"] = uuid.ToString("D"), ["level"] = level, ["vehicle"] = vehicle, ["upgrades"] = new JsonArray(1, 2, 1, 1),
            ["outfit"] = null, ["headgear"] = null, ["livery"] = null, ["cause"] = completed ? "finish" : "crash",
            ["progress"] = completed ? 1.0 : distance / 600.0, ["completed"] = completed, ["distance"] = distance, ["time"] = time,
            ["coins"] = coins, ["star1"] = completed, ["star2"] = false, ["star3"] = false, ["refueled"] = 0, ["coasted"] = 0,
            ["trivial"] = false, ["gpuAvgFrameTime"] = null, ["gpu90pFrameTime"] = null, ["gpuSlowFrameRate"] = null, ["gpuAvgLoad"] = null,
            ["timestamp"] = 1_780_000_000, ["state"] = new JsonObject { ["gems"] = 10, ["coins"] = 600 },
        };
        // A ride outside a duel has no duel key at all, not a null one.
        if (duel is { } d)
        {
            o["duel"] = d.ToString("D");
        }
        return o;
    }

    /// <summary>Reports a ride and uploads its ghost when the server asks; returns whether it asked.</summary>
    public async Task<bool> DriveAsync(string level, bool completed, int distance, double time, string vehicle = "jeep", Guid? duel = null, Guid? uuid = null)
    {
        var id = uuid ?? Guid.NewGuid();
        var reply = await OkAsync(HttpMethod.Post, "/ride", Ride(id, level, completed, distance, time, vehicle, duel));
        var upload = reply["upload"]!.GetValue<bool>();
        if (upload)
        {
            // The ride must be reported first, since the upload path names its id. The ghost is
            // made from the same vehicle, distance and time as the report.
            var (status, _) = await SendBytesAsync($"/api/simple/ride/{id:D}/ghost", GhostFixtures.For(vehicle, distance, time));
            Assert.Equal(HttpStatusCode.OK, status);
        }
        return upload;
    }

    public async Task<(HttpStatusCode Status, JsonNode? Body)> SendAsync(HttpMethod method, string path, JsonObject? body = null)
    {
        using var request = new HttpRequestMessage(method, path);
        AddIdentity(request);
        // Without a body the request has no content, as the GET calls need.
        if (body is not null)
        {
            request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        }
        return await ReadAsync(await http.SendAsync(request));
    }

    public async Task<(HttpStatusCode Status, JsonNode? Body)> SendBytesAsync(string path, byte[] bytes)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path);
        AddIdentity(request);
        request.Content = new ByteArrayContent(bytes);
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/binary");
        return await ReadAsync(await http.SendAsync(request));
    }

    /// <summary>
    /// Identity is set on each request and not on the HttpClient, because several players share one
    /// client. The session UUID is new for each request.
    /// </summary>
    public void AddIdentity(HttpRequestMessage request)
    {
        request.Headers.Add("QV-Profile-UUID", Profile.ToString("D"));
        request.Headers.Add("QV-Device-UUID", Device.ToString("D"));
        request.Headers.Add("QV-Session-UUID", Guid.NewGuid().ToString("D"));
        request.Headers.Add("QV-Version", "0.1.0");
        request.Headers.Add("QV-Platform", "Linux");
    }

    private static async Task<(HttpStatusCode, JsonNode?)> ReadAsync(HttpResponseMessage response)
    {
        using (response)
        {
            var text = await response.Content.ReadAsStringAsync();
            // An empty body becomes null, since JsonNode.Parse throws on empty text; a body that
            // is not JSON still throws here.
            return (response.StatusCode, text.Length == 0 ? null : JsonNode.Parse(text));
        }
    }
}
