/*
 * Keeps the display options in PlayerPrefs and pushes them to the engine. Create builds two rows
 * of toggles whose listeners go through Store, which saves the value and calls Apply; Apply reads
 * the preferences again, so it serves start-up as well. OnEnable runs the other way, setting the
 * toggles from the current state without raising their listeners.
 */
using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>
/// The desktop player's display options, kept in the preferences and applied at once: full screen, vertical
/// sync, and a frame-rate cap for machines that run hot.
/// </summary>
public sealed class DisplaySettings : Behaviour
{
    public const string FullScreenKey = "Display.FullScreen";
    public const string VSyncKey = "Display.VSync";
    public const string FrameCapKey = "Display.FrameCap";

    /// <summary>The frame-rate caps offered; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 0];

    public Toggle? fullScreen;
    public Toggle? vsync;
    public readonly List<(int Cap, Toggle Toggle)> caps = new();

    /// <summary>Applies the stored display options (at start-up, and after each change).</summary>
    public static void Apply()
    {
        // Vertical sync is on until the player turns it off.
        Application.VSyncCount = PlayerPrefs.GetInt(VSyncKey, 1) == 1 ? 1 : 0;
        var cap = PlayerPrefs.GetInt(FrameCapKey, 0);
        // A cap of 0 is stored for no cap, while the engine is given -1 for it.
        Application.TargetFrameRate = cap > 0 ? cap : -1;
        // Without a stored choice the window mode is left as it is.
        if (PlayerPrefs.HasKey(FullScreenKey))
        {
            Screen.FullScreen = PlayerPrefs.GetInt(FullScreenKey, 0) == 1;
        }
    }

    protected override void OnEnable()
    {
        // A notifying setter would run Store, playing a click and saving a value nobody chose. The
        // null checks cover a run before Create has set the fields.
        fullScreen?.SetIsOnWithoutNotify(Screen.FullScreen);
        vsync?.SetIsOnWithoutNotify(Application.VSyncCount > 0);
        var cap = PlayerPrefs.GetInt(FrameCapKey, 0);
        foreach (var (value, toggle) in caps)
        {
            toggle.SetIsOnWithoutNotify(value == cap);
        }
    }

    private static void Store(string key, int value)
    {
        AudioManager.PlayClick();
        // Must precede Apply, which takes its values from the preferences. The flush is started
        // but not awaited.
        PlayerPrefs.SetInt(key, value);
        _ = PlayerPrefsHelper.Flush();
        Apply();
    }

    public static DisplaySettings Create(Transform card)
    {
        SettingsScreen.Row(card, out var row, 70f);
        var display = ((Component)row).GameObject.AddComponent<DisplaySettings>();
        display.fullScreen = UiFactory.Toggle(row, Localization.GetText("settings.fullScreen"), Screen.FullScreen, name: "Full Screen");
        display.fullScreen.OnValueChanged.AddListener(on => Store(FullScreenKey, on ? 1 : 0));
        display.vsync = UiFactory.Toggle(row, Localization.GetText("settings.vsync"), Application.VSyncCount > 0, name: "VSync");
        display.vsync.OnValueChanged.AddListener(on => Store(VSyncKey, on ? 1 : 0));
        SettingsScreen.Row(card, out var capRow, 70f);
        var label = UiFactory.Label(capRow, Localization.GetText("settings.frameCap"), UiTheme.BodySize, UiTheme.Ink);
        label.GameObject.AddComponent<LayoutElement>().PreferredWidth = 360f;
        var group = ((Component)capRow).GameObject.AddComponent<ToggleGroup>();
        var current = PlayerPrefs.GetInt(FrameCapKey, 0);
        foreach (var cap in FrameCaps)
        {
            var text = cap > 0 ? cap.ToString(System.Globalization.CultureInfo.InvariantCulture) : Localization.GetText("settings.noCap");
            var toggle = UiFactory.SegmentToggle(capRow, text, cap == current, group, "Cap " + cap);
            toggle.OnValueChanged.AddListener(on =>
            {
                // The toggle being switched off also reports a change; without this test it would
                // store its own cap over the new one.
                if (on)
                {
                    Store(FrameCapKey, cap);
                }
            });
            // The number is kept beside the toggle so OnEnable can find the stored cap; a stored
            // value not offered leaves them all off.
            display.caps.Add((cap, toggle));
        }
        return display;
    }
}
