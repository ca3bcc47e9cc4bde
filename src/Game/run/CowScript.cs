using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;

/// <summary>
/// A cow grazing by the track: it ambles to and fro, runs off ahead of the vehicle when it comes close, and after
/// its eighth knock of any kind it has had enough and is gone in a puff.
/// </summary>
public sealed class CowScript : BreakableProp
{
    public const int HitsToBreak = 8;
    private const float ScareDistance = 9; // units
    private const float RunSpeed = 4.5f; // units/s
    private const float AmbleSpeed = 0.4f;
    private const float LegSwingDegrees = 28;
    private const float FleeDepth = 3; // units behind the driving line a fleeing cow runs to
    private const float FleeSpeed = 2.5f; // units of depth per second
    private const float OffTrackDepth = 0.9f;

    public Rigidbody2D? body;
    public Transform? look;
    public Transform[] legs = [];
    public int collisions;
    public bool scared;
    /// <summary>The cow has run off the driving line into the meadow behind it.</summary>
    public bool offTrack;
    private SleepingObject? sleeper;
    private float phase;
    private float amble = 1;
    private float ambleTimer = 3;

    protected override void Awake()
    {
        body = GameObject.GetComponent<Rigidbody2D>();
        sleeper = GameObject.GetComponent<SleepingObject>();
        sfx = PropSounds.Moo;
        debrisColor = new Color(0.95f, 0.93f, 0.9f);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (++collisions >= HitsToBreak)
        {
            Break();
        }
    }

    protected override void FixedUpdate()
    {
        // Its parts are the ones drawn: it is on screen while its sleeping object is awake.
        sleeper ??= GameObject.GetComponent<SleepingObject>();
        if (body is null || (body.BodyType != RigidbodyType2D.Dynamic && !offTrack) || sleeper is not { awake: > 0 })
        {
            return;
        }
        var speed = AmbleSpeed * amble;
        if (LevelManager.Current?.carScript?.player is { } player)
        {
            var dx = Transform.Position.X - player.Position.X;
            if (dx > -1 && dx < ScareDistance)
            {
                if (!scared)
                {
                    scared = true;
                    LevelManager.Current?.PlaySfxClip(PropSounds.Moo, 0.8f);
                }
                speed = RunSpeed;
            }
        }
        ambleTimer -= Time.DeltaTime;
        if (ambleTimer <= 0)
        {
            amble = -amble;
            ambleTimer = 3 + RunRandom.Range(0f, 2f);
        }
        body.Velocity = new Vector2(speed, body.Velocity.Y);
        if (scared && Transform.Position.Z < FleeDepth)
        {
            // It runs off ahead and away from the track: once behind the driving line nothing hits it any more.
            var p = Transform.Position;
            Transform.Position = p with { Z = MathF.Min(FleeDepth, p.Z + FleeSpeed * Time.DeltaTime) };
            if (!offTrack && Transform.Position.Z > OffTrackDepth)
            {
                offTrack = true;
                foreach (var c in GameObject.GetComponents<Collider2D>())
                {
                    c.Enabled = false;
                }
                body.BodyType = RigidbodyType2D.Kinematic;
            }
        }
        if (offTrack && LevelManager.Current?.data is { } level)
        {
            var x = body.Position.X + speed * Time.DeltaTime;
            body.MovePosition(new Vector2(x, level.GroundHeight(x) ?? body.Position.Y));
        }
        if (look is not null)
        {
            look.LocalScale = new Vector3(speed < 0 ? -1 : 1, 1, 1);
        }
        phase += MathF.Abs(speed) * Time.DeltaTime * 4;
    }

    protected override void Update()
    {
        for (var i = 0; i < legs.Length; i++)
        {
            var swing = MathF.Sin(phase + (i % 2) * MathF.PI) * LegSwingDegrees * MathF.Min(1, MathF.Abs(body?.Velocity.X ?? 0));
            legs[i].LocalEulerAngles = new Vector3(0, 0, swing);
        }
    }
}
