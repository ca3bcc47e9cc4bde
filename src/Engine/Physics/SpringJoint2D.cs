using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quarnel.Engine.Physics;

/// <summary>
/// A spring between the two anchors: it pulls them toward <see cref="Distance"/> apart, oscillating at
/// <see cref="Frequency"/> hertz with <see cref="DampingRatio"/> (0 undamped, 1 critical). A frequency of 0 is rigid.
/// </summary>
/// <remarks>A suspension spring: on the wheel, connected to the chassis at the mount point, with the rest length as the distance.</remarks>
public sealed class SpringJoint2D : Joint2D
{
    private float _distance = 1f;
    private float _frequency = 1f;
    private float _dampingRatio;
    private bool _autoConfigureDistance = true;

    /// <summary>Rest length; measured from the anchors when the joint is made while <see cref="AutoConfigureDistance"/> is on.</summary>
    public float Distance
    {
        get => _distance;
        set
        {
            _distance = MathF.Max(0.005f, value);
            _autoConfigureDistance = false;
            if (joint is DistanceJoint j)
            {
                j.Length = _distance;
            }
        }
    }

    public bool AutoConfigureDistance
    {
        get => _autoConfigureDistance;
        set => _autoConfigureDistance = value;
    }

    public float Frequency
    {
        get => _frequency;
        set
        {
            _frequency = MathF.Max(0f, value);
            if (joint is DistanceJoint j)
            {
                j.Frequency = _frequency;
            }
        }
    }

    public float DampingRatio
    {
        get => _dampingRatio;
        set
        {
            _dampingRatio = MathF.Max(0f, value);
            if (joint is DistanceJoint j)
            {
                j.DampingRatio = _dampingRatio;
            }
        }
    }

    private protected override Joint Create(Body own, Body connected, AVector2 ownAnchor, AVector2 connectedAnchor)
    {
        var j = new DistanceJoint(connected, own, connectedAnchor, ownAnchor, true);
        if (_autoConfigureDistance)
        {
            _distance = MathF.Max(0.005f, j.Length);
        }
        j.Length = _distance;
        j.Frequency = _frequency;
        j.DampingRatio = _dampingRatio;
        return j;
    }

    private protected override void SetLocalAnchors(AVector2 ownLocal, AVector2 connectedLocal)
    {
        var j = (DistanceJoint)joint!;
        j.LocalAnchorA = connectedLocal;
        j.LocalAnchorB = ownLocal;
    }
}
