/*
 * Wraps two engine joints behind one component: a rigid distance joint, or a rope joint when only
 * the maximum counts. Create picks the type and the length, and the setters write to whichever
 * joint is live.
 */
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quarnel.Engine.Physics;

/// <summary>Keeps the anchors exactly <see cref="Distance"/> apart, or at most that far with <see cref="MaxDistanceOnly"/> (a rope).</summary>
public sealed class DistanceJoint2D : Joint2D
{
    private float _distance = 1f;
    private bool _autoConfigureDistance = true;
    private bool _maxDistanceOnly;

    public float Distance
    {
        get => _distance;
        set
        {
            // Lengths below 0.005 are raised to it, so setting 0 stores 0.005. An explicit length
            // also ends auto-configuration, or the next Create would overwrite it.
            _distance = MathF.Max(0.005f, value);
            _autoConfigureDistance = false;
            switch (joint)
            {
                case DistanceJoint d:
                    d.Length = _distance;
                    break;
                case RopeJoint r:
                    r.MaxLength = _distance;
                    break;
            }
        }
    }

    public bool AutoConfigureDistance
    {
        get => _autoConfigureDistance;
        // Does not touch a live joint; the flag is read when the joint is next created.
        set => _autoConfigureDistance = value;
    }

    /// <summary>Only stop the anchors from parting further than the distance (they may come closer).</summary>
    public bool MaxDistanceOnly
    {
        get => _maxDistanceOnly;
        set
        {
            if (_maxDistanceOnly == value)
            {
                return;
            }
            _maxDistanceOnly = value;
            // The two modes are different engine types, so the joint must be made again. With
            // auto-configuration on, that also measures the distance again.
            Rebuild();
        }
    }

    private protected override Joint Create(Body own, Body connected, AVector2 ownAnchor, AVector2 connectedAnchor)
    {
        if (_autoConfigureDistance)
        {
            // Anchors at (0, 0) and (3, 4) give a distance of 5.
            _distance = MathF.Max(0.005f, (ownAnchor - connectedAnchor).Length());
        }
        if (_maxDistanceOnly)
        {
            return new RopeJoint(connected, own, connectedAnchor, ownAnchor, true) { MaxLength = _distance };
        }
        return new DistanceJoint(connected, own, connectedAnchor, ownAnchor, true) { Length = _distance, Frequency = 0f };
    }

    private protected override void SetLocalAnchors(AVector2 ownLocal, AVector2 connectedLocal)
    {
        switch (joint)
        {
            // The connected body is A, as in Create; swapping the anchors would attach them to the
            // wrong bodies.
            case DistanceJoint d:
                d.LocalAnchorA = connectedLocal;
                d.LocalAnchorB = ownLocal;
                break;
            case RopeJoint r:
                r.LocalAnchorA = connectedLocal;
                r.LocalAnchorB = ownLocal;
                break;
        }
    }
}
