using Quarnel.Engine.Physics;

namespace Quarnel.Engine;

/// <summary>Contact, trigger and joint callbacks, called after the physics step that caused them.</summary>
public abstract partial class Behaviour
{
    /// <summary>A collider of this object (or of its body) started touching another collider.</summary>
    protected internal virtual void OnCollisionEnter2D(Collision2D collision)
    {
    }

    /// <summary>Called on every step while the two colliders keep touching.</summary>
    protected internal virtual void OnCollisionStay2D(Collision2D collision)
    {
    }

    protected internal virtual void OnCollisionExit2D(Collision2D collision)
    {
    }

    /// <summary>Another object's collider started overlapping a trigger of this object (or this object entered a trigger); once per pair of objects.</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    protected internal virtual void OnTriggerStay2D(Collider2D other)
    {
    }

    protected internal virtual void OnTriggerExit2D(Collider2D other)
    {
    }

    /// <summary>A joint on this object broke under its break force or torque (it is disabled, not destroyed).</summary>
    protected internal virtual void OnJointBreak2D(Joint2D joint)
    {
    }
}
