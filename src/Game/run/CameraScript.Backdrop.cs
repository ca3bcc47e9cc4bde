using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;

public sealed partial class CameraScript
{
    /// <summary>Share of the screen's width the backdrop spans, so its edges never show.</summary>
    public const float BackdropCoverage = 1.1f;

    /// <summary>The camera's far backdrop (a child marked with <see cref="BackdropFrame"/>), if it has one.</summary>
    public BackdropFrame? backdrop => GameObject.GetComponentInChildren<BackdropFrame>();

    /// <summary>A perspective view of the level; the backdrop far behind at its default place and scale.</summary>
    partial void SetUpCamera()
    {
        if (GetComponent<Camera>() is { } cam)
        {
            cam.Orthographic = DefaultOrthographic;
            cam.FieldOfView = DefaultFieldOfView;
            cam.FarClipPlane = DefaultFarClipPlane;
        }
        if (backdrop is { } frame)
        {
            frame.Transform.LocalPosition = DefaultBackgroundPosition;
            frame.Transform.LocalScale = DefaultBackgroundScale;
        }
    }

    /// <summary>Scales the backdrop so that its width spans <see cref="BackdropCoverage"/> of the screen's.</summary>
    partial void FitBackdrop()
    {
        if (GetComponent<Camera>() is not { } cam || backdrop is not { } frame || frame.width <= 0)
        {
            return;
        }
        var half = frame.width / 2;
        var left = cam.WorldToViewportPoint(frame.Transform.TransformPoint(new Vector3(-half, 0, 0)));
        var right = cam.WorldToViewportPoint(frame.Transform.TransformPoint(new Vector3(half, 0, 0)));
        var covered = MathF.Abs(right.X - left.X);
        if (covered <= 1e-4f || float.IsNaN(covered))
        {
            return;
        }
        var scale = frame.Transform.LocalScale;
        var k = BackdropCoverage / covered;
        frame.Transform.LocalScale = new Vector3(scale.X * k, scale.Y * k, scale.Z);
    }

    /// <summary>The share of the screen's width the backdrop spans now.</summary>
    public float BackdropCoverageNow()
    {
        if (GetComponent<Camera>() is not { } cam || backdrop is not { } frame)
        {
            return 0;
        }
        var half = frame.width / 2;
        var left = cam.WorldToViewportPoint(frame.Transform.TransformPoint(new Vector3(-half, 0, 0)));
        var right = cam.WorldToViewportPoint(frame.Transform.TransformPoint(new Vector3(half, 0, 0)));
        return MathF.Abs(right.X - left.X);
    }
}
