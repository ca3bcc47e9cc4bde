namespace Quarnel.Engine.Rendering;

public enum BlendMode
{
    /// <summary>Writes colour and depth; drawn as alpha-blended anyway while "_Alpha" or the colour's alpha is below 1.</summary>
    Opaque,

    /// <summary>Straight-alpha blending, no depth writes.</summary>
    Alpha,

    /// <summary>Adds light (sparks, glows), no depth writes.</summary>
    Additive,
}
