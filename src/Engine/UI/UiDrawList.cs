using System.Numerics;
using Quarnel.Engine.Rendering;
using Quarnel.Engine.Text;

namespace Quarnel.Engine.UI;

/// <summary>One corner of a UI triangle, in screen pixels (origin top left, y down).</summary>
public struct UiVertex(Vector2 position, Vector2 uv, Color color)
{
    public Vector2 Position = position;
    public Vector2 Uv = uv;
    public Color Color = color;
}

public enum UiCommandKind
{
    /// <summary>Indexed triangles with one texture.</summary>
    Triangles,

    /// <summary>One line of text whose top-left corner is at <see cref="UiCommand.Position"/>.</summary>
    Text,

    /// <summary>Clip what follows to <see cref="UiCommand.Clip"/> (intersected with any outer clip).</summary>
    PushClip,

    PopClip,
}

/// <summary>One drawing step of a canvas.</summary>
public struct UiCommand
{
    public UiCommandKind Kind;
    public Texture2D? Texture;
    public int FirstIndex;
    public int IndexCount;
    public string? Text;
    public Vector2 Position;
    public float FontSize;
    public FontStyle Style;
    public Color Color;
    public Rect Clip;
}

/// <summary>
/// What a canvas draws this frame, in order: triangles, text lines and clip rectangles in screen pixels.
/// The UI toolkit fills it; the window backend draws every frame's lists by ascending sort order.
/// </summary>
public sealed class UiDrawList
{
    public List<UiVertex> Vertices { get; } = new();

    public List<int> Indices { get; } = new();

    public List<UiCommand> Commands { get; } = new();

    public int SortOrder { get; set; }

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
        Commands.Clear();
    }

    /// <summary>Adds a quad given by its four corners (top-left, top-right, bottom-right, bottom-left).</summary>
    public void AddQuad(Texture2D? texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var start = Vertices.Count;
        Vertices.Add(new UiVertex(tl, uvMin, color));
        Vertices.Add(new UiVertex(tr, new Vector2(uvMax.X, uvMin.Y), color));
        Vertices.Add(new UiVertex(br, uvMax, color));
        Vertices.Add(new UiVertex(bl, new Vector2(uvMin.X, uvMax.Y), color));
        AddTriangles(texture, [start, start + 1, start + 2, start, start + 2, start + 3]);
    }

    public void AddRect(Texture2D? texture, Rect rect, Color color) =>
        AddQuad(texture, rect.Min, new Vector2(rect.XMax, rect.Y), rect.Max, new Vector2(rect.X, rect.YMax), Vector2.Zero, Vector2.One, color);

    /// <summary>Adds triangles over vertices already added; merges with the previous command when the texture is the same.</summary>
    public void AddTriangles(Texture2D? texture, ReadOnlySpan<int> indices)
    {
        texture ??= Texture2D.White;
        var first = Indices.Count;
        foreach (var i in indices)
        {
            Indices.Add(i);
        }
        if (Commands.Count > 0)
        {
            var last = Commands[^1];
            if (last.Kind == UiCommandKind.Triangles && ReferenceEquals(last.Texture, texture) && last.FirstIndex + last.IndexCount == first)
            {
                last.IndexCount += indices.Length;
                Commands[^1] = last;
                return;
            }
        }
        Commands.Add(new UiCommand { Kind = UiCommandKind.Triangles, Texture = texture, FirstIndex = first, IndexCount = indices.Length });
    }

    public void AddText(string text, Vector2 topLeft, float fontSize, FontStyle style, Color color) =>
        Commands.Add(new UiCommand { Kind = UiCommandKind.Text, Text = text, Position = topLeft, FontSize = fontSize, Style = style, Color = color });

    public void PushClip(Rect clip) => Commands.Add(new UiCommand { Kind = UiCommandKind.PushClip, Clip = clip });

    public void PopClip() => Commands.Add(new UiCommand { Kind = UiCommandKind.PopClip });
}
