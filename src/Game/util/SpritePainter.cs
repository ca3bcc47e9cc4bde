using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;

/// <summary>Paints sprites by code: a shade function sampled four times per pixel (a smooth edge without a texture file).</summary>
public static class SpritePainter
{
    /// <summary>A <paramref name="width"/>×<paramref name="height"/> sprite; <paramref name="shade"/> takes a point in 0..1 each way (y down).</summary>
    public static Sprite Paint(int width, int height, string name, Func<Vector2, Color> shade)
    {
        var texture = new Texture2D(width, height, name);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var s = 0; s < 4; s++)
                {
                    var c = shade(new Vector2((x + 0.25f + 0.5f * (s & 1)) / width, (y + 0.25f + 0.5f * (s >> 1)) / height));
                    r += c.R * c.A;
                    g += c.G * c.A;
                    b += c.B * c.A;
                    a += c.A;
                }
                texture.SetPixel(x, y, a > 0 ? new Color(r / a, g / a, b / a, a / 4) : Color.Clear);
            }
        }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f), 1f);
    }
}
