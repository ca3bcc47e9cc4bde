namespace Quarnel.Engine.UI;

/// <summary>Overrides the sizes a layout reads from an object; values below 0 leave the others' answer.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    /// <summary>True takes the object out of its parent's layout.</summary>
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = -1f;

    public float PreferredWidth { get; set; } = -1f;

    public float FlexibleWidth { get; set; } = -1f;

    public float MinHeight { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    public float FlexibleHeight { get; set; } = -1f;

    public int LayoutPriority { get; set; } = 1;
}
