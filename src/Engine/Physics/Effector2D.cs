namespace Quarnel.Engine.Physics;

/// <summary>
/// Acts on bodies through the colliders of its own object that are marked <see cref="Collider2D.UsedByEffector"/>.
/// With <see cref="UseColliderMask"/> it only acts on colliders on the layers of <see cref="ColliderMask"/>.
/// </summary>
public abstract class Effector2D : PhysicsComponent
{
    private bool _enabled = true;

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

    /// <summary>Applies the effect before a step to the bodies inside its area.</summary>
    internal virtual void Apply(PhysicsWorld world, float dt)
    {
    }

    private protected override bool SwitchedOn => _enabled;

    private protected override void AddTo(PhysicsWorld world) => world.AddEffector(this);

    private protected override void RemoveFrom(PhysicsWorld world) => world.RemoveEffector(this);
}
