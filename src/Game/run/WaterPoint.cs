using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;

/// <summary>One floating point of an oil surface: a body driving through kicks it, and its springs pass the ripple on.</summary>
public sealed class WaterPoint : Behaviour
{
    private const float FallSpeed = 0.2f;
    private const float Lift = 0.15f;

    public Rigidbody2D? body;

    protected override void Awake() => body = GameObject.GetComponent<Rigidbody2D>();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (body is null || other.AttachedRigidbody is not { } rb || rb == body || rb.GetComponent<WaterPoint>() is not null)
        {
            return;
        }
        var v = rb.Velocity;
        body.Velocity = v.Y < -FallSpeed ? v : new Vector2(v.X, MathF.Abs(v.X) * Lift);
    }
}
