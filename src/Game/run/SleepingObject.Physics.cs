/*
 * Switches the bodies under the prop between dynamic and static, and puts them to sleep when
 * static.
 */
using Quarnel.Engine.Physics;

public sealed partial class SleepingObject
{
    partial void SetPhysical(bool dynamic, bool firstWake)
    {
        foreach (var body in GameObject.GetComponentsInChildren<Rigidbody2D>(includeInactive: true))
        {
            body.BodyType = dynamic ? RigidbodyType2D.Dynamic : RigidbodyType2D.Static;
            if (!dynamic)
            {
                body.Sleep();
            }
        }
        // Colliders change only before and at the first wake; later sleeps leave them enabled, so
        // a resting prop stays solid.
        if (!dynamic && !collidersEnabledOnce || firstWake)
        {
            foreach (var collider in GameObject.GetComponentsInChildren<Collider2D>(includeInactive: true))
            {
                collider.Enabled = dynamic;
            }
        }
    }
}
