using Quarnel.Engine;
using Quarnel.Engine.Physics;

/// <summary>Sampling of chassis poses for ghosts, and the layer move of a whole vehicle.</summary>
public static class GhostHelper
{
    /// <summary>The ghost physics layer: kept apart from the player and the level by the collision matrix.</summary>
    public const int GhostLayer = 13;

    /// <summary>The transform's world pose in hundredths (truncated toward zero) and whole degrees (0…359).</summary>
    public static GhostPosition GetGhostPosition(Transform transform)
    {
        var position = transform.Position;
        return new GhostPosition(
            Truncate(position.X * 100.0),
            Truncate(position.Y * 100.0),
            Truncate(transform.EulerAngles.Z));
    }

    /// <summary>
    /// The pose of a chassis body as the physics step left it. Recording reads this rather than the transform,
    /// which an interpolating body moves between steps for drawing.
    /// </summary>
    public static GhostPosition GetGhostPosition(Rigidbody2D body)
    {
        var position = body.Position;
        return new GhostPosition(
            Truncate(position.X * 100.0),
            Truncate(position.Y * 100.0),
            Truncate(Mathf.Repeat(body.Rotation, 360f)));
    }

    /// <summary>Sets the layer of an object and of all its descendants.</summary>
    public static void SetLayer(GameObject gameObject, int layer)
    {
        gameObject.Layer = layer;
        foreach (var child in gameObject.Transform.Children)
        {
            SetLayer(child.GameObject, layer);
        }
    }

    /// <summary>Keeps the ghost layer out of every collision (the player, the level, and the ghost's own parts, which its joints hold together).</summary>
    public static void IsolateGhostLayer()
    {
        for (var layer = 0; layer < 32; layer++)
        {
            Physics2D.IgnoreLayerCollision(GhostLayer, layer);
        }
    }

    internal static long Truncate(double value) => double.IsFinite(value) ? (long)Math.Truncate(value) : long.MinValue;
}
