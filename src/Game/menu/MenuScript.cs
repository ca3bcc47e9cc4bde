using Events;
using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>
/// The main menu's controller: owns its screens (the worlds screen, and the screens other parts register with
/// <see cref="MenuScreens"/>), decides what the player sees on arrival, chains the pending pop-ups, buys locked
/// levels and starts runs. Keys not taken by a widget in front end here: Escape asks whether to quit.
/// </summary>
public sealed partial class MenuScript : Behaviour, IKeyDownHandler
{
    private static MenuScript? _current;

    /// <summary>The root of the menu's UI.</summary>
    public Canvas? canvas;

    /// <summary>The rectangle below the header where screens live.</summary>
    public RectTransform? screensArea;

    /// <summary>The header with nickname, avatar, coins, gems and the registered header buttons.</summary>
    public RectTransform? header;

    public GameObject? worldPanel;
    public GameObject? levelSummaryPanel;
    public WorldsScrollView? worldsScrollView;
    public MenuEventChannel menuEventChannel = MenuEventChannel.Menu;

    private GameObject? current;
    private readonly Dictionary<string, GameObject> screens = new(StringComparer.Ordinal);
    private readonly Dictionary<GameObject, IMenuScreen> screenSources = new();

    /// <summary>The menu of the scene shown now, if any.</summary>
    public static MenuScript? Current => _current is null || _current == null ? null : _current;

    /// <summary>The screen shown now.</summary>
    public GameObject? CurrentScreen => current;

    /// <summary>The name of the screen shown now (<see cref="MenuScreens.Worlds"/> for the worlds screen).</summary>
    public string? CurrentScreenName => current is null ? null : screens.FirstOrDefault(p => p.Value == current).Key;

    /// <summary>Switches to <paramref name="target"/> with the click sound.</summary>
    public void Navigate(GameObject target) => Navigate(target, true);

    /// <summary>Shows <paramref name="target"/>, hides the screen shown until now and asks the tutorial to look again.</summary>
    public void Navigate(GameObject target, bool click)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.SetActive(true);
        if (current is not null && current != null && current != target)
        {
            current.SetActive(false);
        }
        current = target;
        if (click)
        {
            PlayClick();
        }
        UpdateHeaderVisibility();
        Instructor.Trigger();
    }

    /// <summary>Switches to the screen named <paramref name="screen"/>, building a registered one on first use; false when there is none.</summary>
    public bool Navigate(string screen, bool click = true)
    {
        if (GetScreen(screen) is not { } target)
        {
            Debug.LogWarning($"Menu: there is no screen \"{screen}\".");
            return false;
        }
        Navigate(target, click);
        return true;
    }

    /// <summary>The screen named <paramref name="name"/> in this menu, built from its registration when needed.</summary>
    public GameObject? GetScreen(string name)
    {
        if (screens.TryGetValue(name, out var built) && built != null)
        {
            return built;
        }
        if (MenuScreens.Find(name) is not { } source || screensArea is null || canvas is null)
        {
            return null;
        }
        try
        {
            var parent = source.CoversHeader ? canvas.RectTransform : screensArea;
            var go = source.Build(this, parent);
            if (go.Transform.Parent is null)
            {
                go.Transform.SetParent(parent.Transform, false);
            }
            if (source.CoversHeader)
            {
                // Above the header, below the overlays that come after the screens area.
                go.Transform.SetSiblingIndex(screensArea.Transform.SiblingIndex + 1);
            }
            go.SetActive(false);
            screens[name] = go;
            screenSources[go] = source;
            return go;
        }
        catch (Exception e)
        {
            MenuScreens.LogFailure($"building the screen \"{name}\"", e);
            return null;
        }
    }

    /// <summary>Opens an overlay without switching screens (click sound).</summary>
    public void Show(GameObject target) => Show(target, true);

    public void Show(GameObject target, bool click)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (click)
        {
            PlayClick();
        }
        target.SetActive(true);
    }

    /// <summary>Closes an overlay (click sound) and asks the tutorial to look again.</summary>
    public void Hide(GameObject target) => Hide(target, true);

    public void Hide(GameObject target, bool click)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (click)
        {
            PlayClick();
        }
        target.SetActive(false);
        Instructor.Trigger();
    }

    private void RegisterScreen(string name, GameObject go) => screens[name] = go;

    private void UpdateHeaderVisibility()
    {
        if (header is null)
        {
            return;
        }
        var covered = current is not null && screenSources.TryGetValue(current, out var source) && source.CoversHeader;
        header.GameObject.SetActive(!covered);
    }

    protected override void Awake()
    {
        _current = this;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (_current == this)
        {
            _current = null;
        }
    }

    private static void PlayClick()
    {
        if (AudioManager.HasInstance)
        {
            AudioManager.PlayClick();
        }
    }
}
