/*
 * Holds the lookup tables that DeviceReader walks each frame to turn device state into engine key
 * codes. The keyboard table is built once, when the class is initialised, and may list one code
 * under several keys, so a reader has to combine those keys instead of letting the last one win.
 * The pad table is matched by position: the index of a button is its offset from JoystickButton0,
 * so reordering it remaps the pad.
 */
using Microsoft.Xna.Framework.Input;

namespace Quarnel.Engine.Desktop.Input;

/// <summary>MonoGame keys and pad buttons to the engine's key codes.</summary>
internal static class KeyMap
{
    public static readonly (Keys Key, KeyCode Code)[] Keyboard = Build();

    /// <summary>Pad buttons in the order of JoystickButton0…9 (A first: the confirm button).</summary>
    public static readonly Buttons[] PadButtons =
    [
        Buttons.A, Buttons.B, Buttons.X, Buttons.Y, Buttons.LeftShoulder, Buttons.RightShoulder,
        Buttons.Back, Buttons.Start, Buttons.LeftStick, Buttons.RightStick,
    ];

    private static (Keys, KeyCode)[] Build()
    {
        var list = new List<(Keys, KeyCode)>
        {
            (Keys.Back, KeyCode.Backspace), (Keys.Tab, KeyCode.Tab), (Keys.Enter, KeyCode.Return), (Keys.Escape, KeyCode.Escape),
            (Keys.Space, KeyCode.Space), (Keys.Delete, KeyCode.Delete), (Keys.Insert, KeyCode.Insert), (Keys.Home, KeyCode.Home),
            (Keys.End, KeyCode.End), (Keys.PageUp, KeyCode.PageUp), (Keys.PageDown, KeyCode.PageDown),
            (Keys.Up, KeyCode.UpArrow), (Keys.Down, KeyCode.DownArrow), (Keys.Left, KeyCode.LeftArrow), (Keys.Right, KeyCode.RightArrow),
            (Keys.LeftShift, KeyCode.LeftShift), (Keys.RightShift, KeyCode.RightShift), (Keys.LeftControl, KeyCode.LeftControl),
            (Keys.RightControl, KeyCode.RightControl), (Keys.LeftAlt, KeyCode.LeftAlt), (Keys.RightAlt, KeyCode.RightAlt),
            (Keys.OemMinus, KeyCode.Minus), (Keys.OemPlus, KeyCode.Plus), (Keys.OemComma, KeyCode.Comma), (Keys.OemPeriod, KeyCode.Period),
            (Keys.OemQuestion, KeyCode.Slash), (Keys.Subtract, KeyCode.Minus), (Keys.Add, KeyCode.Plus), (Keys.Divide, KeyCode.Slash),
        };
        // Adding i to the first member works only while both enums number their letters without
        // gaps; the digit and function key loops rest on the same rule.
        for (var i = 0; i < 26; i++)
        {
            list.Add((Keys.A + i, KeyCode.A + i));
        }
        for (var i = 0; i < 10; i++)
        {
            // Both keys give one code: D7 and NumPad7 become Alpha7.
            list.Add((Keys.D0 + i, KeyCode.Alpha0 + i));
            list.Add((Keys.NumPad0 + i, KeyCode.Alpha0 + i));
        }
        for (var i = 0; i < 12; i++)
        {
            list.Add((Keys.F1 + i, KeyCode.F1 + i));
        }
        return list.ToArray();
    }
}
