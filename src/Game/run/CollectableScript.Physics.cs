/*
 * Passes physics trigger entries on to OnEntered, and switches the item's collider off once it is
 * collected or hidden.
 */
using Quarnel.Engine.Physics;

public abstract partial class CollectableScript
{
    private Collider2D? trigger;

    protected override void OnTriggerEnter2D(Collider2D other) => OnEntered(other.GameObject);

    partial void SetTriggerEnabled(bool value)
    {
        trigger ??= GameObject.GetComponent<Collider2D>();
        if (trigger is not null)
        {
            trigger.Enabled = value;
        }
    }
}
