using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quarnel.Engine.Physics;

/// <summary>
/// A pin: the two bodies share the anchor point and turn freely about it. The joint angle and speed are this
/// body's rotation relative to the connected body (degrees, degrees/s, counter-clockwise positive). The motor
/// drives that relative speed toward <see cref="JointMotor2D.MotorSpeed"/> with at most its maximum torque.
/// </summary>
/// <remarks>
/// An axle: put the hinge on the wheel with the chassis as connected body; a motor speed of −1500°/s then turns
/// the wheel clockwise relative to the chassis (forward for a vehicle facing +x), and a motor speed of 0 with a
/// large torque is a brake.
/// </remarks>
public sealed class HingeJoint2D : Joint2D
{
    private bool _useMotor;
    private JointMotor2D _motor = new(0f, 10000f);
    private bool _useLimits;
    private JointAngleLimits2D _limits = new(0f, 359f);

    public bool UseMotor
    {
        get => _useMotor;
        set
        {
            _useMotor = value;
            if (joint is RevoluteJoint j)
            {
                j.MotorEnabled = value;
                WakeBodies();
            }
        }
    }

    public JointMotor2D Motor
    {
        get => _motor;
        set
        {
            _motor = value;
            if (joint is RevoluteJoint j)
            {
                j.MotorSpeed = value.MotorSpeed * Mathf.Deg2Rad;
                j.MaxMotorTorque = MathF.Max(0f, value.MaxMotorTorque);
                WakeBodies();
            }
        }
    }

    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            if (joint is RevoluteJoint j)
            {
                j.LimitEnabled = value;
            }
        }
    }

    public JointAngleLimits2D Limits
    {
        get => _limits;
        set
        {
            _limits = value;
            if (joint is RevoluteJoint j)
            {
                j.SetLimits(MathF.Min(value.Min, value.Max) * Mathf.Deg2Rad, MathF.Max(value.Min, value.Max) * Mathf.Deg2Rad);
            }
        }
    }

    /// <summary>This body's angle relative to the connected body since the joint was made, in degrees.</summary>
    public float JointAngle => joint is RevoluteJoint j ? j.JointAngle * Mathf.Rad2Deg : 0f;

    /// <summary>Relative angular speed in degrees/s.</summary>
    public float JointSpeed => joint is RevoluteJoint j ? j.JointSpeed * Mathf.Rad2Deg : 0f;

    /// <summary>Torque the motor applied in the last step.</summary>
    public float MotorTorque => joint is RevoluteJoint j ? j.GetMotorTorque(1f / Time.FixedDeltaTime) : 0f;

    private protected override Joint Create(Body own, Body connected, AVector2 ownAnchor, AVector2 connectedAnchor)
    {
        // The engine measures bodyB relative to bodyA, so the connected body is A.
        var j = new RevoluteJoint(connected, own, connectedAnchor, ownAnchor, true)
        {
            MotorEnabled = _useMotor,
            MotorSpeed = _motor.MotorSpeed * Mathf.Deg2Rad,
            MaxMotorTorque = MathF.Max(0f, _motor.MaxMotorTorque),
            LimitEnabled = _useLimits,
        };
        j.SetLimits(MathF.Min(_limits.Min, _limits.Max) * Mathf.Deg2Rad, MathF.Max(_limits.Min, _limits.Max) * Mathf.Deg2Rad);
        return j;
    }

    private protected override void SetLocalAnchors(AVector2 ownLocal, AVector2 connectedLocal)
    {
        var j = (RevoluteJoint)joint!;
        j.LocalAnchorA = connectedLocal;
        j.LocalAnchorB = ownLocal;
    }

    private void WakeBodies()
    {
        if (ownBody is not null)
        {
            ownBody.Awake = true;
        }
        if (otherBody is not null && otherBody.BodyType != BodyType.Static)
        {
            otherBody.Awake = true;
        }
    }
}
