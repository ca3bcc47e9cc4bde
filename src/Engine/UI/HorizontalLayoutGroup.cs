namespace Quarnel.Engine.UI;

/// <summary>Lines children up left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public HorizontalLayoutGroup()
    {
        ChildForceExpandHeight = true;
    }

    protected override int MainAxis => 0;
}
