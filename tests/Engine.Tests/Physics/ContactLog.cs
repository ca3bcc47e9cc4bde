/*
 * Turns physics callbacks into short strings of the form "kind name" that tests can count and
 * compare in order. Each callback goes through Add, which stores the text and then calls OnEvent.
 */
using Quarnel.Engine.Physics;

namespace Quarnel.Engine.Tests.Physics;

/// <summary>Records the contact callbacks its object receives.</summary>
internal sealed class ContactLog : Behaviour
{
    public List<string> Events { get; } = new();

    public List<Collision2D> Collisions { get; } = new();

    public Action<ContactLog, string>? OnEvent { get; set; }

    /// <summary>
    /// Matches by prefix, so "trigger-enter car" would also count an object named "cart". Names
    /// within one scene should not begin with one another.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected internal override void OnCollisionEnter2D(Collision2D collision)
    {
        // Stored before Add runs, so an OnEvent handler already finds the collision in the list.
        Collisions.Add(collision);
        Add("collision-enter " + collision.GameObject.Name);
    }

    protected internal override void OnCollisionStay2D(Collision2D collision) => Add("collision-stay " + collision.GameObject.Name);

    protected internal override void OnCollisionExit2D(Collision2D collision) => Add("collision-exit " + collision.GameObject.Name);

    protected internal override void OnTriggerEnter2D(Collider2D other) => Add("trigger-enter " + other.GameObject.Name);

    protected internal override void OnTriggerStay2D(Collider2D other) => Add("trigger-stay " + other.GameObject.Name);

    protected internal override void OnTriggerExit2D(Collider2D other) => Add("trigger-exit " + other.GameObject.Name);

    protected internal override void OnJointBreak2D(Joint2D joint) => Add("joint-break " + joint.GetType().Name);

    private void Add(string e)
    {
        Events.Add(e);
        // Runs inside the physics callback, after the event is stored, so a handler can disable or
        // destroy objects while other callbacks are still due.
        OnEvent?.Invoke(this, e);
    }
}
