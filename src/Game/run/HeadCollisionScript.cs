using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;
using Styles;

/// <summary>The driver's head: the first solid hit releases the driver, which ends the run.</summary>
public sealed class HeadCollisionScript : Behaviour
{
    public const int IgnoredLayer = 11;
    public const string DontKillTag = "DontKill";
    private const float RepeatImpact = 20; // squared speed above which later hits still smash
    private const float SoundPauseSeconds = 0.2f;
    private const float HatMass = 0.01f;
    private const float WobblePerSpeed = -12; // blend weight per unit of upward head speed
    private const float WobbleSettle = 90; // above this weight the soft top twitches back a little

    public float headRadius = 0.26f;
    /// <summary>The soft part of the hat worn, when it has one.</summary>
    public BlendShapeRenderer? hatRenderer;
    private Vector3 _lastHeadPosition;
    private bool _tracked;
    private System.Random? _wobbleRandom;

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

    protected override void Update()
    {
        var position = Transform.Position;
        var dt = Time.DeltaTime;
        var speedY = _tracked && dt > 0 ? (position.Y - _lastHeadPosition.Y) / dt : 0;
        _lastHeadPosition = position;
        _tracked = true;
        if (hatRenderer is null || hatRenderer == null || hatDetached)
        {
            return;
        }
        var weight = speedY * WobblePerSpeed;
        if (weight > WobbleSettle)
        {
            _wobbleRandom ??= new System.Random(GameObject.Name.Length * 7919 + 17);
            weight += _wobbleRandom.Next(-20, 0);
        }
        hatRenderer.SetBlendShapeWeight(0, weight);
    }

    /// <summary>Puts the headgear on: every child of the hat anchor goes, the headgear's object is made there and the hat counts as attached again.</summary>
    public void SetHat(Headgear? headgear)
    {
        if (headgear?.headgear is { } template)
        {
            WearHat(template);
        }
    }

    /// <summary>Wears an object made from <paramref name="template"/> as the hat (see <see cref="SetHat"/>).</summary>
    public void WearHat(Template template)
    {
        var anchor = hatPosition ?? Transform;
        foreach (var child in anchor.Children.ToArray())
        {
            GameObject.Destroy(child.GameObject);
        }
        hatDetached = false;
        hatInstance = template.Instantiate(anchor);
        hatInstance.Transform.LocalPosition = Vector3.Zero;
        hatInstance.Transform.LocalScale = new Vector3(headRadius, headRadius, 1);
        SetLayer(hatInstance, GameObject.Layer);
        hatRenderer = hatInstance.GetComponentInChildren<BlendShapeRenderer>();
    }

    private static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var child in go.Transform.Children)
        {
            SetLayer(child.GameObject, layer);
        }
    }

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
        Effects.Smash(new Vector3(point, -0.5f), SmashRotation(Transform.Rotation, body?.Velocity ?? Vector2.Zero));
        if (playSoundFx && (first || squaredSpeed > RepeatImpact))
        {
            RunAudio.PlayEffectAt(RunAudio.HeadSmash, Math.Clamp(squaredSpeed / 100, 0.6f, 1), Transform.Position);
            playSoundFx = false;
            Invoke(() => playSoundFx = true, SoundPauseSeconds);
        }
    }

    /// <summary>
    /// The smash effect's turn: the head's own x and y angles, and about z the angle atan2(vx, vy) of the head's
    /// velocity, in degrees, so the burst flies the way the head was going.
    /// </summary>
    public static System.Numerics.Quaternion SmashRotation(System.Numerics.Quaternion head, Vector2 velocity)
    {
        var (x, y, _) = PhysicsEuler(head);
        var z = MathF.Atan2(velocity.X, velocity.Y);
        return System.Numerics.Quaternion.CreateFromYawPitchRoll(y, x, z);
    }

    private static (float X, float Y, float Z) PhysicsEuler(System.Numerics.Quaternion q)
    {
        var sinp = 2 * (q.W * q.X - q.Y * q.Z);
        var x = MathF.Abs(sinp) >= 1 ? MathF.CopySign(MathF.PI / 2, sinp) : MathF.Asin(sinp);
        var y = MathF.Atan2(2 * (q.W * q.Y + q.Z * q.X), 1 - 2 * (q.X * q.X + q.Y * q.Y));
        var z = MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.Z * q.Z + q.X * q.X));
        return (x, y, z);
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
