using System.Numerics;

namespace Quarnel.Engine;

/// <summary>What the devices report for one frame. The backend (or a test) fills <see cref="Input.Next"/>.</summary>
public sealed class InputState
{
    public const int KeyCount = 256;

    public bool[] Keys { get; } = new bool[KeyCount];

    /// <summary>Mouse position in screen pixels, origin at the top left.</summary>
    public Vector2 MousePosition { get; set; }

    public bool[] MouseButtons { get; } = new bool[3];

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public Vector2 ScrollDelta { get; set; }

    public List<Touch> Touches { get; } = new();

    public float[] Axes { get; } = new float[6];

    public bool GamepadConnected { get; set; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public List<char> TypedCharacters { get; } = new();

    public void CopyFrom(InputState other)
    {
        Array.Copy(other.Keys, Keys, KeyCount);
        Array.Copy(other.MouseButtons, MouseButtons, MouseButtons.Length);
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
        Array.Clear(Axes);
        ScrollDelta = Vector2.Zero;
        Touches.Clear();
        TypedCharacters.Clear();
    }
}
