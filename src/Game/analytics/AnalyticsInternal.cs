using System.Globalization;
using System.Net.Http.Headers;
using Quarnel.Core.Extensions;
using Quarnel.Engine;
using Quarnel.InstallReferrer;

namespace Quarnel.AnalyticsService;

/// <summary>
/// The analytics service: stamps events, queues them, posts the queue to the collector and keeps in the cache
/// file whatever has not been confirmed. Three one-slot locks, always taken in the order posting, queue, cache.
/// </summary>
public sealed class AnalyticsInternal : IDisposable
{
    /// <summary>
    /// The most events kept while the collector cannot be reached. At the rate a session logs (a few hundred
    /// events an hour) this is weeks of play; beyond it the oldest go, so a collector that keeps failing cannot
    /// grow memory and the cache file without end.
    /// </summary>
    public const int MaxQueuedEvents = 25_000;

    /// <summary>
    /// The largest cache file: the newest events that fit are kept. 25,000 typical events take about 8 MiB,
    /// and the collector takes bodies of up to 16 MiB, so a full cache still goes out in one post.
    /// </summary>
    public const int MaxCacheBytes = 8 * 1024 * 1024;

    public const string ListenerObjectName = "AnalyticsListener";
    public const string CacheFileName = "analytics.cache";
    public const string DroppedEventName = "AnalyticsEventsDropped";

    /// <summary>The engagement heartbeat: an immediate event this long after the last one.</summary>
    public static readonly TimeSpan DelayTimeout = TimeSpan.FromSeconds(60);

    /// <summary>A post that takes longer than this counts as failed (its events stay queued).</summary>
    public static readonly TimeSpan PostTimeout = TimeSpan.FromSeconds(30);

    /// <summary>How long a burst of logging is gathered into one cache write.</summary>
    private static readonly TimeSpan CacheWriteDelay = TimeSpan.FromMilliseconds(500);

    private readonly HttpClient client;
    private readonly AsyncLock clientLock = new();
    private readonly AsyncLock eventsLock = new();
    private readonly AsyncLock cacheLock = new();
    private readonly List<Analytics.Event> events = new();
    private readonly GuidGenerator guid = new();
    private readonly string cachePath;
    private Timer? timer;
    private GameObject? listenerObject;
    private double pauseTime;
    private Task cacheRead = Task.CompletedTask;
    private long droppedUnreported;
    private long queueVersion;
    private long cacheWrittenVersion = -1;
    private int cacheWriteScheduled;
    private bool disposed;

    public AnalyticsInternal()
    {
        client = new HttpClient { Timeout = PostTimeout };
        client.DefaultRequestHeaders.Add("QV-Game", Analytics.GameIdentifier);
        client.DefaultRequestHeaders.Add("QV-Version", Application.Version);
        cachePath = Path.Combine(Application.TemporaryCachePath, CacheFileName);
        DeviceId = ServerManager.deviceIdentifier is { Length: > 0 } id && id != "n/a" ? id : null;
        Platform = RuntimePlatformExtension.GetShortName(Application.Platform);
        Version = Application.Version;
        Build = ApplicationInfo.BuildNumber is { Length: > 0 } build ? build : null;
    }

    public Guid PlayerId { get; private set; }

    public Guid SessionId { get; private set; }

    public string? DeviceId { get; }

    public string Platform { get; }

    public string Version { get; }

    public string? Build { get; }

    /// <summary>The queued events, oldest first (a copy).</summary>
    public IReadOnlyList<Analytics.Event> Queued
    {
        get
        {
            using (Lock(eventsLock))
            {
                return events.ToList();
            }
        }
    }

    /// <summary>Completes once the cache file of an earlier run has been read into the queue.</summary>
    public Task CacheRead => cacheRead;

    /// <summary>Posts under way or waiting; tests and the quit wait for them.</summary>
    public int PendingPosts => Volatile.Read(ref _pendingPosts);

    private int _pendingPosts;

    internal void Start(Guid player)
    {
        PlayerId = player;
        Application.DeepLinkActivated += OnDeepLink;
        CreateListener();
        timer = new Timer(_ => OnEngagement(), null, Timeout.Infinite, Timeout.Infinite);
        SessionId = guid.Generate();
        var start = new Analytics.Event("SessionStart")
            .AddParameter("Model", "Desktop " + System.Runtime.InteropServices.RuntimeInformation.OSArchitecture)
            .AddParameter("GpuVendor", SystemInfoText.GraphicsDeviceVendor)
            .AddParameter("GpuVendorId", 0)
            .AddParameter("GpuName", SystemInfoText.GraphicsDeviceName)
            .AddParameter("GpuId", 0)
            .AddParameter("GpuType", "OpenGLCore")
            .AddParameter("OperatingSystem", System.Runtime.InteropServices.RuntimeInformation.OSDescription)
            .AddParameter("TimezoneOffset", (int)TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow).TotalMinutes)
            .AddParameter("Pc", Quarnel.Core.Android.Device.IsPc)
            .AddParameter("ApiLevel", Quarnel.Core.Android.Device.SdkInt);
        if (Application.AbsoluteUrl.Length > 0)
        {
            start.AddParameter("DeepLink", Application.AbsoluteUrl);
        }
        LogEvent(start, sendImmediately: true);
        OnMainThread(() => AppServicesBridge.Run(app =>
        {
            if (app.AnalyticsInstanceId is { Length: > 0 } instanceId && !disposed)
            {
                LogEvent(new Analytics.Event("FirebaseAnalyticsInstanceId").AddParameter("FirebaseAnalyticsInstanceId", instanceId), sendImmediately: false);
            }
        }));
        CollectInstallReferrer();
        cacheRead = Task.Run(ReadCacheAsync);
    }

    // ---- logging -------------------------------------------------------------------------------

    public void LogEvent(Analytics.Event e, bool sendImmediately)
    {
        e.AddParameter("PlayerId", PlayerId);
        e.AddParameter("SessionId", SessionId);
        e.AddParameter("DeviceId", DeviceId);
        e.AddParameter("Platform", Platform);
        e.AddParameter("Version", Version);
        e.AddParameter("DateTime", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        if (Build is not null)
        {
            e.AddParameter("Build", Build);
        }
        // Appending is a short, in-memory step; everything that can wait on I/O runs off the caller's thread.
        using (Lock(eventsLock))
        {
            e.EventId = guid.Generate();
            events.Add(e);
            TrimToCap();
        }
        ScheduleCacheWrite();
        Analytics.RaiseLogged(e);
        if (!sendImmediately || PlayerId == Guid.Empty || disposed)
        {
            return;
        }
        timer?.Change(DelayTimeout, Timeout.InfiniteTimeSpan);
        Post();
    }

    /// <summary>Sets the player and stamps every queued event with it; posts nothing.</summary>
    internal void SetPlayer(Guid player)
    {
        PlayerId = player;
        using (Lock(eventsLock))
        {
            foreach (var e in events)
            {
                e.AddParameter("PlayerId", player);
            }
        }
        ScheduleCacheWrite();
    }

    internal void EndpointChanged()
    {
        if (PlayerId != Guid.Empty && !disposed)
        {
            Post();
        }
    }

    private void TrimToCap()
    {
        var over = events.Count - MaxQueuedEvents;
        if (over > 0)
        {
            events.RemoveRange(0, over);
            droppedUnreported += over;
        }
    }

    // ---- posting -------------------------------------------------------------------------------

    private void Post()
    {
        Interlocked.Increment(ref _pendingPosts);
        _ = Task.Run(async () =>
        {
            try
            {
                await PostQueueAsync().ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                Debug.LogWarning("Analytics: a post failed: " + ex.GetBaseException().Message);
            }
            finally
            {
                Interlocked.Decrement(ref _pendingPosts);
            }
        });
    }

    private async Task PostQueueAsync()
    {
        using (await clientLock.LockAsync().ConfigureAwait(false))
        {
            // A collector stores a bounded part of a large batch; while posts confirm something, the rest follows.
            while (!disposed)
            {
                List<Analytics.Event> copy;
                using (await eventsLock.LockAsync().ConfigureAwait(false))
                {
                    if (events.Count == 0)
                    {
                        return;
                    }
                    copy = events.ToList();
                }
                var stored = await SendEventsAsync(copy).ConfigureAwait(false);
                if (stored is null)
                {
                    await WriteCacheAsync().ConfigureAwait(false);
                    return;
                }
                int remaining;
                long dropped = 0;
                using (await eventsLock.LockAsync().ConfigureAwait(false))
                {
                    var ids = stored.Select(e => e.EventId).ToHashSet();
                    events.RemoveAll(e => ids.Contains(e.EventId));
                    remaining = events.Count;
                    if (stored.Count > 0)
                    {
                        dropped = droppedUnreported;
                        droppedUnreported = 0;
                    }
                }
                if (dropped > 0)
                {
                    // Reported once posting works again; it goes out with the next post.
                    LogEvent(new Analytics.Event(DroppedEventName).AddParameter("Count", dropped), sendImmediately: false);
                    remaining++;
                }
                await WriteCacheAsync().ConfigureAwait(false);
                if (stored.Count == 0 || remaining == 0)
                {
                    return;
                }
            }
        }
    }

    /// <summary>Posts one batch; the events the collector stored, or none when the post failed.</summary>
    public async Task<List<Analytics.Event>?> SendEventsAsync(IReadOnlyList<Analytics.Event> batch)
    {
        if (Analytics.EndpointUri is not { } endpoint)
        {
            return null;
        }
        try
        {
            using var content = new ByteArrayContent(EventJson.Serialize(batch));
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
            using var message = new HttpRequestMessage(HttpMethod.Post, endpoint) { Content = content };
            message.Headers.Add("QV-Timestamp", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture));
            using var response = await client.SendAsync(message).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return null;
            }
            var ids = EventJson.ReadIds(await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false));
            return ids is null ? null : batch.Where(e => ids.Contains(e.EventId)).ToList();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            return null;
        }
    }

    // ---- the cache file ------------------------------------------------------------------------

    private async Task ReadCacheAsync()
    {
        using (await cacheLock.LockAsync().ConfigureAwait(false))
        {
            byte[] bytes;
            try
            {
                bytes = File.Exists(cachePath) ? await File.ReadAllBytesAsync(cachePath).ConfigureAwait(false) : [];
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                bytes = [];
            }
            if (bytes.Length == 0)
            {
                return;
            }
            var loaded = EventJson.Deserialize(bytes);
            if (loaded is null)
            {
                Debug.LogWarning("Analytics: the cache file could not be read; it is replaced at the next write.");
                return;
            }
            using (await eventsLock.LockAsync().ConfigureAwait(false))
            {
                var known = events.Select(e => e.EventId).ToHashSet();
                events.AddRange(loaded.Where(e => !known.Contains(e.EventId)));
                TrimToCap();
            }
        }
    }

    private void ScheduleCacheWrite()
    {
        if (disposed || Interlocked.Exchange(ref cacheWriteScheduled, 1) == 1)
        {
            return;
        }
        _ = Task.Run(async () =>
        {
            try
            {
                await Task.Delay(CacheWriteDelay).ConfigureAwait(false);
                Volatile.Write(ref cacheWriteScheduled, 0);
                await WriteCacheAsync().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                Volatile.Write(ref cacheWriteScheduled, 0);
                Debug.LogWarning("Analytics: the cache could not be written: " + e.GetBaseException().Message);
            }
        });
    }

    /// <summary>Writes the queue as it is now to the cache file (or deletes the file when the queue is empty).</summary>
    public async Task WriteCacheAsync()
    {
        await cacheRead.ConfigureAwait(false);
        List<Analytics.Event> snapshot;
        long version;
        using (await eventsLock.LockAsync().ConfigureAwait(false))
        {
            snapshot = events.ToList();
            version = ++queueVersion;
        }
        var kept = FitCache(snapshot, out var cut);
        if (cut.Count > 0)
        {
            using (await eventsLock.LockAsync().ConfigureAwait(false))
            {
                var removed = events.RemoveAll(e => cut.Contains(e.EventId));
                droppedUnreported += removed;
            }
        }
        using (await cacheLock.LockAsync().ConfigureAwait(false))
        {
            WriteFile(kept, version);
        }
    }

    /// <summary>The serialized newest events that fit the cache, oldest first, and the ids of the older ones that do not.</summary>
    private static List<byte[]> FitCache(List<Analytics.Event> snapshot, out HashSet<Guid> cut)
    {
        var kept = new List<byte[]>();
        cut = new HashSet<Guid>();
        long size = 2;
        for (var i = snapshot.Count - 1; i >= 0; i--)
        {
            if (cut.Count > 0)
            {
                cut.Add(snapshot[i].EventId);
                continue;
            }
            var json = EventJson.Serialize(snapshot[i]);
            if (size + json.Length + 1 > MaxCacheBytes)
            {
                cut.Add(snapshot[i].EventId);
                continue;
            }
            size += json.Length + 1;
            kept.Add(json);
        }
        kept.Reverse();
        return kept;
    }

    private void WriteFile(List<byte[]> kept, long version)
    {
        // Writes may finish out of order; an older snapshot never replaces a newer one.
        if (version <= cacheWrittenVersion)
        {
            return;
        }
        cacheWrittenVersion = version;
        try
        {
            if (kept.Count == 0)
            {
                File.Delete(cachePath);
                return;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(cachePath)!);
            var temporary = cachePath + ".tmp";
            File.WriteAllBytes(temporary, EventJson.Join(kept));
            File.Move(temporary, cachePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Analytics: the cache could not be written: " + e.Message);
        }
    }

    /// <summary>Writes the queue to the cache on the calling thread (at quit).</summary>
    public void FlushCache()
    {
        // The earlier run's cache must be in the queue before the file is replaced (it takes milliseconds).
        if (!SpinWait.SpinUntil(() => cacheRead.IsCompleted, TimeSpan.FromSeconds(5)))
        {
            return;
        }
        List<Analytics.Event> snapshot;
        long version;
        using (var held = eventsLock.TryLock(TimeSpan.FromSeconds(5)))
        {
            if (held is null)
            {
                return;
            }
            snapshot = events.ToList();
            version = ++queueVersion;
        }
        var kept = FitCache(snapshot, out _);
        using (var held = cacheLock.TryLock(TimeSpan.FromSeconds(5)))
        {
            if (held is not null)
            {
                WriteFile(kept, version);
            }
        }
    }

    // ---- lifecycle -----------------------------------------------------------------------------

    private static void OnMainThread(Action action)
    {
        if (EngineHost.Current is not { } host)
        {
            return;
        }
        if (host.Context.IsMainThread)
        {
            action();
        }
        else
        {
            host.Context.Post(_ => action(), null);
        }
    }

    private void CreateListener()
    {
        OnMainThread(() =>
        {
            if (disposed || listenerObject is not null)
            {
                return;
            }
            listenerObject = new GameObject(ListenerObjectName);
            EngineObject.DontDestroyOnLoad(listenerObject);
            listenerObject.AddComponent<AnalyticsListener>().service = this;
        });
    }

    private void OnDeepLink(string url) => LogEvent(new Analytics.Event("DeepLink").AddParameter("DeepLink", url), sendImmediately: true);

    /// <summary>The application went to the background (true) or came back (false).</summary>
    internal void OnPause(bool paused)
    {
        if (paused)
        {
            pauseTime = Time.RealtimeSinceStartup;
            LogEvent(new Analytics.Event("Paused"), sendImmediately: true);
            timer?.Change(Timeout.Infinite, Timeout.Infinite);
        }
        else
        {
            LogEvent(new Analytics.Event("Resumed").AddParameter("PauseDuration", (float)(Time.RealtimeSinceStartup - pauseTime)), sendImmediately: true);
        }
    }

    /// <summary>The engagement heartbeat (also called by tests instead of waiting a minute).</summary>
    public void OnEngagement()
    {
        if (!disposed)
        {
            LogEvent(new Analytics.Event("UserEngagement"), sendImmediately: true);
        }
    }

    private void CollectInstallReferrer()
    {
        if (PlayerPrefs.GetInt(PlayerPrefsKeys.InstallReferrerCollected, 0) == 1)
        {
            return;
        }
        var main = EngineHost.Current?.Context;
        _ = Task.Run(async () =>
        {
            InstallReferrerDetails details;
            try
            {
                using var referrer = new InstallReferrerClient();
                details = await referrer.GetInstallReferrerAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is InstallReferrerException or IOException or UnauthorizedAccessException)
            {
                return;
            }
            void Report()
            {
                if (disposed)
                {
                    return;
                }
                LogEvent(new Analytics.Event("InstallReferrer").AddParameters(details), sendImmediately: false);
                PlayerPrefs.SetInt(PlayerPrefsKeys.InstallReferrerCollected, 1);
                PlayerPrefs.Save();
            }
            if (main is not null)
            {
                main.Post(_ => Report(), null);
            }
            else
            {
                Report();
            }
        });
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        Application.DeepLinkActivated -= OnDeepLink;
        timer?.Dispose();
        FlushCache();
        if (listenerObject is not null && EngineHost.Current is { } host && host.Context.IsMainThread)
        {
            EngineObject.Destroy(listenerObject);
        }
        listenerObject = null;
        client.Dispose();
    }

    private static AsyncLock.Releaser Lock(AsyncLock l) => l.TryLock(Timeout.InfiniteTimeSpan)!.Value;
}
