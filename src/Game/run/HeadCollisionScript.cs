using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;

/// <summary>The driver's head: the first solid hit releases the driver, which ends the run.</summary>
public sealed class HeadCollisionScript : Behaviour
{
    public const int IgnoredLayer = 11;
    public const string DontKillTag = "DontKill";
    private const float RepeatImpact = 20; // squared speed above which later hits still smash
    private const float SoundPauseSeconds = 0.2f;
    private const float HatMass = 0.01f;

    public GameObject? car;
    public Transform? hatPosition;
    public GameObject? hatInstance;
    public bool hatDetached;
    public CarScript? script;
    public Rigidbody2D? body;
    public bool playSoundFx = true;
    public float impact;
    public int hits;

    protected override void Awake() => script ??= car?.GetComponent<CarScript>();

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.GameObject.Layer == IgnoredLayer || collision.GameObject.CompareTag(DontKillTag) || collision.ContactCount == 0)
        {
            return;
        }
        if (collision.Collider.AttachedRigidbody is { } other && car is not null && other.Transform.IsChildOf(car.Transform))
        {
            // The driver's own vehicle: after the release the ragdoll tumbles against it.
            return;
        }
        Hit(collision.RelativeVelocity.LengthSquared(), collision.GetContact(0).Point);
    }

    /// <summary>A head hit of squared speed <paramref name="squaredSpeed"/> at <paramref name="point"/>.</summary>
    public void Hit(float squaredSpeed, Vector2 point)
    {
        hits++;
        script?.ReleaseCharacter();
        if (!hatDetached)
        {
            DetachHat();
        }
        if (!(squaredSpeed > impact))
        {
            return;
        }
        var first = impact == 0;
        impact = RepeatImpact;
        Effects.Smash(new Vector3(point, -0.5f));
        if (playSoundFx && (first || squaredSpeed > RepeatImpact))
        {
            RunAudio.PlayEffectAt(RunAudio.HeadSmash, Math.Clamp(squaredSpeed / 100, 0.6f, 1), Transform.Position);
            playSoundFx = false;
            Invoke(() => playSoundFx = true, SoundPauseSeconds);
        }
    }

    /// <summary>Lets the hat fall off on a body of its own; only once.</summary>
    public void DetachHat()
    {
        if (hatDetached)
        {
            return;
        }
        hatDetached = true;
        if (hatInstance is null || hatInstance == null)
        {
            return;
        }
        foreach (var c in hatInstance.GetComponentsInChildren<Collider2D>(includeInactive: true))
        {
            c.Enabled = true;
        }
        hatInstance.Transform.SetParent(null, worldPositionStays: true);
        var rb = hatInstance.GetComponent<Rigidbody2D>() ?? hatInstance.AddComponent<Rigidbody2D>();
        rb.Mass = HatMass;
        rb.Drag = 1;
        rb.AngularDrag = 0.5f;
        body = GameObject.GetComponent<Rigidbody2D>();
        if (body is not null)
        {
            rb.Velocity = body.Velocity;
        }
    }
}
