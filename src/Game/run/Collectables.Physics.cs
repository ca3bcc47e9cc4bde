/*
 * Gives a pick-up a circle that reports overlaps without blocking the vehicle.
 */
using Quarnel.Engine;
using Quarnel.Engine.Physics;

public static partial class Collectables
{
    static partial void AddTrigger(GameObject go, float radius)
    {
        var circle = go.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        circle.IsTrigger = true;
    }
}
