using System.Numerics;

namespace Quarnel.Engine.Rendering;

/// <summary>
/// A textured quad in the object's XY plane (props, coins, backdrops). Sprite renderers with the same
/// texture and blending batch into one draw. Without a material it draws alpha-blended.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the sprite and the material colour.</summary>
    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Draw size in world units instead of the sprite's own size (zero keeps the sprite's).</summary>
    public Vector2 Size { get; set; }

    public Vector2 DrawSize => Size != Vector2.Zero ? Size : Sprite?.Size ?? Vector2.Zero;

    public override Bounds LocalBounds
    {
        get
        {
            if (Sprite is not { } s)
            {
                return default;
            }
            var size = DrawSize;
            var min = new Vector2(-s.Pivot.X * size.X, -s.Pivot.Y * size.Y);
            return Bounds.FromMinMax(new Vector3(min, 0), new Vector3(min + size, 0));
        }
    }

    internal override bool HasContent => Sprite is not null && Color.A > 0;
}
