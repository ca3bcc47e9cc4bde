/*
 * Polls the input devices through MonoGame's static state calls and writes the result into the
 * InputState passed to Read. Read handles keys and mouse itself, then calls ReadTouches and
 * ReadPad, which keep nothing between calls. The fields hold only the last wheel totals, so one
 * instance must live from frame to frame. Without window focus, keys, mouse buttons and the pad
 * read as released, while pointer position, wheel and touches are still taken.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Quarnel.Engine.Desktop.Input;

/// <summary>
/// Copies keyboard, mouse, touch and the first gamepad into <see cref="Quarnel.Engine.Input.Next"/> once per
/// frame. Keys and buttons are written whole (held state); several keys mapping to one code (digits on the
/// number row and the keypad) are held while either is. Typed characters come from the window's text events.
/// </summary>
internal sealed class DeviceReader
{
    /// <summary>Sticks inside this radius read as centred.</summary>
    private const float StickDeadZone = 0.15f;

    /// <summary>One notch of a usual mouse wheel.</summary>
    private const float WheelUnitsPerNotch = 120f;

    private int _lastWheel;
    private int _lastHorizontalWheel;
    private bool _wheelKnown;

    public void Read(InputState next, bool windowActive, int screenWidth, int screenHeight)
    {
        var keyboard = Keyboard.GetState();
        // Release the mapped codes in a pass of their own: in a single pass an unpressed keypad 1
        // would overwrite a pressed 1 on the number row, as both write Alpha1.
        foreach (var (_, code) in KeyMap.Keyboard)
        {
            next.Keys[(int)code] = false;
        }
        if (windowActive)
        {
            foreach (var (key, code) in KeyMap.Keyboard)
            {
                if (keyboard.IsKeyDown(key))
                {
                    next.Keys[(int)code] = true;
                }
            }
        }

        var mouse = Mouse.GetState();
        // The wheel is reported as a running total, so the first read only sets the starting point
        // and scrolls by zero.
        if (!_wheelKnown)
        {
            _lastWheel = mouse.ScrollWheelValue;
            _lastHorizontalWheel = mouse.HorizontalScrollWheelValue;
            _wheelKnown = true;
        }
        next.MousePosition = new System.Numerics.Vector2(mouse.X, mouse.Y);
        next.MouseButtons[0] = windowActive && mouse.LeftButton == ButtonState.Pressed;
        next.MouseButtons[1] = windowActive && mouse.RightButton == ButtonState.Pressed;
        next.MouseButtons[2] = windowActive && mouse.MiddleButton == ButtonState.Pressed;
        // A total going from 240 to 360 gives 120 / 120 = 1 notch.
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
        // The library's own dead zone is off because DeadZone applies a radial one.
        var pad = GamePad.GetState(PlayerIndex.One, GamePadDeadZone.None);
        next.GamepadConnected = pad.IsConnected;
        var use = pad.IsConnected && windowActive;
        for (var i = 0; i < KeyMap.PadButtons.Length; i++)
        {
            // Needs consecutive codes from JoystickButton0 up. Without a pad or focus it writes
            // false, so no button stays held.
            next.Keys[(int)KeyCode.JoystickButton0 + i] = use && pad.IsButtonDown(KeyMap.PadButtons[i]);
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
