using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;

/// <summary>
/// A platform that gives way under the vehicle: the first touch by the vehicle lets it sag on a body of its own, and
/// <see cref="waitSeconds"/> later it breaks apart and is gone. It starts collapsing only once.
/// </summary>
public sealed class CollapsingPlatform : Behaviour
{
    private const float CollisionDrag = 5;
    private const float TriggerDrag = 0.01f;
    private const float TriggerMass = 0.01f;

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
            Collapse(trigger: false);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.Layer == RustyScript.VehicleLayer)
        {
            Collapse(trigger: true);
        }
    }

    protected override void OnBecameVisible() => visible = true;

    protected override void OnBecameInvisible() => visible = false;

    public void Collapse(bool trigger)
    {
        if (collapsing)
        {
            return;
        }
        collapsing = true;
        collapses++;
        var body = GameObject.GetComponent<Rigidbody2D>() ?? GameObject.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Dynamic;
        if (trigger)
        {
            body.Drag = TriggerDrag;
            body.Mass = TriggerMass;
        }
        else
        {
            body.Drag = CollisionDrag;
        }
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
