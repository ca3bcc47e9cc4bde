namespace Quarnel.Engine.Physics;

/// <summary>
/// A component the physics world holds while it is switched on (<see cref="SwitchedOn"/>), not removed, and its
/// object is active in the hierarchy; it joins and leaves the world as those change.
/// </summary>
public abstract class PhysicsComponent : Component
{
    private bool _removed;

    /// <summary>True while the physics world holds this component.</summary>
    internal bool inWorld;

    /// <summary>The component's own switch: enabled, or simulated for a body.</summary>
    private protected abstract bool SwitchedOn { get; }

    internal override void OnHierarchyActiveChanged(bool active) => Refresh();

    internal override void OnRemoved()
    {
        _removed = true;
        Refresh();
    }

    private protected abstract void AddTo(PhysicsWorld world);

    private protected abstract void RemoveFrom(PhysicsWorld world);

    /// <summary>Joins or leaves the world to match the switch, the removal and the object's activity.</summary>
    private protected void Refresh()
    {
        var want = SwitchedOn && !_removed && Owner is { ActiveInHierarchy: true };
        if (want == inWorld)
        {
            return;
        }
        inWorld = want;
        var world = PhysicsWorld.Require();
        if (want)
        {
            AddTo(world);
        }
        else
        {
            RemoveFrom(world);
        }
    }
}
