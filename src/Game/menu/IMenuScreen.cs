using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>
/// A screen of the main menu that another part of the game supplies (garage, upgrades, settings, friends…).
/// Register it once with <see cref="MenuScreens.Register"/>; the menu builds it the first time it is
/// navigated to in each menu scene and switches to it with <see cref="MenuScript.Navigate(string, bool)"/>.
/// </summary>
public interface IMenuScreen
{
    /// <summary>The screen's name, as passed to <see cref="MenuScript.Navigate(string, bool)"/>.</summary>
    string Name { get; }

    /// <summary>When true the screen hides the menu's header (coins, gems, nickname) while shown.</summary>
    bool CoversHeader => false;

    /// <summary>
    /// Builds the screen under <paramref name="parent"/> (a rectangle that fills the menu below the header, or the
    /// whole canvas when <see cref="CoversHeader"/>) and returns its root object. The menu shows and hides the root.
    /// </summary>
    GameObject Build(MenuScript menu, RectTransform parent);
}
