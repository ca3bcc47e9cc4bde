using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;

/// <summary>
/// A slalom flag of jointed pole segments held up by springs. A hit tears the springs: the flag goes loose, flies
/// off with the hit's push, passes through everything and drifts out of the picture; once off screen it is gone.
/// </summary>
public sealed class AlpineSkiingFlag : Behaviour
{
    private const float DriftPerFrame = 0.05f;
    private static readonly Vector2 DefaultRelease = new(3, 7);

    public List<Rigidbody2D> segments = new();
    public List<SpringJoint2D> springs = new();
    public bool loose;
    public Vector2? releaseForce;
    public float drift = 1;
    private bool seen;
    private SleepingObject? sleeper;

    protected override void Start()
    {
        drift = RunRandom.NextFloat() < 0.5f ? -1 : 1;
        foreach (var spring in springs)
        {
            spring.Broken += OnSpringBroken;
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!loose && releaseForce is null && collision.Rigidbody is { } other)
        {
            releaseForce = new Vector2(other.Velocity.X, Math.Clamp(2 * MathF.Abs(other.Velocity.Y), 10, 20));
        }
    }

    protected override void Update()
    {
        // The drawn parts are the segments: the flag is on screen while its sleeping object is awake.
        sleeper ??= GameObject.GetComponent<SleepingObject>();
        var onScreen = sleeper is not { awake: 0 };
        seen |= onScreen;
        if (!loose)
        {
            return;
        }
        Transform.Position += new Vector3(0, 0, DriftPerFrame * drift);
        if (seen && !onScreen)
        {
            Destroy(GameObject);
        }
    }

    /// <summary>Tears the flag off its pole mount (a spring gave way).</summary>
    public void Release()
    {
        if (loose)
        {
            return;
        }
        loose = true;
        foreach (var spring in springs)
        {
            spring.Enabled = false;
        }
        var force = releaseForce ?? DefaultRelease;
        foreach (var segment in segments)
        {
            segment.BodyType = RigidbodyType2D.Dynamic;
            segment.AddForce(force);
            foreach (var c in segment.GameObject.GetComponentsInChildren<Collider2D>())
            {
                c.IsTrigger = true;
            }
        }
        PropEffects.Debris(Transform.Position + new Vector3(0, 1, 0), new Color(1, 1, 1, 0.8f), 8, 2);
        LevelManager.Current?.PlaySfxClip(PropSounds.FlagTear, 1);
    }

    private void OnSpringBroken(Joint2D joint) => Release();
}
