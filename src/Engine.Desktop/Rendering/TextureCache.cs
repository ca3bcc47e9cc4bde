/*
 * Supplies GPU textures for engine textures, converting pixels to premultiplied alpha and
 * uploading again when a texture's version changes. Get serves world drawing with a separate
 * texture each, while GetForUi first tries to place the image in the font atlas and otherwise
 * falls back to Get. Both remember their answer in tables that hold the engine texture weakly.
 * Textures made by Create are also listed in _owned, from which EndFrame and Dispose release them;
 * the atlas page is never disposed here.
 */
using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quarnel.Engine.Desktop.Text;
using EngineTexture = Quarnel.Engine.Rendering.Texture2D;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Quarnel.Engine.Desktop.Rendering;

/// <summary>
/// Uploads engine textures (straight alpha) as premultiplied GPU textures, again whenever their version
/// changes. Small clamped textures used by the UI also get a copy in the font atlas page, so UI images and
/// text draw together. GPU copies of textures the game dropped are released every few seconds.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>UI textures up to this size (pixels per side) go into the atlas.</summary>
    private const int MaxAtlasSide = 256;
    private const int SweepIntervalFrames = 300;

    /// <summary>Share of the atlas page UI images may take, so glyphs always keep room (regions are never given back).</summary>
    private const float AtlasShareForImages = 0.35f;

    private readonly GraphicsDevice _device;
    private readonly FontLibrary? _fonts;
    private readonly ConditionalWeakTable<EngineTexture, GpuTexture> _world = new();
    /// <summary>
    /// An entry is either a description of a place in the atlas or the very object stored in
    /// _world, so an upload through Get refreshes both tables.
    /// </summary>
    private readonly ConditionalWeakTable<EngineTexture, GpuTexture> _ui = new();
    private readonly List<(WeakReference<EngineTexture> Source, GpuTexture Gpu)> _owned = new();
    /// <summary>
    /// Starts at 1 because 0 is the shared id of entries on the atlas page, which lets them sort
    /// together.
    /// </summary>
    private int _nextId = 1;
    private int _framesSinceSweep;
    /// <summary>
    /// Includes the borders and only ever goes up, in step with regions not being given back.
    /// </summary>
    private long _atlasPixelsUsed;

    public TextureCache(GraphicsDevice device, FontLibrary? fonts)
    {
        _device = device;
        _fonts = fonts;
    }

    /// <summary>
    /// Counts full uploads and atlas writes alike; a texture with its mip levels counts once.
    /// </summary>
    public int UploadCount { get; private set; }

    /// <summary>The GPU texture for drawing in the world (null draws white).</summary>
    public GpuTexture Get(EngineTexture? texture)
    {
        texture ??= EngineTexture.White;
        if (_world.TryGetValue(texture, out var gpu))
        {
            if (gpu.Version != texture.Version)
            {
                Upload(texture, gpu);
            }
            return gpu;
        }
        gpu = Create(texture);
        _world.Add(texture, gpu);
        return gpu;
    }

    /// <summary>The GPU texture for UI drawing: an atlas region when the texture fits, else its own.</summary>
    public GpuTexture GetForUi(EngineTexture? texture)
    {
        texture ??= EngineTexture.White;
        if (_ui.TryGetValue(texture, out var gpu))
        {
            if (gpu.Version != texture.Version)
            {
                // Atlas images are rewritten in their existing region, so their coordinates stay
                // valid. Other entries go through Get, which uploads if its own copy is out of
                // date.
                if (gpu.InAtlas)
                {
                    WriteAtlasRegion(texture, gpu);
                }
                else
                {
                    return Get(texture);
                }
            }
            return gpu;
        }
        // The choice is made once per texture: an image refused by the atlas keeps its own texture
        // and is not tried again on later calls.
        gpu = TryPlaceInAtlas(texture) ?? Get(texture);
        _ui.Add(texture, gpu);
        return gpu;
    }

    /// <summary>Called once per frame: releases GPU textures whose engine texture is gone.</summary>
    public void EndFrame()
    {
        if (++_framesSinceSweep < SweepIntervalFrames)
        {
            return;
        }
        _framesSinceSweep = 0;
        // Goes from the end so that removal leaves the indices still to visit unchanged.
        for (var i = _owned.Count - 1; i >= 0; i--)
        {
            if (!_owned[i].Source.TryGetTarget(out _))
            {
                _owned[i].Gpu.Texture.Dispose();
                _owned.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        foreach (var (_, gpu) in _owned)
        {
            gpu.Texture.Dispose();
        }
        _owned.Clear();
    }

    private GpuTexture Create(EngineTexture texture)
    {
        // Mip levels are made for repeating textures of at least 4×4 pixels; others have a single
        // level, so the loop in Upload does not run for them.
        var mips = texture.Wrap == Quarnel.Engine.Rendering.WrapMode.Repeat && texture.Width >= 4 && texture.Height >= 4;
        var gpu = new GpuTexture
        {
            Texture = new XnaTexture(_device, texture.Width, texture.Height, mips, SurfaceFormat.Color),
            Version = -1,
            Sampler = SamplerFor(texture),
            OwnsTexture = true,
            Id = _nextId++,
        };
        // The version of -1 set above is replaced here by the texture's real one, and the entry
        // joins _owned only once the upload has succeeded.
        Upload(texture, gpu);
        _owned.Add((new WeakReference<EngineTexture>(texture), gpu));
        return gpu;
    }

    private void Upload(EngineTexture texture, GpuTexture gpu)
    {
        var data = Premultiplied(texture.Pixels);
        gpu.Texture.SetData(0, null, data, 0, data.Length);
        var w = texture.Width;
        var h = texture.Height;
        // Each level is shrunk from the one before, so data, w and h carry over: 8×4 gives 4×2,
        // 2×1 and 1×1.
        for (var level = 1; level < gpu.Texture.LevelCount; level++)
        {
            (data, w, h) = HalfSize(data, w, h);
            gpu.Texture.SetData(level, null, data, 0, data.Length);
        }
        gpu.Version = texture.Version;
        // Read again on each upload, so a changed filter or wrap mode takes effect together with
        // the next new version.
        gpu.Sampler = SamplerFor(texture);
        UploadCount++;
    }

    /// <summary>
    /// Returns null whenever the image cannot go on the page, and the caller then uses a texture of
    /// its own. Repeating textures are refused because wrapped coordinates would run into
    /// neighbouring images.
    /// </summary>
    private GpuTexture? TryPlaceInAtlas(EngineTexture texture)
    {
        if (_fonts is null || texture.Wrap != Quarnel.Engine.Rendering.WrapMode.Clamp || texture.Width > MaxAtlasSide || texture.Height > MaxAtlasSide)
        {
            return null;
        }
        // White needs no region: a scale of zero sends every coordinate to the one white point the
        // font page already has. InAtlas stays false so that this entry never leads to a write on
        // the page.
        if (ReferenceEquals(texture, EngineTexture.White))
        {
            var uv = FontLibrary.WhiteUv;
            return new GpuTexture { Texture = _fonts.AtlasTexture, Version = texture.Version, Sampler = SamplerState.LinearClamp, UvOffset = uv, UvScale = Vector2.Zero, Id = 0 };
        }
        // Counts the border, so a 64×64 image uses 66 × 66 = 4356 pixels of the share.
        var area = (long)(texture.Width + 2) * (texture.Height + 2);
        if (_atlasPixelsUsed + area > (long)(AtlasShareForImages * FontLibrary.AtlasSize * FontLibrary.AtlasSize))
        {
            return null;
        }
        var atlas = _fonts.CurrentAtlas;
        // The region is reserved in CurrentAtlas but drawn from AtlasTexture, so both must be the
        // same page or the coordinates would point into the wrong one.
        if (!ReferenceEquals(atlas.Texture, _fonts.AtlasTexture))
        {
            return null;
        }
        // One pixel of border on each side, copied from the edge, so filtering never reads a neighbour.
        var x = 0;
        var y = 0;
        if (!atlas.AddRect(texture.Width + 2, texture.Height + 2, ref x, ref y))
        {
            return null;
        }
        _atlasPixelsUsed += area;
        // The region includes the border while the coordinates skip it: a 32×32 image placed at
        // (10, 20) has a 34×34 region, but its coordinates start at pixel (11, 21) and span 32.
        var gpu = new GpuTexture
        {
            Texture = _fonts.AtlasTexture,
            Version = -1,
            Sampler = texture.Filter == Quarnel.Engine.Rendering.FilterMode.Point ? SamplerState.PointClamp : SamplerState.LinearClamp,
            InAtlas = true,
            AtlasRegion = new Rectangle(x, y, texture.Width + 2, texture.Height + 2),
            UvOffset = new Vector2((x + 1f) / FontLibrary.AtlasSize, (y + 1f) / FontLibrary.AtlasSize),
            UvScale = new Vector2((float)texture.Width / FontLibrary.AtlasSize, (float)texture.Height / FontLibrary.AtlasSize),
            Id = 0,
        };
        WriteAtlasRegion(texture, gpu);
        return gpu;
    }

    /// <summary>
    /// The texture must still have the size it was placed with, because the region was fixed then
    /// and the data has to fill it exactly.
    /// </summary>
    private void WriteAtlasRegion(EngineTexture texture, GpuTexture gpu)
    {
        var w = texture.Width;
        var h = texture.Height;
        var src = Premultiplied(texture.Pixels);
        var padded = new XnaColor[(w + 2) * (h + 2)];
        for (var y = 0; y < h + 2; y++)
        {
            // Clamping repeats the edge pixels into the border: for a height of 3, rows 0 to 4
            // read source rows 0, 0, 1, 2, 2. Columns work the same way.
            var sy = Math.Clamp(y - 1, 0, h - 1);
            for (var x = 0; x < w + 2; x++)
            {
                padded[y * (w + 2) + x] = src[sy * w + Math.Clamp(x - 1, 0, w - 1)];
            }
        }
        gpu.Texture.SetData(0, gpu.AtlasRegion, padded, 0, padded.Length);
        gpu.Version = texture.Version;
        UploadCount++;
    }

    /// <summary>
    /// Any filter other than Point samples linearly, and any wrap mode other than Repeat clamps.
    /// </summary>
    private static SamplerState SamplerFor(EngineTexture t) => (t.Filter, t.Wrap) switch
    {
        (Quarnel.Engine.Rendering.FilterMode.Point, Quarnel.Engine.Rendering.WrapMode.Repeat) => SamplerState.PointWrap,
        (Quarnel.Engine.Rendering.FilterMode.Point, _) => SamplerState.PointClamp,
        (_, Quarnel.Engine.Rendering.WrapMode.Repeat) => SamplerState.LinearWrap,
        _ => SamplerState.LinearClamp,
    };

    internal static XnaColor[] Premultiplied(byte[] rgba)
    {
        var result = new XnaColor[rgba.Length / 4];
        for (var i = 0; i < result.Length; i++)
        {
            int a = rgba[i * 4 + 3];
            // Adding 127 rounds to the nearest value where plain division would cut off: 200 at
            // alpha 127 gives 25527 / 255 = 100, not 99.
            result[i] = new XnaColor((byte)((rgba[i * 4] * a + 127) / 255), (byte)((rgba[i * 4 + 1] * a + 127) / 255), (byte)((rgba[i * 4 + 2] * a + 127) / 255), (byte)a);
        }
        return result;
    }

    /// <summary>
    /// Averages blocks of 2×2 pixels. Because the colours are already premultiplied, transparent
    /// pixels do not bleed their colour into the result.
    /// </summary>
    private static (XnaColor[] Data, int Width, int Height) HalfSize(XnaColor[] src, int w, int h)
    {
        var nw = Math.Max(1, w / 2);
        var nh = Math.Max(1, h / 2);
        var dst = new XnaColor[nw * nh];
        for (var y = 0; y < nh; y++)
        {
            for (var x = 0; x < nw; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (var dy = 0; dy < 2; dy++)
                {
                    for (var dx = 0; dx < 2; dx++)
                    {
                        // The limits matter when a side is 1 pixel long, where the single row or
                        // column is read twice. With an odd side above 1 the last one is left out:
                        // width 5 becomes 2, from columns 0 to 3.
                        var c = src[Math.Min(y * 2 + dy, h - 1) * w + Math.Min(x * 2 + dx, w - 1)];
                        r += c.R;
                        g += c.G;
                        b += c.B;
                        a += c.A;
                    }
                }
                dst[y * nw + x] = new XnaColor((byte)(r / 4), (byte)(g / 4), (byte)(b / 4), (byte)(a / 4));
            }
        }
        return (dst, nw, nh);
    }
}
