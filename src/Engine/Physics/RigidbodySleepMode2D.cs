/*
 * Sets whether a body may sleep and how it starts.
 */
namespace Quarnel.Engine.Physics;

public enum RigidbodySleepMode2D
{
    NeverSleep,
    StartAwake,
    StartAsleep,
}
