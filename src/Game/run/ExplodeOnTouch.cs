using Quarnel.Engine.Physics;

/// <summary>A prop on a trigger that bursts as soon as the vehicle touches it (a balloon, a bubble).</summary>
public sealed class ExplodeOnTouch : BreakableProp
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.Layer == RustyScript.VehicleLayer)
        {
            Break();
        }
    }
}
