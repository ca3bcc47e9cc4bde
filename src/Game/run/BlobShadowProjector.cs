using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;
using Quarnel.Engine.Rendering;

/// <summary>
/// A soft shadow under the vehicle, where the ground is (layer 10 only, as a projector would), growing fainter and
/// wider as the vehicle rises; it is drawn by the game since the renderer casts no real shadows.
/// </summary>
public sealed class BlobShadowProjector : Behaviour
{
    /// <summary>Beyond this height above the ground there is no shadow.</summary>
    public const float FarPlane = 5f;

    public const float NearPlane = 1.5f;

    /// <summary>The width of the shadow at the ground.</summary>
    public float width = 2.6f;

    public GameObject? blob;
    private MeshRenderer? blobRenderer;

    /// <summary>The ground point and strength (0..1) of the last placement, for tests.</summary>
    public (Vector2 Point, float Strength) last { get; private set; }

    protected override void Start()
    {
        if (blob is not null)
        {
            return;
        }
        blob = new GameObject("blob shadow");
        blobRenderer = RunArt.Show(blob, RunArt.Shared("blob shadow", () =>
        {
            var b = new MeshBuilder();
            const int segments = 28;
            var centre = b.AddVertex(Vector3.Zero, new Color(0.05f, 0.06f, 0.08f, 0.42f));
            var first = -1;
            var previous = -1;
            for (var i = 0; i <= segments; i++)
            {
                var a = MathF.Tau * i / segments;
                var v = b.AddVertex(new Vector3(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.12f, 0), new Color(0.05f, 0.06f, 0.08f, 0f));
                if (previous >= 0)
                {
                    b.AddTriangle(centre, previous, v);
                }
                first = first < 0 ? v : first;
                previous = v;
            }
            return b.ToMesh("blob shadow");
        }), new Material("Unlit/VertexColor", "blob shadow") { Blend = BlendMode.Alpha });
    }

    protected override void LateUpdate()
    {
        if (blob is null)
        {
            return;
        }
        var from = new Vector2(Transform.Position.X, Transform.Position.Y);
        var hit = Physics2D.Raycast(from, -Vector2.UnitY, FarPlane + NearPlane, RustyScript.GroundMask);
        if (!hit)
        {
            blob.SetActive(false);
            return;
        }
        var height = MathF.Max(0, hit.Distance - NearPlane * 0.5f);
        var strength = Math.Clamp(1f - height / FarPlane, 0f, 1f);
        blob.SetActive(strength > 0.02f);
        // On the ground, turned with the slope, a little in front of the terrain so it is not hidden by it.
        var angle = MathF.Atan2(hit.Normal.Y, hit.Normal.X) - MathF.PI / 2;
        blob.Transform.Position = new Vector3(hit.Point.X, hit.Point.Y + 0.02f, -0.7f);
        blob.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        var scale = width * (1f + 0.35f * (1f - strength));
        blob.Transform.LocalScale = new Vector3(scale, scale * (0.6f + 0.4f * strength), 1);
        if (blobRenderer?.Material is { } m)
        {
            m.SetFloat("_Alpha", strength);
        }
        last = (hit.Point, strength);
    }

    protected override void OnDestroy()
    {
        if (blob is not null)
        {
            Destroy(blob);
        }
    }
}
