using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quarnel.Engine.Physics;

/// <summary>
/// A wheel on a suspension. Put it on the chassis with the wheel as <see cref="Joint2D.ConnectedBody"/>. The wheel
/// turns freely about the connected anchor and slides along the suspension line through <see cref="Joint2D.Anchor"/>,
/// pulled toward the anchor by a spring of <see cref="JointSuspension2D.Frequency"/> hertz and damping ratio
/// (the line's world angle is taken from <see cref="JointSuspension2D.Angle"/> when the joint is made and then turns
/// with the chassis). The motor drives the wheel's angular speed relative to the chassis (degrees/s,
/// counter-clockwise positive) with at most its maximum torque.
/// </summary>
/// <remarks>
/// Vehicle rig: one wheel joint per wheel carries the whole axle. The suspension spring's frequency and damping
/// ratio are the spring's; its rest distance d from a mount point m on the chassis along the suspension
/// direction u (pointing up toward the chassis) is expressed by placing the anchor at m − u·d, so changing the
/// rest distance is a change of <see cref="Joint2D.Anchor"/>; the axle motor is the wheel joint's motor
/// (speed −1500°/s drives a vehicle facing +x forward; speed 0 with a large torque brakes).
/// </remarks>
public sealed class WheelJoint2D : Joint2D
{
    private JointSuspension2D _suspension = new(2f, 0.7f);
    private bool _useMotor;
    private JointMotor2D _motor = new(0f, 10000f);

    public JointSuspension2D Suspension
    {
        get => _suspension;
        set
        {
            var angleChanged = value.Angle != _suspension.Angle;
            _suspension = value;
            if (joint is WheelJoint j)
            {
                j.Frequency = MathF.Max(0f, value.Frequency);
                j.DampingRatio = MathF.Max(0f, value.DampingRatio);
                if (angleChanged)
                {
                    Rebuild();
                }
            }
        }
    }

    public bool UseMotor
    {
        get => _useMotor;
        set
        {
            _useMotor = value;
            if (joint is WheelJoint j)
            {
                j.MotorEnabled = value;
                Wake();
            }
        }
    }

    public JointMotor2D Motor
    {
        get => _motor;
        set
        {
            _motor = value;
            if (joint is WheelJoint j)
            {
                j.MotorSpeed = value.MotorSpeed * Mathf.Deg2Rad;
                j.MaxMotorTorque = MathF.Max(0f, value.MaxMotorTorque);
                Wake();
            }
        }
    }

    /// <summary>How far the wheel sits from the anchor along the suspension line.</summary>
    public float JointTranslation => joint is WheelJoint j ? j.JointTranslation : 0f;

    /// <summary>Wheel angular speed relative to the chassis in degrees/s.</summary>
    public float JointSpeed => joint is WheelJoint j ? j.JointSpeed * Mathf.Rad2Deg : 0f;

    public float MotorTorque => joint is WheelJoint j ? j.GetMotorTorque(1f / Time.FixedDeltaTime) : 0f;

    private protected override Joint Create(Body own, Body connected, AVector2 ownAnchor, AVector2 connectedAnchor)
    {
        var radians = _suspension.Angle * Mathf.Deg2Rad;
        var axis = new AVector2(MathF.Cos(radians), MathF.Sin(radians));
        var world = ConnectedBody is null;
        var frame = world ? connected : own;
        var wheel = world ? own : connected;
        var wheelAnchor = world ? ownAnchor : connectedAnchor;
        var frameAnchor = world ? connectedAnchor : ownAnchor;
        var j = new WheelJoint(frame, wheel, wheelAnchor, axis, true)
        {
            Frequency = MathF.Max(0f, _suspension.Frequency),
            DampingRatio = MathF.Max(0f, _suspension.DampingRatio),
            MotorEnabled = _useMotor,
            MotorSpeed = _motor.MotorSpeed * Mathf.Deg2Rad,
            MaxMotorTorque = MathF.Max(0f, _motor.MaxMotorTorque),
        };
        j.LocalAnchorA = frame.GetLocalPoint(frameAnchor);
        return j;
    }

    private protected override void SetLocalAnchors(AVector2 ownLocal, AVector2 connectedLocal)
    {
        var j = (WheelJoint)joint!;
        if (ConnectedBody is null)
        {
            j.LocalAnchorA = connectedLocal;
            j.LocalAnchorB = ownLocal;
        }
        else
        {
            j.LocalAnchorA = ownLocal;
            j.LocalAnchorB = connectedLocal;
        }
    }

    private void Wake()
    {
        if (ownBody is not null && ownBody.BodyType != BodyType.Static)
        {
            ownBody.Awake = true;
        }
        if (otherBody is not null && otherBody.BodyType != BodyType.Static)
        {
            otherBody.Awake = true;
        }
    }
}
