using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;
using Quarnel.Engine.Rendering;

/// <summary>
/// A pool of water: a buoyant trigger area drawn as a translucent box. Whatever is lighter than the water floats on
/// it (the hovercraft rides its cushions over the surface); a wheeled vehicle sinks, and a driver whose head goes
/// under ends the run as a crash. A hard entry throws a splash, at most one a second.
/// </summary>
public sealed class WaterScript : Behaviour
{
    public const int WaterLayer = 4;
    private const float SplashPauseSeconds = 1;
    private const float MinSplashMass = 0.02f; // a lost hat (0.01) floats off without a splash; a driver's limb (0.03) still throws one
    private const float DrownDepth = 0.15f; // units of head below the surface

    public Rect rect = new(-1, -1, 2, 1);
    public float width = 2.1f;
    public Material? material;
    /// <summary>Mass per unit area: a jeep (about 0.7) sinks in 0.5, a hovercraft hull (about 0.35) floats.</summary>
    public float density = 0.5f;
    public float drag = 0.75f;
    public float angularDrag = 1.5f;
    public LevelManager? levelManager;
    public string sfx = PropSounds.Splash;
    /// <summary>Game time before which no splash happens.</summary>
    public float timeSinceSplash;
    public float impactThreshold = 5;
    public Color splashColor = HudPainter.Hex("#4FC3F7");
    /// <summary>Splashes thrown so far.</summary>
    public int splashCount;
    /// <summary>Splash sounds played so far (only while the water is on screen).</summary>
    public int splashSounds;
    public bool visible;

    /// <summary>World height of the surface.</summary>
    public float SurfaceY => Transform.Position.Y + rect.YMax;

    protected override void Awake()
    {
        GameObject.Layer = WaterLayer;
        var renderer = GameObject.GetComponent<MeshRenderer>();
        if (renderer is null)
        {
            var top = HudPainter.Hex("#7FD3F2").WithAlpha(0.85f);
            renderer = RunArt.Show(GameObject, PropArt.AreaBox("water", rect, width, top, RunArt.Shade(top, 0.92f), HudPainter.Hex("#3AA6D8").WithAlpha(0.62f), HudPainter.Hex("#0D4F80").WithAlpha(0.88f)), RunArt.VertexColorBlended);
        }
        if (material is not null)
        {
            renderer.Material = material;
        }
        else
        {
            var shine = new GameObject("shine");
            shine.Transform.SetParent(Transform, false);
            RunArt.Show(shine, Shine(), RunArt.VertexColorBlended);
        }
        var box = GameObject.GetComponent<BoxCollider2D>() ?? GameObject.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.UsedByEffector = true;
        box.Size = new Vector2(rect.Width, rect.Height);
        box.Offset = rect.Center;
        var buoyancy = GameObject.GetComponent<BuoyancyEffector2D>() ?? GameObject.AddComponent<BuoyancyEffector2D>();
        buoyancy.SurfaceLevel = rect.YMax;
        buoyancy.Density = density;
        buoyancy.LinearDrag = drag;
        buoyancy.AngularDrag = angularDrag;
    }

    protected override void OnTriggerEnter2D(Collider2D other) => TrySplash(other);

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (other.GameObject.GetComponent<HeadCollisionScript>() is { } head && head.hits == 0 && other.Transform.Position.Y < SurfaceY - DrownDepth)
        {
            head.Hit(0, new Vector2(other.Transform.Position.X, SurfaceY));
        }
    }

    protected override void OnBecameVisible() => visible = true;

    protected override void OnBecameInvisible() => visible = false;

    /// <summary>A bright lip along the surface and faint ripples in the depth, on the front face.</summary>
    private Mesh Shine()
    {
        var b = new MeshBuilder();
        var z = -width / 2 - 0.01f;
        b.Rect(new Vector2(rect.XMin, rect.YMax - 0.1f), new Vector2(rect.XMax, rect.YMax), z, new Color(1, 1, 1, 0.55f), new Color(1, 1, 1, 0));
        var random = new Random((int)(Transform.Position.X * 10));
        for (var i = 0; i < rect.Width / 2; i++)
        {
            var x = rect.XMin + 0.4f + random.NextSingle() * (rect.Width - 2.4f);
            var y = rect.YMax - 0.3f - random.NextSingle() * MathF.Min(rect.Height - 0.5f, 1.8f);
            var w = 0.6f + random.NextSingle() * 1.4f;
            b.Rect(new Vector2(x, y), new Vector2(x + w, y + 0.035f), z, new Color(1, 1, 1, 0.22f));
        }
        return b.ToMesh("water shine");
    }

    /// <summary>Splashes for a collider entering the water when it comes fast enough and the last splash is a second old.</summary>
    public bool TrySplash(Collider2D other)
    {
        if (Time.TimeSinceStart < timeSinceSplash || other.AttachedRigidbody is not { } body || body.BodyType != RigidbodyType2D.Dynamic || body.Mass < MinSplashMass)
        {
            return false;
        }
        var v = body.Velocity;
        var impact = v.LengthSquared();
        if (!(impact >= impactThreshold))
        {
            return false;
        }
        Splash(new Vector3(other.Transform.Position.X, SurfaceY, 0), v, impact);
        return true;
    }

    private void Splash(Vector3 at, Vector2 velocity, float impact)
    {
        timeSinceSplash = Time.TimeSinceStart + SplashPauseSeconds;
        splashCount++;
        WaterSplashFX.Spawn(at, MathF.Atan2(-velocity.X, -velocity.Y) * Mathf.Rad2Deg, impact, splashColor);
        if (visible)
        {
            splashSounds++;
            (levelManager ?? LevelManager.Current)?.PlaySfxClip(sfx, 1);
        }
    }
}
