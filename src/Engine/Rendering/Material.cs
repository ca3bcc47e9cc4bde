using System.Collections.Concurrent;
using System.Numerics;

namespace Quarnel.Engine.Rendering;

/// <summary>
/// How a surface is drawn: colour, texture, blending, render queue and named properties. The property
/// "_Alpha" (when set) multiplies the colour's alpha, which fades an object; "_Color" and "_MainTex" are
/// the colour and the texture. Materials are shared: copy one (<c>new Material(other)</c>) to change one object.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    public const string AlphaProperty = "_Alpha";

    private static readonly ConcurrentDictionary<string, int> Ids = new();
    private static readonly ConcurrentDictionary<int, string> Names = new();
    private static readonly int ColorId = PropertyToID(ColorProperty);
    private static readonly int MainTextureId = PropertyToID(MainTextureProperty);
    private static readonly int AlphaId = PropertyToID(AlphaProperty);

    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<int, Color> _colors = new();
    private readonly Dictionary<int, Texture2D?> _textures = new();
    private Color _color = Color.White;
    private Texture2D? _mainTexture;
    private int _renderQueue = -1;

    public Material(string shader = "Standard", string name = "")
    {
        Shader = shader;
        Name = name;
    }

    /// <summary>A copy with the same shader, colour, texture and properties.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        _color = source._color;
        _mainTexture = source._mainTexture;
        _renderQueue = source._renderQueue;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
        Blend = source.Blend;
        ZWrite = source.ZWrite;
        DepthTest = source.DepthTest;
        DepthPrepass = source.DepthPrepass;
        foreach (var (k, v) in source._floats)
        {
            _floats[k] = v;
        }
        foreach (var (k, v) in source._colors)
        {
            _colors[k] = v;
        }
        foreach (var (k, v) in source._textures)
        {
            _textures[k] = v;
        }
    }

    public string Name { get; set; }

    /// <summary>The shader's name; the backend draws every shader as unlit colour × texture × vertex colour.</summary>
    public string Shader { get; set; }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public Texture2D? MainTexture
    {
        get => _mainTexture;
        set => _mainTexture = value;
    }

    public Vector2 MainTextureOffset { get; set; }

    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    public BlendMode Blend { get; set; } = BlendMode.Opaque;

    /// <summary>Whether drawing writes depth; by default only opaque materials do.</summary>
    public bool? ZWrite { get; set; }

    public bool DepthTest { get; set; } = true;

    /// <summary>
    /// See-through as one body: the renderer first lays the depth of everything drawn with this material (no
    /// colour), then blends its colour onto the front-most surface only, so overlapping parts of a faded object
    /// do not show through each other.
    /// </summary>
    public bool DepthPrepass { get; set; }

    /// <summary>Lower draws first; by default 2000 for opaque and 3000 for blended materials.</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : Blend == BlendMode.Opaque ? Rendering.RenderQueue.Geometry : Rendering.RenderQueue.Transparent;
        set => _renderQueue = value;
    }

    /// <summary>"_Alpha" when set, else 1.</summary>
    public float Alpha => _floats.TryGetValue(AlphaId, out var a) ? a : 1f;

    /// <summary>The colour drawn: <see cref="Color"/> with its alpha multiplied by "_Alpha".</summary>
    public Color EffectiveColor => Alpha == 1f ? _color : _color with { A = _color.A * Mathf.Clamp01(Alpha) };

    /// <summary>True when the draw blends: a blending mode, or an opaque material faded below full alpha.</summary>
    public bool IsBlended => Blend != BlendMode.Opaque || EffectiveColor.A < 0.999f;

    public bool WritesDepth => ZWrite ?? !IsBlended;

    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Ids.GetOrAdd(name, n =>
        {
            var id = n.GetHashCode(StringComparison.Ordinal) & 0x7FFFFFFF;
            while (!Names.TryAdd(id, n))
            {
                if (Names.TryGetValue(id, out var existing) && existing == n)
                {
                    break;
                }
                id = (id + 1) & 0x7FFFFFFF;
            }
            return id;
        });
    }

    public bool HasProperty(string name) => HasProperty(PropertyToID(name));

    public bool HasProperty(int id) =>
        id == ColorId || id == MainTextureId || _floats.ContainsKey(id) || _colors.ContainsKey(id) || _textures.ContainsKey(id);

    public void SetFloat(string name, float value) => SetFloat(PropertyToID(name), value);

    public void SetFloat(int id, float value) => _floats[id] = value;

    public float GetFloat(string name) => GetFloat(PropertyToID(name));

    /// <summary>The property's value, or 0 when it was never set ("_Alpha" reads 1).</summary>
    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : id == AlphaId ? 1f : 0f;

    public void SetColor(string name, Color value) => SetColor(PropertyToID(name), value);

    public void SetColor(int id, Color value)
    {
        if (id == ColorId)
        {
            _color = value;
            return;
        }
        _colors[id] = value;
    }

    public Color GetColor(string name) => GetColor(PropertyToID(name));

    public Color GetColor(int id) => id == ColorId ? _color : _colors.TryGetValue(id, out var c) ? c : Color.Clear;

    public void SetTexture(string name, Texture2D? texture) => SetTexture(PropertyToID(name), texture);

    public void SetTexture(int id, Texture2D? texture)
    {
        if (id == MainTextureId)
        {
            _mainTexture = texture;
            return;
        }
        _textures[id] = texture;
    }

    public Texture2D? GetTexture(string name) => GetTexture(PropertyToID(name));

    public Texture2D? GetTexture(int id) => id == MainTextureId ? _mainTexture : _textures.GetValueOrDefault(id);

    public override string ToString() => $"Material \"{Name}\" ({Shader})";
}
