/*
 * Maps each selection state to a tint in an immutable value, so changing one colour means making a
 * copy.
 */
namespace Quarnel.Engine.UI;

/// <summary>The tints of a selectable's states and how fast it fades between them.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float FadeSeconds = 0.08f)
{
    /// <summary>
    /// FadeSeconds is omitted and becomes 0.08; default(ColorBlock) bypasses that and has 0.
    /// </summary>
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(1.08f, 1.08f, 1.08f),
        new Color(0.82f, 0.82f, 0.85f),
        new Color(1.04f, 1.04f, 1.04f),
        new Color(0.62f, 0.62f, 0.66f, 0.6f));

    /// <summary>
    /// Normal, like a state without its own arm, reaches the fallback.
    /// </summary>
    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}
