using Quarnel.Engine;

/// <summary>
/// For a fixed camera framed for 16:9: on narrower windows it moves along its z by <see cref="zoom16_9"/> for each
/// unit of aspect below 16:9, so the sides of the picture stay in view; 16:9 and wider keep the authored z.
/// </summary>
public sealed class AspectRatioZoomFix : Behaviour
{
    public const float WideAspect = 16f / 9f;

    /// <summary>The z change per unit of aspect below 16:9 (negative moves a camera that looks along +z back).</summary>
    public float zoom16_9 = -8f;

    /// <summary>The camera's z as authored (for 16:9).</summary>
    public float startZ;

    private bool started;

    /// <summary>How far to move along z for <paramref name="aspect"/>.</summary>
    public static float Offset(float aspect, float zoom16_9) => aspect >= WideAspect ? 0f : zoom16_9 * (WideAspect - aspect);

    public static float ScreenAspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : WideAspect;

    /// <summary>The camera's z for the window as it is now.</summary>
    public float Z => startZ + Offset(ScreenAspect, zoom16_9);

    protected override void Start()
    {
        if (!started)
        {
            started = true;
            startZ = Transform.Position.Z;
        }
        Apply();
    }

    public void Apply()
    {
        var p = Transform.Position;
        Transform.Position = new System.Numerics.Vector3(p.X, p.Y, Z);
    }
}
