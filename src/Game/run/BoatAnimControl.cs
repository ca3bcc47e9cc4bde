using System.Numerics;
using Quarnel.Engine;

/// <summary>
/// A rowing boat on a pool that follows a target (the vehicle) along the water: it rows while more than three
/// units away, turns to face the target, bobs on the waves and splashes with each stroke.
/// </summary>
public sealed class BoatAnimControl : Behaviour
{
    private const float PositionSmoothSeconds = 2;
    private const float RotationSmoothSeconds = 0.5f;
    private const float RowDistance = 3;
    private const float StrokeSeconds = 1.1f;
    private const float NoticeDistance = 22; // units: nearer than this the rower starts to follow

    public Transform? target;
    public Transform? oar;
    /// <summary>The drawn boat: it turns to face the target by mirroring, as a turn about the vertical axis looks from the side.</summary>
    public Transform? look;
    public float minX = float.NegativeInfinity;
    public float maxX = float.PositiveInfinity;
    public float surfaceY;
    /// <summary>The "row" state: on while the boat is far from its target.</summary>
    public bool row;
    public int strokes;
    /// <summary>The rower has seen the target come near and follows it from now on.</summary>
    public bool following;
    private float velocity;
    private float yaw;
    private float yawVelocity;
    private float stroke;

    protected override void Update()
    {
        target ??= LevelManager.Current?.carScript?.player;
        var dt = Time.DeltaTime;
        var p = Transform.Position;
        following |= target is not null && MathF.Abs(target.Position.X - p.X) < NoticeDistance;
        var goal = target is null || !following ? p.X : Math.Clamp(target.Position.X, minX, maxX);
        var x = SmoothDamp(p.X, goal, ref velocity, PositionSmoothSeconds, dt);
        row = following && target is not null && MathF.Abs(goal - x) > RowDistance * 0.3f && MathF.Abs(target.Position.X - x) > RowDistance;
        var facing = target is null || x >= target.Position.X ? 0f : 180f;
        yaw = SmoothDamp(yaw, facing, ref yawVelocity, RotationSmoothSeconds, dt);
        var bob = MathF.Sin(Time.TimeSinceStart * 1.7f + p.X) * 0.05f;
        Transform.Position = new Vector3(x, surfaceY + bob, p.Z);
        Transform.EulerAngles = new Vector3(0, 0, MathF.Sin(Time.TimeSinceStart * 1.3f) * 2);
        if (look is not null)
        {
            var turn = MathF.Cos(yaw * Mathf.Deg2Rad);
            look.LocalScale = new Vector3(MathF.Abs(turn) < 0.05f ? 0.05f * MathF.Sign(turn + 1e-6f) : turn, 1, 1);
        }
        if (row)
        {
            var before = stroke;
            stroke = (stroke + dt / StrokeSeconds) % 1;
            if (stroke < before)
            {
                Splash();
            }
        }
        if (oar is not null)
        {
            var swing = row ? MathF.Sin(stroke * MathF.Tau) * 35 : 0;
            oar.LocalEulerAngles = new Vector3(0, 0, -20 + swing);
        }
    }

    /// <summary>A small splash of the oar at the boat (called at each stroke).</summary>
    public void Splash()
    {
        strokes++;
        var fx = WaterSplashFX.Spawn(Transform.Position + new Vector3(0, 0.05f, 0), 0, 8, HudPainter.Hex("#4FC3F7"));
        fx.Transform.LocalScale = Vector3.One;
    }

    /// <summary>A critically damped spring toward <paramref name="goal"/> that keeps its speed between frames.</summary>
    private static float SmoothDamp(float current, float goal, ref float speed, float smoothTime, float dt)
    {
        var omega = 2 / MathF.Max(0.0001f, smoothTime);
        var k = omega * dt;
        var e = 1 / (1 + k + 0.48f * k * k + 0.235f * k * k * k);
        var change = current - goal;
        var temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * e;
        return goal + (change + temp) * e;
    }
}
