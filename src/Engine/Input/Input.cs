using System.Numerics;

namespace Quarnel.Engine;

/// <summary>
/// Keyboard, mouse, touch and gamepad as of this frame. Devices (or tests) write into <see cref="Next"/>;
/// the host takes a snapshot at the start of every frame, so "went down this frame" is stable within it.
/// </summary>
public static class Input
{
    private static readonly InputState Previous = new();
    private static readonly InputState Current = new();

    /// <summary>The state the next frame will see. Per-frame values (scroll, typed characters) are cleared after each snapshot.</summary>
    public static InputState Next { get; } = new();

    public static bool GetKey(KeyCode key) => Current.Keys[(int)key];

    public static bool GetKeyDown(KeyCode key) => Current.Keys[(int)key] && !Previous.Keys[(int)key];

    public static bool GetKeyUp(KeyCode key) => !Current.Keys[(int)key] && Previous.Keys[(int)key];

    public static bool AnyKeyDown
    {
        get
        {
            for (var i = 1; i < InputState.KeyCount; i++)
            {
                if (Current.Keys[i] && !Previous.Keys[i])
                {
                    return true;
                }
            }
            return false;
        }
    }

    public static Vector2 MousePosition => Current.MousePosition;

    public static Vector2 MouseScrollDelta => Current.ScrollDelta;

    public static bool GetMouseButton(int button) => Current.MouseButtons[button];

    public static bool GetMouseButtonDown(int button) => Current.MouseButtons[button] && !Previous.MouseButtons[button];

    public static bool GetMouseButtonUp(int button) => !Current.MouseButtons[button] && Previous.MouseButtons[button];

    public static IReadOnlyList<Touch> Touches => Current.Touches;

    public static int TouchCount => Current.Touches.Count;

    public static bool GamepadConnected => Current.GamepadConnected;

    /// <summary>-1…1 for sticks, 0…1 for triggers.</summary>
    public static float GetAxis(GamepadAxis axis) => Current.Axes[(int)axis];

    public static IReadOnlyList<char> TypedCharacters => Current.TypedCharacters;

    internal static void BeginFrame()
    {
        Previous.CopyFrom(Current);
        Current.CopyFrom(Next);
        Next.ScrollDelta = Vector2.Zero;
        Next.TypedCharacters.Clear();
        for (var i = Next.Touches.Count - 1; i >= 0; i--)
        {
            var t = Next.Touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                Next.Touches.RemoveAt(i);
            }
            else if (t.Phase == TouchPhase.Began)
            {
                Next.Touches[i] = t with { Phase = TouchPhase.Stationary };
            }
        }
    }

    internal static void Reset()
    {
        Previous.Clear();
        Current.Clear();
        Next.Clear();
    }
}
