using System.Numerics;

namespace Quarnel.Engine.Physics;

/// <summary>A closed outline in the object's local space; concave outlines are split into convex pieces.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The outline (a copy); assign a new array to change the shape.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _points = (Vector2[])value.Clone();
            ShapeChanged();
        }
    }

    public int PointCount => _points.Length;

    internal override void BuildShapes(ColliderShapeBuilder builder)
    {
        var o = Offset;
        var pts = new Vector2[_points.Length];
        for (var i = 0; i < pts.Length; i++)
        {
            pts[i] = _points[i] + o;
        }
        builder.Polygon(pts);
    }
}
