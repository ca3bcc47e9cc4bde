using Quarnel.Engine;

/// <summary>Records the own vehicle's chassis path into a <see cref="GhostFile"/>, one delta record whenever it moved enough.</summary>
public sealed class GhostVehicleRecorder : GhostVehicle
{
    private const int MinSteps = 4;
    private const int MaxSteps = 127;
    private const int MaxDelta = 127;
    private const int MinMoveHundredths = 2;

    /// <summary>The pose of the path as recorded so far (follows the clamped deltas, not the real path).</summary>
    public GhostPosition savedPosition;

    /// <summary>The step of the last record.</summary>
    public long savedFrame;

    private bool _started;
    private Quarnel.Engine.Physics.Rigidbody2D? _chassisBody;

    protected override void Awake()
    {
        base.Awake();
        file = new GhostFile(vehicle?.GhostIdentifier ?? "");
        _chassisBody = chassisTransform.GetComponent<Quarnel.Engine.Physics.Rigidbody2D>();
    }

    protected override void OnEnable()
    {
        if (_started)
        {
            return;
        }
        _started = true;
        savedPosition = SampleChassis();
        file!.OriginX = (int)savedPosition.x;
        file.OriginY = (int)savedPosition.y;
        file.OriginR = (int)savedPosition.r;
        savedFrame = 0;
    }

    protected override void DoFixedUpdate(long frame) => Sample(SampleChassis(), frame);

    /// <summary>Appends a standstill of <paramref name="time"/> seconds: everything recorded later replays that much later.</summary>
    public void Freeze(float time)
    {
        var steps = (long)(time / Time.FixedDeltaTime);
        while (steps > 0)
        {
            var n = Math.Min(steps, MaxSteps);
            file!.Add((sbyte)n, 0, 0, 0);
            steps -= n;
        }
    }

    /// <summary>One physics step of recording with the sampled pose.</summary>
    internal void Sample(GhostPosition pose, long frame)
    {
        var n = frame - savedFrame;
        var dx = unchecked(pose.x - savedPosition.x);
        var dy = unchecked(pose.y - savedPosition.y);
        var dr = unchecked(pose.r - savedPosition.r);
        if (dr < -180)
        {
            dr += 360;
        }
        else if (dr >= 180)
        {
            dr -= 360;
        }
        var overflow = Exceeds(dx) || Exceeds(dy) || Exceeds(dr);
        if (!overflow && !(n >= MinSteps && (Math.Abs(dy) >= MinMoveHundredths || Math.Abs(dx) >= MinMoveHundredths || dr != 0 || n >= MaxSteps)))
        {
            return;
        }
        var cx = Math.Clamp(dx, -MaxDelta, MaxDelta);
        var cy = Math.Clamp(dy, -MaxDelta, MaxDelta);
        var cr = Math.Clamp(dr, -MaxDelta, MaxDelta);
        file!.Add((sbyte)Math.Clamp(n, 1, MaxSteps), (sbyte)cx, (sbyte)cy, (sbyte)cr);
        savedPosition.x += cx;
        savedPosition.y += cy;
        var r = savedPosition.r + cr;
        if (r >= 360)
        {
            r -= 360;
        }
        else if (r <= -361)
        {
            r += 360;
        }
        savedPosition.r = r;
        savedFrame = frame;
    }

    private GhostPosition SampleChassis() =>
        _chassisBody is not null && _chassisBody != null ? GhostHelper.GetGhostPosition(_chassisBody) : GhostHelper.GetGhostPosition(chassisTransform);

    private static bool Exceeds(long delta) => delta is > MaxDelta or < -MaxDelta;
}
