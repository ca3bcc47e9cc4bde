using Quarnel.Engine.Rendering;

/// <summary>A round button in the menu's header, supplied by another part of the game (settings, friends, gem store…).</summary>
public sealed class MenuHeaderButton
{
    /// <summary>Unique name; registering the same name again replaces the button.</summary>
    public required string Name { get; init; }

    /// <summary>Runs when the button is clicked (the click sound has played).</summary>
    public required Action<MenuScript> OnClick { get; init; }

    /// <summary>The localization key of the caption under the icon, if any.</summary>
    public string? TextKey { get; init; }

    /// <summary>The icon (a white or coloured sprite); none shows the caption's first letter.</summary>
    public Func<Sprite>? Icon { get; init; }

    /// <summary>Left-to-right order among the header buttons.</summary>
    public int Order { get; init; }

    /// <summary>The badge text to show now (a count or "!"), or none to hide it; asked on every state change.</summary>
    public Func<string?>? Badge { get; init; }

    /// <summary>Shown only once the tutorial is completed.</summary>
    public bool AfterTutorial { get; init; } = true;
}
