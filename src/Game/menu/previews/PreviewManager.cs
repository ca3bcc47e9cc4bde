using System.Collections;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;
using Styles;

namespace UI.Previews;

/// <summary>
/// Hands out style thumbnails: each request waits for its turn, is served from the memory cache when it can,
/// and is otherwise photographed in the "PhotoStudio" scene (loaded additively on first need). At most one
/// photo is taken per frame, so a grid fills in without a hitch.
/// </summary>
public sealed class PreviewManager
{
    public const string WorkerName = "Preview Manager Worker";
    public const string StudioScene = "PhotoStudio";

    private static PreviewManager? _instance;
    private Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);
    private GameObject? worker;
    private readonly RequestQueue queue = new();
    private int lastPictureFrame = -1;
    private bool loadingStudio;

    /// <summary>The studio, registered by itself when its scene starts.</summary>
    internal PhotoStudio? photoStudio;

    public static PreviewManager Instance => _instance ??= new PreviewManager();

    /// <summary>Pictures taken so far (not served from the cache).</summary>
    public int PicturesTaken { get; private set; }

    public int CachedCount => cache.Count;

    /// <summary>Requests waiting or running.</summary>
    public int Pending => queue.Count;

    /// <summary>Forgets the manager (a new engine host).</summary>
    public static void Reset() => _instance = null;

    public static string CacheKey(Style style, int width, int height) => $"{style.Key}-{width}x{height}";

    /// <summary>Asks for a thumbnail of <paramref name="width"/> × <paramref name="height"/> pixels; the callback gets the sprite, or null when none can be made.</summary>
    public void RequestPreview(Style style, (int width, int height) size, Action<Sprite?> callback)
    {
        ArgumentNullException.ThrowIfNull(style);
        if (worker is null || worker == null)
        {
            worker = new GameObject(WorkerName);
            worker.AddComponent<PreviewWorker>();
            EngineObject.DontDestroyOnLoad(worker);
        }
        worker.GetComponent<PreviewWorker>()!.StartRoutine(Request(style, Math.Max(1, size.width), Math.Max(1, size.height), callback));
    }

    /// <summary>Low memory: every thumbnail is photographed again when asked next.</summary>
    public void OnLowMemory() => cache = new Dictionary<string, Sprite>(StringComparer.Ordinal);

    /// <summary>The asset was switched off while the game runs: its worker goes.</summary>
    public void OnDisable()
    {
        if (worker is not null && worker != null)
        {
            EngineObject.Destroy(worker);
        }
        worker = null;
        queue.Clear();
    }

    internal void Register(PhotoStudio studio)
    {
        photoStudio = studio;
        loadingStudio = false;
    }

    private IEnumerator Request(Style style, int width, int height, Action<Sprite?> callback)
    {
        var ticket = new object();
        queue.Enqueue(ticket);
        try
        {
            yield return queue.Wait(ticket);
            var key = CacheKey(style, width, height);
            if (cache.TryGetValue(key, out var cached))
            {
                Deliver(callback, cached);
                yield break;
            }
            if (photoStudio is null || photoStudio == null)
            {
                if (!loadingStudio && SceneManager.Exists(StudioScene))
                {
                    loadingStudio = true;
                    SceneManager.LoadSceneAsync(StudioScene, LoadSceneMode.Additive);
                }
                yield return new WaitUntil(() => photoStudio is not null && photoStudio != null || !loadingStudio);
                if (photoStudio is null || photoStudio == null)
                {
                    Deliver(callback, null);
                    yield break;
                }
            }
            // One photo per frame keeps every frame short; building a livery's vehicle takes a frame of its own.
            yield return new WaitUntil(() => Time.FrameCount > lastPictureFrame);
            if (photoStudio.Prepare(style))
            {
                lastPictureFrame = Time.FrameCount;
                yield return new WaitUntil(() => Time.FrameCount > lastPictureFrame);
            }
            if (photoStudio is null || photoStudio == null)
            {
                Deliver(callback, null);
                yield break;
            }
            var sprite = photoStudio.TakePicture(style, width, height);
            lastPictureFrame = Time.FrameCount;
            PicturesTaken++;
            if (sprite is not null)
            {
                cache[key] = sprite;
            }
            Deliver(callback, sprite);
        }
        finally
        {
            queue.Leave(ticket);
        }
    }

    private static void Deliver(Action<Sprite?> callback, Sprite? sprite)
    {
        try
        {
            callback(sprite);
        }
        catch (Exception e)
        {
            Debug.LogError($"Preview Manager: a thumbnail callback failed: {e.Message}");
        }
    }

    /// <summary>Runs the requests' routines on the persistent worker object.</summary>
    private sealed class PreviewWorker : Behaviour
    {
    }
}
