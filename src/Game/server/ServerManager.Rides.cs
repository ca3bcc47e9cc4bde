using System.Globalization;
using Quarnel.Engine;

public partial class ServerManager
{
    /// <summary>
    /// The scope strings are both a path segment in LoadLeaderboard and the tail of the cache key,
    /// as in "hills-friends". They must equal the "scope" the server sends back, because
    /// ParseLeaderboard files the board under that value.
    /// </summary>
    public const string ScopeFriends = "friends";
    public const string ScopeCountry = "country";
    public const string ScopeGlobal = "global";

    /// <summary>Cached leaderboards by level + "-" + scope.</summary>
    public readonly Dictionary<string, Leaderboard> leaderboards = new(StringComparer.Ordinal);

    /// <summary>Raised whenever a cached leaderboard changes in a way a view must show.</summary>
    public event Action<Leaderboard>? leaderboardStatusChanged;

    /// <summary>Rides reported and not yet answered, by level: a board asked for meanwhile waits for them.</summary>
    private readonly Dictionary<string, Task<bool>> rideReports = new(StringComparer.Ordinal);

    /// <summary>Leaderboard loads in flight, by level + "-" + scope.</summary>
    private readonly Dictionary<string, Task<Leaderboard>> leaderboardLoads = new(StringComparer.Ordinal);

    /// <summary>Reports a ride; <paramref name="callback"/> gets the server's "upload" wish (false on any failure). Nothing happens without a client.</summary>
    public static void SendRide(Ride ride, PlayerState.Score score, Action<bool>? callback)
    {
        if (instance is { } m)
        {
            Run(Answer(m.DoSendRide(ride, score), callback));
        }
    }

    /// <summary>Reports a ride; the task ends with the reply: true when the server asks for the ride's ghost, false on any failure or without a client.</summary>
    public static Task<bool> SendRideAsync(Ride ride, PlayerState.Score score) =>
        instance is { } m ? m.DoSendRide(ride, score) : Task.FromResult(false);

    private static async Task Answer(Task<bool> operation, Action<bool>? callback)
    {
        var result = await operation;
        callback?.Invoke(result);
    }

    public static void UploadGhost(Guid ride, byte[] bytes) => Run(UploadGhostAsync(ride, bytes));

    /// <summary>Uploads a ride's ghost; the task ends with the answer: true when the server took it, false on any failure or without a client.</summary>
    public static async Task<bool> UploadGhostAsync(Guid ride, byte[] bytes)
    {
        if (instance is not { } m)
        {
            return false;
        }
        return await SendAsync(m.Request("POST", "/ride/" + ride.ToString("D") + "/ghost", bytes)) is not null;
    }

    public static void DeleteFlag(string level)
    {
        if (instance is { } m)
        {
            Run(m.DoDeleteFlag(level));
        }
    }

    /// <summary>Downloads a URL into a new file in the cache folder; its path, or null when the download failed.</summary>
    public static async Task<string?> DownloadFileAsync(string url)
    {
        if (instance is not { } m)
        {
            return null;
        }
        // Ghost files are public: the download carries no identity headers, wherever the URL points.
        var request = new Quarnel.Engine.Net.WebRequest("GET", url);
        m.SetupRequest(request, identity: false);
        await request.SendAsync();
        if (request.Result != Quarnel.Engine.Net.WebRequestResult.Success || request.ResponseCode != 200 || request.DownloadedData.Length == 0)
        {
            return null;
        }
        Directory.CreateDirectory(Application.TemporaryCachePath);
        var path = Path.Combine(Application.TemporaryCachePath, Guid.NewGuid().ToString("N") + ".download");
        var bytes = request.DownloadedData;
        await Task.Run(() => AtomicFile.WriteAllBytes(path, bytes));
        return path;
    }

    /// <summary>Sends "/ride" and applies the reply; true when the reply asks for the ghost. A malformed reply still ends the report.</summary>
    public Task<bool> DoSendRide(Ride ride, PlayerState.Score score)
    {
        var report = SendRideReport(ride, score);
        rideReports[ride.level] = report;
        return Forget(report);

        async Task<bool> Forget(Task<bool> task)
        {
            try
            {
                return await task;
            }
            finally
            {
                if (rideReports.TryGetValue(ride.level, out var current) && current == task)
                {
                    rideReports.Remove(ride.level);
                }
            }
        }
    }

    private async Task<bool> SendRideReport(Ride ride, PlayerState.Score score)
    {
        SetLeaderboardStatus(ride.level, Leaderboard.Status.Loading, notify: true);
        var body = new Dictionary<string, object?>
        {
            ["uuid"] = ride.uuid.ToString("D"),
            ["level"] = ride.level,
            ["vehicle"] = ride.vehicle,
            ["upgrades"] = ride.upgrades,
            ["outfit"] = ride.outfit,
            ["headgear"] = ride.headgear,
            ["livery"] = ride.livery,
            ["cause"] = ride.cause,
            ["progress"] = score.Progress,
            ["completed"] = score.Completed,
            ["distance"] = score.Distance,
            ["time"] = score.Time,
            ["coins"] = ride.coins,
            ["star1"] = score.Star1,
            ["star2"] = score.Star2,
            ["star3"] = score.Star3,
            ["refueled"] = ride.refueled,
            ["coasted"] = ride.coasted,
            ["trivial"] = ride.trivial,
            ["gpuAvgFrameTime"] = ride.gpuAvgFrameTime,
            ["gpu90pFrameTime"] = ride.gpu90pFrameTime,
            ["gpuSlowFrameRate"] = ride.gpuSlowFrameRate,
            ["gpuAvgLoad"] = ride.gpuAvgLoad,
            ["timestamp"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
            ["state"] = GetPartialState(ride.vehicle),
        };
        if (ride.duel != Guid.Empty)
        {
            body["duel"] = ride.duel.ToString("D");
        }
        SetDeviceInfo(body);
        var reply = await SendAsync(Request("POST", "/ride", body));
        var upload = false;
        if (reply is not null)
        {
            // What the reply carried before a missing key stays applied; the report ends either way.
            Guarded("/ride", () =>
            {
                ParseResponse(reply);
                upload = RequiredBool(reply, "upload");
            });
        }
        SetLeaderboardStatus(ride.level, Leaderboard.Status.Empty, notify: false);
        return upload;
    }

    public async Task DoDeleteFlag(string level)
    {
        var reply = await SendAsync(Request("DELETE", "/flags/" + Uri.EscapeDataString(level)));
        if (reply is not null)
        {
            Guarded("/flags", () => ParseResponse(reply));
            // Sits outside the guarded action because a parse that stops halfway may already have
            // changed some state.
            GameManager.StateChanged();
        }
    }

    // ---- leaderboards --------------------------------------------------------------------------------

    /// <summary>The cached leaderboard, loading it when it is absent, stale or failed.</summary>
    public Leaderboard GetLeaderboard(string level, string scope, Guid ride)
    {
        var key = level + "-" + scope;
        if (leaderboards.TryGetValue(key, out var cached))
        {
            if (cached.status is Leaderboard.Status.Ready or Leaderboard.Status.Loading)
            {
                return cached;
            }
            cached.status = Leaderboard.Status.Loading;
            StartLeaderboardLoad(key, level, scope, ride);
            return cached;
        }
        var fresh = new Leaderboard(level, scope, Leaderboard.Status.Loading);
        leaderboards[key] = fresh;
        StartLeaderboardLoad(key, level, scope, ride);
        return fresh;
    }

    /// <summary>
    /// The leaderboard once it has arrived (ready or failed): after any ride of the level still being reported,
    /// from the cache when it is ready, else loaded.
    /// </summary>
    public async Task<Leaderboard> GetLeaderboardAsync(string level, string scope, Guid ride)
    {
        if (rideReports.TryGetValue(level, out var report))
        {
            await report;
        }
        var key = level + "-" + scope;
        if (leaderboardLoads.TryGetValue(key, out var loading))
        {
            return await loading;
        }
        var board = GetLeaderboard(level, scope, ride);
        return leaderboardLoads.TryGetValue(key, out loading) ? await loading : board;
    }

    private void StartLeaderboardLoad(string key, string level, string scope, Guid ride)
    {
        var load = LoadAndCache();
        if (!load.IsCompleted)
        {
            leaderboardLoads[key] = load;
        }
        Run(load);

        async Task<Leaderboard> LoadAndCache()
        {
            try
            {
                await LoadLeaderboard(level, scope, ride);
            }
            finally
            {
                leaderboardLoads.Remove(key);
            }
            return leaderboards.TryGetValue(key, out var board) ? board : new Leaderboard(level, scope, Leaderboard.Status.Failed);
        }
    }

    public async Task LoadLeaderboard(string level, string scope, Guid ride)
    {
        // A board asked for before the session start is answered would be refused: the profile is not bound yet.
        await SessionStarted();
        var path = "/leaderboards/" + Uri.EscapeDataString(level) + "/" + Uri.EscapeDataString(scope);
        if (ride != Guid.Empty)
        {
            path += "?ride=" + ride.ToString("D");
        }
        var reply = await SendAsync(Request("GET", resultsEndpoint, path));
        if (reply is not null)
        {
            var parsed = false;
            Guarded("/leaderboards", () =>
            {
                ParseLeaderboard(reply);
                parsed = true;
            });
            if (parsed)
            {
                return;
            }
        }
        CacheLoaderboard(new Leaderboard(level, scope, Leaderboard.Status.Failed));
    }

    public void ParseLeaderboard(IDictionary<string, object?> info)
    {
        var leaderboard = new Leaderboard(RequiredString(info, "level"), RequiredString(info, "scope"), Leaderboard.Status.Ready)
        {
            country = info.GetString("country"),
        };
        // ToArray forces the rows to be read here, so a bad row throws before the rank, the ghost
        // or the cache is touched.
        leaderboard.rows = RequiredList(info, "rows").Select(o =>
        {
            var r = o as IDictionary<string, object?> ?? throw new InvalidCastException("a row is not an object");
            return new Leaderboard.Row
            {
                rank = RequiredInt(r, "rank"),
                nick = RequiredString(r, "nick"),
                avatar = r.GetString("avatar"),
                vehicle = r.GetString("vehicle"),
                distance = RequiredInt(r, "distance"),
                time = RequiredFloat(r, "time"),
                finished = r.GetBoolean("finished", false),
                highlighted = RequiredBool(r, "highlighted"),
            };
        }).ToArray();
        // Updates the player's own best score, which lives in GameManager; without one for this
        // level the rank is ignored.
        if (info.GetValue("rank") is IDictionary<string, object?> rank && GameManager.GetBestScore(leaderboard.level) is { } best)
        {
            best.UpdateRank(rank);
            GameManager.StateChanged();
        }
        if (info.GetValue("ghost") is IDictionary<string, object?> g)
        {
            // A missing required key throws before the board is cached, and LoadLeaderboard then
            // stores a Failed one. A missing or null "progress" counts as 0.
            var metadata = new GhostMetadata
            {
                level = RequiredString(g, "level"),
                ride = RequiredGuid(g, "ride"),
                url = RequiredString(g, "url"),
                distance = RequiredInt(g, "distance"),
                time = RequiredFloat(g, "time"),
                progress = g.TryGetValue("progress", out var p) && p is not null ? Convert.ToSingle(p, CultureInfo.InvariantCulture) : 0f,
                nick = g.GetString("nick"),
                avatar = g.GetString("avatar"),
                outfit = g.GetString("outfit"),
                headgear = g.GetString("headgear"),
                livery = g.GetString("livery"),
                personalBest = g.GetBoolean("personalBest", false),
            };
            // The board holds only the ghost's id; its metadata goes to the store without being
            // awaited.
            leaderboard.ghost = metadata.ride;
            Run(Ghosts.AddMetadataAsync(metadata));
        }
        CacheLoaderboard(leaderboard);
    }

    public void CacheLoaderboard(Leaderboard leaderboard)
    {
        var key = leaderboard.Key;
        // A board that brings no ghost inherits the old one's, so neither a reload nor a Failed
        // entry takes away what GetLeaderboardGhost proposes.
        if (leaderboards.TryGetValue(key, out var old) && leaderboard.ghost == Guid.Empty)
        {
            leaderboard.ghost = old.ghost;
        }
        leaderboards[key] = leaderboard;
        leaderboardStatusChanged?.Invoke(leaderboard);
    }

    public void PostLeaderboard(Leaderboard leaderboard) => leaderboardStatusChanged?.Invoke(leaderboard);

    public void SetLeaderboardStatus(string level, Leaderboard.Status status, bool notify)
    {
        // Iterates over a copy, because an event handler may add a board through GetLeaderboard,
        // which would break a live enumeration.
        foreach (var lb in leaderboards.Values.Where(l => l.level == level).ToArray())
        {
            lb.rows = null;
            lb.status = status;
            if (notify)
            {
                leaderboardStatusChanged?.Invoke(lb);
            }
        }
    }

    public void UpdateFriendsLeaderboard()
    {
        // Covers the friends scope of all levels and, unlike SetLeaderboardStatus, leaves the old
        // rows in place.
        foreach (var lb in leaderboards.Values.Where(l => l.scope == ScopeFriends).ToArray())
        {
            lb.status = Leaderboard.Status.Empty;
            leaderboardStatusChanged?.Invoke(lb);
        }
    }

    /// <summary>The ghost the level's leaderboard proposes (global first), or empty.</summary>
    public Guid GetLeaderboardGhost(string level)
    {
        // The array order is the priority. Status is not checked, so an Empty or Failed board can
        // still supply its ghost.
        foreach (var scope in new[] { ScopeGlobal, ScopeCountry, ScopeFriends })
        {
            if (leaderboards.TryGetValue(level + "-" + scope, out var lb) && lb.ghost != Guid.Empty)
            {
                return lb.ghost;
            }
        }
        return Guid.Empty;
    }
}
