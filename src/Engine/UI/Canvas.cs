using System.Numerics;

namespace Quarnel.Engine.UI;

/// <summary>
/// A screen-space UI root. The canvas is a rectangle of canvas units laid over the whole screen; in the default
/// <see cref="CanvasScaleMode.Expand"/> mode the 1920×1080 reference always fits, so at 4:3 the canvas is taller
/// than 1080 units and at 21:9 wider than 1920. Canvases draw by ascending <see cref="SortOrder"/> and take
/// pointer presses front (highest) first.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    private static readonly List<Canvas> EnabledCanvases = new();

    private readonly UiDrawList _drawList = new();

    public int SortOrder { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Expand;

    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>False hides the canvas (it neither draws nor takes presses) without deactivating its objects.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            float w = Screen.Width, h = Screen.Height;
            return ScaleMode switch
            {
                CanvasScaleMode.ConstantPixelSize => 1f,
                CanvasScaleMode.MatchWidthOrHeight => MathF.Pow(2f, Mathf.LerpUnclamped(MathF.Log2(w / ReferenceWidth), MathF.Log2(h / ReferenceHeight), Mathf.Clamp01(MatchWidthOrHeight))),
                _ => MathF.Min(w / ReferenceWidth, h / ReferenceHeight),
            };
        }
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size => new Vector2(Screen.Width, Screen.Height) / ScaleFactor;

    /// <summary>The screen's safe area in canvas units (relative to the canvas's top-left corner).</summary>
    public Rect SafeArea
    {
        get
        {
            var k = ScaleFactor;
            var s = Screen.SafeArea;
            return new Rect(s.X / k, s.Y / k, s.Width / k, s.Height / k);
        }
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The list this canvas filled in the last frame.</summary>
    public UiDrawList DrawList => _drawList;

    /// <summary>Root canvases that are enabled, in no particular order.</summary>
    public static IReadOnlyList<Canvas> All => EnabledCanvases;

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    /// <summary>True when this canvas is not below another canvas.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }
            return true;
        }
    }

    protected override void Awake()
    {
        _ = RectTransform;
    }

    protected override void OnEnable()
    {
        UiSystem.Ensure();
        if (!EnabledCanvases.Contains(this))
        {
            EnabledCanvases.Add(this);
        }
    }

    protected override void OnDisable()
    {
        EnabledCanvases.Remove(this);
    }

    /// <summary>Enabled, visible root canvases from back to front.</summary>
    public static List<Canvas> SortedBackToFront()
    {
        var list = new List<Canvas>(EnabledCanvases.Count);
        foreach (var c in EnabledCanvases)
        {
            if (c && c.Visible && c.IsRoot)
            {
                list.Add(c);
            }
        }
        // Stable: equal sort orders keep the order in which they were enabled.
        return list.Select((c, i) => (c, i)).OrderBy(p => p.c.SortOrder).ThenBy(p => p.i).Select(p => p.c).ToList();
    }

    internal static void ResetStatics() => EnabledCanvases.Clear();

    /// <summary>Rebuilds the draw list from the object tree.</summary>
    internal UiDrawList Build()
    {
        _drawList.Clear();
        _drawList.SortOrder = SortOrder;
        var context = new UiDrawContext(_drawList, ScaleFactor);
        DrawNode(GameObject, 1f, context);
        return _drawList;
    }

    private static void DrawNode(GameObject go, float alpha, UiDrawContext context)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        var rt = go.GetComponent<RectTransform>();
        if (rt is null)
        {
            return;
        }
        if (go.GetComponent<CanvasGroup>() is { } group)
        {
            alpha *= group.Alpha;
        }
        if (alpha <= 0.001f)
        {
            return;
        }
        var matrix = rt.WorldMatrix;
        foreach (var c in UiTree.ComponentsOf(go))
        {
            if (c is Graphic { IsActiveAndEnabled: true } g)
            {
                context.Begin(rt, matrix, alpha);
                g.Populate(context);
            }
        }
        var mask = go.GetComponent<RectMask>();
        var clipping = mask is { IsActiveAndEnabled: true };
        if (clipping)
        {
            context.List.PushClip(rt.ScreenRect);
        }
        foreach (var child in UiTree.ChildrenOf(go.Transform))
        {
            DrawNode(child.GameObject, alpha, context);
        }
        if (clipping)
        {
            context.List.PopClip();
        }
    }
}
