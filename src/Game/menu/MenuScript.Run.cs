using Quarnel.AnalyticsService;
using Quarnel.Engine;
using Quarnel.Engine.UI;

public sealed partial class MenuScript
{
    /// <summary>Goes on from the level summary: to the garage when one is registered, else straight into the run.</summary>
    public void ConfirmLevel(bool click = true)
    {
        if (levelSummaryPanel is not null)
        {
            levelSummaryPanel.SetActive(false);
        }
        if (MenuScreens.Find(MenuScreens.Garage) is not null)
        {
            Navigate(MenuScreens.Garage, click);
            return;
        }
        if (click)
        {
            PlayClick();
        }
        StartGame();
    }

    /// <summary>Starts the selected run behind the loading curtain (with the selected vehicle, or the free one).</summary>
    public void StartGame()
    {
        if (!GameManager.Initialized || GameManager.level is null)
        {
            return;
        }
        if (GameManager.vehicle is null && GameManager.settings.GetVehicle(GameManager.settings.freeVehicleId) is { } free)
        {
            GameManager.SelectVehicle(free);
        }
        var loader = SceneLoader.Instance;
        if (loader.isLocked)
        {
            return;
        }
        loader.LoadScene(GameManager.StartGame());
        PlayClick();
    }

    /// <summary>Asks whether to quit; confirming quits.</summary>
    public void ShowQuitPanel()
    {
        Analytics.LogEvent("QuitPrompt", false);
        PlayClick();
        ModalPanel.Instance.Show(
            message: Localization.GetText("quit.prompt"),
            yesAction: _ => Quit(),
            noAction: p => p.Dismiss(),
            yesText: Localization.GetText("menu.quit"),
            noText: Localization.GetText("cancel"));
    }

    public void Quit()
    {
        Analytics.LogEvent("Quit", true);
        PlayClick();
        Application.Quit();
    }

    /// <summary>Keys no widget in front took: Escape (or the gamepad's B) asks whether to quit, or leaves a screen for the worlds.</summary>
    public bool OnKeyDown()
    {
        if (!(Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.JoystickButton1)))
        {
            return false;
        }
        if (levelSummaryPanel is { ActiveSelf: true })
        {
            Hide(levelSummaryPanel);
            return true;
        }
        if (current is not null && worldPanel is not null && current != worldPanel)
        {
            Navigate(worldPanel);
            return true;
        }
        ShowQuitPanel();
        return true;
    }
}
