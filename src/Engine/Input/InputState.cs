using System.Numerics;

namespace Quarnel.Engine;

/// <summary>What the devices report for one frame. The backend (or a test) fills <see cref="Input.Next"/>.</summary>
public sealed class InputState
{
    public const int KeyCount = 256;

    public bool[] Keys { get; } = new bool[KeyCount];

    /// <summary>How often each key went down during the frame (a press and release inside one frame still counts).</summary>
    public int[] KeyPresses { get; } = new int[KeyCount];

    /// <summary>How often each key went up during the frame.</summary>
    public int[] KeyReleases { get; } = new int[KeyCount];

    /// <summary>Mouse position in screen pixels, origin at the top left.</summary>
    public Vector2 MousePosition { get; set; }

    public bool[] MouseButtons { get; } = new bool[3];

    public int[] MouseButtonPresses { get; } = new int[3];

    public int[] MouseButtonReleases { get; } = new int[3];

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public Vector2 ScrollDelta { get; set; }

    public List<Touch> Touches { get; } = new();

    public float[] Axes { get; } = new float[6];

    public bool GamepadConnected { get; set; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public List<char> TypedCharacters { get; } = new();

    /// <summary>
    /// A key event from the device, in the order it happened: a change of the held state counts as a press or a
    /// release (a repeated "down" of a held key is no new press).
    /// </summary>
    public void SetKey(KeyCode key, bool down) => Set(Keys, KeyPresses, KeyReleases, (int)key, down);

    /// <summary>A mouse button event (0 left, 1 right, 2 middle), in the order it happened.</summary>
    public void SetMouseButton(int button, bool down) => Set(MouseButtons, MouseButtonPresses, MouseButtonReleases, button, down);

    /// <summary>Forgets the frame's presses and releases (after the host has taken its snapshot).</summary>
    public void ClearEdges()
    {
        Array.Clear(KeyPresses);
        Array.Clear(KeyReleases);
        Array.Clear(MouseButtonPresses);
        Array.Clear(MouseButtonReleases);
    }

    private static void Set(bool[] held, int[] presses, int[] releases, int index, bool down)
    {
        if ((uint)index >= (uint)held.Length || held[index] == down)
        {
            return;
        }
        held[index] = down;
        (down ? presses : releases)[index]++;
    }

    public void CopyFrom(InputState other)
    {
        Array.Copy(other.Keys, Keys, KeyCount);
        Array.Copy(other.KeyPresses, KeyPresses, KeyCount);
        Array.Copy(other.KeyReleases, KeyReleases, KeyCount);
        Array.Copy(other.MouseButtons, MouseButtons, MouseButtons.Length);
        Array.Copy(other.MouseButtonPresses, MouseButtonPresses, MouseButtons.Length);
        Array.Copy(other.MouseButtonReleases, MouseButtonReleases, MouseButtons.Length);
        Array.Copy(other.Axes, Axes, Axes.Length);
        MousePosition = other.MousePosition;
        ScrollDelta = other.ScrollDelta;
        GamepadConnected = other.GamepadConnected;
        Touches.Clear();
        Touches.AddRange(other.Touches);
        TypedCharacters.Clear();
        TypedCharacters.AddRange(other.TypedCharacters);
    }

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(MouseButtons);
        ClearEdges();
        Array.Clear(Axes);
        ScrollDelta = Vector2.Zero;
        Touches.Clear();
        TypedCharacters.Clear();
    }
}
