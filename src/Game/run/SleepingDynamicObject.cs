using Quarnel.Engine;
using Quarnel.Engine.Physics;

/// <summary>
/// A prop that stays out of the simulation until something enters its own trigger: then its colliders come on, the
/// trigger goes off and its bodies start to move.
/// </summary>
public sealed class SleepingDynamicObject : Behaviour
{
    public Collider2D? trigger;
    public bool woken;

    protected override void Awake()
    {
        foreach (var c in GameObject.GetComponentsInChildren<Collider2D>(includeInactive: true))
        {
            if (c != trigger)
            {
                c.Enabled = false;
            }
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (woken || other.GameObject.Layer == WaterScript.WaterLayer)
        {
            return;
        }
        woken = true;
        foreach (var c in GameObject.GetComponentsInChildren<Collider2D>(includeInactive: true))
        {
            c.Enabled = c != trigger;
        }
        foreach (var body in GameObject.GetComponentsInChildren<Rigidbody2D>(includeInactive: true))
        {
            body.IsKinematic = false;
        }
    }
}
