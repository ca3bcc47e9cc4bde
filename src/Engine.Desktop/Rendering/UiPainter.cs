/*
 * Turns UI draw lists into triangle batches on the graphics device. Paint sets the effect up for
 * pixel coordinates, then walks the commands of each list: triangles go through AddTriangles, and
 * text goes to the font, which calls back into DrawQuad. Both paths pick their texture with Use
 * and append to the same batch. Queued vertices are drawn with the state in force when Flush runs,
 * so a change of texture, sampler or clip has to flush first. The clip stack starts empty for each
 * list.
 */
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using Quarnel.Engine.Desktop.Text;
using Quarnel.Engine.UI;
using Matrix = Microsoft.Xna.Framework.Matrix;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Quarnel.Engine.Desktop.Rendering;

/// <summary>
/// Draws UI draw lists in screen pixels. Triangles and text share one batch while the texture stays the
/// same; small UI textures and glyphs live in the same atlas page, so a screen of panels, icons and labels
/// is a handful of draws. Clip rectangles become scissor rectangles (nested ones intersect).
/// </summary>
internal sealed class UiPainter : IFontStashRenderer2
{
    /// <summary>
    /// Culling is off in both states, so triangles show whichever way they wind.
    /// </summary>
    private static readonly RasterizerState Plain = new() { CullMode = CullMode.None };
    private static readonly RasterizerState Clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly TextureCache _textures;
    private readonly FontLibrary? _fonts;
    private readonly DynamicBatch _batch = new();
    private readonly Stack<XnaRectangle> _clips = new();
    /// <summary>
    /// Texture and sampler that the queued vertices need; null until the first call to Use.
    /// </summary>
    private XnaTexture? _texture;
    private SamplerState _sampler = SamplerState.LinearClamp;
    private int _drawCalls;
    /// <summary>
    /// True while the current clip has no area. Drawing commands are then skipped, because
    /// ApplyClip leaves the old scissor rectangle on the device and that would let them through.
    /// </summary>
    private bool _clipEmpty;

    public UiPainter(GraphicsDevice device, BasicEffect effect, TextureCache textures, FontLibrary? fonts)
    {
        _device = device;
        _effect = effect;
        _textures = textures;
        _fonts = fonts;
    }

    public GraphicsDevice GraphicsDevice => _device;

    /// <summary>Draws the lists (already in order) and returns the number of draw calls.</summary>
    public int Paint(IReadOnlyList<UiDrawList> lists, int width, int height)
    {
        _drawCalls = 0;
        if (lists.Count == 0)
        {
            return 0;
        }
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        // Top is 0 and bottom is the height, so y grows downwards and vertex positions are plain
        // pixels: at 800 by 600, (0, 0) is the top left corner and (800, 600) the bottom right.
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        _effect.DiffuseColor = XnaVector3.One;
        _effect.Alpha = 1f;
        var full = new XnaRectangle(0, 0, width, height);
        _device.ScissorRectangle = full;
        foreach (var list in lists)
        {
            _clips.Clear();
            _clipEmpty = false;
            _device.ScissorRectangle = full;
            foreach (var cmd in list.Commands)
            {
                switch (cmd.Kind)
                {
                    case UiCommandKind.Triangles:
                        if (!_clipEmpty)
                        {
                            AddTriangles(list, cmd);
                        }
                        break;
                    case UiCommandKind.Text:
                        if (!_clipEmpty && _fonts is not null && !string.IsNullOrEmpty(cmd.Text) && cmd.Color.A > 0)
                        {
                            var font = _fonts.Get(cmd.FontSize, cmd.Style);
                            // Whole-pixel positions keep glyph texels lined up with the screen
                            // under linear sampling; 10.4 is drawn at 10.
                            font.DrawText(this, cmd.Text, new XnaVector2(MathF.Round(cmd.Position.X), MathF.Round(cmd.Position.Y)), MeshCache.Premultiply(cmd.Color));
                        }
                        break;
                    case UiCommandKind.PushClip:
                    {
                        // What is queued belongs to the previous clip, and Flush reads both the
                        // scissor rectangle and the stack, so it must run before either changes.
                        Flush();
                        var outer = _clips.Count > 0 ? _clips.Peek() : full;
                        var r = cmd.Clip;
                        // Edges round outwards so that partly covered pixels stay visible: x from
                        // 10.3 to 20.2 starts at 10 and is 21 - 10 = 11 wide.
                        var x0 = (int)MathF.Floor(r.X);
                        var y0 = (int)MathF.Floor(r.Y);
                        var rect = new XnaRectangle(x0, y0, (int)MathF.Ceiling(r.XMax) - x0, (int)MathF.Ceiling(r.YMax) - y0);
                        var clip = XnaRectangle.Intersect(outer, rect);
                        // The stored rectangle already includes the outer clips, so Peek alone
                        // gives the full restriction. Inside an empty clip, nested ones stay empty
                        // too.
                        _clips.Push(clip);
                        ApplyClip(clip);
                        break;
                    }
                    case UiCommandKind.PopClip:
                        Flush();
                        // A pop without a matching push is harmless: the stack stays empty and the
                        // full area applies.
                        if (_clips.Count > 0)
                        {
                            _clips.Pop();
                        }
                        ApplyClip(_clips.Count > 0 ? _clips.Peek() : full);
                        break;
                }
            }
            // Draws the rest of this list before the next one resets the clips and the scissor
            // rectangle.
            Flush();
        }
        _device.RasterizerState = Plain;
        _device.ScissorRectangle = full;
        return _drawCalls;
    }

    /// <summary>FontStashSharp hands every glyph quad here.</summary>
    public void DrawQuad(XnaTexture texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Use(texture, SamplerState.LinearClamp);
        // The parameters arrive row by row, while AddQuad is given the corners in order around the
        // quad.
        _batch.AddQuad(topLeft, topRight, bottomRight, bottomLeft);
    }

    private void AddTriangles(UiDrawList list, in UiCommand cmd)
    {
        var gpu = _textures.GetForUi(cmd.Texture);
        // Must come before Reserve: a texture change flushes the batch, which would otherwise draw
        // the reserved vertices before they are filled.
        Use(gpu.Texture, gpu.Sampler);
        var count = cmd.IndexCount;
        if (count <= 0)
        {
            return;
        }
        // Takes one vertex per index, so shared corners are copied: a quad with 6 indices uses 6
        // vertices. The new indices count from the start of the batch, hence the added first.
        var first = _batch.Reserve(count, count, out var verts, out var indices);
        var src = list.Vertices;
        var idx = list.Indices;
        var scale = gpu.UvScale;
        var offset = gpu.UvOffset;
        var clampUv = gpu.InAtlas;
        for (var k = 0; k < count; k++)
        {
            var i = idx[cmd.FirstIndex + k];
            // The cast turns a negative index into a huge number (-1 becomes 4294967295), so one
            // comparison covers both ends.
            if ((uint)i >= (uint)src.Count)
            {
                // A bad index draws nothing rather than garbage.
                verts[k] = default;
                indices[k] = first + k;
                continue;
            }
            var v = src[i];
            var uv = v.Uv;
            if (clampUv)
            {
                // Coordinates outside 0 to 1 would sample neighbouring images on the shared page,
                // so atlas images cannot tile. Textures of their own keep the raw values.
                uv = System.Numerics.Vector2.Clamp(uv, System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);
            }
            // Scale and offset map the image's own range onto its place in the texture: u 0.5 with
            // scale 0.25 and offset 0.5 becomes 0.625.
            verts[k] = new VertexPositionColorTexture(new XnaVector3(v.Position.X, v.Position.Y, 0), MeshCache.Premultiply(v.Color), new XnaVector2(uv.X * scale.X + offset.X, uv.Y * scale.Y + offset.Y));
            indices[k] = first + k;
        }
    }

    private void Use(XnaTexture texture, SamplerState sampler)
    {
        if (ReferenceEquals(texture, _texture) && ReferenceEquals(sampler, _sampler))
        {
            return;
        }
        Flush();
        _texture = texture;
        _sampler = sampler;
    }

    private void ApplyClip(XnaRectangle clip)
    {
        _clipEmpty = clip.Width <= 0 || clip.Height <= 0;
        if (!_clipEmpty)
        {
            _device.ScissorRectangle = clip;
        }
    }

    private void Flush()
    {
        if (_batch.IsEmpty || _texture is null)
        {
            _batch.Clear();
            return;
        }
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _clips.Count > 0 ? Clipped : Plain;
        _effect.Texture = _texture;
        // Apply passes the effect's values to the device, so the texture has to be set before it.
        _effect.CurrentTechnique.Passes[0].Apply();
        _device.SamplerStates[0] = _sampler;
        if (_batch.Draw(_device))
        {
            _drawCalls++;
        }
    }
}
