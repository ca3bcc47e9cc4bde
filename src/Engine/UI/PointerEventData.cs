using System.Numerics;

namespace Quarnel.Engine.UI;

/// <summary>One pointer (the mouse or a finger) as the event system tracks it; passed to every pointer handler.</summary>
public sealed class PointerEventData
{
    internal readonly List<GameObject> Hovered = new();

    /// <summary>-1 for the mouse, the finger id for a touch.</summary>
    public int PointerId { get; internal set; }

    /// <summary>Screen pixels, origin top left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement this frame (positive y away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    public RaycastResult? CurrentRaycast { get; internal set; }

    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (a down or click handler), or null.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object hit when the press began, handler or not.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The drag handler the press would drag, or null.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Still true while the press can end in a click (a drag cancels it).</summary>
    public bool EligibleForClick { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>Presses in quick succession on the same object: 1, 2, …</summary>
    public int ClickCount { get; internal set; }

    internal float ClickTime { get; set; }

    /// <summary>A handler may set this so that further handlers in the same call ignore the event.</summary>
    public bool Used { get; set; }
}
