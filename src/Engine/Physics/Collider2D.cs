using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Quarnel.Engine.Physics;

/// <summary>
/// A shape that collides. It joins the physics world while it is enabled and its object is active; it moves with
/// the nearest <see cref="Rigidbody2D"/> at or above its object, or stays where its object is when there is none.
/// </summary>
public abstract class Collider2D : PhysicsComponent
{
    private bool _enabled = true;
    private bool _isTrigger;
    private bool _usedByEffector;
    private Vector2 _offset;
    private float _density = 1f;
    private PhysicsMaterial2D? _material;
    internal readonly List<Fixture> fixtures = new(1);
    internal readonly List<Collider2D> touching = new();
    internal Body? body;
    internal Body? ownStaticBody;
    internal Rigidbody2D? attached;
    internal PlatformEffector2D? platform;
    internal bool queued;
    internal int standaloneIndex = -1;
    internal ContactHooks listenerHooks;
    internal int listenerOwnVersion = -1;
    internal int listenerBodyVersion = -1;
    internal GameObject? listenerBodyObject;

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

    /// <summary>A trigger reports overlaps (trigger callbacks) and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            foreach (var f in fixtures)
            {
                f.IsSensor = value;
            }
        }
    }

    /// <summary>This collider is the area of an effector on the same object.</summary>
    public bool UsedByEffector
    {
        get => _usedByEffector;
        set
        {
            _usedByEffector = value;
            if (inWorld)
            {
                PhysicsWorld.Require().FindPlatform(this);
            }
        }
    }

    /// <summary>Shift of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            ShapeChanged();
        }
    }

    /// <summary>Mass per unit area; used for automatic mass and to share a body's mass between its colliders.</summary>
    public float Density
    {
        get => _density;
        set
        {
            _density = MathF.Max(0f, value);
            if (attached is not null)
            {
                attached.massDirty = true;
                PhysicsWorld.CurrentOrNull?.QueueMass(attached);
            }
        }
    }

    /// <summary>The friction material; read when the collider joins the world (assigning one applies it at once).</summary>
    public PhysicsMaterial2D? SharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            foreach (var f in fixtures)
            {
                f.Friction = value?.Friction ?? PhysicsMaterial2D.DefaultFriction;
                f.Restitution = value?.Bounciness ?? 0f;
            }
        }
    }

    public float Friction => _material?.Friction ?? PhysicsMaterial2D.DefaultFriction;

    public float Bounciness => _material?.Bounciness ?? 0f;

    /// <summary>The body this collider moves with; null for a collider that stands on its own.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            PhysicsWorld.CurrentOrNull?.Sync();
            return attached;
        }
    }

    /// <summary>World-space bounding box of the shape (empty at the object's position when not in the world).</summary>
    public Rect Bounds
    {
        get
        {
            PhysicsWorld.CurrentOrNull?.Sync();
            var any = false;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var f in fixtures)
            {
                var xf = f.Body.GetTransform();
                for (var i = 0; i < f.Shape.ChildCount; i++)
                {
                    f.Shape.ComputeAABB(out AABB box, ref xf, i);
                    min = Vector2.Min(min, PhysicsConvert.ToNumerics(box.LowerBound));
                    max = Vector2.Max(max, PhysicsConvert.ToNumerics(box.UpperBound));
                    any = true;
                }
            }
            if (!any)
            {
                var p = Transform.Position;
                return new Rect(p.X, p.Y, 0, 0);
            }
            // Polygons carry a small skin radius; report the outline itself.
            if (this is not CircleCollider2D)
            {
                var skin = nkast.Aether.Physics2D.Settings.PolygonRadius;
                min += new Vector2(skin);
                max -= new Vector2(skin);
            }
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>True while this collider touches (or, as a trigger, overlaps) the other one.</summary>
    public bool IsTouching(Collider2D other)
    {
        foreach (var c in touching)
        {
            if (ReferenceEquals(c, other))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True while this collider touches a collider on one of the layers of the mask.</summary>
    public bool IsTouchingLayers(int layerMask = LayerMask.AllLayers)
    {
        foreach (var c in touching)
        {
            if (c.Owner is { } go && (layerMask & (1 << go.Layer)) != 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True when the world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        PhysicsWorld.CurrentOrNull?.Sync();
        var p = PhysicsConvert.ToAether(point);
        foreach (var f in fixtures)
        {
            if (f.TestPoint(ref p))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Writes the shape through the builder, in the object's local space, with <see cref="Offset"/> applied.</summary>
    internal abstract void BuildShapes(ColliderShapeBuilder builder);

    /// <summary>Subclasses call this when their shape changes, so the fixtures are rebuilt before the next step or query.</summary>
    protected void ShapeChanged()
    {
        if (inWorld)
        {
            PhysicsWorld.Require().QueueCollider(this);
        }
    }

    private protected override bool SwitchedOn => _enabled;

    private protected override void AddTo(PhysicsWorld world) => world.AddCollider(this);

    private protected override void RemoveFrom(PhysicsWorld world) => world.RemoveCollider(this);
}
