/*
 * Holds up one corner of a craft with a ray-cast spring and shows the load on its skirt and
 * particles. Start hangs a probe beside the cushion to define its downward direction and fixes the
 * ray's length. Each physics step casts that ray, pushes the chassis at the cushion's position and
 * adds a levelling torque, leaving the result in the hit fields. Update only reads those fields to
 * pose the skirt and drive dust or spray, so the force never depends on the visuals.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;
using Quarnel.Engine.Rendering;

/// <summary>
/// One air cushion of a hovercraft: a probe below it casts toward the ground (or water), and the nearer the ground
/// the harder the cushion pushes the chassis away from it; it also nudges the craft level. Its skirt squashes with
/// the load and throws dust over ground and spray over water.
/// </summary>
public sealed class HovercraftCushion : Behaviour
{
    private const float ProbeDistance = 1;
    private const float InsideLevelling = 0.01f;
    private const float MissingHitDistance = 1;
    private const float TurnLimitDegrees = 10;
    private const float DustHeight = 0.7f;

    public Transform? symetryPillow;
    public bool flat;
    public float liftForce = 90;
    public float coushinHeightCoeficient = 0.8f;
    public float forceMagnitudeLimit = 7;
    public float damping = 0.9f;
    /// <summary>Self-levelling torque per degree of tilt (set by the hovercraft from its suspension).</summary>
    public float autoAdjustInAir;
    public Color cTerrain = new(0.55f, 0.42f, 0.27f, 0.7f);
    public Rigidbody2D? body;
    public ParticleSystem? dust;
    public ParticleSystem? spray;
    public Transform? skirt;
    public Transform? downVector;
    public Vector2 down = new(0, -1);
    public float coushionHeight;
    public float hitDistance = float.PositiveInfinity;
    public Vector2 hitPoint;
    /// <summary>
    /// Like the hit point, this keeps its last value when the ray finds nothing, so read it only
    /// while hit is true.
    /// </summary>
    public Vector2 hitNormal = Vector2.UnitY;
    public bool hit;
    public bool hitWater;
    /// <summary>
    /// Despite its name this is passed to the ray cast as its layer mask: the layers that the
    /// cushion's own layer collides with.
    /// </summary>
    public int layerToIgnore;
    /// <summary>Lift pushed on the last step.</summary>
    public Vector2 lastLift;

    protected override void Start()
    {
        var probe = new GameObject("downVector") { Layer = GameObject.Layer };
        // The probe becomes a sibling, not a child, so the direction follows the parent's tilt and
        // not the cushion's own rotation.
        probe.Transform.SetParent(Transform.Parent, false);
        probe.Transform.LocalPosition = Transform.LocalPosition - new Vector3(0, ProbeDistance, 0);
        downVector = probe.Transform;
        // Computed once, so changing the coefficient after Start has no effect. With 0.8 the ray
        // is 0.8 long.
        coushionHeight = ProbeDistance * coushinHeightCoeficient;
        layerToIgnore = Physics2D.GetLayerCollisionMask(GameObject.Layer);
    }

    protected override void FixedUpdate()
    {
        lastLift = Vector2.Zero;
        if (flat || body is null || downVector is null || body.BodyType != RigidbodyType2D.Dynamic)
        {
            // Clearing the hit makes Update show an unloaded skirt and stop both particle systems.
            hit = false;
            return;
        }
        var from = new Vector2(Transform.Position.X, Transform.Position.Y);
        var to = new Vector2(downVector.Position.X, downVector.Position.Y);
        down = Vector2.Normalize(to - from);
        var ray = Physics2D.Raycast(from, down, coushionHeight, layerToIgnore);
        hit = ray;
        var levelling = autoAdjustInAir;
        if (hit)
        {
            hitDistance = ray.Distance;
            hitPoint = ray.Point;
            hitNormal = ray.Normal;
            hitWater = ray.Collider!.IsTrigger;
            // Depth is how far the ground intrudes into the ray, and the push grows with its cube:
            // at distance 0.5 it is 0.3, giving 0.027 * 90 = 2.43; at 0.3 it gives 11.25, which
            // the limit cuts to 7.
            var depth = MathF.Abs(hitDistance - coushionHeight);
            var lift = -down * (depth * depth * depth * liftForce);
            // The skirt's air works like a damper too: it resists the chassis closing on or leaving the ground.
            var closing = Vector2.Dot(body.GetPointVelocity(from), down);
            // Closing is positive while the chassis nears the ground, which strengthens the push;
            // while it leaves, the term weakens the push and can even turn it into a pull. The
            // limit comes afterwards, so it bounds spring and damper together.
            lift -= down * (closing * damping);
            if (lift.Length() > forceMagnitudeLimit)
            {
                lift = Vector2.Normalize(lift) * forceMagnitudeLimit;
            }
            if (hitWater)
            {
                // A trigger counts as water, and there only the vertical part is kept, so a tilted
                // craft gets no sideways shove from it.
                lift = new Vector2(0, lift.Y);
            }
            // At zero distance the ray starts inside a collider, so the usual levelling gives way
            // to a small fixed one.
            if (hitDistance <= 0)
            {
                levelling = InsideLevelling;
            }
            lastLift = lift;
            body.AddForceAtPosition(lift, from);
        }
        else
        {
            hitDistance = float.PositiveInfinity;
            hitWater = false;
        }
        // Turn the probe back toward straight down.
        var tilt = MathF.Atan2(down.X, -down.Y) * Mathf.Rad2Deg;
        body.AddTorque(-levelling * tilt);
    }

    protected override void Update()
    {
        var d = hit ? hitDistance : MissingHitDistance;
        // The load squashes the skirt: at distance 0.28 or less it is 1.4 wide and 0.7 high, from
        // 0.48 up, or without a hit, 0.9 by 1.2.
        var s = Math.Clamp(d * 2.5f, 0.7f, 1.2f);
        var goal = new Vector3(2.1f - s, s, 2.1f - s);
        if (skirt is not null)
        {
            skirt.LocalScale = Vector3.Lerp(skirt.LocalScale, goal, 0.2f);
            var craft = body?.Rotation ?? 0;
            // Near the ground the skirt leans with the slope, at most 10 degrees from the craft;
            // otherwise it lines up with the chassis.
            var normal = hit && d <= 0.5f ? hitNormal : -down;
            var angle = MathF.Atan2(-normal.X, normal.Y) * Mathf.Rad2Deg;
            var rel = Math.Clamp(Mathf.DeltaAngle(craft, angle), -TurnLimitDegrees, TurnLimitDegrees);
            skirt.LocalEulerAngles = new Vector3(0, 0, rel);
        }
        if (symetryPillow is not null)
        {
            symetryPillow.LocalScale = goal;
        }
        var close = hit && d < DustHeight;
        // Grows from 1 at the dust height to 1.7 at contact, making particles denser, faster,
        // larger and longer-lived as the cushion sinks.
        var factor = 1.7f - d;
        if (dust is not null)
        {
            dust.EmissionRate = close && !hitWater ? 14 * factor : 0;
            dust.StartColor = cTerrain;
            dust.StartSpeed = new FloatRange(0.8f * factor, 1.8f * factor);
            dust.StartSize = new FloatRange(0.2f * factor * 0.5f, 0.45f * factor * 0.5f);
            dust.StartLifetime = new FloatRange(0.4f * factor, 0.7f * factor);
        }
        if (spray is not null)
        {
            spray.EmissionRate = close && hitWater ? 30 * factor : 0;
            if (close && hitWater)
            {
                spray.Transform.Position = new Vector3(hitPoint.X, hitPoint.Y + 0.05f, spray.Transform.Position.Z);
            }
        }
    }
}
