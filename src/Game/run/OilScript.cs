/*
 * Simulates a pool of oil as a trigger area with buoyancy and drag, topped by a row of small
 * spring-held bodies. Awake builds the collider, the effector, the mesh and the wave points, with
 * one mesh column for each point. While the pool is visible, Update copies the points' heights
 * into the mesh, so the physics shapes the drawn surface. Separately, a fast enough dynamic body
 * entering the trigger sets off a splash. The pool's dimensions and drag values are read in Awake
 * and have to be set before it runs.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;
using Quarnel.Engine.Rendering;

/// <summary>
/// A pool of crude oil: a thick buoyant area that drags whatever drives through it, with a surface of floating
/// points on springs that ripples behind the vehicle, and splashes like water.
/// </summary>
public sealed class OilScript : Behaviour
{
    /// <summary>
    /// Lower bound used to choose the number of points, which are then stretched over the full
    /// width: a pool 2 wide gets three points, 1 apart.
    /// </summary>
    public const float WaveSpacing = 0.7f;
    public const float WaveRadius = 0.4f;
    private const float SplashPauseSeconds = 1;
    private const float PointMass = 0.01f;
    private const float AnchorFrequency = 2.5f;
    private const float NeighbourFrequency = 10;

    /// <summary>
    /// In the pool's local space; YMax is the surface at rest and YMin the bottom.
    /// </summary>
    public Rect rect = new(-1, -1, 2, 1);
    /// <summary>
    /// Extent in depth, half of it on each side of the driving plane.
    /// </summary>
    public float width = 2.1f;
    public float density = 0.05f;
    /// <summary>Oil is thick: a jeep coasting through a short pool loses about a third of its speed.</summary>
    public float linearDrag = 2.5f;
    public float angularDrag = 0.1f;
    /// <summary>
    /// Serves both as the drag of the wave points and as the damping ratio of their springs.
    /// </summary>
    public float liquidDamping = 0.04f;
    public LevelManager? levelManager;
    public string sfx = PropSounds.Splash;
    /// <summary>
    /// Compared with the squared speed, so 5 means about 2.24 units per second.
    /// </summary>
    public float impactThreshold = 5;
    /// <summary>
    /// Holds the time before which no new splash is made, not an elapsed time.
    /// </summary>
    public float timeSinceSplash;
    public int splashCount;
    public bool visible;
    /// <summary>
    /// Ordered from left to right; index i drives mesh column i in Update.
    /// </summary>
    public readonly List<Rigidbody2D> wavePoints = new();
    private GameObject? waves;
    private Mesh? mesh;
    /// <summary>
    /// Working copy of the mesh's vertices, four per wave point, that Update changes and hands
    /// back.
    /// </summary>
    private Vector3[] vertices = [];

    /// <summary>
    /// World height of the surface at rest; the waves do not affect it.
    /// </summary>
    public float SurfaceY => Transform.Position.Y + rect.YMax;

    protected override void Awake()
    {
        GameObject.Layer = WaterScript.WaterLayer;
        // Besides carrying the collider, this static body is the fixed end of the wave points'
        // anchor springs.
        var body = GameObject.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Static;
        var box = GameObject.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        // Lets the buoyancy effector added below act on bodies inside this trigger.
        box.UsedByEffector = true;
        box.Size = new Vector2(rect.Width, rect.Height);
        box.Offset = rect.Center;
        var buoyancy = GameObject.AddComponent<BuoyancyEffector2D>();
        buoyancy.SurfaceLevel = rect.YMax;
        buoyancy.Density = density;
        buoyancy.LinearDrag = linearDrag;
        buoyancy.AngularDrag = angularDrag;

        // At least two points, because the spacing divides by count - 1: a pool 0.5 wide would
        // otherwise get one.
        var count = Math.Max(2, (int)MathF.Floor(rect.Width / WaveSpacing) + 1);
        mesh = BuildMesh(count);
        RunArt.Show(GameObject, mesh, RunArt.VertexColorBlended);
        waves = new GameObject("Waves") { Layer = WaterScript.WaterLayer };
        waves.Transform.SetParent(Transform, false);
        Rigidbody2D? previous = null;
        for (var i = 0; i < count; i++)
        {
            var point = new GameObject("WaterPoint " + (i + 1)) { Layer = WaterScript.WaterLayer };
            point.Transform.SetParent(waves.Transform, false);
            // Places the first point exactly at the left edge and the last at the right edge,
            // matching the columns in BuildMesh.
            point.Transform.LocalPosition = new Vector3(rect.XMin + i * rect.Width / (count - 1), rect.YMax, 0);
            var rb = point.AddComponent<Rigidbody2D>();
            rb.Mass = PointMass;
            rb.GravityScale = 0;
            rb.Drag = liquidDamping;
            // Points can only move up and down, so each stays above its mesh column.
            rb.Constraints = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation;
            var circle = point.AddComponent<CircleCollider2D>();
            circle.Radius = WaveRadius;
            circle.IsTrigger = true;
            // Marks the body as part of a surface, which OnTriggerEnter2D checks so that the waves
            // cause no splashes.
            point.AddComponent<WaterPoint>();
            var anchor = point.AddComponent<SpringJoint2D>();
            anchor.ConnectedBody = body;
            // Automatic distance is turned off so that the zero length set next is the one used.
            anchor.AutoConfigureDistance = false;
            anchor.Distance = 0;
            anchor.Frequency = AnchorFrequency;
            anchor.DampingRatio = liquidDamping;
            // Links each point to its left neighbour with a spring stiffer than the anchor,
            // passing a disturbance along the row. The first point has no neighbour, so n points
            // get n - 1 links.
            if (previous is not null)
            {
                var link = point.AddComponent<SpringJoint2D>();
                link.ConnectedBody = previous;
                link.Frequency = NeighbourFrequency;
                link.DampingRatio = liquidDamping;
            }
            wavePoints.Add(rb);
            previous = rb;
        }
        // The points stay inactive until the pool comes into view, which saves simulating waves
        // nobody sees.
        waves.SetActive(false);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // Ignores entries during the pause after a splash, colliders without a dynamic body, and
        // wave points, which are dynamic themselves.
        if (Time.TimeSinceStart < timeSinceSplash || other.AttachedRigidbody is not { BodyType: RigidbodyType2D.Dynamic } rb || rb.GetComponent<WaterPoint>() is not null)
        {
            return;
        }
        var v = rb.Velocity;
        var impact = v.LengthSquared();
        // Written as a negation so that a NaN speed is rejected as well.
        if (!(impact >= impactThreshold))
        {
            return;
        }
        timeSinceSplash = Time.TimeSinceStart + SplashPauseSeconds;
        splashCount++;
        // The angle is measured from a straight fall and points back against the motion: velocity
        // (0, -5) gives 0°, (3, -3) gives -45°. The splash sits at the collider's x on the resting
        // surface.
        WaterSplashFX.Spawn(new Vector3(other.Transform.Position.X, SurfaceY, 0), MathF.Atan2(-v.X, -v.Y) * Mathf.Rad2Deg, impact, HudPainter.Hex("#2B2438"));
        // An unseen pool still splashes and counts, but makes no sound. The pool's own manager is
        // preferred over the current one, and without either nothing plays.
        if (visible)
        {
            (levelManager ?? LevelManager.Current)?.PlaySfxClip(sfx, 1);
        }
    }

    protected override void OnBecameVisible()
    {
        visible = true;
        waves?.SetActive(true);
    }

    protected override void OnBecameInvisible()
    {
        visible = false;
        waves?.SetActive(false);
    }

    protected override void Update()
    {
        if (!visible || mesh is null)
        {
            return;
        }
        var y0 = Transform.Position.Y;
        for (var i = 0; i < wavePoints.Count; i++)
        {
            // Turns the world height into a local one by removing only the pool's own height,
            // which holds as long as the pool is neither turned nor scaled.
            var y = wavePoints[i].Position.Y - y0;
            vertices[i * 4].Y = y;
            vertices[i * 4 + 1].Y = y;
            // The column's fourth vertex is left alone: it is the bottom edge and stays fixed.
            vertices[i * 4 + 2].Y = y;
        }
        mesh.Vertices = vertices;
    }

    /// <summary>Four vertices per wave point: the surface receding in depth, then the front face down to the bottom.</summary>
    private Mesh BuildMesh(int count)
    {
        var h = width / 2;
        vertices = new Vector3[count * 4];
        var colors = new Color[vertices.Length];
        var triangles = new List<int>();
        var sheen = new[] { HudPainter.Hex("#3A2F4F"), HudPainter.Hex("#23324A"), HudPainter.Hex("#3B2A3A") };
        for (var i = 0; i < count; i++)
        {
            var x = rect.XMin + i * rect.Width / (count - 1);
            vertices[i * 4] = new Vector3(x, rect.YMax, h);
            vertices[i * 4 + 1] = new Vector3(x, rect.YMax, -h);
            // Same place as the vertex before it but with its own colour, giving a sharp edge
            // between the shiny surface and the dark front.
            vertices[i * 4 + 2] = new Vector3(x, rect.YMax, -h);
            vertices[i * 4 + 3] = new Vector3(x, rect.YMin, -h);
            // An oily sheen: the surface shifts between violet and blue-black.
            var c = sheen[i % sheen.Length];
            colors[i * 4] = RunArt.Shade(c, 0.8f).WithAlpha(0.95f);
            colors[i * 4 + 1] = RunArt.Shade(c, 1.4f).WithAlpha(0.95f);
            colors[i * 4 + 2] = HudPainter.Hex("#2A2233").WithAlpha(0.93f);
            colors[i * 4 + 3] = HudPainter.Hex("#0E0B12").WithAlpha(0.97f);
            if (i > 0)
            {
                var a = (i - 1) * 4;
                var b = i * 4;
                // The surface quad is added in both windings so it shows from above and below; the
                // front face gets only one.
                triangles.AddRange([a, a + 1, b + 1, a, b + 1, b, a, b + 1, a + 1, a, b, b + 1]);
                triangles.AddRange([a + 2, a + 3, b + 3, a + 2, b + 3, b + 2]);
            }
        }
        var m = new Mesh("oil") { Vertices = vertices, Colors = colors };
        m.Triangles = triangles.ToArray();
        // Update replaces the vertices every visible frame, so the mesh is flagged for frequent
        // changes.
        m.MarkDynamic();
        m.RecalculateBounds();
        // Gives Update an array separate from the one passed to the mesh above.
        vertices = (Vector3[])vertices.Clone();
        return m;
    }
}
