/*
 * Derives the pulse from the global unscaled clock instead of a per-badge timer, so badges with
 * the same cycle length stay in phase whenever they were shown. Create assembles the badge hidden;
 * callers then set its text and make it visible.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>A round counter badge (a number or "!") that pulses in step with every other badge.</summary>
public sealed class Badge : Behaviour
{
    private const float PulseSeconds = 1.2f;
    private const float PulseScale = 0.08f;

    /// <summary>The animator parameter that carries the shared pulse phase.</summary>
    public const string TimeParameter = "time";

    public Text? txt;
    public Animator? animator;

    /// <summary>
    /// Must stay above zero, because Update divides by it; Start replaces it only with a positive
    /// state length.
    /// </summary>
    private float animationLength = PulseSeconds;

    public bool visible
    {
        get => GameObject.ActiveSelf;
        set => GameObject.SetActive(value);
    }

    public string text
    {
        // Without a label, reading gives an empty string and writing is dropped.
        get => txt?.Content ?? "";
        set
        {
            if (txt is not null)
            {
                txt.Content = value;
            }
        }
    }

    protected override void Start()
    {
        if (animator?.CurrentState is { Length: > 0 } state)
        {
            animationLength = state.Length;
        }
    }

    protected override void Update()
    {
        var phase = Time.UnscaledTime % animationLength / animationLength;
        animator?.SetFloat(TimeParameter, phase);
        // Only the sine's positive half enlarges the badge: phase 0.25 gives 1.08, while phases
        // 0.5 to 1 rest at 1.
        var s = 1 + PulseScale * MathF.Max(0, MathF.Sin(phase * MathF.Tau));
        Transform.LocalScale = new Vector3(s, s, 1);
    }

    /// <summary>Builds a hidden badge at the top-right corner of <paramref name="parent"/>.</summary>
    public static Badge Create(Transform parent, float size = 48f, string name = "Badge")
    {
        var rt = UiFactory.CreateRect(name, parent);
        rt.Place(new Vector2(1, 0), new Vector2(-size * 0.2f, size * 0.2f), new Vector2(size, size));
        var e = rt.GameObject.AddComponent<LayoutElement>();
        // Keeps a layout group on the parent from repositioning the badge.
        e.IgnoreLayout = true;
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = UiTextures.Circle(96);
        image.Color = UiTheme.Danger;
        // Lets clicks on the circle reach the control beneath.
        image.RaycastTarget = false;
        var label = UiFactory.Label(rt.Transform, "!", size * 0.6f, UiTheme.OnColor, TextAnchor.MiddleCenter, Quarnel.Engine.Text.FontStyle.Bold);
        label.RectTransform.Stretch(0, 0, 0, 2);
        label.Wrap = false;
        var badge = rt.GameObject.AddComponent<Badge>();
        badge.txt = label;
        rt.GameObject.SetActive(false);
        return badge;
    }
}
