using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>
/// The busy overlay kept for the whole session: it dims the screen and turns a wheel while the game waits for
/// something (a purchase on the server). Only the first indicator lives; later ones remove themselves.
/// </summary>
public sealed class ActivityIndicator : Behaviour
{
    private const int SortOrder = 950;
    private const float FadeSeconds = 0.18f;
    private const float SpinDegreesPerSecond = 300f;

    private static ActivityIndicator? instance;

    public Canvas? canvas;
    public Animator? animator;
    public RectTransform? wheel;
    public CanvasGroup? group;

    private Action? showCallback;
    private bool loaded;
    private float alpha;
    private bool reportedShown;

    /// <summary>The overlay is up (showing or fading).</summary>
    public static bool Visible => Current is { } i && i.canvas is { } c && c.GameObject.ActiveSelf;

    public static ActivityIndicator? Current => instance is null || instance == null ? null : instance;

    protected override void Awake()
    {
        if (Current is not null && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Raises the overlay; <paramref name="callback"/> runs once it is fully shown. Does nothing without an indicator.</summary>
    public static void Show(Action? callback = null)
    {
        if (Current is not { } i || i.canvas is null)
        {
            return;
        }
        i.showCallback = callback;
        i.canvas.GameObject.SetActive(true);
        i.loaded = false;
        i.reportedShown = false;
        i.animator?.SetBool("loaded", false);
    }

    /// <summary>Lets the overlay fade out.</summary>
    public static void Hide()
    {
        if (Current is not { } i)
        {
            return;
        }
        i.loaded = true;
        i.animator?.SetBool("loaded", true);
    }

    /// <summary>Tag 0: fully shown (the show callback runs); tag 1: faded out (the overlay goes).</summary>
    public void OnAnimationEvent(int tag)
    {
        if (tag == 0)
        {
            var callback = showCallback;
            showCallback = null;
            callback?.Invoke();
        }
        else if (tag == 1)
        {
            canvas?.GameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (canvas is null || !canvas.GameObject.ActiveSelf)
        {
            return;
        }
        var step = Time.UnscaledDeltaTime / FadeSeconds;
        alpha = loaded ? MathF.Max(0, alpha - step) : MathF.Min(1, alpha + step);
        if (group is not null)
        {
            group.Alpha = alpha;
        }
        if (wheel is not null)
        {
            wheel.Transform.LocalEulerAngles = new Vector3(0, 0, -Time.UnscaledTime * SpinDegreesPerSecond % 360);
        }
        if (!loaded && alpha >= 1 && !reportedShown)
        {
            reportedShown = true;
            OnAnimationEvent(0);
        }
        else if (loaded && alpha <= 0)
        {
            OnAnimationEvent(1);
        }
    }

    /// <summary>The session's indicator, created on first use.</summary>
    public static ActivityIndicator Ensure()
    {
        if (Current is { } existing)
        {
            return existing;
        }
        var go = new GameObject("Activity Indicator");
        var indicator = go.AddComponent<ActivityIndicator>();
        var c = UiFactory.CreateCanvas("Activity Canvas", SortOrder);
        c.Transform.SetParent(go.Transform, false);
        indicator.canvas = c;
        indicator.group = c.GameObject.AddComponent<CanvasGroup>();
        var dim = UiFactory.CreateRect("Dim", c.Transform);
        dim.Stretch();
        dim.GameObject.AddComponent<Image>().Color = new Color(0.02f, 0.05f, 0.1f, 0.55f);
        var disc = UiFactory.Panel(c.Transform, "Disc", MenuArt.Night.WithAlpha(0.9f), 60);
        disc.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var wheel = UiFactory.CreateRect("Wheel", disc.Transform);
        wheel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        var ring = wheel.GameObject.AddComponent<Image>();
        ring.Sprite = UiTextures.Ring(128, 14);
        ring.Type = ImageType.Filled;
        ring.FillAmount = 0.7f;
        ring.Color = UiTheme.Primary;
        ring.RaycastTarget = false;
        indicator.wheel = wheel;
        c.GameObject.SetActive(false);
        return indicator;
    }
}
