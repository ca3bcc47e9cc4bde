/*
 * Wraps the engine's weld joint: the setters keep the spring values for Create and also pass them
 * to a joint that is already live.
 */
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quarnel.Engine.Physics;

/// <summary>Holds the two bodies in their relative pose at creation; a frequency above 0 makes the hold springy.</summary>
public sealed class FixedJoint2D : Joint2D
{
    private float _frequency;
    private float _dampingRatio;

    public float Frequency
    {
        get => _frequency;
        set
        {
            // Negative values become 0, which keeps the weld rigid.
            _frequency = MathF.Max(0f, value);
            if (joint is WeldJoint j)
            {
                j.FrequencyHz = _frequency;
            }
        }
    }

    public float DampingRatio
    {
        get => _dampingRatio;
        set
        {
            _dampingRatio = MathF.Max(0f, value);
            if (joint is WeldJoint j)
            {
                j.DampingRatio = _dampingRatio;
            }
        }
    }

    /// <summary>
    /// The connected body goes in as A and this one as B, and SetLocalAnchors relies on that order.
    /// </summary>
    private protected override Joint Create(Body own, Body connected, AVector2 ownAnchor, AVector2 connectedAnchor) =>
        new WeldJoint(connected, own, connectedAnchor, ownAnchor, true) { FrequencyHz = _frequency, DampingRatio = _dampingRatio };

    private protected override void SetLocalAnchors(AVector2 ownLocal, AVector2 connectedLocal)
    {
        // The cast holds because the base class calls this only with a live joint, and Create
        // makes only weld joints.
        var j = (WeldJoint)joint!;
        j.LocalAnchorA = connectedLocal;
        j.LocalAnchorB = ownLocal;
    }
}
