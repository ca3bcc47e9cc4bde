namespace Quarnel.Engine.UI;

/// <summary>Stacks children top to bottom; its preferred height is the padding plus the children's preferred heights and spacing.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public VerticalLayoutGroup()
    {
        ChildForceExpandWidth = true;
    }

    protected override int MainAxis => 1;
}
