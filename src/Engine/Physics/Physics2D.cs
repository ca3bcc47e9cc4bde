using System.Numerics;

namespace Quarnel.Engine.Physics;

/// <summary>
/// World settings and queries of the running host's physics world: gravity, the layer collision matrix, ray casts
/// and overlap tests. Masks are layer bit masks (<see cref="LayerMask.GetMask"/>); distances in world units.
/// </summary>
public static class Physics2D
{
    /// <summary>Every layer but 2 (the default mask of ray casts and overlap tests).</summary>
    public const int DefaultRaycastLayers = LayerMask.DefaultRaycastLayers;

    public const int AllLayers = LayerMask.AllLayers;

    /// <summary>World gravity in units/s² (default (0, −9.81)).</summary>
    public static Vector2 Gravity
    {
        get => PhysicsWorld.Require().Gravity;
        set => PhysicsWorld.Require().Gravity = value;
    }

    /// <summary>Whether ray casts and overlap tests report triggers (default true).</summary>
    public static bool QueriesHitTriggers
    {
        get => PhysicsWorld.Require().QueriesHitTriggers;
        set => PhysicsWorld.Require().QueriesHitTriggers = value;
    }

    /// <summary>Whether a ray that starts inside a collider reports it at distance 0 (default true).</summary>
    public static bool QueriesStartInColliders
    {
        get => PhysicsWorld.Require().QueriesStartInColliders;
        set => PhysicsWorld.Require().QueriesStartInColliders = value;
    }

    /// <summary>Solver velocity iterations per step (default 8).</summary>
    public static int VelocityIterations
    {
        get => PhysicsWorld.Require().VelocityIterations;
        set => PhysicsWorld.Require().VelocityIterations = Math.Max(1, value);
    }

    /// <summary>Solver position iterations per step (default 3).</summary>
    public static int PositionIterations
    {
        get => PhysicsWorld.Require().PositionIterations;
        set => PhysicsWorld.Require().PositionIterations = Math.Max(1, value);
    }

    /// <summary>Stops (or, with false, restores) collisions between two layers; existing contacts follow at the next step.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => PhysicsWorld.Require().IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => PhysicsWorld.Require().GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>The layers that a layer collides with, as a mask.</summary>
    public static int GetLayerCollisionMask(int layer)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
        }
        return PhysicsWorld.Require().CollisionMask(layer);
    }

    /// <summary>The nearest collider on the mask's layers along the ray; a miss converts to false.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Require().Raycast(origin, direction, distance, layerMask);

    /// <summary>Every collider along the ray (nearest hit of each), nearest first.</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Require().RaycastAll(origin, direction, distance, layerMask);

    /// <summary>The first ray hit between two points.</summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Require().Raycast(start, end - start, Vector2.Distance(start, end), layerMask);

    /// <summary>A collider containing the point, or null (the lowest instance id when several do).</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => First(PhysicsWorld.Require().OverlapPointAll(point, layerMask));

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers) => PhysicsWorld.Require().OverlapPointAll(point, layerMask);

    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = DefaultRaycastLayers) => First(PhysicsWorld.Require().OverlapCircleAll(center, radius, layerMask));

    public static Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = DefaultRaycastLayers) => PhysicsWorld.Require().OverlapCircleAll(center, radius, layerMask);

    /// <summary>A collider overlapping a box of the size, turned by the angle in degrees, or null.</summary>
    public static Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle = 0f, int layerMask = DefaultRaycastLayers) => First(PhysicsWorld.Require().OverlapBoxAll(center, size, angle, layerMask));

    public static Collider2D[] OverlapBoxAll(Vector2 center, Vector2 size, float angle = 0f, int layerMask = DefaultRaycastLayers) => PhysicsWorld.Require().OverlapBoxAll(center, size, angle, layerMask);

    /// <summary>Builds whatever was added or changed since the last step, so queries and bodies see it at once.</summary>
    public static void SyncTransforms() => PhysicsWorld.CurrentOrNull?.Sync();

    private static Collider2D? First(Collider2D[] colliders) => colliders.Length > 0 ? colliders[0] : null;
}
