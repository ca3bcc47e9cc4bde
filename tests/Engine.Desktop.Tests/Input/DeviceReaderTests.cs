/*
 * Checks the stick dead zone against worked values and the key tables for completeness.
 */
using Microsoft.Xna.Framework;
using Quarnel.Engine.Desktop.Input;

namespace Quarnel.Engine.Desktop.Tests.Input;

public sealed class DeviceReaderTests
{
    /// <summary>
    /// Travel beyond the dead zone is rescaled linearly: 0.575 gives (0.575 - 0.15) / (1 - 0.15) =
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(0.15f, 0f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.575f, 0f, 0.5f)]
    [InlineData(-1f, 0f, -1f)]
    public void SticksHaveADeadZoneAndStillReachFullTravel(float x, float y, float expectedX)
    {
        var v = DeviceReader.DeadZone(new Vector2(x, y));
        Assert.Equal(expectedX, v.X, 0.001f);
    }

    [Fact]
    public void EveryKeyboardKeyOfTheEngineHasADeviceKey()
    {
        var mapped = KeyMap.Keyboard.Select(k => k.Code).ToHashSet();
        // Joystick codes are left out by numeric order, so keyboard codes must stay below
        // JoystickButton0.
        foreach (var code in Enum.GetValues<KeyCode>().Where(c => c != KeyCode.None && c < KeyCode.JoystickButton0))
        {
            Assert.Contains(code, mapped);
        }
        Assert.Equal(Microsoft.Xna.Framework.Input.Buttons.A, KeyMap.PadButtons[0]);
    }
}
