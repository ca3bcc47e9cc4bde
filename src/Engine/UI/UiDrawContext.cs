using System.Numerics;
using Quarnel.Engine.Rendering;
using Quarnel.Engine.Text;

namespace Quarnel.Engine.UI;

/// <summary>What a graphic needs to emit its triangles and text: the draw list, its rectangle's matrix and the inherited alpha.</summary>
public sealed class UiDrawContext
{
    internal UiDrawContext(UiDrawList list, float scaleFactor)
    {
        List = list;
        ScaleFactor = scaleFactor;
    }

    public UiDrawList List { get; }

    /// <summary>Screen pixels per canvas unit of the canvas being drawn.</summary>
    public float ScaleFactor { get; }

    public RectTransform RectTransform { get; private set; } = null!;

    /// <summary>From the graphic's rectangle space to screen pixels.</summary>
    public Matrix4x4 Matrix { get; private set; }

    /// <summary>The product of the canvas groups' alphas above the graphic.</summary>
    public float Alpha { get; private set; } = 1f;

    internal void Begin(RectTransform rt, Matrix4x4 matrix, float alpha)
    {
        RectTransform = rt;
        Matrix = matrix;
        Alpha = alpha;
    }

    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, Matrix);

    /// <summary>Screen pixels per canvas unit along y, including the rectangle's own scale.</summary>
    public float PixelScale => new Vector2(Matrix.M21, Matrix.M22).Length();

    /// <summary>A quad given in rectangle space, with texture coordinates from <paramref name="uvMin"/> to <paramref name="uvMax"/>.</summary>
    public void Quad(Texture2D? texture, Rect local, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        if (local.Width <= 0f || local.Height <= 0f)
        {
            return;
        }
        List.AddQuad(texture, ToScreen(local.Min), ToScreen(new Vector2(local.XMax, local.Y)), ToScreen(local.Max), ToScreen(new Vector2(local.X, local.YMax)), uvMin, uvMax, color);
    }

    /// <summary>A triangle fan around <paramref name="center"/> through <paramref name="rim"/> (rectangle space), with UVs mapped over <paramref name="bounds"/>.</summary>
    public void Fan(Texture2D? texture, Vector2 center, ReadOnlySpan<Vector2> rim, Rect bounds, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        if (rim.Length < 2)
        {
            return;
        }
        var start = List.Vertices.Count;
        List.Vertices.Add(new UiVertex(ToScreen(center), MapUv(center, bounds, uvMin, uvMax), color));
        foreach (var p in rim)
        {
            List.Vertices.Add(new UiVertex(ToScreen(p), MapUv(p, bounds, uvMin, uvMax), color));
        }
        Span<int> indices = stackalloc int[(rim.Length - 1) * 3];
        for (var i = 0; i < rim.Length - 1; i++)
        {
            indices[i * 3] = start;
            indices[i * 3 + 1] = start + 1 + i;
            indices[i * 3 + 2] = start + 2 + i;
        }
        List.AddTriangles(texture, indices);
    }

    /// <summary>One line of text whose top-left corner is at <paramref name="localTopLeft"/>; the size is in canvas units.</summary>
    public void TextLine(string text, Vector2 localTopLeft, float fontSize, FontStyle style, Color color)
    {
        if (text.Length == 0 || color.A <= 0f)
        {
            return;
        }
        List.AddText(text, ToScreen(localTopLeft), fontSize * PixelScale, style, color);
    }

    private static Vector2 MapUv(Vector2 p, Rect bounds, Vector2 uvMin, Vector2 uvMax)
    {
        var t = new Vector2(
            bounds.Width > 0 ? (p.X - bounds.X) / bounds.Width : 0f,
            bounds.Height > 0 ? (p.Y - bounds.Y) / bounds.Height : 0f);
        return uvMin + (uvMax - uvMin) * t;
    }
}
