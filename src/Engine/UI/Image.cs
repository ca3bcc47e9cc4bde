/*
 * Turns a sprite, or the white texture when there is none, into textured quads or a fan on the
 * draw context. Populate settles colour, texture, texture coordinates and border once, then hands
 * over to the drawing method for the image type. Radial fills build their rim from angles, which
 * RimPoint projects onto the rectangle's edge. Rectangles and texture coordinates both grow
 * downwards here, so the top edge is the smaller Y. The layout properties separately offer the
 * sprite's pixel size as the preferred size.
 */
using System.Numerics;
using Quarnel.Engine.Rendering;

namespace Quarnel.Engine.UI;

/// <summary>A sprite (or plain colour) drawn simple, nine-sliced or partly filled.</summary>
public sealed class Image : Graphic, ILayoutElement
{
    /// <summary>
    /// Rim steps for a full turn; a partial fill uses its proportional number.
    /// </summary>
    private const int RadialSegments = 48;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>0…1: how much of a filled image shows.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 top, 1 right, 2 bottom, 3 left.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills turn clockwise on screen when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Simple images keep the sprite's aspect inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Nine-slice borders in sprite pixels (left, top, right, bottom); null uses the sprite's own (<see cref="SpriteBorders"/>).</summary>
    public Vector4? Border { get; set; }

    /// <summary>Canvas units per sprite pixel for nine-slice borders.</summary>
    public float BorderScale { get; set; } = 1f;

    public float MinWidth => -1f;

    /// <summary>The sprite's width for simple and filled images; sliced images stretch to any size and have no opinion.</summary>
    public float PreferredWidth => Sprite is null || Type == ImageType.Sliced ? -1f : Sprite.Rect.Width;

    public float FlexibleWidth => -1f;

    public float MinHeight => -1f;

    public float PreferredHeight => Sprite is null || Type == ImageType.Sliced ? -1f : Sprite.Rect.Height;

    public float FlexibleHeight => -1f;

    /// <summary>
    /// An element with a higher priority on the same object overrides the sprite's size.
    /// </summary>
    public int LayoutPriority => 0;

    /// <summary>Sets the rectangle's size to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null)
        {
            RectTransform.SetSizeWithCurrentAnchors(0, Sprite.Rect.Width);
            RectTransform.SetSizeWithCurrentAnchors(1, Sprite.Rect.Height);
        }
    }

    protected internal override void Populate(UiDrawContext context)
    {
        var color = FinalColor(context);
        // Skips drawing only: the raycaster doesn't look at this colour, so a fully transparent
        // image can still catch presses.
        if (color.A <= 0f)
        {
            return;
        }
        var rect = RectTransform.Rect;
        var texture = Sprite?.Texture ?? Texture2D.White;
        if (Material is { Greys: true })
        {
            // The texture coordinates below are still worked out from the sprite's own texture, so
            // the grey copy must share its layout.
            texture = UiTextures.GreyCopy(texture);
        }
        // Draw-list texture coordinates run from the texture's top-left corner.
        var uvMin = Sprite is null ? Vector2.Zero : new Vector2(Sprite.Rect.X / Sprite.Texture.Width, Sprite.Rect.Y / Sprite.Texture.Height);
        var uvMax = Sprite is null ? Vector2.One : new Vector2(Sprite.Rect.XMax / Sprite.Texture.Width, Sprite.Rect.YMax / Sprite.Texture.Height);
        var border = Sprite is null ? Vector4.Zero : Border ?? SpriteBorders.Get(Sprite);
        switch (Type)
        {
            // A sliced image without borders falls through to the default case and is stretched as
            // one quad.
            case ImageType.Sliced when border != Vector4.Zero:
                DrawSliced(context, texture, rect, border, color);
                break;
            case ImageType.Filled:
                DrawFilled(context, texture, rect, uvMin, uvMax, color);
                break;
            default:
                context.Quad(texture, PreserveAspect ? FitAspect(rect) : rect, uvMin, uvMax, color);
                break;
        }
    }

    private Rect FitAspect(Rect rect)
    {
        if (Sprite is null || Sprite.Rect.Height <= 0 || rect.Height <= 0)
        {
            return rect;
        }
        // For a 200 by 100 sprite in a 300 by 100 rectangle, the ratio 3 exceeds 2, so the width
        // becomes 200. The pivot divides the spare 100: at 0.5 the picture moves right by 50.
        var aspect = Sprite.Rect.Width / Sprite.Rect.Height;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) * RectTransform.Pivot.X, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) * RectTransform.Pivot.Y, rect.Width, h);
    }

    private void DrawSliced(UiDrawContext context, Texture2D texture, Rect rect, Vector4 border, Color color)
    {
        var sprite = Sprite!;
        var b = border * BorderScale;
        // Borders wider than the rectangle shrink together so the corners stay round.
        var kx = b.X + b.Z > rect.Width && b.X + b.Z > 0 ? rect.Width / (b.X + b.Z) : 1f;
        var ky = b.Y + b.W > rect.Height && b.Y + b.W > 0 ? rect.Height / (b.Y + b.W) : 1f;
        // Four cut lines per axis bound three columns and three rows. With left and right borders
        // of 20 in a width of 30, the factor is 0.75, so each border takes 15 and the middle
        // column has no width.
        ReadOnlySpan<float> xs = [rect.X, rect.X + b.X * kx, rect.XMax - b.Z * kx, rect.XMax];
        ReadOnlySpan<float> ys = [rect.Y, rect.Y + b.Y * ky, rect.YMax - b.W * ky, rect.YMax];
        var px = sprite.Rect;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        // Texture cuts use the unscaled border in sprite pixels, so BorderScale and shrinking
        // change how large the corners appear, not which pixels they show.
        ReadOnlySpan<float> us = [px.X / tw, (px.X + border.X) / tw, (px.XMax - border.Z) / tw, px.XMax / tw];
        ReadOnlySpan<float> vs = [px.Y / th, (px.Y + border.Y) / th, (px.YMax - border.W) / th, px.YMax / th];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                context.Quad(texture, new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]), new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1]), color);
            }
        }
    }

    private void DrawFilled(UiDrawContext context, Texture2D texture, Rect rect, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var amount = Mathf.Clamp01(FillAmount);
        if (amount <= 0f)
        {
            return;
        }
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = rect.Width * amount;
                var fromRight = FillOrigin == 1;
                var x = fromRight ? rect.XMax - w : rect.X;
                // The texture is cut along with the quad instead of squeezed into it: a quarter
                // fill from the right of a 200 wide image starts at 150 and shows the last quarter
                // of the sprite.
                var u0 = uvMin.X + (uvMax.X - uvMin.X) * ((x - rect.X) / rect.Width);
                var u1 = uvMin.X + (uvMax.X - uvMin.X) * ((x + w - rect.X) / rect.Width);
                context.Quad(texture, new Rect(x, rect.Y, w, rect.Height), new Vector2(u0, uvMin.Y), new Vector2(u1, uvMax.Y), color);
                break;
            }
            case FillMethod.Vertical:
            {
                var h = rect.Height * amount;
                var fromTop = FillOrigin == 1;
                // The top is the smaller Y, so a fill from the bottom starts its quad at the lower
                // edge minus the filled height.
                var y = fromTop ? rect.Y : rect.YMax - h;
                var v0 = uvMin.Y + (uvMax.Y - uvMin.Y) * ((y - rect.Y) / rect.Height);
                var v1 = uvMin.Y + (uvMax.Y - uvMin.Y) * ((y + h - rect.Y) / rect.Height);
                context.Quad(texture, new Rect(rect.X, y, rect.Width, h), new Vector2(uvMin.X, v0), new Vector2(uvMax.X, v1), color);
                break;
            }
            default:
                DrawRadial(context, texture, rect, uvMin, uvMax, color, amount);
                break;
        }
    }

    private void DrawRadial(UiDrawContext context, Texture2D texture, Rect rect, Vector2 uvMin, Vector2 uvMax, Color color, float amount)
    {
        // A full turn is just the rectangle, so it needs no fan. Below this point the sweep stays
        // short of 360 degrees.
        if (amount >= 1f)
        {
            context.Quad(texture, rect, uvMin, uvMax, color);
            return;
        }
        var center = rect.Center;
        // Angles are degrees clockwise from straight up. The mask keeps the origin within 0 to 3,
        // so origin 1 starts at 90, the right side.
        var start = (FillOrigin & 3) * 90f;
        var sweep = amount * 360f * (FillClockwise ? 1f : -1f);
        var angles = new List<float>(RadialSegments + 6);
        // A quarter fill takes 12 steps; very small fills still get 2.
        var steps = Math.Max(2, (int)MathF.Ceiling(RadialSegments * amount));
        for (var i = 0; i <= steps; i++)
        {
            angles.Add(start + sweep * i / steps);
        }
        // The rectangle's corners lie on the rim; without them the fan would cut them off.
        var half = rect.Size / 2f;
        // Angle of the top right corner: 45 for a square, about 63.4 for a rectangle twice as wide
        // as high. The other three follow by symmetry.
        var cornerAngle = MathF.Atan2(half.X, half.Y) * Mathf.Rad2Deg;
        foreach (var corner in (ReadOnlySpan<float>)[cornerAngle, 180f - cornerAngle, 180f + cornerAngle, 360f - cornerAngle])
        {
            // A sweep can run below 0 or past 360, so each corner is also tried a turn earlier and
            // later. Half a clockwise turn from the left covers 270 to 450, where a square's top
            // right corner counts as 405. Strict comparison skips corners at the ends, which are
            // already listed.
            for (var k = -1; k <= 1; k++)
            {
                var a = corner + k * 360f;
                var lo = MathF.Min(start, start + sweep);
                var hi = MathF.Max(start, start + sweep);
                if (a > lo && a < hi)
                {
                    angles.Add(a);
                }
            }
        }
        // Corners were appended after the steps, so sorting puts them in their place on the rim. A
        // counterclockwise sweep is then reversed so that the points still run from its start to
        // its end.
        angles.Sort();
        if (sweep < 0)
        {
            angles.Reverse();
        }
        Span<Vector2> rim = stackalloc Vector2[angles.Count];
        for (var i = 0; i < angles.Count; i++)
        {
            rim[i] = center + RimPoint(angles[i], half);
        }
        context.Fan(texture, center, rim, rect, uvMin, uvMax, color);
    }

    /// <summary>Where a ray from the centre at a clockwise angle from straight up leaves the rectangle.</summary>
    private static Vector2 RimPoint(float degrees, Vector2 half)
    {
        var r = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Sin(r), -MathF.Cos(r));
        // Finds the distance to the vertical and the horizontal edge along the ray; the nearer one
        // is where it leaves. A nearly zero component can't reach its edge and is ruled out with a
        // huge distance, which also avoids dividing by zero. At 90 degrees with half size 100 by
        // 50 the result is about (100, 0).
        var tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return d * MathF.Min(tx, ty);
    }
}
