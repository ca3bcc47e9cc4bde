namespace Styles;

/// <summary>
/// A cosmetic item: a vehicle livery, a driver outfit or a headgear. A style is identified by its asset name;
/// <see cref="Key"/> (always lower-case) names it in texts, caches and the owned-key lists.
/// </summary>
public abstract class Style
{
    /// <summary>The asset name: what the game state stores for the equipped style.</summary>
    public string name = "";

    public string Key { get; internal set; } = "";

    /// <summary>The word that starts a style's key: "headgear", "outfit" or "livery".</summary>
    public abstract string Kind { get; }

    /// <summary>The localization key of the style's display name (its key).</summary>
    public virtual string TitleKey => Key;

    /// <summary>The main colour of the style, used where a swatch stands for it.</summary>
    public abstract Quarnel.Engine.Color MainColor { get; }

    protected abstract string Label { get; }

    public override string ToString() => Label + ": " + Key;
}
