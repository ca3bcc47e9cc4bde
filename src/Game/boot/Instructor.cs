using System.Collections;
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;
using Quarnel.Engine.UI;

/// <summary>
/// The on-screen tutorial guide: a dark overlay with a clear hole over the control to press next, an arrow that
/// points at it and a tip. The scene's tutorials, asked in priority order, name the step; screens call
/// <see cref="Trigger"/> whenever what they show changes. A press inside the hole reaches the control below (the
/// overlay is four dark panels around it); a press on the overlay does nothing.
/// </summary>
public sealed class Instructor : Behaviour
{
    private static Instructor? instance;

    /// <summary>Dims everything around the hole.</summary>
    public static readonly Color OverlayColor = new(0.02f, 0.05f, 0.1f, 0.62f);

    public Canvas? canvas;
    public RectTransform? clearMask;
    public RectTransform? arrowPosition;
    public RectTransform? arrowOffset;
    public Tip? tip;
    public Animator? animator;
    public List<Tutorial> tutorials = new();

    /// <summary>The step shown, if any.</summary>
    public TutorialStep? lastStep;

    /// <summary>Set when the exit animation has ended.</summary>
    public bool animationExited;

    private readonly Image[] _shades = new Image[4];
    private CanvasGroup? _group;
    private int _running;

    /// <summary>Evaluations under way (a trigger starts one; each ends once its step is placed or removed).</summary>
    public int RunningEvaluations => _running;

    /// <summary>Set by the scenes: asked by <see cref="Trigger"/> before the tutorials (for screens without tutorial components).</summary>
    public Action? evaluate;

    protected override void Awake()
    {
        instance = this;
        Build();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Starts an evaluation when the scene has an instructor.</summary>
    public static void Trigger()
    {
        if (instance is not null && instance != null)
        {
            instance.evaluate?.Invoke();
            instance.StartRoutine(instance.Evaluate());
        }
    }

    /// <summary>True when an instructor exists and <paramref name="step"/> is the step it shows.</summary>
    public static bool IsActive(object? step) => instance is not null && instance != null && step is not null && ReferenceEquals(instance.lastStep, step);

    /// <summary>The player has completed as many levels as the tutorial lasts.</summary>
    public static bool IsTutorialCompleted() => GameManager.Initialized && GameManager.CompletedLevelCount >= ServerManager.RemoteConfiguration.tutorialLength;

    /// <summary>Called by the exit animation when it ends.</summary>
    public void OnAnimationExit() => animationExited = true;

    public void AddTutorial(Tutorial tutorial)
    {
        tutorials.Add(tutorial);
        tutorials.Sort((a, b) => b.priority.CompareTo(a.priority));
    }

    private IEnumerator Evaluate()
    {
        _running++;
        try
        {
            TutorialStep? next = null;
            foreach (var tutorial in tutorials)
            {
                if (tutorial is not null && tutorial != null && tutorial.Enabled && tutorial.Next() is { } step)
                {
                    next = step;
                    break;
                }
            }
            if (next is not null && ReferenceEquals(next, lastStep))
            {
                yield break;
            }
            // Only a highlight on screen has an exit to wait for: with nothing shown (or a highlight placed this
            // frame that has not come in yet) there is nothing to wait for.
            var shown = canvas is not null && canvas.Visible && animator is not null && (animator.IsInState("Enter") || animator.IsInState("Pulse"));
            animator?.ResetTrigger("Enter");
            if (shown)
            {
                animationExited = false;
                animator!.SetTrigger("Exit");
            }
            if (next is not null && next.textKey.Length > 0)
            {
                tip?.Show(Localization.GetText(next.textKey));
            }
            else
            {
                tip?.Hide();
            }
            if (shown)
            {
                while (!animationExited)
                {
                    yield return new WaitForEndOfFrame();
                }
            }
            if (next is null || next == null || !next.Shown)
            {
                if (canvas is not null)
                {
                    canvas.Visible = false;
                }
                lastStep = null;
                yield break;
            }
            if (canvas is not null)
            {
                canvas.Visible = true;
            }
            yield return new WaitForEndOfFrame();
            Place(next);
        }
        finally
        {
            _running--;
        }
    }

    private void Place(TutorialStep step)
    {
        if (canvas is null || clearMask is null)
        {
            return;
        }
        var scale = canvas.ScaleFactor;
        var d = step.screenSize / scale;
        var p = canvas.ScreenToCanvas(step.screenPoint);
        clearMask.AnchorMin = clearMask.AnchorMax = Vector2.Zero;
        clearMask.Pivot = new Vector2(0.5f);
        clearMask.SizeDelta = new Vector2(d, d);
        clearMask.AnchoredPosition = p;
        LayoutShades(p, d);
        if (arrowPosition is not null)
        {
            arrowPosition.AnchorMin = arrowPosition.AnchorMax = Vector2.Zero;
            arrowPosition.AnchoredPosition = p;
            // The arrow comes from the wider side of the screen.
            var fromLeft = p.X > canvas.Size.X * 0.5f;
            arrowPosition.Transform.LocalScale = new Vector3(fromLeft ? 1 : -1, 1, 1);
        }
        if (arrowOffset is not null)
        {
            arrowOffset.AnchoredPosition = new Vector2(-0.5f * d, 0);
        }
        if (tip is not null && tip.GameObject.GetComponent<RectTransform>() is { } tipRect)
        {
            var above = p.Y > canvas.Size.Y * 0.5f;
            tipRect.AnchorMin = tipRect.AnchorMax = Vector2.Zero;
            tipRect.Pivot = new Vector2(0.5f, above ? 1f : 0f);
            var x = Math.Clamp(p.X, tipRect.SizeDelta.X * 0.5f + 24, canvas.Size.X - tipRect.SizeDelta.X * 0.5f - 24);
            tipRect.AnchoredPosition = new Vector2(x, above ? p.Y - d * 0.5f - 28 : p.Y + d * 0.5f + 28);
        }
        lastStep = step;
        animator?.ResetTrigger("Exit");
        animator?.SetTrigger("Enter");
        GameManager.StateChanged();
    }

    /// <summary>Four dark panels around the hole's square; the ring drawn over the hole rounds it off.</summary>
    private void LayoutShades(Vector2 p, float d)
    {
        if (canvas is null)
        {
            return;
        }
        var size = canvas.Size;
        var left = p.X - d / 2;
        var right = p.X + d / 2;
        var bottom = p.Y - d / 2;
        var top = p.Y + d / 2;
        Set(_shades[0], new Vector2(0, 0), new Vector2(size.X, MathF.Max(0, bottom)));
        Set(_shades[1], new Vector2(0, top), new Vector2(size.X, MathF.Max(0, size.Y - top)));
        Set(_shades[2], new Vector2(0, bottom), new Vector2(MathF.Max(0, left), d));
        Set(_shades[3], new Vector2(right, bottom), new Vector2(MathF.Max(0, size.X - right), d));

        static void Set(Image? shade, Vector2 at, Vector2 extent)
        {
            if (shade is null)
            {
                return;
            }
            var r = shade.RectTransform;
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.AnchoredPosition = at;
            r.SizeDelta = extent;
        }
    }

    private void Build()
    {
        if (canvas is not null)
        {
            return;
        }
        canvas = GameObject.AddComponent<Canvas>();
        canvas.SortOrder = 900;
        canvas.Visible = false;
        GameObject.AddComponent<GraphicRaycaster>();
        _group = GameObject.AddComponent<CanvasGroup>();
        for (var i = 0; i < _shades.Length; i++)
        {
            var shade = UiFactory.CreateRect("Shade", Transform).GameObject.AddComponent<Image>();
            shade.Color = OverlayColor;
            _shades[i] = shade;
        }
        clearMask = UiFactory.CreateRect("Hole", Transform);
        var ring = clearMask.GameObject.AddComponent<Image>();
        ring.Sprite = HoleRing();
        ring.Color = Color.White;
        ring.RaycastTarget = false;
        arrowPosition = UiFactory.CreateRect("Arrow", Transform);
        arrowOffset = UiFactory.CreateRect("Arrow offset", arrowPosition.Transform);
        arrowOffset.Pivot = new Vector2(1f, 0.5f);
        arrowOffset.SizeDelta = new Vector2(96, 64);
        var arrow = arrowOffset.GameObject.AddComponent<Image>();
        arrow.Sprite = MenuArt.ArrowRight(96);
        arrow.Color = MenuArt.CoinLight;
        arrow.RaycastTarget = false;
        tip = Tip.Create(Transform, "", 560f);
        animator = GameObject.AddComponent<Animator>();
        animator.AddState("Hidden").Alpha(_group, 0, 0, 0, 0);
        animator.AddState("Enter").Alpha(_group, 0, 1, 0, 0.25f, Ease.OutCubic).Scale(arrowOffset.Transform, 0.6f, 1f, 0, 0.35f, Ease.OutBack);
        animator.AddState("Pulse").Scale(arrowOffset.Transform, 1f, 1.12f, 0, 0.5f, Ease.InOutQuad).Loop = true;
        animator.AddState("Exit").Alpha(_group, 1, 0, 0, 0.18f).WhenEnded(OnAnimationExit);
        animator.AddTransition(null, "Enter").OnTrigger("Enter");
        animator.AddTransition("Enter", "Pulse").AfterEnd();
        animator.AddTransition(null, "Exit").OnTrigger("Exit");
        animator.DefaultState = "Hidden";
    }

    /// <summary>A golden ring with a clear middle; outside the ring the square's corners take the overlay's shade, so the hole reads round.</summary>
    private static Sprite HoleRing() => SpritePainter.Paint(128, 128, "instructor-hole", p =>
    {
        var d = (p - new Vector2(0.5f)).Length() * 2;
        return d < 0.9f ? Color.Clear : d < 0.97f ? new Color(1f, 0.87f, 0.45f, 1f) : OverlayColor;
    });
}
