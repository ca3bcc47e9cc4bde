using System.Numerics;

namespace Quarnel.Engine.Rendering;

/// <summary>
/// A view of the scene. The camera's transform gives its position and rotation; it looks along its local +Z
/// with +Y up (a camera at z = −10 with no rotation looks at the origin). Perspective field of view is
/// vertical, in degrees. Screen points are pixels with the origin at the top left and y down (as the mouse),
/// z the distance in front of the camera. Cameras draw in ascending <see cref="Depth"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> EnabledCameras = new();

    private float _depth;

    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Top colour of the <see cref="CameraClearFlags.Skybox"/> gradient.</summary>
    public Color SkyTopColor { get; set; } = new(0.35f, 0.6f, 0.9f);

    /// <summary>How much of the drawn picture shows (1) over the background colour (0): a post effect that fades the view.</summary>
    public float ImageAlpha { get; set; } = 1f;

    /// <summary>Cameras draw in ascending depth; a later camera draws over an earlier one.</summary>
    public float Depth
    {
        get => _depth;
        set
        {
            _depth = value;
            SortByDepth();
        }
    }

    /// <summary>Layers (bit per layer) this camera draws.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Part of the target drawn into, 0…1 from the top left.</summary>
    public Rect ViewportRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>The backend that draws a camera on demand; null when headless.</summary>
    public static ICameraRenderer? Backend { get; set; }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera that draws to the screen.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? fallback = null;
            foreach (var c in EnabledCameras)
            {
                if (c.GameObjectOrNull is not { } go)
                {
                    continue;
                }
                if (go.Tag == MainCameraTag)
                {
                    return c;
                }
                fallback ??= c.TargetTexture is null ? c : null;
            }
            return fallback;
        }
    }

    /// <summary>Enabled cameras in drawing order (ascending depth, then creation).</summary>
    public static IReadOnlyList<Camera> AllCameras => EnabledCameras;

    public int PixelWidth => (int)MathF.Max(1, MathF.Round((TargetTexture?.Width ?? Screen.Width) * ViewportRect.Width));

    public int PixelHeight => (int)MathF.Max(1, MathF.Round((TargetTexture?.Height ?? Screen.Height) * ViewportRect.Height));

    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>The rotation as three angles in degrees (x, y, z), the same as the transform's.</summary>
    public Vector3 EulerAngles
    {
        get => Transform.EulerAngles;
        set => Transform.EulerAngles = value;
    }

    /// <summary>World to camera space (x right, y up, z forward), row vectors.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>Camera space to clip space: x, y in −1…1 and depth 0 (near) … 1 (far) after the divide by w.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var n = MathF.Max(NearClipPlane, 1e-4f);
            var f = MathF.Max(FarClipPlane, n + 1e-3f);
            if (Orthographic)
            {
                var h = MathF.Max(OrthographicSize, 1e-4f);
                return new Matrix4x4(
                    1f / (h * Aspect), 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 1f / (f - n), 0,
                    0, 0, -n / (f - n), 1);
            }
            var sy = 1f / MathF.Tan(Mathf.Clamp(FieldOfView, 0.01f, 179f) * Mathf.Deg2Rad * 0.5f);
            var sx = sy / Aspect;
            return new Matrix4x4(
                sx, 0, 0, 0,
                0, sy, 0, 0,
                0, 0, f / (f - n), 1,
                0, 0, -n * f / (f - n), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>A world point to screen pixels (top left origin, y down) and its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, (1f - v.Y) * PixelHeight, v.Z);
    }

    /// <summary>A world point to viewport coordinates (0…1, y up, as cameras usually speak) and distance.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-7f ? 1e-7f : clip.W;
        var depth = Orthographic ? Vector3.Transform(world, WorldToCameraMatrix).Z : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, depth);
    }

    /// <summary>Screen pixels (top left origin) at distance z in front of the camera to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, 1f - screen.Y / PixelHeight, screen.Z));

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ndcX = viewport.X * 2f - 1f;
        var ndcY = viewport.Y * 2f - 1f;
        Vector3 local;
        if (Orthographic)
        {
            var h = OrthographicSize;
            local = new Vector3(ndcX * h * Aspect, ndcY * h, viewport.Z);
        }
        else
        {
            var tan = MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f);
            local = new Vector3(ndcX * tan * Aspect * viewport.Z, ndcY * tan * viewport.Z, viewport.Z);
        }
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>Whether a world box is at least partly inside the view (the six clip planes).</summary>
    public bool IsVisible(Bounds bounds) => FrustumPlanes.Create(ViewProjectionMatrix).Intersects(bounds);

    /// <summary>Draws now into <see cref="TargetTexture"/>; headless it fills the target with the clear colour.</summary>
    public void Render()
    {
        if (Backend is { } backend)
        {
            backend.RenderCamera(this);
        }
        else
        {
            TargetTexture?.Fill(BackgroundColor);
        }
        if (TargetTexture is { } t)
        {
            t.RenderCount++;
        }
    }

    protected override void OnEnable()
    {
        var i = 0;
        while (i < EnabledCameras.Count && EnabledCameras[i].Depth <= Depth)
        {
            i++;
        }
        EnabledCameras.Insert(i, this);
    }

    protected override void OnDisable() => EnabledCameras.Remove(this);

    /// <summary>Keeps drawing order right after a depth change.</summary>
    internal static void SortByDepth()
    {
        for (var i = 1; i < EnabledCameras.Count; i++)
        {
            var c = EnabledCameras[i];
            var j = i - 1;
            while (j >= 0 && EnabledCameras[j].Depth > c.Depth)
            {
                EnabledCameras[j + 1] = EnabledCameras[j];
                j--;
            }
            EnabledCameras[j + 1] = c;
        }
    }

    internal static void ResetStatics() => EnabledCameras.Clear();
}
