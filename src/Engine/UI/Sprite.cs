using System.Numerics;
using Quarnel.Engine.Rendering;

namespace Quarnel.Engine.UI;

/// <summary>A region of a texture with optional nine-slice borders (in texture pixels).</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect? pixels = null, Vector4 border = default, string name = "")
    {
        Texture = texture;
        Pixels = pixels ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
        Name = name.Length > 0 ? name : texture.Name;
    }

    public Texture2D Texture { get; }

    /// <summary>The region in texture pixels (origin top left).</summary>
    public Rect Pixels { get; }

    /// <summary>Nine-slice borders in texture pixels: left, top, right, bottom.</summary>
    public Vector4 Border { get; }

    public string Name { get; }

    public Vector2 UvMin => new(Pixels.X / Texture.Width, Pixels.Y / Texture.Height);

    public Vector2 UvMax => new(Pixels.XMax / Texture.Width, Pixels.YMax / Texture.Height);

    public Vector2 Size => Pixels.Size;

    public bool HasBorder => Border != Vector4.Zero;
}
