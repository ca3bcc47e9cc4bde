using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;

/// <summary>
/// A pick-up: the vehicle collects it by driving through its trigger, it flies into the vehicle's chassis and
/// tells the run controller. Hidden items shrink away.
/// </summary>
public abstract class CollectableScript : Behaviour
{
    private const float HideSeconds = 0.2f;
    /// <summary>Length of the built-in pick-up flight, when the item has no clip of its own.</summary>
    public const float PickUpSeconds = 0.35f;

    public LevelManager? levelManager;
    public CarScript? vehicle;
    public Vector3 position;
    public float length = PickUpSeconds;
    public float passed;
    public bool collected;
    public Transform? child;
    private Vector3 scaleVelocity;
    private bool colliderEnabled = true;
    private Vector3 childStartScale = Vector3.One;
    // The trigger callbacks reach enabled behaviours only, so idle items stay enabled and skip their frame work.
    private bool animating;
    private Collider2D? trigger;

    /// <summary>Can still be collected.</summary>
    public bool collectable => colliderEnabled;

    protected override void Start()
    {
        child = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        if (child is not null)
        {
            childStartScale = child.LocalScale;
        }
    }

    protected override void LateUpdate()
    {
        if (!animating)
        {
            return;
        }
        passed += Time.DeltaTime;
        if (collected)
        {
            if (vehicle is not null && vehicle != null)
            {
                Transform.Position = position + (vehicle.chassisCenter - position) * (passed / length);
            }
            if (child is not null)
            {
                child.LocalScale = childStartScale * MathF.Max(0, 1 - passed / length);
            }
            if (passed >= length)
            {
                Destroy(GameObject);
            }
            return;
        }
        if (passed > HideSeconds)
        {
            Destroy(GameObject);
            return;
        }
        if (child is not null)
        {
            child.LocalScale = new Vector3(
                SmoothToZero(child.LocalScale.X, ref scaleVelocity.X),
                SmoothToZero(child.LocalScale.Y, ref scaleVelocity.Y),
                SmoothToZero(child.LocalScale.Z, ref scaleVelocity.Z));
        }
    }

    /// <summary>Something entered the trigger: the vehicle (tagged "Player" somewhere above) collects the item once.</summary>
    public void OnEntered(GameObject other)
    {
        if (!colliderEnabled)
        {
            return;
        }
        for (var t = other.Transform; t is not null; t = t.Parent)
        {
            if (!t.GameObject.CompareTag("Player"))
            {
                continue;
            }
            SetColliderEnabled(false);
            vehicle = t.GameObject.GetComponent<CarScript>();
            position = Transform.Position;
            collected = true;
            passed = 0;
            animating = true;
            OnCollected();
            return;
        }
    }

    /// <summary>Shrinks an uncollected item away; it can no longer be collected.</summary>
    public void Hide()
    {
        if (collected)
        {
            return;
        }
        passed = 0;
        animating = true;
        SetColliderEnabled(false);
    }

    public abstract void OnCollected();

    /// <summary>Keeps a collected item where it is (markers that stay in the level).</summary>
    protected void StopAnimating() => animating = false;

    private void SetColliderEnabled(bool value)
    {
        colliderEnabled = value;
        SetTriggerEnabled(value);
    }

    protected override void OnTriggerEnter2D(Collider2D other) => OnEntered(other.GameObject);

    private void SetTriggerEnabled(bool value)
    {
        trigger ??= GameObject.GetComponent<Collider2D>();
        if (trigger is not null)
        {
            trigger.Enabled = value;
        }
    }

    private static float SmoothToZero(float current, ref float velocity)
    {
        var omega = 2 / HideSeconds;
        var dt = Time.DeltaTime;
        var x = omega * dt;
        var e = 1 / (1 + x + 0.48f * x * x + 0.235f * x * x * x);
        var temp = (velocity + omega * current) * dt;
        velocity = (velocity - omega * temp) * e;
        var result = (current + temp) * e;
        return current > 0 != result > 0 ? 0 : result;
    }
}
