using Quarnel.Engine;
using Quarnel.Engine.Physics;

/// <summary>
/// A crate, barrel or pumpkin that smashes on a hard hit while on screen: one collision faster than
/// <see cref="destroyVelocety"/> (squared relative speed), or a second one faster than <see cref="repeatVelocity"/>.
/// A slow push only moves it.
/// </summary>
public sealed class PumpkinSmash : BreakableProp
{
    public float destroyVelocety = 250;
    public float repeatVelocity = 40;
    public int hardHits;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!visible || broken)
        {
            return;
        }
        var impact = collision.RelativeVelocity.LengthSquared();
        if (impact > destroyVelocety)
        {
            Break();
        }
        else if (impact > repeatVelocity && ++hardHits >= 2)
        {
            Break();
        }
    }
}
