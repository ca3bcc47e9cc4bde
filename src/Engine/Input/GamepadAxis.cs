/*
 * Values index InputState.Axes, which has six slots, so order matters.
 */
namespace Quarnel.Engine;

public enum GamepadAxis
{
    LeftStickX,
    LeftStickY,
    RightStickX,
    RightStickY,
    LeftTrigger,
    RightTrigger,
}
