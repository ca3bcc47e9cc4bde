using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;

/// <summary>
/// Moves a ghost vehicle's chassis along a recorded path, one physics step at a time; the wheels and driver
/// follow through their joints. Added by the run controller to a freshly built vehicle, which it turns into a ghost.
/// </summary>
public sealed class GhostVehiclePlayer : GhostVehicle
{
    /// <summary>How far behind the player's vehicle the ghost is drawn (world units, away from the camera).</summary>
    private const float DepthOffset = 1f;

    /// <summary>Hinge break limits are raised by this factor: a ghost never falls apart.</summary>
    private const float JointBreakFactor = 100f;

    /// <summary>The chassis body, moved kinematically so the wheels and driver follow through their joints.</summary>
    public Rigidbody2D? chassisBody;

    /// <summary>Pose at the end of the current record.</summary>
    public GhostPosition savedPosition;

    /// <summary>Step at the end of the current record.</summary>
    public long savedFrame;

    /// <summary>The file was written by the version 2 recorder, whose 4-step x deltas may carry the wrong sign.</summary>
    public bool version2;

    /// <summary>The previous record's deltas, for the version 2 repair.</summary>
    public (int x, int y, int r) lastDiff;

    /// <summary>The pose shown.</summary>
    public Vector3 restoredPosition;

    public float restoredRotation;

    /// <summary>The per-step increment of the current record.</summary>
    public Vector3 stepPosition;

    public float stepRotation;

    private GhostRenderer? _renderer;
    private bool _started;
    private bool _ended;

    /// <summary>The see-through look of this ghost.</summary>
    public GhostRenderer renderer => _renderer ??= GameObject.GetComponent<GhostRenderer>() ?? GameObject.AddComponent<GhostRenderer>();

    /// <summary>The recording ran out and the ghost stands where it ended.</summary>
    public bool ended => _ended;

    protected override void Awake()
    {
        base.Awake();
        GhostHelper.SetLayer(GameObject, GhostHelper.GhostLayer);
        GhostHelper.IsolateGhostLayer();
        if (vehicle is Behaviour drivable)
        {
            drivable.Enabled = false;
        }
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, p.Z + DepthOffset);
        chassisBody = chassisTransform.GetComponent<Rigidbody2D>();
        foreach (var head in GameObject.GetComponentsInChildren<HeadCollisionScript>(includeInactive: true))
        {
            head.Enabled = false;
        }
        foreach (var hinge in GameObject.GetComponentsInChildren<HingeJoint2D>(includeInactive: true))
        {
            if (float.IsFinite(hinge.BreakForce))
            {
                hinge.BreakForce *= JointBreakFactor;
            }
            if (float.IsFinite(hinge.BreakTorque))
            {
                hinge.BreakTorque *= JointBreakFactor;
            }
        }
        _ = renderer;
    }

    protected override void OnEnable()
    {
        if (_started || file is null)
        {
            return;
        }
        _started = true;
        vehicle?.GhostUnleash();
        savedPosition = new GhostPosition(file.OriginX, file.OriginY, file.OriginR);
        restoredPosition = new Vector3(file.OriginX / 100f, file.OriginY / 100f, chassisTransform.Position.Z);
        restoredRotation = file.OriginR;
        version2 = file.Version == 2;
        if (chassisBody is not null)
        {
            chassisBody.BodyType = RigidbodyType2D.Kinematic;
            chassisBody.Position = new Vector2(restoredPosition.X, restoredPosition.Y);
            chassisBody.Rotation = restoredRotation;
        }
        chassisTransform.Position = restoredPosition;
        chassisTransform.EulerAngles = new Vector3(0f, 0f, restoredRotation);
    }

    protected override void DoFixedUpdate(long frame)
    {
        if (file is null || _ended)
        {
            return;
        }
        Step(frame);
        MoveChassis();
        if (savedFrame < frame)
        {
            // The ghost stays where its recording ends.
            foreach (var body in GameObject.GetComponentsInChildren<Rigidbody2D>(includeInactive: true))
            {
                body.BodyType = RigidbodyType2D.Static;
            }
            _ended = true;
            Enabled = false;
        }
    }

    /// <summary>Advances the shown pose to step <paramref name="frame"/>.</summary>
    internal void Step(long frame)
    {
        if (savedFrame < frame && file!.Get() is { } record)
        {
            int n = record.frames, dx = record.x, dy = record.y, dr = record.r;
            if (version2)
            {
                if (n == 4 && Math.Abs(dx - lastDiff.x) >= 128)
                {
                    dx = -dx;
                }
                lastDiff = (dx, dy, dr);
            }
            savedPosition.x += dx;
            savedPosition.y += dy;
            var r = savedPosition.r + dr;
            if (r >= 360)
            {
                r -= 360;
            }
            else if (r <= -361)
            {
                r += 360;
            }
            savedPosition.r = r;
            savedFrame += n;
            restoredPosition = new Vector3(savedPosition.x / 100f, savedPosition.y / 100f, restoredPosition.Z);
            restoredRotation = savedPosition.r;
            // A foreign file may hold a record of zero or negative steps; it jumps rather than divides by zero.
            stepPosition = n > 0 ? new Vector3(dx / (n * 100f), dy / (n * 100f), 0f) : Vector3.Zero;
            stepRotation = n > 0 ? (float)dr / n : 0f;
        }
        restoredPosition += stepPosition;
        restoredRotation += stepRotation;
    }

    private void MoveChassis()
    {
        if (chassisBody is not null)
        {
            chassisBody.MovePosition(new Vector2(restoredPosition.X, restoredPosition.Y));
            chassisBody.MoveRotation(restoredRotation);
            return;
        }
        chassisTransform.Position = restoredPosition;
        chassisTransform.EulerAngles = new Vector3(0f, 0f, restoredRotation);
    }
}
