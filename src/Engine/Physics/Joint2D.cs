using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Quarnel.Engine.Physics;

/// <summary>
/// A constraint between this object's <see cref="Rigidbody2D"/> and <see cref="ConnectedBody"/> (or a point of
/// the world when that is null). <see cref="Anchor"/> is in this body's local space; <see cref="ConnectedAnchor"/>
/// is in the connected body's local space, or a world point without one. It joins the world while enabled and
/// active and both bodies are in the world. A joint pulled harder than its break force or break torque breaks:
/// it disables itself, raises <see cref="Broken"/> and calls OnJointBreak2D on this object's behaviours, once.
/// </summary>
public abstract class Joint2D : PhysicsComponent
{
    private bool _enabled = true;
    private Rigidbody2D? _connectedBody;
    private Vector2 _anchor;
    private Vector2 _connectedAnchor;
    private bool _autoConfigureConnectedAnchor = true;
    private bool _enableCollision;
    private float _breakForce = float.PositiveInfinity;
    private float _breakTorque = float.PositiveInfinity;
    internal Joint? joint;
    internal Body? ownBody;
    internal Body? otherBody;
    private bool _warnedNoBody;

    /// <summary>Raised once when the joint breaks.</summary>
    public event Action<Joint2D>? Broken;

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
            if (value)
            {
                IsBroken = false;
            }
            Refresh();
        }
    }

    /// <summary>The joint broke and has not been enabled again since.</summary>
    public bool IsBroken { get; private set; }

    public Rigidbody2D? AttachedRigidbody => GameObject.GetComponent<Rigidbody2D>();

    /// <summary>The other body; null ties this body to the world.</summary>
    public Rigidbody2D? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (ReferenceEquals(_connectedBody, value))
            {
                return;
            }
            _connectedBody = value;
            Rebuild();
        }
    }

    public Vector2 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            if (joint is not null)
            {
                SetLocalAnchors();
            }
        }
    }

    /// <summary>Computed from <see cref="Anchor"/> when the joint is made while <see cref="AutoConfigureConnectedAnchor"/> is on.</summary>
    public Vector2 ConnectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            _connectedAnchor = value;
            _autoConfigureConnectedAnchor = false;
            if (joint is not null)
            {
                SetLocalAnchors();
            }
        }
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConfigureConnectedAnchor;
        set => _autoConfigureConnectedAnchor = value;
    }

    /// <summary>Whether the two jointed bodies collide with each other.</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            if (joint is not null)
            {
                joint.CollideConnected = value;
            }
        }
    }

    /// <summary>Reaction force (N) above which the joint breaks; infinity never breaks.</summary>
    public float BreakForce
    {
        get => _breakForce;
        set => _breakForce = value;
    }

    /// <summary>Reaction torque (N·m) above which the joint breaks; infinity never breaks.</summary>
    public float BreakTorque
    {
        get => _breakTorque;
        set => _breakTorque = value;
    }

    /// <summary>The force the joint applied to hold its bodies in the last step.</summary>
    public Vector2 ReactionForce => joint is null ? Vector2.Zero : PhysicsConvert.ToNumerics(joint.GetReactionForce(1f / Time.FixedDeltaTime));

    /// <summary>The torque the joint applied in the last step.</summary>
    public float ReactionTorque => joint is null ? 0f : joint.GetReactionTorque(1f / Time.FixedDeltaTime);

    /// <summary>True while the joint acts in the world.</summary>
    public bool IsActive => joint is not null;

    /// <summary>Builds the joint when both bodies are in the world.</summary>
    internal bool TryCreate(PhysicsWorld world)
    {
        var own = AttachedRigidbody;
        if (own is null && !_warnedNoBody)
        {
            _warnedNoBody = true;
            Debug.LogWarning($"Physics: {GetType().Name} on {Name} needs a Rigidbody2D on the same object; it waits for one.");
        }
        if (own?.body is null || !own.inWorld)
        {
            return false;
        }
        Body other;
        if (_connectedBody is not null)
        {
            if (_connectedBody.body is null || !_connectedBody.inWorld || _connectedBody.IsDestroyed)
            {
                return false;
            }
            other = _connectedBody.body;
        }
        else
        {
            other = world.Ground;
        }
        if (ReferenceEquals(own.body, other))
        {
            Debug.LogWarning($"Physics: joint on {Name} connects a body to itself; ignored.");
            return false;
        }
        ownBody = own.body;
        otherBody = other;
        var worldA = ownBody.GetWorldPoint(PhysicsConvert.ToAether(_anchor * OwnScale()));
        if (_autoConfigureConnectedAnchor)
        {
            _connectedAnchor = _connectedBody is null ? PhysicsConvert.ToNumerics(worldA) : PhysicsConvert.ToNumerics(other.GetLocalPoint(worldA)) / ConnectedScale();
        }
        var worldB = ConnectedWorldAnchor();
        joint = Create(ownBody, other, worldA, worldB);
        joint.CollideConnected = _enableCollision;
        joint.Tag = this;
        world.World.Add(joint);
        return true;
    }

    internal void Break()
    {
        IsBroken = true;
        _enabled = false;
        Refresh();
    }

    internal void RaiseBroken() => Broken?.Invoke(this);

    /// <summary>Makes the engine joint from this component's settings, with both anchors in world space.</summary>
    private protected abstract Joint Create(Body own, Body connected, AVector2 ownAnchor, AVector2 connectedAnchor);

    /// <summary>Writes the anchors into the live engine joint (each joint type knows which body is which).</summary>
    private protected abstract void SetLocalAnchors(AVector2 ownLocal, AVector2 connectedLocal);

    /// <summary>Recreates the joint so changed settings that the engine fixes at creation take effect.</summary>
    private protected void Rebuild()
    {
        if (!inWorld)
        {
            return;
        }
        var world = PhysicsWorld.Require();
        world.DestroyJoint(this);
        world.QueueJoint(this);
    }

    private void SetLocalAnchors()
    {
        var ownLocal = PhysicsConvert.ToAether(_anchor * OwnScale());
        var connectedLocal = otherBody!.GetLocalPoint(ConnectedWorldAnchor());
        SetLocalAnchors(ownLocal, connectedLocal);
    }

    private AVector2 ConnectedWorldAnchor() =>
        _connectedBody?.body is { } b ? b.GetWorldPoint(PhysicsConvert.ToAether(_connectedAnchor * ConnectedScale())) : PhysicsConvert.ToAether(_connectedAnchor);

    private Vector2 OwnScale()
    {
        var s = AttachedRigidbody?.Transform.LossyScale ?? Vector3.One;
        return new Vector2(s.X, s.Y);
    }

    private Vector2 ConnectedScale()
    {
        var s = _connectedBody?.Transform.LossyScale ?? Vector3.One;
        return new Vector2(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y);
    }

    private protected override bool SwitchedOn => _enabled;

    private protected override void AddTo(PhysicsWorld world) => world.AddJoint(this);

    private protected override void RemoveFrom(PhysicsWorld world) => world.RemoveJoint(this);
}
