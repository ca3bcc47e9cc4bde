using System.Collections;
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>
/// The loading curtain kept across scene changes: it covers the screen while a scene loads and fades out when
/// the new scene calls <see cref="Hide"/>. One load at a time; a second is refused.
/// </summary>
public sealed class SceneLoader : Behaviour
{
    private const float LoadDelaySeconds = 0.5f; // real seconds before the load starts, so the curtain is seen
    private const float FadeSeconds = 0.35f;
    private const int CurtainSortOrder = 1000;

    private static SceneLoader? _instance;

    /// <summary>Raised when the curtain has faded out over a new scene.</summary>
    public event Action? onSceneFadedIn;

    private bool locked;
    private bool active;
    private bool loaded;
    private float alpha;
    private Action? hideCallback;
    private SceneLoadOperation? operation;
    private float shownProgress;
    private readonly UiDrawList drawList = new() { SortOrder = CurtainSortOrder };

    /// <summary>The session's loader, created (and kept across scenes) on first use.</summary>
    public static SceneLoader Instance
    {
        get
        {
            if (_instance is null || _instance == null)
            {
                var go = new GameObject("SceneLoader");
                _instance = go.AddComponent<SceneLoader>();
            }
            return _instance;
        }
    }

    /// <summary>The loader if one exists; never creates one.</summary>
    public static SceneLoader? Current => _instance is null || _instance == null ? null : _instance;

    /// <summary>The curtain is up.</summary>
    public bool visible => active;

    public bool isLocked => locked;

    protected override void Awake()
    {
        _instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Update()
    {
        if (!active)
        {
            return;
        }
        var step = Time.UnscaledDeltaTime / FadeSeconds;
        alpha = loaded ? alpha - step : MathF.Min(1, alpha + step * 2);
        if (loaded && alpha <= 0)
        {
            OnAnimationExit();
            return;
        }
        Draw();
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>Loads <paramref name="name"/> in single mode behind the curtain.</summary>
    public void LoadScene(string name)
    {
        CrashReporter.Log("Scene Loader: Loading '" + name + "'...");
        if (locked)
        {
            Debug.LogError("Screen Loader Locked!");
            return;
        }
        locked = true;
        Show();
        StartRoutine(Load(name));
    }

    public void Show()
    {
        shownProgress = 0;
        operation = null;
        active = true;
        loaded = false;
        alpha = MathF.Max(alpha, 0.999f);
    }

    /// <summary>Fades the curtain out, then calls <paramref name="callback"/>.</summary>
    public void Hide(Action? callback = null)
    {
        hideCallback = callback;
        if (active)
        {
            loaded = true;
        }
    }

    /// <summary>The end of the fade-out.</summary>
    public void OnAnimationExit()
    {
        active = false;
        loaded = false;
        alpha = 0;
        onSceneFadedIn?.Invoke();
        var callback = hideCallback;
        hideCallback = null;
        callback?.Invoke();
    }

    private IEnumerator Load(string name)
    {
        yield return new WaitForSecondsRealtime(LoadDelaySeconds);
        operation = SceneManager.LoadScene(name);
        while (!operation.IsDone)
        {
            yield return null;
        }
        locked = false;
        CrashReporter.Log("Scene Loader: Loaded '" + name + "'.");
    }

    private void Draw()
    {
        drawList.Clear();
        var w = Screen.Width;
        var h = Screen.Height;
        var a = Math.Clamp(alpha, 0, 1);
        var top = new Color(0.12f, 0.28f, 0.16f, a);
        var bottom = new Color(0.05f, 0.12f, 0.07f, a);
        drawList.Vertices.Add(new UiVertex(new Vector2(0, 0), Vector2.Zero, top));
        drawList.Vertices.Add(new UiVertex(new Vector2(w, 0), Vector2.Zero, top));
        drawList.Vertices.Add(new UiVertex(new Vector2(w, h), Vector2.Zero, bottom));
        drawList.Vertices.Add(new UiVertex(new Vector2(0, h), Vector2.Zero, bottom));
        drawList.AddTriangles(null, [0, 1, 2, 0, 2, 3]);
        // A wheel turning in the middle says "still loading"; the middle stays clear of the pedals and the HUD
        // the curtain fades off.
        var centre = new Vector2(w / 2f, h / 2f - 30);
        var angle = Time.UnscaledTime * 5;
        for (var i = 0; i < 8; i++)
        {
            var t = angle + i * MathF.Tau / 8;
            var p = centre + new Vector2(MathF.Cos(t), MathF.Sin(t)) * 22;
            var dot = new Rect(p.X - 4, p.Y - 4, 8, 8);
            drawList.AddRect(null, dot, new Color(1, 0.85f, 0.3f, a * (0.3f + 0.7f * i / 7f)));
        }
        // The load's progress along the bottom edge: it only ever grows, and it is full once the scene is in.
        var target = operation is null ? 0 : operation.IsDone ? 1 : operation.Progress;
        shownProgress = MathF.Max(shownProgress, MathF.Min(target, shownProgress + Time.UnscaledDeltaTime * 4));
        var barWidth = MathF.Min(w * 0.5f, 640);
        var track = new Rect((w - barWidth) / 2, h - 64, barWidth, 12);
        drawList.AddRect(null, track, new Color(0, 0, 0, 0.35f * a));
        drawList.AddRect(null, new Rect(track.X, track.Y, barWidth * shownProgress, track.Height), new Color(1, 0.62f, 0.11f, a));
        var title = Localization.GetText("loading");
        var size = Quarnel.Engine.Text.TextMetrics.Measure(title, 32, Quarnel.Engine.Text.FontStyle.Normal);
        drawList.Commands.Add(new UiCommand { Kind = UiCommandKind.Text, Text = title, Position = new Vector2((w - size.X) / 2, centre.Y + 40), FontSize = 32, Color = new Color(1, 1, 1, a) });
        UiFrame.Submit(drawList);
    }
}
