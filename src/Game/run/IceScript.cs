/*
 * Builds a slab of ice once, in Awake: the box mesh, a child mesh of frost and cracks, and a box
 * collider with the slippery material. All are made from rect, width and physicsMaterial, so these
 * must be set before Awake runs.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;
using Quarnel.Engine.Rendering;

/// <summary>A slab of ice on the ground layer: a box with a slippery surface, drawn glassy with frost and cracks.</summary>
public sealed class IceScript : Behaviour
{
    public const float Friction = 0.05f;

    public Rect rect = new(-1, -1, 2, 1);
    public float width = 2.1f;
    public PhysicsMaterial2D physicsMaterial = new("ice", Friction);

    protected override void Awake()
    {
        // On this layer the ice counts as ground for the hovercraft's cushions, height ray and
        // onGround.
        GameObject.Layer = TerrainScript.GroundLayer;
        var top = HudPainter.Hex("#E8F7FF");
        RunArt.Show(GameObject, PropArt.AreaBox("ice", rect, width, top, HudPainter.Hex("#CBEAFA"), HudPainter.Hex("#A8DDF5"), HudPainter.Hex("#5FA8D3")));
        RunArt.Child(GameObject, "frost", Frost(), Vector3.Zero);
        var box = GameObject.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(rect.Width, rect.Height);
        // The rect need not be centred on the object: the default one has its centre at (0, -0.5).
        box.Offset = rect.Center;
        box.SharedMaterial = physicsMaterial;
    }

    /// <summary>Glints along the front edge and a few white cracks, so the ice reads as ice and not as water.</summary>
    private Mesh Frost()
    {
        var b = new MeshBuilder();
        var z = -width / 2 - 0.01f;
        b.Rect(new Vector2(rect.XMin, rect.YMax - 0.06f), new Vector2(rect.XMax, rect.YMax), z, new Color(1, 1, 1), new Color(0.85f, 0.95f, 1f));
        // Seeded from the slab's place, so the same slab gets the same cracks each time it is
        // built.
        var random = new Random((int)(Transform.Position.X * 10 + rect.XMin * 7));
        // Cracks stand 0.9 to 2.3 apart; a slab 1 unit wide or less gets none.
        for (var x = rect.XMin + 0.6f; x < rect.XMax - 0.4f; x += 0.9f + random.NextSingle() * 1.4f)
        {
            var y = rect.YMax - 0.08f;
            var p = new Vector2(x, y);
            for (var k = 0; k < 3; k++)
            {
                // Each piece goes down by at least 0.12, so the direction normalized below never
                // has zero length.
                var q = p + new Vector2((random.NextSingle() - 0.5f) * 0.5f, -0.12f - random.NextSingle() * 0.2f);
                if (q.Y < rect.YMin + 0.05f)
                {
                    break;
                }
                var d = Vector2.Normalize(q - p);
                var n = new Vector2(-d.Y, d.X) * 0.015f;
                b.Polygon([p - n, p + n, q + n, q - n], z - 0.002f, new Color(1, 1, 1, 1));
                p = q;
            }
        }
        return b.ToMesh("frost");
    }
}
