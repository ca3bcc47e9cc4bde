using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Quarnel.Engine.Physics;

/// <summary>
/// A rigid body. The physics world moves its object after every step; moving the object's transform by hand
/// teleports the body. Colliders on this object and its children (down to the next body) move with it.
/// Velocities are in units/s, angular velocity in degrees/s, rotation in degrees about z.
/// </summary>
public sealed class Rigidbody2D : PhysicsComponent
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _gravityScale = 1f;
    private RigidbodyConstraints2D _constraints;
    private CollisionDetectionMode2D _collisionDetection;
    private RigidbodySleepMode2D _sleepMode = RigidbodySleepMode2D.StartAwake;
    private bool _simulated = true;
    private bool _useAutoMass;
    private Vector2? _centerOfMass;
    private Vector2 _velocity;
    private float _angularVelocity;
    internal Body? body;
    internal bool queued;
    internal bool massDirty;
    internal int transformVersion = -1;
    internal readonly List<Collider2D> colliders = new(2);

    // Pending kinematic moves and the velocity they temporarily replace.
    internal bool hasMovePosition;
    internal bool hasMoveRotation;
    internal Vector2 movePosition;
    internal float moveRotation;
    internal AVector2 savedVelocity;
    internal float savedAngularVelocity;

    // Poses of the last two steps, for interpolation.
    internal Vector2 previousPosition;
    internal float previousAngle;
    internal Vector2 currentPosition;
    internal float currentAngle;
    internal Vector2 frozenPosition;
    internal int effectorStamp;
    internal int depth;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value)
            {
                return;
            }
            _bodyType = value;
            if (body is not null)
            {
                body.BodyType = ToAether(value);
                ApplyMass();
                if (value != RigidbodyType2D.Static)
                {
                    body.Awake = true;
                }
            }
        }
    }

    public bool IsKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Mass in kilograms, shared between the colliders by their area and density (unless <see cref="UseAutoMass"/>).</summary>
    public float Mass
    {
        get => _useAutoMass && body is not null ? body.Mass : _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass is a positive number.");
            }
            _mass = value;
            ApplyMass();
        }
    }

    /// <summary>Take the mass from the colliders' areas and densities instead of <see cref="Mass"/>.</summary>
    public bool UseAutoMass
    {
        get => _useAutoMass;
        set
        {
            _useAutoMass = value;
            ApplyMass();
        }
    }

    /// <summary>Linear drag: each step the velocity is multiplied by 1 / (1 + step × drag).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            if (body is not null)
            {
                body.LinearDamping = EngineDamping(_drag, Time.FixedDeltaTime);
            }
        }
    }

    /// <summary>Angular drag, applied like <see cref="Drag"/> to the angular velocity.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            if (body is not null)
            {
                body.AngularDamping = EngineDamping(_angularDrag, Time.FixedDeltaTime);
            }
        }
    }

    /// <summary>Multiplies world gravity for this body (0 floats, negative falls up).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            if (body is not null)
            {
                body.IgnoreGravity = value != 1f;
            }
        }
    }

    public RigidbodyConstraints2D Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (body is not null)
            {
                body.FixedRotation = (value & RigidbodyConstraints2D.FreezeRotation) != 0;
                frozenPosition = PhysicsConvert.ToNumerics(body.Position);
                if ((value & RigidbodyConstraints2D.FreezeRotation) == 0)
                {
                    ApplyMass();
                }
            }
        }
    }

    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => Constraints = value ? _constraints | RigidbodyConstraints2D.FreezeRotation : _constraints & ~RigidbodyConstraints2D.FreezeRotation;
    }

    public RigidbodyInterpolation2D Interpolation { get; set; }

    /// <summary>Continuous detection keeps a fast body from passing through thin or moving objects between steps.</summary>
    public CollisionDetectionMode2D CollisionDetectionMode
    {
        get => _collisionDetection;
        set
        {
            _collisionDetection = value;
            if (body is not null)
            {
                body.IsBullet = value == CollisionDetectionMode2D.Continuous;
            }
        }
    }

    public RigidbodySleepMode2D SleepMode
    {
        get => _sleepMode;
        set
        {
            _sleepMode = value;
            if (body is not null)
            {
                body.SleepingAllowed = value != RigidbodySleepMode2D.NeverSleep;
            }
        }
    }

    /// <summary>A body that is not simulated leaves the world with its colliders and joints, keeping its settings.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value)
            {
                return;
            }
            _simulated = value;
            Refresh();
        }
    }

    /// <summary>Centre of mass in the body's local space; setting it overrides the one the colliders give.</summary>
    public Vector2 CenterOfMass
    {
        get
        {
            Sync();
            return body is not null ? PhysicsConvert.ToNumerics(body.LocalCenter) : _centerOfMass ?? Vector2.Zero;
        }
        set
        {
            _centerOfMass = value;
            ApplyMass();
        }
    }

    /// <summary>Forgets a centre of mass set by hand and uses the colliders' again.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMass = null;
        ApplyMass();
    }

    public Vector2 WorldCenterOfMass
    {
        get
        {
            Sync();
            return body is not null ? PhysicsConvert.ToNumerics(body.WorldCenter) : Position;
        }
    }

    /// <summary>Rotational inertia about the centre of mass.</summary>
    public float Inertia
    {
        get
        {
            Sync();
            return body?.Inertia ?? 0f;
        }
    }

    /// <summary>Linear velocity in units/s.</summary>
    public Vector2 Velocity
    {
        get
        {
            if (body is null)
            {
                return _velocity;
            }
            return PhysicsConvert.ToNumerics(body.LinearVelocity);
        }
        set
        {
            _velocity = value;
            Sync();
            if (body is not null && _bodyType != RigidbodyType2D.Static)
            {
                body.LinearVelocity = PhysicsConvert.ToAether(value);
            }
        }
    }

    /// <summary>Angular velocity in degrees/s, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => body is null ? _angularVelocity : body.AngularVelocity * Mathf.Rad2Deg;
        set
        {
            _angularVelocity = value;
            Sync();
            if (body is not null && _bodyType != RigidbodyType2D.Static)
            {
                body.AngularVelocity = value * Mathf.Deg2Rad;
            }
        }
    }

    /// <summary>The body's position as the physics sees it (the transform may show an interpolated pose).</summary>
    public Vector2 Position
    {
        get
        {
            Sync();
            if (body is null)
            {
                var p = Transform.Position;
                return new Vector2(p.X, p.Y);
            }
            return PhysicsConvert.ToNumerics(body.Position);
        }
        set
        {
            Sync();
            if (body is null)
            {
                Transform.Position = new Vector3(value, Transform.Position.Z);
                return;
            }
            var p = PhysicsConvert.ToAether(value);
            body.SetTransformIgnoreContacts(ref p, body.Rotation);
            PhysicsWorld.Require().Teleported(this);
        }
    }

    /// <summary>The body's angle in degrees about z.</summary>
    public float Rotation
    {
        get
        {
            Sync();
            return body is null ? PhysicsConvert.AngleZ(Transform.Rotation) * Mathf.Rad2Deg : body.Rotation * Mathf.Rad2Deg;
        }
        set
        {
            Sync();
            if (body is null)
            {
                Transform.Rotation = PhysicsConvert.RotationZ(value * Mathf.Deg2Rad);
                return;
            }
            var p = body.Position;
            body.SetTransformIgnoreContacts(ref p, value * Mathf.Deg2Rad);
            PhysicsWorld.Require().Teleported(this);
        }
    }

    public bool IsAwake => body is { Awake: true };

    public bool IsSleeping => body is { Awake: false };

    /// <summary>True while this body is part of the world (its object is active and it is simulated).</summary>
    public bool IsSimulating => inWorld;

    /// <summary>Colliders that move with this body.</summary>
    public IReadOnlyList<Collider2D> AttachedColliders
    {
        get
        {
            Sync();
            return colliders;
        }
    }

    public void Sleep()
    {
        Sync();
        if (body is not null)
        {
            body.Awake = false;
        }
    }

    public void WakeUp()
    {
        Sync();
        if (body is not null)
        {
            body.Awake = true;
        }
    }

    /// <summary>Pushes the body at its centre of mass.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!Ready())
        {
            return;
        }
        var f = PhysicsConvert.ToAether(force);
        if (mode == ForceMode2D.Impulse)
        {
            body!.ApplyLinearImpulse(ref f);
        }
        else
        {
            body!.ApplyForce(ref f);
        }
    }

    /// <summary>Pushes the body along a direction given in its own frame.</summary>
    public void AddRelativeForce(Vector2 localForce, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!Ready())
        {
            return;
        }
        AddForce(PhysicsConvert.ToNumerics(body!.GetWorldVector(PhysicsConvert.ToAether(localForce))), mode);
    }

    /// <summary>Pushes the body at a world point, which also turns it.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!Ready())
        {
            return;
        }
        var f = PhysicsConvert.ToAether(force);
        var p = PhysicsConvert.ToAether(position);
        if (mode == ForceMode2D.Impulse)
        {
            body!.ApplyLinearImpulse(ref f, ref p);
        }
        else
        {
            body!.ApplyForce(ref f, ref p);
        }
    }

    /// <summary>Turns the body; counter-clockwise positive (N·m, or N·m·s as an impulse).</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!Ready())
        {
            return;
        }
        if (mode == ForceMode2D.Impulse)
        {
            body!.ApplyAngularImpulse(torque);
        }
        else
        {
            body!.ApplyTorque(torque);
        }
    }

    /// <summary>
    /// Moves the body to a position during the next step, with the velocity that gets it there, so contacts and
    /// joints respond; a kinematic body then stands exactly at the position.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        hasMovePosition = true;
        movePosition = position;
    }

    /// <summary>Turns the body to an angle in degrees during the next step (see <see cref="MovePosition"/>).</summary>
    public void MoveRotation(float degrees)
    {
        hasMoveRotation = true;
        moveRotation = degrees * Mathf.Deg2Rad;
    }

    /// <summary>Velocity of the body at a world point (units/s).</summary>
    public Vector2 GetPointVelocity(Vector2 worldPoint)
    {
        Sync();
        return body is null ? Vector2.Zero : PhysicsConvert.ToNumerics(body.GetLinearVelocityFromWorldPoint(PhysicsConvert.ToAether(worldPoint)));
    }

    public Vector2 GetPoint(Vector2 worldPoint)
    {
        Sync();
        return body is null ? worldPoint : PhysicsConvert.ToNumerics(body.GetLocalPoint(PhysicsConvert.ToAether(worldPoint)));
    }

    public Vector2 GetRelativePoint(Vector2 localPoint)
    {
        Sync();
        return body is null ? localPoint : PhysicsConvert.ToNumerics(body.GetWorldPoint(PhysicsConvert.ToAether(localPoint)));
    }

    /// <summary>True while one of this body's colliders touches the other collider.</summary>
    public bool IsTouching(Collider2D other)
    {
        foreach (var c in colliders)
        {
            if (c.IsTouching(other))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True while one of this body's colliders touches a collider on a layer of the mask.</summary>
    public bool IsTouchingLayers(int layerMask = LayerMask.AllLayers)
    {
        foreach (var c in colliders)
        {
            if (c.IsTouchingLayers(layerMask))
            {
                return true;
            }
        }
        return false;
    }

    internal void CreateBody(World world)
    {
        var t = Transform;
        var p = t.Position;
        var angle = PhysicsConvert.AngleZ(t.Rotation);
        body = world.CreateBody(new AVector2(p.X, p.Y), angle, ToAether(_bodyType));
        body.Tag = this;
        ApplyDamping(Time.FixedDeltaTime);
        body.IgnoreGravity = _gravityScale != 1f;
        body.FixedRotation = (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        body.IsBullet = _collisionDetection == CollisionDetectionMode2D.Continuous;
        body.SleepingAllowed = _sleepMode != RigidbodySleepMode2D.NeverSleep;
        if (_bodyType != RigidbodyType2D.Static)
        {
            body.LinearVelocity = PhysicsConvert.ToAether(_velocity);
            body.AngularVelocity = _angularVelocity * Mathf.Deg2Rad;
        }
        if (_sleepMode == RigidbodySleepMode2D.StartAsleep)
        {
            body.Awake = false;
        }
        currentPosition = previousPosition = frozenPosition = new Vector2(p.X, p.Y);
        currentAngle = previousAngle = angle;
        transformVersion = t.Version;
        massDirty = true;
    }

    /// <summary>Keeps the settable state of a body that leaves the world, so it comes back the same.</summary>
    internal void RememberState()
    {
        if (body is null)
        {
            return;
        }
        _velocity = PhysicsConvert.ToNumerics(body.LinearVelocity);
        _angularVelocity = body.AngularVelocity * Mathf.Rad2Deg;
    }

    /// <summary>Sets the engine's damping for a step length so that drag means v ← v / (1 + step × drag).</summary>
    internal void ApplyDamping(float step)
    {
        if (body is not null)
        {
            body.LinearDamping = EngineDamping(_drag, step);
            body.AngularDamping = EngineDamping(_angularDrag, step);
        }
    }

    // The engine damps by v ← v · (1 − step × damping); this damping gives the same factor as 1 / (1 + step × drag).
    private static float EngineDamping(float drag, float step) => step > 0f ? drag / (1f + step * drag) : drag;

    internal void ApplyMass()
    {
        if (body is null)
        {
            return;
        }
        massDirty = false;
        if (body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic)
        {
            return;
        }
        if (!_useAutoMass)
        {
            // Spread the mass over the shapes by area so the inertia matches the outline.
            var natural = 0f;
            foreach (var f in body.FixtureList)
            {
                var density = (f.Tag as Collider2D)?.Density ?? 1f;
                f.Shape.Density = density;
                natural += f.Shape.MassData.Mass;
            }
            if (natural > 0f)
            {
                var k = _mass / natural;
                foreach (var f in body.FixtureList)
                {
                    f.Shape.Density = ((f.Tag as Collider2D)?.Density ?? 1f) * k;
                }
                body.ResetMassData();
            }
            else
            {
                body.ResetMassData();
                body.Mass = _mass;
            }
        }
        else
        {
            foreach (var f in body.FixtureList)
            {
                f.Shape.Density = (f.Tag as Collider2D)?.Density ?? 1f;
            }
            body.ResetMassData();
        }
        if (_centerOfMass is { } com)
        {
            body.LocalCenter = PhysicsConvert.ToAether(com);
        }
    }

    private bool Ready()
    {
        Sync();
        return body is not null && _bodyType == RigidbodyType2D.Dynamic;
    }

    private static void Sync() => PhysicsWorld.CurrentOrNull?.Sync();

    private protected override bool SwitchedOn => _simulated;

    private protected override void AddTo(PhysicsWorld world) => world.AddBody(this);

    private protected override void RemoveFrom(PhysicsWorld world) => world.RemoveBody(this);

    internal static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
