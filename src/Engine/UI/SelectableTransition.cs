namespace Quarnel.Engine.UI;

/// <summary>How a selectable shows its state.</summary>
public enum SelectableTransition
{
    None,

    /// <summary>Tints the target graphic with the colour of the state.</summary>
    ColorTint,

    /// <summary>Plays the animator state (or fires the trigger) named after the state: "Normal", "Highlighted", "Pressed", "Selected", "Disabled".</summary>
    Animation,
}
