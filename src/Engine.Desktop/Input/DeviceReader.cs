using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Quarnel.Engine.Desktop.Input;

/// <summary>
/// Copies keyboard, mouse, touch and the first gamepad into <see cref="Quarnel.Engine.Input.Next"/> once per
/// frame. Key and mouse button events seen since the last frame go in first, in order, as presses and releases
/// (so a tap shorter than a frame still counts); then the polled held state settles what is down now. Several
/// keys mapping to one code (digits on the number row and the keypad) are held while either is. Typed
/// characters come from the window's text events.
/// </summary>
internal sealed class DeviceReader
{
    /// <summary>Sticks inside this radius read as centred.</summary>
    private const float StickDeadZone = 0.15f;

    /// <summary>One notch of a usual mouse wheel.</summary>
    private const float WheelUnitsPerNotch = 120f;

    private static readonly Dictionary<Keys, KeyCode> CodeOf = KeyMap.Keyboard.GroupBy(k => k.Key).ToDictionary(g => g.Key, g => g.First().Code);

    private readonly List<(KeyCode Code, bool Down)> _keyEvents = new();
    private readonly List<(int Button, bool Down)> _buttonEvents = new();
    private int _lastWheel;
    private int _lastHorizontalWheel;
    private bool _wheelKnown;

    /// <summary>A key event from the window, in the order the window system sent it.</summary>
    public void OnKey(Keys key, bool down)
    {
        if (CodeOf.TryGetValue(key, out var code))
        {
            _keyEvents.Add((code, down));
        }
    }

    public void Read(InputState next, bool windowActive, int screenWidth, int screenHeight)
    {
        foreach (var (code, down) in _keyEvents)
        {
            next.SetKey(code, down);
        }
        _keyEvents.Clear();
        SdlEventWatch.Drain(_buttonEvents);
        foreach (var (button, down) in _buttonEvents)
        {
            next.SetMouseButton(button, down);
        }
        _buttonEvents.Clear();

        var keyboard = Keyboard.GetState();
        Span<bool> held = stackalloc bool[InputState.KeyCount];
        if (windowActive)
        {
            foreach (var (key, code) in KeyMap.Keyboard)
            {
                held[(int)code] |= keyboard.IsKeyDown(key);
            }
        }
        foreach (var (_, code) in KeyMap.Keyboard)
        {
            next.SetKey(code, held[(int)code]);
        }

        var mouse = Mouse.GetState();
        if (!_wheelKnown)
        {
            _lastWheel = mouse.ScrollWheelValue;
            _lastHorizontalWheel = mouse.HorizontalScrollWheelValue;
            _wheelKnown = true;
        }
        next.MousePosition = new System.Numerics.Vector2(mouse.X, mouse.Y);
        next.SetMouseButton(0, windowActive && mouse.LeftButton == ButtonState.Pressed);
        next.SetMouseButton(1, windowActive && mouse.RightButton == ButtonState.Pressed);
        next.SetMouseButton(2, windowActive && mouse.MiddleButton == ButtonState.Pressed);
        var wheel = new System.Numerics.Vector2(mouse.HorizontalScrollWheelValue - _lastHorizontalWheel, mouse.ScrollWheelValue - _lastWheel) / WheelUnitsPerNotch;
        next.ScrollDelta += wheel;
        _lastWheel = mouse.ScrollWheelValue;
        _lastHorizontalWheel = mouse.HorizontalScrollWheelValue;

        ReadTouches(next, screenWidth, screenHeight);
        ReadPad(next, windowActive);
    }

    private static void ReadTouches(InputState next, int width, int height)
    {
        TouchCollection touches;
        try
        {
            TouchPanel.DisplayWidth = width;
            TouchPanel.DisplayHeight = height;
            touches = TouchPanel.GetState();
        }
        catch (InvalidOperationException)
        {
            // The old touches stay in place, since Clear comes only after a successful read.
            return;
        }
        next.Touches.Clear();
        foreach (var t in touches)
        {
            var phase = t.State switch
            {
                TouchLocationState.Pressed => TouchPhase.Began,
                TouchLocationState.Moved => TouchPhase.Moved,
                TouchLocationState.Released => TouchPhase.Ended,
                _ => TouchPhase.Canceled,
            };
            next.Touches.Add(new Touch(t.Id, new System.Numerics.Vector2(t.Position.X, t.Position.Y), phase));
        }
    }

    private static void ReadPad(InputState next, bool windowActive)
    {
        var pad = GamePad.GetState(PlayerIndex.One, GamePadDeadZone.None);
        next.GamepadConnected = pad.IsConnected;
        var use = pad.IsConnected && windowActive;
        for (var i = 0; i < KeyMap.PadButtons.Length; i++)
        {
            next.SetKey(KeyCode.JoystickButton0 + i, use && pad.IsButtonDown(KeyMap.PadButtons[i]));
        }
        var left = use ? DeadZone(pad.ThumbSticks.Left) : Vector2.Zero;
        var right = use ? DeadZone(pad.ThumbSticks.Right) : Vector2.Zero;
        next.Axes[(int)GamepadAxis.LeftStickX] = left.X;
        next.Axes[(int)GamepadAxis.LeftStickY] = left.Y;
        next.Axes[(int)GamepadAxis.RightStickX] = right.X;
        next.Axes[(int)GamepadAxis.RightStickY] = right.Y;
        next.Axes[(int)GamepadAxis.LeftTrigger] = use ? pad.Triggers.Left : 0f;
        next.Axes[(int)GamepadAxis.RightTrigger] = use ? pad.Triggers.Right : 0f;
    }

    /// <summary>A radial dead zone that rescales the rest of the range to 0…1.</summary>
    internal static Vector2 DeadZone(Vector2 stick)
    {
        var length = stick.Length();
        // Also keeps a zero length away from the division below.
        if (length <= StickDeadZone)
        {
            return Vector2.Zero;
        }
        // A stick at (0.575, 0) gives 0.425 / 0.85 = 0.5, so output grows from 0 at the zone's
        // edge. A corner such as (1, 1), length 1.41, is capped to length 1.
        var scaled = Math.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return stick / length * scaled;
    }
}
