using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;

/// <summary>
/// A flimsy prop the vehicle drives through (a fence): its trigger breaks it for a body entering faster than
/// <see cref="breakSpeed"/> (squared), or a second time faster than <see cref="repeatSpeed"/>, and nudges that body.
/// </summary>
public sealed class CrushableBgObject : BreakableProp
{
    private const float PushFactor = 50;

    public float breakSpeed = 60;
    public float repeatSpeed = 10;
    public int entries;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (broken || other.AttachedRigidbody is not { BodyType: RigidbodyType2D.Dynamic } body)
        {
            return;
        }
        var impact = body.Velocity.LengthSquared();
        var crush = impact > breakSpeed || (impact > repeatSpeed && ++entries >= 2);
        if (!crush)
        {
            return;
        }
        var away = body.Position - new Vector2(Transform.Position.X, Transform.Position.Y);
        body.AddForce(away * PushFactor * body.Mass * Time.FixedDeltaTime);
        Break();
    }
}
