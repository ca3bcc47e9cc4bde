using Quarnel.Engine;

/// <summary>
/// Opens and closes the testers' statistics overlay: three clicks on a hidden button open it, one more closes
/// it; F3 opens or closes it at once.
/// </summary>
public sealed class PerformanceStatsToggle
{
    public const KeyCode Hotkey = KeyCode.F3;

    public static PerformanceStatsToggle Instance { get; } = new();

    public int clicks;
    public PerformanceStatsDisplay? display;

    public bool IsShown => display is not null && display != null;

    /// <summary>The hidden button's click.</summary>
    public void OnClick()
    {
        if (IsShown)
        {
            Hide();
            return;
        }
        clicks++;
        if (clicks > 2)
        {
            display = PerformanceStatsDisplay.Create();
        }
    }

    /// <summary>The hot key: shows or hides the overlay with one press.</summary>
    public void Flip()
    {
        if (IsShown)
        {
            Hide();
        }
        else
        {
            display = PerformanceStatsDisplay.Create();
        }
    }

    private void Hide()
    {
        if (display is not null && display != null)
        {
            EngineObject.Destroy(display.GameObject);
        }
        display = null;
        clicks = 0;
    }

    /// <summary>Listens for <see cref="Hotkey"/>; lives on a game object kept across scenes.</summary>
    public sealed class HotkeyListener : Behaviour
    {
        protected override void Update()
        {
            if (Input.GetKeyDown(Hotkey))
            {
                Instance.Flip();
            }
        }
    }
}
