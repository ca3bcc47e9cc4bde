using Quarnel.Engine;
using Quarnel.Engine.Physics;
using Quarnel.Engine.Rendering;

/// <summary>
/// A prop that takes part in physics only while some part of it is on screen: off screen its bodies are static and
/// asleep, and until it is first seen its colliders are off too, so a long level of props costs nothing.
/// </summary>
public sealed class SleepingObject : Behaviour
{
    public int awake;
    public bool collidersEnabledOnce;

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
            body.Sleep();
        }
    }
}
