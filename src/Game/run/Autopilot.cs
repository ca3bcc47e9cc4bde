using System.Numerics;
using Quarnel.Engine;

/// <summary>
/// The built-in driver: reads the vehicle's pose and the ground ahead from the level and works the four inputs.
/// It holds the throttle, keeps the chassis parallel to the ground it is about to meet, eases off on wheelies
/// and before steep drops, and rocks itself free when stuck.
/// </summary>
public sealed class Autopilot : IRunInput
{
    private const float LookAhead = 2.5f; // units of ground used for the slope under the vehicle
    private const float TiltDeadBand = 6; // degrees
    private const float AngularLead = 0.18f; // seconds of angular velocity counted ahead
    private const float WheelieAngle = 14; // degrees above the ground slope
    private const float StuckSeconds = 2.5f;
    private const float ReverseSeconds = 0.8f;
    private const float GiveUpSeconds = 25; // without progress, as a player would

    private readonly LevelManager manager;
    private readonly LevelData data;
    private float lastX;
    private float stuckTimer;
    private float reverseTimer;
    private float sinceProgress;
    private float best;
    private Quarnel.Engine.Physics.Rigidbody2D? body;
    private bool hovering;

    public Autopilot(LevelManager manager, LevelData data)
    {
        this.manager = manager;
        this.data = data;
    }

    /// <summary>Puts the autopilot in charge of the level's run once the run is ready.</summary>
    public static void Install()
    {
        LevelManager.RunReady -= OnRunReady;
        LevelManager.RunReady += OnRunReady;
    }

    public static void Uninstall() => LevelManager.RunReady -= OnRunReady;

    private static void OnRunReady(LevelManager manager)
    {
        if (manager.ui is null || manager.data is null)
        {
            return;
        }
        manager.ui.UseExtendedControls(true);
        manager.ui.inputOverride = new Autopilot(manager, manager.data);
    }

    public RunInputs Read()
    {
        if (manager.carScript is not { } car || !manager.playing)
        {
            return default;
        }
        if (body is null || body.GameObject != car.chassis)
        {
            body = car.chassis?.GetComponent<Quarnel.Engine.Physics.Rigidbody2D>();
            hovering = car is HovercraftScript;
        }
        if (body is null)
        {
            return default;
        }
        var dt = Time.DeltaTime;
        var pos = body.Position;
        var vel = body.Velocity;
        var angle = Normalize(body.Rotation);
        var spin = body.AngularVelocity;

        if (pos.X > best + 1)
        {
            best = pos.X;
            sinceProgress = 0;
        }
        else if (manager.racing)
        {
            sinceProgress += dt;
            if (sinceProgress > GiveUpSeconds)
            {
                sinceProgress = float.NegativeInfinity;
                manager.ui?.GiveUp();
                return default;
            }
        }
        // Stuck: little progress while trying; back off briefly, then go again.
        if (reverseTimer > 0)
        {
            reverseTimer -= dt;
            return new RunInputs(false, true, false, false);
        }
        if (pos.X - lastX > 0.02f || !manager.racing)
        {
            lastX = MathF.Max(lastX, pos.X);
            stuckTimer = 0;
        }
        else if (vel.X < 0.3f)
        {
            stuckTimer += dt;
            if (stuckTimer > StuckSeconds)
            {
                stuckTimer = 0;
                reverseTimer = ReverseSeconds;
            }
        }

        // A hovercraft never touches the ground: it counts as grounded while it rides its cushions.
        var grounded = hovering ? pos.Y - Ground(pos.X) < 1.6f : car.onGround;
        float target;
        if (grounded)
        {
            target = SlopeDegrees(pos.X, pos.X + LookAhead);
        }
        else
        {
            // In the air: match the ground where we will land.
            var t = MathF.Max(0.25f, MathF.Min(1.2f, (pos.Y - Ground(pos.X)) / 6f));
            var landing = pos.X + vel.X * t;
            target = SlopeDegrees(landing - 1, landing + 1.5f);
        }
        var predicted = angle + spin * AngularLead;
        var error = Normalize(target - predicted);
        var tiltBack = error > TiltDeadBand;
        var tiltForward = error < -TiltDeadBand;
        var go = true;
        if (grounded && predicted - target > WheelieAngle)
        {
            go = false;
            tiltForward = true;
            tiltBack = false;
        }
        if (!grounded && MathF.Abs(error) > 35)
        {
            // A big correction in the air: the throttle would only spin the nose up.
            go = error > 0;
        }
        // Before a drop steeper than the vehicle can take at speed, hold back a little.
        var ahead = SlopeDegrees(pos.X + 3, pos.X + 8);
        if (grounded && ahead < -25 && vel.X > 9)
        {
            go = false;
        }
        return new RunInputs(go, false, tiltForward, tiltBack);
    }

    private float Ground(float x) => data.SurfaceHeight(x, hovering) ?? 0;

    private float SlopeDegrees(float x0, float x1)
    {
        var dy = Ground(x1) - Ground(x0);
        return MathF.Atan2(dy, x1 - x0) * Mathf.Rad2Deg;
    }

    private static float Normalize(float degrees)
    {
        var a = Mathf.Repeat(degrees + 180, 360) - 180;
        return a;
    }
}
