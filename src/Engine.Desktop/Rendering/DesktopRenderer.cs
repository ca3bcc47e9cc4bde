/*
 * Turns cameras, renderers and UI lists into device draw calls. Render times the frame around
 * RenderFrame, which calls DrawCamera for cameras without a target texture and then hands the UI
 * to UiPainter; RenderCamera reaches the same DrawCamera for one camera. DrawCamera culls the
 * renderers, Collect and Make turn them into DrawItems, and CompareItems orders them. Large meshes
 * are drawn from their own buffers, while the rest go into _batch as world-space vertices until a
 * state change calls FlushBatch. The item list, the batch and the effect are shared, so cameras
 * must be drawn one at a time.
 */
using System.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using Quarnel.Engine.Desktop.Text;
using Quarnel.Engine.Rendering;
using Quarnel.Engine.UI;
using EngineCamera = Quarnel.Engine.Rendering.Camera;
using Matrix = Microsoft.Xna.Framework.Matrix;
using NVector3 = System.Numerics.Vector3;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Quarnel.Engine.Desktop.Rendering;

/// <summary>
/// Paints the engine's data with MonoGame: every enabled screen camera in depth order (clear, then its
/// renderers sorted by render queue with blended ones back to front, small things batched), then the
/// frame's UI draw lists in sort order, which it clears afterwards. Also draws a camera on demand into its
/// render texture and reads the pixels back.
/// </summary>
internal sealed class DesktopRenderer : IRenderBackend, ICameraRenderer, IDisposable
{
    /// <summary>Meshes with up to this many vertices and one sub-mesh are batched on the CPU.</summary>
    private const int SmallMeshVertexLimit = 1024;

    /// <summary>
    /// Colours are already multiplied by their alpha, so the source factor is One; SourceAlpha
    /// would apply the alpha a second time.
    /// </summary>
    private static readonly BlendState PremultipliedAdditive = new()
    {
        Name = "PremultipliedAdditive",
        ColorSourceBlend = Blend.One,
        AlphaSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One,
        AlphaDestinationBlend = Blend.One,
    };

    private static readonly BlendState DepthOnlyBlend = new() { Name = "DepthOnly", ColorWriteChannels = ColorWriteChannels.None };

    /// <summary>
    /// Both faces of a triangle are drawn, so a transform with a negative scale, which reverses the
    /// winding, does not make an object vanish.
    /// </summary>
    private static readonly RasterizerState NoCull = new() { CullMode = CullMode.None, MultiSampleAntiAlias = true };
    private static readonly RasterizerState NoCullScissor = new() { CullMode = CullMode.None, ScissorTestEnable = true, MultiSampleAntiAlias = true };

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly TextureCache _textures;
    private readonly MeshCache _meshes;
    private readonly DynamicBatch _batch = new();
    /// <summary>
    /// Refilled by each DrawCamera and kept between calls to reuse its storage.
    /// </summary>
    private readonly List<DrawItem> _items = new();
    private readonly UiPainter _ui;
    /// <summary>
    /// An entry is made the first time RenderCamera meets its texture and is kept until Dispose.
    /// </summary>
    private readonly Dictionary<RenderTexture, RenderTarget2D> _targets = new();
    private readonly Comparison<DrawItem> _compare = CompareItems;
    /// <summary>
    /// Texture and sampler of the open batch; null means that none is open. The blend and depth
    /// fields below are only meaningful while this is set.
    /// </summary>
    private GpuTexture? _batchTexture;
    private BlendKind _batchBlend;
    private bool _batchDepthWrite;
    private bool _batchDepthTest;
    private int _drawCalls;
    private int _triangles;
    /// <summary>
    /// View volume of the camera being drawn, kept here so that DrawLargeMesh can test single
    /// chunks against it.
    /// </summary>
    private FrustumPlanes _planes;

    public DesktopRenderer(GraphicsDevice device, FontLibrary? fonts)
    {
        _device = device;
        Fonts = fonts;
        _effect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = true, LightingEnabled = false, FogEnabled = false };
        _textures = new TextureCache(device, fonts);
        _meshes = new MeshCache(device);
        // The UI painter works with the same effect and texture cache, so DrawCamera sets its
        // matrices anew instead of counting on what the last pass left.
        _ui = new UiPainter(device, _effect, _textures, fonts);
        GpuTimer = new GpuTimer();
    }

    public FontLibrary? Fonts { get; }

    public GpuTimer GpuTimer { get; }

    /// <summary>Draw calls of the last finished <see cref="Render"/>.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Triangles of large meshes submitted in the last <see cref="Render"/> (after culling their chunks).</summary>
    public int LastLargeMeshTriangles { get; private set; }

    /// <summary>Milliseconds of our own drawing code in the last <see cref="Render"/> (without the driver's present).</summary>
    public double LastRenderMilliseconds { get; private set; }

    /// <summary>When set, frames are drawn into this target instead of the window (screenshots, tests).</summary>
    public RenderTarget2D? OverrideTarget { get; set; }

    /// <summary>Handed to the GPU timer with this frame's query.</summary>
    public object? FrameTag { get; set; }

    public void Render()
    {
        var start = Stopwatch.GetTimestamp();
        GpuTimer.Begin(FrameTag);
        try
        {
            RenderFrame();
        }
        finally
        {
            // Present must find the window bound, whatever happened while drawing.
            GpuTimer.End();
            _device.SetRenderTarget(null);
            // Cleared even after an exception, so the UI lists of a failed frame do not turn up
            // again in the next one.
            UiFrame.Clear();
        }
        // Reached only when drawing succeeded: after an exception the Last… figures still describe
        // the last frame that finished.
        _textures.EndFrame();
        _meshes.EndFrame();
        LastDrawCalls = _drawCalls;
        LastLargeMeshTriangles = _triangles;
        LastRenderMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private void RenderFrame()
    {
        _drawCalls = 0;
        _triangles = 0;
        // A null target means the window's back buffer.
        _device.SetRenderTarget(OverrideTarget);
        var (w, h) = OverrideTarget is { } t ? (t.Width, t.Height) : (_device.PresentationParameters.BackBufferWidth, _device.PresentationParameters.BackBufferHeight);
        _device.Viewport = new Viewport(0, 0, w, h);
        // The whole surface is cleared first, because cameras may cover only part of it or clear
        // nothing but depth.
        _device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer, XnaColor.Black, 1f, 0);
        var cameras = EngineCamera.AllCameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            // Cameras with a target texture are left to RenderCamera.
            if (cam.TargetTexture is null && cam.GameObjectOrNull is not null)
            {
                DrawCamera(cam, w, h);
            }
        }
        // DrawCamera leaves the viewport on its camera's rectangle, while the UI is laid over the
        // full surface.
        _device.Viewport = new Viewport(0, 0, w, h);
        UiFrame.SortForDrawing();
        _drawCalls += _ui.Paint(UiFrame.DrawLists, w, h);
    }

    /// <summary>
    /// Draws one camera at once, outside the normal frame. With a target texture, it renders into a
    /// cached GPU target, puts the previous targets back and copies the result into the texture's
    /// Pixels, which makes the CPU wait for the GPU.
    /// </summary>
    public void RenderCamera(EngineCamera camera)
    {
        var previous = _device.GetRenderTargets();
        // Without a target texture the camera draws into whatever is bound, sized by the current
        // viewport, and nothing is read back.
        if (camera.TargetTexture is not { } rt)
        {
            DrawCamera(camera, _device.Viewport.Width, _device.Viewport.Height);
            return;
        }
        if (!_targets.TryGetValue(rt, out var target))
        {
            // A setting of 1 means no multisampling, which the device expects as 0; 4 stays 4.
            var samples = rt.AntiAliasing > 1 ? rt.AntiAliasing : 0;
            // PreserveContents keeps the earlier picture when the target is bound again, which
            // matters for a camera that does not clear colour.
            target = new RenderTarget2D(_device, rt.Width, rt.Height, false, SurfaceFormat.Color, rt.DepthBits > 0 ? DepthFormat.Depth24 : DepthFormat.None, samples, RenderTargetUsage.PreserveContents);
            _targets[rt] = target;
        }
        _device.SetRenderTarget(target);
        _device.Viewport = new Viewport(0, 0, rt.Width, rt.Height);
        DrawCamera(camera, rt.Width, rt.Height);
        // Switching away from the target comes before the read: it resolves a multisampled target,
        // so GetData sees the finished picture.
        _device.SetRenderTargets(previous);
        ReadPixels(target, rt.Pixels, opaque: false);
    }

    /// <summary>Reads a target's pixels as straight-alpha RGBA rows, top to bottom.</summary>
    public static void ReadPixels(RenderTarget2D target, byte[] into, bool opaque)
    {
        // The caller's array must hold at least width × height × 4 bytes; a 2 × 2 target fills 16.
        var data = new XnaColor[target.Width * target.Height];
        target.GetData(data);
        for (var i = 0; i < data.Length; i++)
        {
            var c = data[i];
            int a = c.A;
            // At full alpha the premultiplied and the straight colour are equal, so no division is
            // needed. With opaque set, the colour is copied as it stands and alpha is forced to
            // 255.
            if (opaque || a == 255)
            {
                into[i * 4] = c.R;
                into[i * 4 + 1] = c.G;
                into[i * 4 + 2] = c.B;
                into[i * 4 + 3] = opaque ? (byte)255 : c.A;
            }
            else if (a == 0)
            {
                // Nothing can be divided by an alpha of zero, so the pixel becomes transparent
                // black.
                into[i * 4] = into[i * 4 + 1] = into[i * 4 + 2] = into[i * 4 + 3] = 0;
            }
            else
            {
                // Undoes the premultiplication: red 64 at alpha 128 gives 64 × 255 / 128 = 127.
                // Additive drawing can leave a colour above its alpha; red 200 at alpha 100 gives
                // 510, which the limit holds at 255 where the cast alone would wrap to 254.
                into[i * 4] = (byte)Math.Min(255, c.R * 255 / a);
                into[i * 4 + 1] = (byte)Math.Min(255, c.G * 255 / a);
                into[i * 4 + 2] = (byte)Math.Min(255, c.B * 255 / a);
                into[i * 4 + 3] = c.A;
            }
        }
    }

    /// <summary>
    /// Frees what this class created; the graphics device was passed in and stays with the caller.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in _targets.Values)
        {
            t.Dispose();
        }
        _targets.Clear();
        GpuTimer.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
        _effect.Dispose();
    }

    private void DrawCamera(EngineCamera cam, int targetWidth, int targetHeight)
    {
        var vr = cam.ViewportRect;
        // The camera's rectangle is in fractions of the target. On a 1280 wide target, X 0.75 and
        // Width 0.5 give a left edge of 960 and a width of min(320, 640) = 320, so the part past
        // the right edge is cut off. Width and height are kept to at least one pixel.
        var vx = (int)MathF.Round(Math.Clamp(vr.X, 0, 1) * targetWidth);
        var vy = (int)MathF.Round(Math.Clamp(vr.Y, 0, 1) * targetHeight);
        var vw = Math.Max(1, Math.Min(targetWidth - vx, (int)MathF.Round(vr.Width * targetWidth)));
        var vh = Math.Max(1, Math.Min(targetHeight - vy, (int)MathF.Round(vr.Height * targetHeight)));
        _device.Viewport = new Viewport(vx, vy, vw, vh);
        _device.RasterizerState = NoCull;
        // A value without a case clears nothing, so the camera paints over the colour and depth
        // already there. The sky needs only a depth clear, as its quad covers the viewport.
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                _device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer, MeshCache.Premultiply(cam.BackgroundColor), 1f, 0);
                break;
            case CameraClearFlags.Skybox:
                _device.Clear(ClearOptions.DepthBuffer, XnaColor.Black, 1f, 0);
                DrawSky(cam);
                break;
            case CameraClearFlags.Depth:
                _device.Clear(ClearOptions.DepthBuffer, XnaColor.Black, 1f, 0);
                break;
        }

        var view = ToXna(cam.WorldToCameraMatrix);
        var projection = ToXna(cam.ProjectionMatrix);
        var viewProjection = cam.ViewProjectionMatrix;
        var planes = FrustumPlanes.Create(viewProjection);
        _planes = planes;
        var camPos = cam.Transform.Position;
        var camForward = cam.Transform.Forward;
        var mask = cam.CullingMask;

        _items.Clear();
        var renderers = RendererRegistry.All;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // The mask holds one bit per layer: layer 3 is tested with 1 << 3 = 8. HasContent must
            // be checked here, because Collect and the append methods read the mesh or sprite
            // without a null test.
            if (r.GameObjectOrNull is not { } go || (mask & (1 << go.Layer)) == 0 || !r.HasContent)
            {
                continue;
            }
            var bounds = r.Bounds;
            if (!planes.Intersects(bounds))
            {
                continue;
            }
            // Measured to the centre of the bounds along the view direction, so objects side by
            // side at the same distance ahead get equal depths; it is negative behind the camera.
            var depth = NVector3.Dot(bounds.Center - camPos, camForward);
            Collect(r, depth);
        }
        // List.Sort does not keep the order of equal items, so CompareItems goes on to texture,
        // kind and instance id; otherwise overlapping objects could swap places between frames.
        _items.Sort(_compare);

        _effect.View = view;
        _effect.Projection = projection;
        _effect.World = Matrix.Identity;
        // Makes the first batched item below open a new batch, whatever the previous camera used
        // last.
        _batchTexture = null;
        foreach (var item in _items)
        {
            if (item.Kind == DrawKind.LargeMesh)
            {
                // What was batched so far sorts before this mesh, so it has to reach the device
                // first.
                FlushBatch();
                DrawLargeMesh(item);
                continue;
            }
            // Position and tint are baked into the batched vertices, so only a change of texture,
            // sampler, blend or depth state has to end the batch.
            if (_batchTexture is null || !ReferenceEquals(_batchTexture.Texture, item.Texture.Texture) || _batchTexture.Sampler != item.Texture.Sampler
                || _batchBlend != item.Blend || _batchDepthWrite != item.DepthWrite || _batchDepthTest != item.DepthTest)
            {
                FlushBatch();
                _batchTexture = item.Texture;
                _batchBlend = item.Blend;
                _batchDepthWrite = item.DepthWrite;
                _batchDepthTest = item.DepthTest;
            }
            switch (item.Kind)
            {
                case DrawKind.SmallMesh:
                    AppendMesh(item);
                    break;
                case DrawKind.Sprite:
                    AppendSprite(item);
                    break;
                case DrawKind.Particles:
                    AppendParticles(item, cam);
                    break;
            }
        }
        FlushBatch();
        // Fades the camera's picture towards its background by laying a veil over it. An
        // ImageAlpha of 0.25 gives a veil of alpha 0.75, leaving a quarter of the picture; from
        // 0.999 up the veil is skipped.
        if (cam.ImageAlpha < 0.999f)
        {
            var veil = MeshCache.Premultiply(cam.BackgroundColor with { A = 1f - Math.Clamp(cam.ImageAlpha, 0f, 1f) });
            DrawFullView(veil, veil, BlendKind.Alpha);
        }
    }

    /// <summary>
    /// Turns one visible renderer into draw items: one per usable sub-mesh, two where a depth
    /// prepass is needed, and one for a sprite or a particle system. Other renderer types add
    /// nothing.
    /// </summary>
    private void Collect(Renderer r, float depth)
    {
        switch (r)
        {
            case MeshRenderer mr:
            {
                var mesh = mr.Mesh!;
                // AppendMesh copies all the mesh's vertices for each item, so a mesh with several
                // sub-meshes would be copied repeatedly; it takes the buffered path, as dynamic
                // meshes do at any size.
                var small = mesh.VertexCount <= SmallMeshVertexLimit && mesh.SubMeshCount == 1 && !mesh.IsDynamic;
                for (var s = 0; s < mesh.SubMeshCount; s++)
                {
                    // Sub-meshes without a material stop here, which is why the mesh drawing
                    // methods can use item.Material unchecked.
                    if (mesh.GetTriangles(s).Length == 0 || mr.MaterialFor(s) is not { } mat)
                    {
                        continue;
                    }
                    var item = Make(r, small ? DrawKind.SmallMesh : DrawKind.LargeMesh, s, mat, mat.MainTexture, depth, forceBlend: false);
                    // The depth pass is a copy one queue lower, so at queue 3000 it sorts at 2999.
                    // The colour pass then only tests depth, and just the nearest surface passes,
                    // so the object's own back parts do not show through.
                    if (mat.DepthPrepass && item.IsBlended)
                    {
                        // The depth of the whole object goes down before any of its colour.
                        _items.Add(item with { Blend = BlendKind.DepthOnly, DepthWrite = true, DepthTest = true, Queue = item.Queue - 1 });
                        item.DepthWrite = false;
                    }
                    _items.Add(item);
                }
                break;
            }
            case SpriteRenderer sr:
                // Sprites and particles force blending, because their textures usually have
                // transparent edges even when the material is opaque or missing.
                _items.Add(Make(r, DrawKind.Sprite, 0, sr.Material, sr.Sprite!.Texture, depth, forceBlend: true));
                break;
            case ParticleSystem ps:
                _items.Add(Make(r, DrawKind.Particles, 0, ps.Material, ps.Material?.MainTexture ?? ParticleSystem.DefaultTexture, depth, forceBlend: true));
                break;
        }
    }

    /// <summary>
    /// Settles an item's blend, queue and depth use from its material, with defaults for a missing
    /// one.
    /// </summary>
    private DrawItem Make(Renderer r, DrawKind kind, int subMesh, Material? mat, Quarnel.Engine.Rendering.Texture2D? texture, float depth, bool forceBlend)
    {
        var blend = mat?.Blend switch
        {
            BlendMode.Additive => BlendKind.Additive,
            BlendMode.Alpha => BlendKind.Alpha,
            _ => forceBlend || (mat?.IsBlended ?? true) ? BlendKind.Alpha : BlendKind.Opaque,
        };
        var queue = mat?.RenderQueue ?? RenderQueue.Transparent;
        // A sprite or particle system with an opaque material is lifted to at least the
        // transparent queue. Left among the solid objects, it could be painted over by something
        // behind it that is drawn later. A queue of AlphaTest or above is kept as set.
        if (mat is null || (forceBlend && mat.Blend == BlendMode.Opaque && queue < RenderQueue.AlphaTest))
        {
            queue = Math.Max(queue, RenderQueue.Transparent);
        }
        // Opaque items write depth unless the material says otherwise; blended ones write it only
        // when ZWrite asks for it, so they do not hide blended things drawn after them.
        return new DrawItem
        {
            Renderer = r,
            Kind = kind,
            SubMesh = subMesh,
            Material = mat,
            Texture = _textures.Get(texture),
            Blend = blend,
            DepthWrite = blend == BlendKind.Opaque ? mat?.WritesDepth ?? true : mat?.ZWrite ?? false,
            DepthTest = mat?.DepthTest ?? true,
            Queue = queue,
            Order = r.SortingOrder,
            Depth = depth,
        };
    }

    /// <summary>
    /// Orders by queue, then opaque before blended, then sorting order. Blended items are ordered
    /// by depth next, and texture, kind and instance id come last.
    /// </summary>
    private static int CompareItems(DrawItem a, DrawItem b)
    {
        var c = a.Queue.CompareTo(b.Queue);
        if (c != 0)
        {
            return c;
        }
        // False sorts before true, so solid items lead within a queue. DepthOnly counts as blended
        // here.
        c = a.IsBlended.CompareTo(b.IsBlended);
        if (c != 0)
        {
            return c;
        }
        c = a.Order.CompareTo(b.Order);
        if (c != 0)
        {
            return c;
        }
        // Both items have the same IsBlended by now, so testing one is enough. The operands are
        // swapped to put the farther first: depth 10 comes before depth 4. Opaque items skip this,
        // as the depth buffer sorts them out, and are grouped by texture for larger batches.
        if (a.IsBlended)
        {
            c = b.Depth.CompareTo(a.Depth);
            if (c != 0)
            {
                return c;
            }
        }
        c = a.Texture.Id.CompareTo(b.Texture.Id);
        if (c != 0)
        {
            return c;
        }
        c = a.Kind.CompareTo(b.Kind);
        return c != 0 ? c : a.Renderer.InstanceId.CompareTo(b.Renderer.InstanceId);
    }

    /// <summary>
    /// Sets the device states and applies the effect. World, DiffuseColor and Alpha must be set
    /// before the call, since Apply hands the effect's parameters to the device.
    /// </summary>
    private void ApplyStates(BlendKind blend, bool depthWrite, bool depthTest, GpuTexture texture)
    {
        _device.BlendState = blend switch
        {
            BlendKind.Opaque => BlendState.Opaque,
            BlendKind.Additive => PremultipliedAdditive,
            BlendKind.DepthOnly => DepthOnlyBlend,
            _ => BlendState.AlphaBlend,
        };
        // With the depth test off nothing is written either, even when depthWrite is true, because
        // DepthStencilState.None turns off the whole depth buffer.
        _device.DepthStencilState = !depthTest ? DepthStencilState.None : depthWrite ? DepthStencilState.Default : DepthStencilState.DepthRead;
        _device.RasterizerState = NoCull;
        _effect.Texture = texture.Texture;
        _effect.CurrentTechnique.Passes[0].Apply();
        _device.SamplerStates[0] = texture.Sampler;
    }

    private void FlushBatch()
    {
        if (_batchTexture is null || _batch.IsEmpty)
        {
            _batch.Clear();
            return;
        }
        // Batched vertices already carry world positions and final colours, so the effect must add
        // neither a transform nor a tint.
        _effect.World = Matrix.Identity;
        _effect.DiffuseColor = XnaVector3.One;
        _effect.Alpha = 1f;
        ApplyStates(_batchBlend, _batchDepthWrite, _batchDepthTest, _batchTexture);
        if (_batch.Draw(_device))
        {
            _drawCalls++;
        }
    }

    private void DrawLargeMesh(in DrawItem item)
    {
        var mr = (MeshRenderer)item.Renderer;
        var mesh = mr.Mesh!;
        var mat = item.Material!;
        // The texture offset and scale are part of the cache request, because the buffers are
        // built for one coordinate layout.
        var gpu = _meshes.Get(mesh, new UvLayout(mr.UseSecondUv, mat.MainTextureOffset, mat.MainTextureScale));
        var color = mat.EffectiveColor;
        _effect.World = ToXna(mr.Transform.WorldMatrix);
        // The colour is passed without premultiplying: BasicEffect multiplies DiffuseColor by
        // Alpha itself.
        _effect.DiffuseColor = new XnaVector3(color.R, color.G, color.B);
        _effect.Alpha = Math.Clamp(color.A, 0f, 1f);
        ApplyStates(item.Blend, item.DepthWrite, item.DepthTest, item.Texture);
        _device.SetVertexBuffer(gpu.Vertices);
        _device.Indices = gpu.Indices;
        // Draw only the runs of chunks inside the view: a level's terrain is mostly off screen.
        var chunks = gpu.ChunkBounds[item.SubMesh];
        var start = gpu.SubMeshStart[item.SubMesh];
        var count = gpu.SubMeshCount[item.SubMesh];
        var world = mr.Transform.WorldMatrix;
        var runStart = -1;
        // Joins neighbouring visible chunks into one draw call. The loop goes one step past the
        // end, where visible is false, to close a run that reaches the last chunk. With five
        // chunks and 1, 2 and 4 visible, it draws 1–2 at c = 3 and 4 at c = 5.
        for (var c = 0; c <= chunks.Length; c++)
        {
            // A single chunk is not tested, since DrawCamera has already checked the renderer's
            // bounds.
            var visible = c < chunks.Length && (chunks.Length == 1 || _planes.Intersects(chunks[c].Transformed(world)));
            if (visible && runStart < 0)
            {
                runStart = c;
            }
            else if (!visible && runStart >= 0)
            {
                var first = runStart * MeshCache.ChunkIndices;
                // The last chunk may be partly filled, so its end is held to the sub-mesh's index
                // count. If a chunk had 3000 indices and the sub-mesh 7500, chunks 1–2 would run
                // from 3000 to min(7500, 9000), which is 1500 triangles.
                var last = Math.Min(count, c * MeshCache.ChunkIndices);
                _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, start + first, (last - first) / 3);
                _drawCalls++;
                _triangles += (last - first) / 3;
                runStart = -1;
            }
        }
        _effect.World = Matrix.Identity;
    }

    /// <summary>
    /// Copies a small mesh into the batch, doing on the CPU the transform and tint that
    /// DrawLargeMesh leaves to the effect.
    /// </summary>
    private void AppendMesh(in DrawItem item)
    {
        var mr = (MeshRenderer)item.Renderer;
        var mesh = mr.Mesh!;
        var mat = item.Material!;
        var tint = mat.EffectiveColor;
        var layout = new UvLayout(mr.UseSecondUv, mat.MainTextureOffset, mat.MainTextureScale);
        var world = mr.Transform.WorldMatrix;
        var tris = mesh.GetTriangles(item.SubMesh);
        var uvScale = item.Texture.UvScale;
        var first = _batch.Reserve(mesh.VertexCount, tris.Length, out var verts, out var indices);
        var colors = mesh.Colors;
        for (var i = 0; i < verts.Length; i++)
        {
            var v = MeshCache.Vertex(mesh, i, layout);
            var p = NVector3.Transform(mesh.Vertices[i], world);
            v.Position = new XnaVector3(p.X, p.Y, p.Z);
            // Vertices beyond the end of the colour array, or all of them when it is empty, take
            // the plain tint.
            var c = i < colors.Length ? colors[i] * tint : tint;
            v.Color = MeshCache.Premultiply(c);
            v.TextureCoordinate = v.TextureCoordinate * new XnaVector2(uvScale.X, uvScale.Y) + new XnaVector2(item.Texture.UvOffset.X, item.Texture.UvOffset.Y);
            verts[i] = v;
        }
        for (var i = 0; i < tris.Length; i++)
        {
            // Mesh indices count from the mesh's own first vertex, so they are shifted to its
            // place in the batch: with first at 40, index 2 becomes 42.
            indices[i] = first + tris[i];
        }
    }

    private void AppendSprite(in DrawItem item)
    {
        var sr = (SpriteRenderer)item.Renderer;
        var sprite = sr.Sprite!;
        var b = sr.LocalBounds;
        var world = sr.Transform.WorldMatrix;
        var (uvMin, uvMax) = sprite.Uv;
        // Sprite coordinates count upwards, so a uvMin.Y of 0.25 becomes a v0 of 0.75.
        float u0 = uvMin.X, u1 = uvMax.X, v0 = 1f - uvMin.Y, v1 = 1f - uvMax.Y; // v0 bottom, v1 top (texture rows go down)
        // Flipping swaps texture coordinates and leaves the corners alone, so the sprite keeps its
        // place and its bounds.
        if (sr.FlipX)
        {
            (u0, u1) = (u1, u0);
        }
        if (sr.FlipY)
        {
            (v0, v1) = (v1, v0);
        }
        var tint = sr.Color * (item.Material?.EffectiveColor ?? Color.White);
        var color = MeshCache.Premultiply(tint);
        var min = b.Min;
        var max = b.Max;
        // The corners go round from bottom left to bottom right, top right and top left, each
        // paired with its texture coordinate.
        _batch.AddQuad(
            new VertexPositionColorTexture(Xna(NVector3.Transform(new NVector3(min.X, min.Y, 0), world)), color, new XnaVector2(u0, v0)),
            new VertexPositionColorTexture(Xna(NVector3.Transform(new NVector3(max.X, min.Y, 0), world)), color, new XnaVector2(u1, v0)),
            new VertexPositionColorTexture(Xna(NVector3.Transform(new NVector3(max.X, max.Y, 0), world)), color, new XnaVector2(u1, v1)),
            new VertexPositionColorTexture(Xna(NVector3.Transform(new NVector3(min.X, max.Y, 0), world)), color, new XnaVector2(u0, v1)));
    }

    /// <summary>
    /// Adds one quad per particle, spanned by the camera's right and up axes so that it faces the
    /// view.
    /// </summary>
    private void AppendParticles(in DrawItem item, EngineCamera cam)
    {
        var ps = (ParticleSystem)item.Renderer;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var local = ps.SimulationSpace == ParticleSimulationSpace.Local;
        var world = ps.Transform.WorldMatrix;
        var tint = ps.Material?.EffectiveColor ?? Color.White;
        foreach (ref readonly var p in ps.Particles)
        {
            // Only the centre goes through the system's transform; the size and rotation of the
            // quad do not follow it.
            var center = local ? NVector3.Transform(p.Position, world) : p.Position;
            var half = ps.SizeOf(p) * 0.5f;
            var rad = p.Rotation * Mathf.Deg2Rad;
            var (sin, cos) = MathF.SinCos(rad);
            // Turns the camera's axes by the particle's angle and scales them to half its size. At
            // 90 degrees, ax becomes up and ay becomes minus right, a quarter turn.
            var ax = (right * cos + up * sin) * half;
            var ay = (up * cos - right * sin) * half;
            var color = MeshCache.Premultiply(ps.ColorOf(p) * tint);
            _batch.AddQuad(
                new VertexPositionColorTexture(Xna(center - ax - ay), color, new XnaVector2(0, 1)),
                new VertexPositionColorTexture(Xna(center + ax - ay), color, new XnaVector2(1, 1)),
                new VertexPositionColorTexture(Xna(center + ax + ay), color, new XnaVector2(1, 0)),
                new VertexPositionColorTexture(Xna(center - ax + ay), color, new XnaVector2(0, 0)));
        }
    }

    private void DrawSky(EngineCamera cam) =>
        DrawFullView(MeshCache.Premultiply(cam.SkyTopColor), MeshCache.Premultiply(cam.BackgroundColor), BlendKind.Opaque);

    /// <summary>A quad over the whole viewport, with a vertical colour ramp, no depth.</summary>
    private void DrawFullView(XnaColor top, XnaColor bottom, BlendKind blend)
    {
        // The matrices are saved and put back at the end, so the caller's view and projection
        // outlast the quad.
        var view = _effect.View;
        var projection = _effect.Projection;
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        _effect.Projection = Matrix.Identity;
        _effect.DiffuseColor = XnaVector3.One;
        _effect.Alpha = 1f;
        var white = _textures.Get(null);
        ApplyStates(blend, false, false, white);
        // Drops whatever is in the batch, so pending items must be flushed before this method is
        // called, as DrawCamera does before the veil.
        _batch.Clear();
        // With identity matrices these are clip-space corners, where −1 to 1 spans the viewport; z
        // 0.5 lies between the near and far planes.
        _batch.AddQuad(
            new VertexPositionColorTexture(new XnaVector3(-1, -1, 0.5f), bottom, XnaVector2.Zero),
            new VertexPositionColorTexture(new XnaVector3(1, -1, 0.5f), bottom, XnaVector2.Zero),
            new VertexPositionColorTexture(new XnaVector3(1, 1, 0.5f), top, XnaVector2.Zero),
            new VertexPositionColorTexture(new XnaVector3(-1, 1, 0.5f), top, XnaVector2.Zero));
        if (_batch.Draw(_device))
        {
            _drawCalls++;
        }
        _effect.View = view;
        _effect.Projection = projection;
    }

    private static XnaVector3 Xna(NVector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Both types store the matrix in the same row layout, so the fields are copied without
    /// transposing.
    /// </summary>
    internal static Matrix ToXna(System.Numerics.Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);
}
