namespace Quarnel.Engine.UI;

public enum ButtonStyle
{
    /// <summary>The main action: warm orange.</summary>
    Primary,

    /// <summary>Other actions: blue.</summary>
    Secondary,

    /// <summary>Quiet actions: light panel colour with dark text.</summary>
    Plain,

    /// <summary>Destructive actions: red.</summary>
    Danger,
}
