/*
 * Draws the shadow as nine quads cut from one texture, so the corners keep their shape while the
 * edges and middle stretch to the object's size. Populate gets the sprite for the current Radius
 * and Blur, takes its slice widths from SpriteBorders, and lays matching position and texture cuts
 * over the grown, shifted rectangle.
 */
using System.Numerics;

namespace Quarnel.Engine.UI;

/// <summary>A soft rounded shadow around the object's rectangle; put it before the object's image so it draws underneath.</summary>
public sealed class ShadowGraphic : Graphic
{
    public ShadowGraphic()
    {
        RaycastTarget = false;
        Color = UiTheme.ShadowColor;
    }

    public int Radius { get; set; } = UiTheme.PanelRadius;

    /// <summary>Blur distance in canvas units.</summary>
    public int Blur { get; set; } = 28;

    /// <summary>Offset in canvas units (positive y is down).</summary>
    public Vector2 Offset { get; set; } = new(0f, 10f);

    protected internal override void Populate(UiDrawContext context)
    {
        var color = FinalColor(context);
        if (color.A <= 0f)
        {
            return;
        }
        var sprite = UiTextures.Shadow(Radius, Blur);
        var r = RectTransform.Rect;
        var grow = Blur + 2f;
        // A 100 by 50 object with the default blur grows by 30 on each side to 160 by 110, then
        // moves by Offset.
        var rect = new Rect(r.X - grow + Offset.X, r.Y - grow + Offset.Y, r.Width + 2f * grow, r.Height + 2f * grow);
        var b = SpriteBorders.Get(sprite);
        // Shrinks the borders when the rectangle is too narrow for both: borders of 40 and 40 in a
        // width of 60 give 0.75, so each takes 30 and they do not overlap.
        var kx = MathF.Min(1f, rect.Width / (b.X + b.Z));
        var ky = MathF.Min(1f, rect.Height / (b.Y + b.W));
        ReadOnlySpan<float> xs = [rect.X, rect.X + b.X * kx, rect.XMax - b.Z * kx, rect.XMax];
        ReadOnlySpan<float> ys = [rect.Y, rect.Y + b.Y * ky, rect.YMax - b.W * ky, rect.YMax];
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        ReadOnlySpan<float> us = [0f, b.X / tw, 1f - b.Z / tw, 1f];
        ReadOnlySpan<float> vs = [0f, b.Y / th, 1f - b.W / th, 1f];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                context.Quad(sprite.Texture, new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]), new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1]), color);
            }
        }
    }
}
