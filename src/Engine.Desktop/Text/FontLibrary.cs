using FontStashSharp;
using Quarnel.Engine.Text;
using Microsoft.Xna.Framework.Graphics;
using StbTrueTypeSharp;
using EngineFontStyle = Quarnel.Engine.Text.FontStyle;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;


namespace Quarnel.Engine.Desktop.Text;

/// <summary>
/// The game's fonts through FontStashSharp: a regular and a bold face, each followed by the fallback faces,
/// all packing glyphs into one shared atlas page (so UI text batches with UI images placed in it).
/// The top rows of the page hold a white block for untextured UI triangles.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    public const int AtlasSize = 2048;

    /// <summary>Rows at the top of the atlas kept for the white block.</summary>
    private const int ReservedRows = 4;

    /// <summary>Skyline nodes of the atlas packer.</summary>
    private const int AtlasNodes = 1024;

    /// <summary>Sizes are rounded to this step (pixels) so a scaled UI does not rasterize every fraction.</summary>
    private const float SizeStep = 0.5f;

    private readonly FontSystem _regular;
    private readonly FontSystem _bold;
    /// <summary>The same faces with the Simplified Chinese one before the fallbacks (none when it is not installed).</summary>
    private readonly FontSystem? _regularChinese;
    private readonly FontSystem? _boldChinese;
    private readonly Dictionary<(bool Bold, bool Chinese, int Size), DynamicSpriteFont> _fonts = new();
    private readonly List<StbTrueType.stbtt_fontinfo> _coverage = new();
    private readonly List<byte[]> _fontData = new();

    /// <summary>The rasterizer sizes a face by ascent to descent; sizes we are given are em sizes (as in CSS).</summary>
    private readonly float _emToRasterSize = 1f;

    public FontLibrary(GraphicsDevice device, FontSet set)
    {
        Set = set;
        AtlasTexture = new Texture2D(device, AtlasSize, AtlasSize, false, SurfaceFormat.Color);
        var white = new Microsoft.Xna.Framework.Color[AtlasSize * ReservedRows];
        Array.Fill(white, Microsoft.Xna.Framework.Color.White);
        AtlasTexture.SetData(0, new XnaRectangle(0, 0, AtlasSize, ReservedRows), white, 0, white.Length);
        var settings = new FontSystemSettings
        {
            TextureWidth = AtlasSize,
            TextureHeight = AtlasSize,
            PremultiplyAlpha = true,
        };
        _regular = new FontSystem(settings);
        _bold = new FontSystem(settings);
        // Both faces pack into one page of ours, below the white block.
        var atlas = new FontAtlas(AtlasSize, AtlasSize, AtlasNodes, AtlasTexture);
        int wx = 0, wy = 0;
        atlas.AddRect(AtlasSize, ReservedRows, ref wx, ref wy);
        _regular.SetFontAtlas(atlas);
        _bold.SetFontAtlas(atlas);
        var regularBytes = ReadFace(set.Regular);
        var boldBytes = set.Bold is null ? regularBytes : ReadFace(set.Bold);
        _regular.AddFont(regularBytes);
        _bold.AddFont(boldBytes);
        AddCoverage(regularBytes);
        if (_coverage.Count > 0)
        {
            var info = _coverage[0];
            var perPixelHeight = StbTrueType.stbtt_ScaleForPixelHeight(info, 1f);
            if (perPixelHeight > 0)
            {
                _emToRasterSize = StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f) / perPixelHeight;
            }
        }
        byte[]? chinese = null;
        if (set.SimplifiedChinese is { } sc)
        {
            try
            {
                chinese = ReadFace(sc.Path, sc.Index);
                _regularChinese = new FontSystem(settings);
                _boldChinese = new FontSystem(settings);
                _regularChinese.SetFontAtlas(atlas);
                _boldChinese.SetFontAtlas(atlas);
                _regularChinese.AddFont(regularBytes);
                _boldChinese.AddFont(boldBytes);
                _regularChinese.AddFont(chinese);
                _boldChinese.AddFont(chinese);
            }
            catch (Exception e)
            {
                Debug.LogWarning($"Fonts: skipped the Simplified Chinese face \"{sc.Path}\" #{sc.Index} ({e.Message}).");
                _regularChinese = _boldChinese = null;
            }
        }
        foreach (var file in set.Fallbacks)
        {
            try
            {
                var bytes = ReadFace(file);
                _regular.AddFont(bytes);
                _bold.AddFont(bytes);
                _regularChinese?.AddFont(bytes);
                _boldChinese?.AddFont(bytes);
                AddCoverage(bytes);
            }
            catch (Exception e)
            {
                // The rasterizer throws plain exceptions for faces it cannot read (some CFF or collection files).
                Debug.LogWarning($"Fonts: skipped fallback font \"{file}\" ({e.Message}).");
            }
        }
        HasRealBold = set.Bold is not null;
    }

    public FontSet Set { get; }

    /// <summary>False when no bold file exists (bold text then uses the regular face).</summary>
    public bool HasRealBold { get; }

    /// <summary>The page glyphs are packed into first.</summary>
    public Texture2D AtlasTexture { get; }

    /// <summary>Texture coordinates of a white texel in <see cref="AtlasTexture"/>.</summary>
    public static Microsoft.Xna.Framework.Vector2 WhiteUv => new(2f / AtlasSize, 2f / AtlasSize);

    public FontAtlas CurrentAtlas => _regular.CurrentAtlas;

    /// <summary>The face for an em size in pixels.</summary>
    public DynamicSpriteFont Get(float size, EngineFontStyle style)
    {
        var bold = style is EngineFontStyle.Bold or EngineFontStyle.BoldItalic;
        var chinese = _regularChinese is not null && (TextMetrics.Language?.StartsWith("zh", StringComparison.OrdinalIgnoreCase) ?? false);
        var key = (bold, chinese, (int)MathF.Round(Math.Clamp(size, 1f, 512f) / SizeStep));
        if (!_fonts.TryGetValue(key, out var font))
        {
            var system = chinese ? (bold ? _boldChinese! : _regularChinese!) : bold ? _bold : _regular;
            font = system.GetFont(key.Item3 * SizeStep * _emToRasterSize);
            _fonts[key] = font;
        }
        return font;
    }

    /// <summary>True when the first face or a fallback has a glyph for the code point.</summary>
    public bool Covers(int codePoint)
    {
        if (codePoint is ' ' or '\t' or '\n' or '\r')
        {
            return true;
        }
        foreach (var info in _coverage)
        {
            if (StbTrueType.stbtt_FindGlyphIndex(info, codePoint) != 0)
            {
                return true;
            }
        }
        return false;
    }

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
        _regularChinese?.Dispose();
        _boldChinese?.Dispose();
        AtlasTexture.Dispose();
    }

    private static byte[] ReadFace(string path, int index = 0)
    {
        var bytes = File.ReadAllBytes(path);
        return FontCollection.IsCollection(bytes) ? FontCollection.ExtractFace(bytes, index) ?? throw new InvalidDataException("unreadable font collection") : bytes;
    }

    private unsafe void AddCoverage(byte[] data)
    {
        int offset;
        fixed (byte* p = data)
        {
            offset = StbTrueType.stbtt_GetFontOffsetForIndex(p, 0);
        }
        if (offset < 0)
        {
            return;
        }
        _fontData.Add(data);
        var info = StbTrueType.CreateFont(data, offset);
        if (info is not null)
        {
            _coverage.Add(info);
        }
    }
}
