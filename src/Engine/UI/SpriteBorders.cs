using System.Numerics;
using System.Runtime.CompilerServices;
using Quarnel.Engine.Rendering;

namespace Quarnel.Engine.UI;

/// <summary>
/// Nine-slice borders of sprites (left, top, right, bottom, in texture pixels), kept beside the shared sprite
/// type so that art made for slicing carries its borders to every image that shows it.
/// </summary>
public static class SpriteBorders
{
    private static readonly ConditionalWeakTable<Sprite, StrongBox<Vector4>> Borders = new();

    public static void Set(Sprite sprite, Vector4 border) => Borders.AddOrUpdate(sprite, new StrongBox<Vector4>(border));

    /// <summary>The sprite's borders, or zero when it has none.</summary>
    public static Vector4 Get(Sprite sprite) => Borders.TryGetValue(sprite, out var box) ? box.Value : Vector4.Zero;

    /// <summary>A sprite over the whole texture with nine-slice borders.</summary>
    public static Sprite Create(Texture2D texture, Vector4 border)
    {
        var sprite = Sprite.Create(texture, new Vector2(0.5f, 0.5f), 1f);
        Set(sprite, border);
        return sprite;
    }
}
