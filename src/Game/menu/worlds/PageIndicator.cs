using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>One dot of the page control: larger while it is the current page, with a badge dot for news on that page.</summary>
public sealed class PageIndicator : Behaviour
{
    public Animator? animator;
    public Toggle? toggle;
    public GameObject? badge;
    public Image? dot;

    private bool _highlighted;
    private bool _selected;

    public bool highlighted
    {
        get => _highlighted;
        set
        {
            _highlighted = value;
            animator?.SetTrigger(value ? "Highlighted" : "Normal");
            Look();
        }
    }

    public bool selected
    {
        get => _selected;
        set
        {
            _selected = value;
            toggle?.SetIsOnWithoutNotify(value);
            Look();
        }
    }

    private void Look()
    {
        if (dot is null)
        {
            return;
        }
        var s = _selected ? 1.35f : 1f;
        dot.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1);
        dot.Color = _selected ? (_highlighted ? Color.FromHex("#FFE45C") : UiTheme.OnColor) : UiTheme.OnColor.WithAlpha(0.45f);
    }
}
