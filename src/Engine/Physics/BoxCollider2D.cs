/*
 * Hands the four corners of a box to the shape builder, and asks for a rebuild when the size is
 * set.
 */
using System.Numerics;

namespace Quarnel.Engine.Physics;

/// <summary>A rectangle centred on the offset, in the object's local space.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            // Negative sizes count as their absolute value: (-2, 1) becomes (2, 1).
            _size = Vector2.Abs(value);
            ShapeChanged();
        }
    }

    internal override void BuildShapes(ColliderShapeBuilder builder)
    {
        var h = _size / 2f;
        var o = Offset;
        builder.Polygon([o + new Vector2(-h.X, -h.Y), o + new Vector2(h.X, -h.Y), o + new Vector2(h.X, h.Y), o + new Vector2(-h.X, h.Y)]);
    }
}
