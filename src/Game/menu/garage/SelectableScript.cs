using Quarnel.Engine;

/// <summary>An item of the garage carousel.</summary>
public abstract class SelectableScript : Behaviour
{
    public virtual string identifier { get; set; } = "";

    public abstract string? ButtonCaptionText();

    public abstract void Select();
}
