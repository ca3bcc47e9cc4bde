using Quarnel.Engine;

/// <summary>
/// Where the other parts of the game plug into the main menu without editing it: screens
/// (<see cref="Register"/>), header buttons (<see cref="RegisterHeaderButton"/>) and steps of the pop-up chain
/// (<see cref="RegisterPopup"/>). Registrations hold for the session; register at start-up (or in a test).
/// </summary>
public static class MenuScreens
{
    /// <summary>The worlds screen (the menu's own).</summary>
    public const string Worlds = "Worlds";

    /// <summary>The vehicle choice before a run.</summary>
    public const string Garage = "Garage";

    /// <summary>The upgrade screen after the vehicle choice.</summary>
    public const string Upgrade = "Upgrade";

    public const string Settings = "Settings";

    public const string Friends = "Friends";

    public const string Gems = "Gems";

    private static readonly Dictionary<string, IMenuScreen> Screens = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, MenuHeaderButton> Buttons = new(StringComparer.Ordinal);
    private static readonly Dictionary<MenuPopupStep, Func<MenuScript, Action, bool>> Popups = new();

    /// <summary>Adds (or replaces, by name) a screen.</summary>
    public static void Register(IMenuScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        Screens[screen.Name] = screen;
    }

    public static bool Unregister(string name) => Screens.Remove(name);

    public static IMenuScreen? Find(string name) => Screens.GetValueOrDefault(name);

    public static IReadOnlyCollection<IMenuScreen> All => Screens.Values;

    /// <summary>Adds (or replaces, by name) a header button.</summary>
    public static void RegisterHeaderButton(MenuHeaderButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        Buttons[button.Name] = button;
    }

    public static bool UnregisterHeaderButton(string name) => Buttons.Remove(name);

    /// <summary>The header buttons in their order.</summary>
    public static IReadOnlyList<MenuHeaderButton> HeaderButtons => Buttons.Values.OrderBy(b => b.Order).ThenBy(b => b.Name, StringComparer.Ordinal).ToList();

    /// <summary>
    /// Fills a step of the pop-up chain. <paramref name="show"/> gets the menu and the chain's continuation; it
    /// returns false when it has nothing to show, or shows its pop-up, returns true and calls the continuation
    /// once the pop-up has been dismissed (so the next pending pop-up appears).
    /// </summary>
    public static void RegisterPopup(MenuPopupStep step, Func<MenuScript, Action, bool> show)
    {
        ArgumentNullException.ThrowIfNull(show);
        Popups[step] = show;
    }

    public static bool UnregisterPopup(MenuPopupStep step) => Popups.Remove(step);

    internal static Func<MenuScript, Action, bool>? FindPopup(MenuPopupStep step) => Popups.GetValueOrDefault(step);

    /// <summary>Forgets every registration (tests).</summary>
    public static void Clear()
    {
        Screens.Clear();
        Buttons.Clear();
        Popups.Clear();
    }

    internal static void LogFailure(string what, Exception e) => Debug.LogError($"Menu: {what} failed: {e}");
}
