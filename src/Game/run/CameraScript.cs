using System.Numerics;
using Quarnel.Engine;

/// <summary>
/// The run camera: a perspective camera looking at the level from the side that follows the vehicle with a lead
/// to the right, pulls back when the vehicle is fast, never looks past the finish and settles above it afterwards.
/// </summary>
public sealed partial class CameraScript : Behaviour
{
    public const bool DefaultOrthographic = false;
    public const float DefaultFieldOfView = 25; // degrees
    public const float DefaultFarClipPlane = 280;
    public static readonly Vector3 DefaultRotation = new(5.5f, 349, 359.1f);
    public static readonly Vector3 DefaultBackgroundPosition = new(0, 0, 200);
    public static readonly Vector3 DefaultBackgroundScale = new(5.8f, 5.8f, 1);
    public const float ReferenceAspect = 16f / 9f;
    public const float offset_16_9 = 9.9f;
    private const float CatchUpDistance = 3; // units beyond which the camera follows faster
    private const float FinishHeight = 2.5f; // units above the finish line after the run
    private const float FinishSmoothTime = 2; // seconds, vertical glide after the finish

    public Transform? target;
    public Vector3 endPosition;
    public bool finished;
    public Vector3 offsetBase = new(0, 2.1f, -20.1f);
    public Vector3 offset;
    public Vector3 smoothTime = new(0.05f, 0.075f, 0.25f);
    public bool limitZoom;
    public Vector3 position;
    public float zoom = 1;
    private bool working;
    private float lastAspect;

    protected override void Start()
    {
        Transform.EulerAngles = DefaultRotation;
        SetUpCamera();
        UpdateOffset();
        limitZoom = PlayerPrefsHelper.GetBool(PlayerPrefsKeys.LimitZoomEnabled);
    }

    protected override void FixedUpdate()
    {
        if (!working || target is null)
        {
            return;
        }
        if (Screen.Aspect != lastAspect)
        {
            UpdateOffset();
        }
        Step(target.Position, Time.DeltaTime);
    }

    public void SetTarget(Transform? newTarget)
    {
        target = newTarget;
        if (newTarget is null)
        {
            working = false;
            return;
        }
        if (offset == Vector3.Zero)
        {
            UpdateOffset();
        }
        position = newTarget.Position + offset;
        Transform.Position = position with { Z = offset.Z };
        working = true;
    }

    public void SetEndPosition(Vector3 end) => endPosition = end;

    public void SetFinished(bool value) => finished = value;

    /// <summary>Recomputes the framing for the current screen aspect.</summary>
    public void UpdateOffset()
    {
        lastAspect = Screen.Aspect;
        offset = Framing(offsetBase, Transform.EulerAngles.Y, lastAspect);
        FitBackdrop();
    }

    /// <summary>The framing for a camera turned by <paramref name="yawDegrees"/> on a screen of <paramref name="aspect"/>.</summary>
    public static Vector3 Framing(Vector3 offsetBase, float yawDegrees, float aspect)
    {
        var s = MathF.Sin(yawDegrees * Mathf.Deg2Rad);
        offsetBase.X = offsetBase.Z * s;
        var o = offsetBase;
        o.X = (ReferenceAspect - aspect) + offsetBase.X + (offset_16_9 - offsetBase.X) / ReferenceAspect * aspect;
        if (aspect < ReferenceAspect)
        {
            o *= ReferenceAspect - aspect + 1;
        }
        return o;
    }

    /// <summary>One physics step of following <paramref name="targetPosition"/>; public so tests can drive it.</summary>
    public void Step(Vector3 targetPosition, float dt)
    {
        var goal = finished
            ? new Vector2(endPosition.X, endPosition.Y + FinishHeight)
            : new Vector2(MathF.Min(targetPosition.X + offset.X, endPosition.X), targetPosition.Y + offset.Y);
        var distance = Vector2.Distance(new Vector2(position.X, position.Y), goal);
        var c = MathF.Min(CatchUpDistance / MathF.Max(distance, 0.001f), 1);
        var x = SmoothStep(position.X, goal.X, c * smoothTime.X, dt, out var vx);
        var y = SmoothStep(position.Y, goal.Y, finished ? FinishSmoothTime : c * smoothTime.Y, dt, out var vy);
        var zoomGoal = limitZoom
            ? Math.Clamp((MathF.Abs(goal.Y - y) + MathF.Abs(goal.X - x)) / 2, 1, 1.5f)
            : Math.Clamp(new Vector2(vx, vy).Length() / 10, 1, 2);
        zoom = SmoothStep(zoom, zoomGoal, smoothTime.Z, dt, out _);
        position = new Vector3(x, y, position.Z);
        Transform.Position = new Vector3(
            MathF.Min(position.X + (zoom - 1) * offset.X, endPosition.X),
            position.Y + 2 * (zoom - 1) * (zoom - 1),
            zoom * offset.Z);
    }

    /// <summary>The critically damped spring step, started from rest and without a speed limit.</summary>
    public static float SmoothStep(float current, float goal, float smoothTime, float dt, out float velocity)
    {
        var t = MathF.Max(0.0001f, smoothTime);
        var omega = 2 / t;
        var k = omega * dt;
        var e = 1 / (1 + k + 0.48f * k * k + 0.235f * k * k * k);
        var change = current - goal;
        var temp = omega * change * dt;
        velocity = -omega * temp * e;
        var result = goal + (change + temp) * e;
        if (goal - current > 0 == result > goal)
        {
            result = goal;
            velocity = 0;
        }
        return result;
    }

    partial void SetUpCamera();

    partial void FitBackdrop();
}
