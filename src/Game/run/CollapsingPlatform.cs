using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;

/// <summary>
/// A platform that gives way under the vehicle: the first touch by the vehicle makes it creak and sink slowly, and
/// <see cref="waitSeconds"/> later it breaks apart and is gone. It starts collapsing only once.
/// </summary>
public sealed class CollapsingPlatform : Behaviour
{
    private const float SagSpeed = 0.35f; // units/s while it holds

    public float waitSeconds = 1;
    public string audioClip = PropSounds.PlatformCrack;
    public bool collapsing;
    public bool visible;
    /// <summary>Times a collapse began (stays at most 1).</summary>
    public int collapses;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.GameObject.Layer == RustyScript.VehicleLayer)
        {
            Collapse();
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.Layer == RustyScript.VehicleLayer)
        {
            Collapse();
        }
    }

    protected override void OnBecameVisible() => visible = true;

    protected override void OnBecameInvisible() => visible = false;

    /// <summary>Starts the collapse (a trigger platform, touched by the vehicle passing through, sags the same way).</summary>
    public void Collapse()
    {
        if (collapsing)
        {
            return;
        }
        collapsing = true;
        collapses++;
        // Kinematic, so it sinks at its own pace whatever stands on it, and the vehicle can still drive off it.
        var body = GameObject.GetComponent<Rigidbody2D>() ?? GameObject.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        body.Velocity = new Vector2(0, -SagSpeed);
        body.AngularVelocity = -4;
        PropEffects.Debris(Transform.Position, PropArt.Wood, 8, 2);
        LevelManager.Current?.PlaySfxClip(audioClip, RunRandom.Range(0.4f, 1f));
        Invoke(Break, waitSeconds);
    }

    private void Break()
    {
        PropEffects.Debris(Transform.Position, PropArt.Wood, 24, 5);
        if (visible)
        {
            LevelManager.Current?.PlaySfxClip(audioClip, RunRandom.Range(0.4f, 1f));
        }
        Destroy(GameObject);
    }
}
