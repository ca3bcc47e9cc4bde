using System.Numerics;

namespace Quarnel.Engine.Physics;

/// <summary>An open chain of line segments through the points (two-sided; ground lines, ceilings).</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, 0f), new(0.5f, 0f)];

    /// <summary>The chain's points (a copy); assign a new array to change the shape.</summary>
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

    /// <summary>Number of segments in the chain.</summary>
    public int EdgeCount => Math.Max(0, _points.Length - 1);

    internal override void BuildShapes(ColliderShapeBuilder builder)
    {
        var o = Offset;
        var pts = new Vector2[_points.Length];
        for (var i = 0; i < pts.Length; i++)
        {
            pts[i] = _points[i] + o;
        }
        builder.Chain(pts);
    }
}
