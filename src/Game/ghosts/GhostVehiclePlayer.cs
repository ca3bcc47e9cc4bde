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
    private GhostTimeline? _timeline;
    private bool _started;
    private bool _ended;

    /// <summary>The body types the parts had before the ghost stood still at its end, restored when it seeks back.</summary>
    private List<(Rigidbody2D body, RigidbodyType2D type)>? _typesBeforeEnd;

    /// <summary>The see-through look of this ghost.</summary>
    public GhostRenderer renderer => _renderer ??= GameObject.GetComponent<GhostRenderer>() ?? GameObject.AddComponent<GhostRenderer>();

    /// <summary>The recording ran out and the ghost stands where it ended.</summary>
    public bool ended => _ended;

    /// <summary>The file laid out by step, built on first use (seeking, the scrub bar, splits).</summary>
    public GhostTimeline timeline => _timeline ??= new GhostTimeline(file ?? throw new InvalidOperationException("the ghost has no file"));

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
            StandStill();
        }
    }

    /// <summary>
    /// Puts the ghost where playing <paramref name="step"/> steps from the start leaves it, as if it had: the same pose, float
    /// for float, and the same state, so that playing on from there matches playing through. The whole vehicle moves
    /// with the chassis (wheels and driver keep their places on it). Step 0 is the start; a step past the end stands at the end.
    /// </summary>
    public void Seek(long step)
    {
        if (file is null)
        {
            return;
        }
        step = Math.Max(0, step);
        if (!_started)
        {
            // Seeking before the start: start now (as the run does at the race start), without running a step.
            OnEnable();
        }
        var line = timeline;
        var before = (restoredPosition, restoredRotation);
        var index = line.RecordAt(step);
        var z = restoredPosition.Z;
        if (index < 0)
        {
            savedPosition = line.Origin;
            savedFrame = 0;
            lastDiff = default;
            stepPosition = Vector3.Zero;
            stepRotation = 0f;
            file.count = 0;
        }
        else
        {
            savedPosition = line.EndOf(index);
            savedFrame = line.StartOf(index) + line.FramesOf(index);
            lastDiff = line.DeltaOf(index);
            (stepPosition, stepRotation) = line.StepOf(index);
            file.count = (index + 1) * GhostFile.RecordSize;
        }
        (restoredPosition, restoredRotation) = line.PoseAt(step, z);
        frame = step;
        var atEnd = step >= line.EndStep;
        if (atEnd != _ended)
        {
            if (atEnd)
            {
                StandStill();
            }
            else
            {
                Resume();
            }
        }
        PlaceVehicle(before.restoredPosition, before.restoredRotation);
    }

    /// <summary>The ghost stays where its recording ends.</summary>
    private void StandStill()
    {
        _typesBeforeEnd = new();
        foreach (var body in GameObject.GetComponentsInChildren<Rigidbody2D>(includeInactive: true))
        {
            _typesBeforeEnd.Add((body, body.BodyType));
            body.BodyType = RigidbodyType2D.Static;
        }
        _ended = true;
        Enabled = false;
    }

    private void Resume()
    {
        foreach (var (body, type) in _typesBeforeEnd ?? [])
        {
            if (body != null)
            {
                body.BodyType = type;
            }
        }
        _typesBeforeEnd = null;
        _ended = false;
        Enabled = true;
    }

    /// <summary>Moves every part of the vehicle rigidly with the chassis from the pose it had to the one restored.</summary>
    private void PlaceVehicle(Vector3 fromPosition, float fromRotation)
    {
        var turn = (restoredRotation - fromRotation) * Mathf.Deg2Rad;
        var (sin, cos) = MathF.SinCos(turn);
        var from = new Vector2(fromPosition.X, fromPosition.Y);
        var to = new Vector2(restoredPosition.X, restoredPosition.Y);
        Vector2 Carry(Vector2 p)
        {
            var d = p - from;
            return to + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        }
        foreach (var body in GameObject.GetComponentsInChildren<Rigidbody2D>(includeInactive: true))
        {
            if (body == chassisBody)
            {
                continue;
            }
            body.Position = Carry(body.Position);
            body.Rotation += restoredRotation - fromRotation;
            if (body.BodyType != RigidbodyType2D.Static)
            {
                body.Velocity = Vector2.Zero;
                body.AngularVelocity = 0;
            }
        }
        if (chassisBody is not null)
        {
            chassisBody.Position = to;
            chassisBody.Rotation = restoredRotation;
            if (chassisBody.BodyType != RigidbodyType2D.Static)
            {
                chassisBody.Velocity = Vector2.Zero;
                chassisBody.AngularVelocity = 0;
            }
        }
        var chassisZ = chassisTransform.Position.Z;
        chassisTransform.Position = new Vector3(to, chassisZ);
        chassisTransform.EulerAngles = new Vector3(0f, 0f, restoredRotation);
        if (!_ended)
        {
            MoveChassis();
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
