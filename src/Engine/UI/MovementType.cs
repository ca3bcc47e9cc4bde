namespace Quarnel.Engine.UI;

/// <summary>What a scroll view's content does at its edges.</summary>
public enum MovementType
{
    Unrestricted,

    /// <summary>It can be pulled past an edge with growing resistance and springs back.</summary>
    Elastic,

    Clamped,
}
