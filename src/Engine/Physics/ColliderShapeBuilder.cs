/*
 * Builds the fixtures of one collider at a time. Begin must run first, as it stores the collider,
 * the body and the transform between them; Circle, Polygon and Chain then convert their points
 * with ToBody and hand finished shapes to Add, which creates the fixture and records it in the
 * collider's fixtures list. Nothing here removes old fixtures, and degenerate polygons and chains
 * add none.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Quarnel.Engine.Physics;

/// <summary>
/// Turns a collider's shape, given in the collider object's local space, into fixtures on a body: points go
/// through the collider's world transform (scale included) and back into the body's unscaled frame.
/// </summary>
internal sealed class ColliderShapeBuilder
{
    private Matrix3x2 _toBody;
    private float _radiusScale;
    private Collider2D? _collider;
    private Body? _body;

    public void Begin(Collider2D collider, Body body)
    {
        _collider = collider;
        _body = body;
        var world = collider.Transform.WorldMatrix;
        // Keeps only the x and y parts of the 4x4 matrix: two axes and the translation.
        var colliderToWorld = new Matrix3x2(world.M11, world.M12, world.M21, world.M22, world.M41, world.M42);
        var bodyPos = body.Position;
        // Row vectors apply the left matrix first: move, then turn back. With the body at (5, 0)
        // turned 90 degrees, world point (5, 2) becomes (0, 2), then (2, 0).
        var worldToBody = Matrix3x2.CreateTranslation(-bodyPos.X, -bodyPos.Y) * Matrix3x2.CreateRotation(-body.Rotation);
        _toBody = colliderToWorld * worldToBody;
        var scale = collider.Transform.LossyScale;
        // A circle stays a circle, so the larger scale counts and its sign does not: scale (-2, 1)
        // turns radius 0.5 into 1.
        _radiusScale = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
    }

    public Vector2 ToBody(Vector2 local) => Vector2.Transform(local, _toBody);

    public void Circle(Vector2 center, float radius)
    {
        // The floor keeps a zero radius from giving an empty shape.
        var r = MathF.Max(radius * _radiusScale, nkast.Aether.Physics2D.Settings.LinearSlop);
        var shape = new CircleShape(r, _collider!.Density) { Position = PhysicsConvert.ToAether(ToBody(center)) };
        Add(shape);
    }

    /// <summary>A closed polygon; concave or large outlines are split into convex pieces.</summary>
    public void Polygon(IReadOnlyList<Vector2> points)
    {
        if (points.Count < 3)
        {
            return;
        }
        var vertices = new Vertices(points.Count);
        foreach (var p in points)
        {
            vertices.Add(PhysicsConvert.ToAether(ToBody(p)));
        }
        RemoveDuplicates(vertices, closed: true);
        if (vertices.Count < 3 || MathF.Abs(vertices.GetSignedArea()) < 1e-6f)
        {
            return;
        }
        // A mirrored scale reverses the winding, and the convexity test and partition below expect
        // counter-clockwise order.
        vertices.ForceCounterClockWise();
        if (vertices.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && vertices.IsConvex())
        {
            Add(new PolygonShape(vertices, _collider!.Density));
            return;
        }
        List<Vertices> pieces;
        try
        {
            pieces = Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Physics: polygon of {_collider!.Name} could not be split ({e.Message}); using its hull.");
            // The hull fills any notches, but the collider keeps a solid shape.
            pieces = [nkast.Aether.Physics2D.Common.ConvexHull.GiftWrap.GetConvexHull(vertices)];
        }
        foreach (var piece in pieces)
        {
            // Splitting can leave slivers with almost no area, which are skipped.
            if (piece.Count >= 3 && MathF.Abs(piece.GetSignedArea()) > 1e-7f)
            {
                piece.ForceCounterClockWise();
                Add(new PolygonShape(piece, _collider!.Density));
            }
        }
    }

    /// <summary>An open chain of edges (two-sided, no area).</summary>
    public void Chain(IReadOnlyList<Vector2> points)
    {
        var vertices = new Vertices(points.Count);
        foreach (var p in points)
        {
            vertices.Add(PhysicsConvert.ToAether(ToBody(p)));
        }
        RemoveDuplicates(vertices, closed: false);
        if (vertices.Count < 2)
        {
            return;
        }
        Add(new ChainShape(vertices, false));
    }

    private void Add(Shape shape)
    {
        var c = _collider!;
        var fixture = _body!.CreateFixture(shape);
        // Leads from a fixture back to its collider.
        fixture.Tag = c;
        var material = c.SharedMaterial;
        fixture.Friction = material?.Friction ?? PhysicsMaterial2D.DefaultFriction;
        fixture.Restitution = material?.Bounciness ?? 0f;
        fixture.IsSensor = c.IsTrigger;
        c.fixtures.Add(fixture);
    }

    private static void RemoveDuplicates(Vertices vertices, bool closed)
    {
        const float minDistanceSquared = 1e-8f;
        // Runs backwards so RemoveAt shifts only points already checked. Squared 1e-8 means points
        // closer than 0.0001 merge, the earlier one staying.
        for (var i = vertices.Count - 1; i > 0; i--)
        {
            if ((vertices[i] - vertices[i - 1]).LengthSquared() < minDistanceSquared)
            {
                vertices.RemoveAt(i);
            }
        }
        // A closed outline may repeat its first point at the end.
        if (closed && vertices.Count > 1 && (vertices[0] - vertices[^1]).LengthSquared() < minDistanceSquared)
        {
            vertices.RemoveAt(vertices.Count - 1);
        }
    }
}
