using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>A screen element the instructor can highlight: where the hole goes, how large it is, and the tip to show.</summary>
public sealed class TutorialStep : Behaviour
{
    /// <summary>Where the hole's centre lies from the element's centre, in the element's own units.</summary>
    public Vector3 offset;

    /// <summary>The hole's diameter in the element's own units; 0: the element's larger side plus a margin.</summary>
    public float size;

    /// <summary>The tip's localization key; empty for no tip.</summary>
    public string textKey = "";

    public Canvas? canvas;

    protected override void Awake() => canvas = GetComponent<RectTransform>()?.Canvas;

    private RectTransform Rect => GetComponent<RectTransform>() ?? throw new InvalidOperationException("a tutorial step sits on a screen element");

    /// <summary>The hole's centre on the screen, in pixels.</summary>
    public Vector2 screenPoint
    {
        get
        {
            var rect = Rect;
            var centre = rect.Rect.Center;
            return rect.ToScreen(centre + new Vector2(offset.X, offset.Y));
        }
    }

    /// <summary>The hole's diameter on the screen, in pixels.</summary>
    public float screenSize
    {
        get
        {
            var rect = Rect;
            var local = size > 0 ? size : MathF.Max(rect.Rect.Width, rect.Rect.Height) * 1.15f;
            return local * rect.LossyScale.X;
        }
    }

    /// <summary>Whether the element is on screen now (active in the hierarchy and enabled).</summary>
    public bool Shown => GameObject.ActiveInHierarchy && Enabled;
}
