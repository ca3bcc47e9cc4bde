using Quarnel.Engine;
using Quarnel.Engine.Physics;
using Quarnel.Engine.Rendering;

/// <summary>
/// A prop that takes part in physics only while some part of it is on screen: off screen its bodies are static and
/// out of the physics world (with their colliders and joints, keeping their pose), and until it is first seen its
/// colliders are off too, so a long level of props costs nothing per physics step.
/// </summary>
public sealed class SleepingObject : Behaviour
{
    public int awake;
    public bool collidersEnabledOnce;
    /// <summary>Colliders this prop switched off when it fell asleep (the ones it switches back on).</summary>
    private readonly List<Collider2D> parked = new();

    protected override void Awake()
    {
        foreach (var renderer in GameObject.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            if (renderer.GameObject.GetComponent<SleepingChild>() is null)
            {
                renderer.GameObject.AddComponent<SleepingChild>().parent = this;
            }
        }
        foreach (var body in GameObject.GetComponentsInChildren<Rigidbody2D>(includeInactive: true))
        {
            body.BodyType = RigidbodyType2D.Static;
            body.Simulated = false;
        }
        foreach (var collider in GameObject.GetComponentsInChildren<Collider2D>(includeInactive: true))
        {
            collider.Enabled = false;
        }
    }

    public void WakeUp()
    {
        awake += 1;
        if (awake != 1)
        {
            return;
        }
        foreach (var body in GameObject.GetComponentsInChildren<Rigidbody2D>(includeInactive: true))
        {
            body.Simulated = true;
            body.BodyType = RigidbodyType2D.Dynamic;
        }
        if (!collidersEnabledOnce)
        {
            collidersEnabledOnce = true;
            foreach (var collider in GameObject.GetComponentsInChildren<Collider2D>(includeInactive: true))
            {
                collider.Enabled = true;
            }
        }
        foreach (var collider in parked)
        {
            if (collider is not null && collider != null)
            {
                collider.Enabled = true;
            }
        }
        parked.Clear();
    }

    public void Sleep()
    {
        awake -= 1;
        if (awake != 0)
        {
            return;
        }
        foreach (var body in GameObject.GetComponentsInChildren<Rigidbody2D>(includeInactive: true))
        {
            body.BodyType = RigidbodyType2D.Static;
            body.Simulated = false;
        }
        // Without a body in the world its colliders would stay behind as static shapes: they sleep too.
        foreach (var collider in GameObject.GetComponentsInChildren<Collider2D>(includeInactive: true))
        {
            if (collider.Enabled)
            {
                collider.Enabled = false;
                parked.Add(collider);
            }
        }
    }
}
