namespace Quarnel.Engine.UI;

/// <summary>Something drawn on a canvas that can also catch pointer presses.</summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rect;
    private Color _tint = Color.White;
    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    private float _tintStart;
    private float _tintDuration;

    public Color Color { get; set; } = Color.White;

    /// <summary>False lets presses pass through this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>An optional look applied while drawing (the grey locked look).</summary>
    public UiMaterial? Material { get; set; }

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public Canvas? Canvas => RectTransform.Canvas;

    /// <summary>The colour multiplied in by selectable state transitions.</summary>
    public Color Tint
    {
        get
        {
            if (_tintDuration > 0f)
            {
                var t = (Time.UnscaledTime - _tintStart) / _tintDuration;
                _tint = t >= 1f ? _tintTo : Color.Lerp(_tintFrom, _tintTo, t);
            }
            return _tint;
        }
    }

    /// <summary>The colour drawn this frame: colour × tint × inherited alpha, through the material.</summary>
    public Color FinalColor(UiDrawContext context)
    {
        var c = Color * Tint;
        c = c with { A = c.A * context.Alpha };
        return Material is null ? c : Material.Apply(c);
    }

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="durationSeconds"/> of real time.</summary>
    public void CrossFadeTint(Color target, float durationSeconds)
    {
        _tintFrom = Tint;
        _tintTo = target;
        _tintStart = Time.UnscaledTime;
        _tintDuration = MathF.Max(0f, durationSeconds);
        if (_tintDuration == 0f)
        {
            _tint = target;
        }
    }

    /// <summary>Whether a press at a screen point inside the rectangle hits this graphic (shapes with holes say no).</summary>
    public virtual bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint) => true;

    /// <summary>Adds this graphic's triangles and text to the canvas's list.</summary>
    protected internal abstract void Populate(UiDrawContext context);
}
