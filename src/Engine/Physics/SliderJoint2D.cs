using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quarnel.Engine.Physics;

/// <summary>
/// This body slides along a line through the anchor, at <see cref="Angle"/> degrees in world space when the joint is
/// made (fixed to the connected body afterwards), without turning relative to it. The translation is measured
/// along that line; the motor drives its speed (units/s) with at most <see cref="JointMotor2D.MaxMotorTorque"/> as a force.
/// </summary>
public sealed class SliderJoint2D : Joint2D
{
    private float _angle;
    private bool _useMotor;
    private JointMotor2D _motor = new(0f, 10000f);
    private bool _useLimits;
    private JointTranslationLimits2D _limits;

    /// <summary>World angle of the slide axis in degrees (0 = +x); fixed when the joint is made.</summary>
    public float Angle
    {
        get => _angle;
        set
        {
            _angle = value;
            Rebuild();
        }
    }

    public bool UseMotor
    {
        get => _useMotor;
        set
        {
            _useMotor = value;
            if (joint is PrismaticJoint j)
            {
                j.MotorEnabled = value;
            }
        }
    }

    public JointMotor2D Motor
    {
        get => _motor;
        set
        {
            _motor = value;
            if (joint is PrismaticJoint j)
            {
                j.MotorSpeed = value.MotorSpeed;
                j.MaxMotorForce = MathF.Max(0f, value.MaxMotorTorque);
            }
        }
    }

    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            if (joint is PrismaticJoint j)
            {
                j.LimitEnabled = value;
            }
        }
    }

    public JointTranslationLimits2D Limits
    {
        get => _limits;
        set
        {
            _limits = value;
            if (joint is PrismaticJoint j)
            {
                j.SetLimits(MathF.Min(value.Min, value.Max), MathF.Max(value.Min, value.Max));
            }
        }
    }

    public float JointTranslation => joint is PrismaticJoint j ? j.JointTranslation : 0f;

    public float JointSpeed => joint is PrismaticJoint j ? j.JointSpeed : 0f;

    private protected override Joint Create(Body own, Body connected, AVector2 ownAnchor, AVector2 connectedAnchor)
    {
        var radians = _angle * Mathf.Deg2Rad;
        var axis = new AVector2(MathF.Cos(radians), MathF.Sin(radians));
        var j = new PrismaticJoint(connected, own, connectedAnchor, ownAnchor, axis, true)
        {
            MotorEnabled = _useMotor,
            MotorSpeed = _motor.MotorSpeed,
            MaxMotorForce = MathF.Max(0f, _motor.MaxMotorTorque),
            LimitEnabled = _useLimits,
        };
        j.SetLimits(MathF.Min(_limits.Min, _limits.Max), MathF.Max(_limits.Min, _limits.Max));
        return j;
    }

    private protected override void SetLocalAnchors(AVector2 ownLocal, AVector2 connectedLocal)
    {
        var j = (PrismaticJoint)joint!;
        j.LocalAnchorA = connectedLocal;
        j.LocalAnchorB = ownLocal;
    }
}
