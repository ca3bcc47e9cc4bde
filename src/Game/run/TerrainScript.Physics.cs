/*
 * Makes the line solid from one side: the chain becomes an edge collider used by a one-way
 * platform effector, turned by 180 degrees for a ceiling. Components already present are reused,
 * so another call adds no duplicates.
 */
using System.Numerics;
using Quarnel.Engine.Physics;

public sealed partial class TerrainScript
{
    partial void BuildCollider(Vector2[] chain)
    {
        var edge = GameObject.GetComponent<EdgeCollider2D>() ?? GameObject.AddComponent<EdgeCollider2D>();
        edge.Points = chain;
        edge.SharedMaterial = new PhysicsMaterial2D("ground", friction);
        edge.UsedByEffector = true;
        var platform = GameObject.GetComponent<PlatformEffector2D>() ?? GameObject.AddComponent<PlatformEffector2D>();
        platform.UseOneWay = true;
        platform.RotationalOffset = ceiling ? 180 : 0;
    }
}
