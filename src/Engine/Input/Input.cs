using System.Numerics;

namespace Quarnel.Engine;

/// <summary>
/// Keyboard, mouse, touch and gamepad as of this frame. Devices (or tests) write into <see cref="Next"/>;
/// the host takes a snapshot at the start of every frame, so "went down this frame" is stable within it.
/// A press is a device event counted by <see cref="InputState.SetKey"/> or a held state that appeared since the
/// last frame, so a key or button pressed and released inside one frame is still down and up in that frame.
/// </summary>
public static class Input
{
    private static readonly InputState Previous = new();
    private static readonly InputState Current = new();

    /// <summary>The state the next frame will see. Per-frame values (scroll, typed characters) are cleared after each snapshot.</summary>
    public static InputState Next { get; } = new();

    public static bool GetKey(KeyCode key) => Current.Keys[(int)key];

    public static bool GetKeyDown(KeyCode key) => Went(Current.Keys, Previous.Keys, Current.KeyPresses, (int)key, true);

    public static bool GetKeyUp(KeyCode key) => Went(Current.Keys, Previous.Keys, Current.KeyReleases, (int)key, false);

    public static bool AnyKeyDown
    {
        get
        {
            for (var i = 1; i < InputState.KeyCount; i++)
            {
                if (Current.KeyPresses[i] > 0 || (Current.Keys[i] && !Previous.Keys[i]))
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

    public static bool GetMouseButtonDown(int button) => Went(Current.MouseButtons, Previous.MouseButtons, Current.MouseButtonPresses, button, true);

    public static bool GetMouseButtonUp(int button) => Went(Current.MouseButtons, Previous.MouseButtons, Current.MouseButtonReleases, button, false);

    /// <summary>The button is held now and its last edge this frame was a press after a release (up, then down again).</summary>
    public static bool GetMouseButtonReleasedThenPressed(int button) =>
        Previous.MouseButtons[button] && Current.MouseButtons[button] && Current.MouseButtonPresses[button] > 0 && Current.MouseButtonReleases[button] > 0;

    public static IReadOnlyList<Touch> Touches => Current.Touches;

    public static int TouchCount => Current.Touches.Count;

    public static bool GamepadConnected => Current.GamepadConnected;

    /// <summary>-1…1 for sticks, 0…1 for triggers.</summary>
    public static float GetAxis(GamepadAxis axis) => Current.Axes[(int)axis];

    public static IReadOnlyList<char> TypedCharacters => Current.TypedCharacters;

    private static bool Went(bool[] now, bool[] before, int[] edges, int index, bool down) =>
        edges[index] > 0 || (now[index] == down && before[index] != down);

    internal static void BeginFrame()
    {
        Previous.CopyFrom(Current);
        Current.CopyFrom(Next);
        Next.ClearEdges();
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
