namespace Quarnel.Engine.Physics;

/// <summary>
/// Acts on bodies through the colliders of its own object that are marked <see cref="Collider2D.UsedByEffector"/>.
/// With <see cref="UseColliderMask"/> it only acts on colliders on the layers of <see cref="ColliderMask"/>.
/// </summary>
public abstract class Effector2D : Component
{
    private bool _enabled = true;
    private bool _removed;
    internal bool inWorld;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            Refresh();
        }
    }

    public bool UseColliderMask { get; set; }

    public int ColliderMask { get; set; } = LayerMask.AllLayers;

    internal bool Affects(Collider2D other) => !UseColliderMask || (other.Owner is { } go && (ColliderMask & (1 << go.Layer)) != 0);

    internal override void OnHierarchyActiveChanged(bool active) => Refresh();

    internal override void OnRemoved()
    {
        _removed = true;
        Refresh();
    }

    /// <summary>Applies the effect before a step to the bodies inside its area.</summary>
    internal virtual void Apply(PhysicsWorld world, float dt)
    {
    }

    private void Refresh()
    {
        var want = _enabled && !_removed && Owner is { ActiveInHierarchy: true };
        if (want == inWorld)
        {
            return;
        }
        inWorld = want;
        var world = PhysicsWorld.Require();
        if (want)
        {
            world.AddEffector(this);
        }
        else
        {
            world.RemoveEffector(this);
        }
    }
}
