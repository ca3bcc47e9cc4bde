using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>The "SettingsPreview" scene: the settings screen on the menu's backdrop, for screenshots and layout checks.</summary>
public static class SettingsPreviewScene
{
    public const string Name = "SettingsPreview";

    public static void Register() => SceneManager.Register(new SceneDefinition(Name, _ =>
    {
        var canvas = UiFactory.CreateCanvas("Settings Preview");
        UiFactory.Background(canvas.Transform, UiTheme.BackgroundTop, UiTheme.BackgroundBottom).RectTransform.Stretch();
        var area = UiFactory.CreateRect("Area", canvas.Transform);
        area.Stretch(0, 140, 0, 0);
        var screen = SettingsScreen.Build(area);
        // QUARNEL_SETTINGS_PREVIEW opens one of the screen's panels: "controls", "reset", "transfer", "profile", "rate", "stats".
        var open = Environment.GetEnvironmentVariable("QUARNEL_SETTINGS_PREVIEW");
        var script = screen.GetComponent<SettingsScript>()!;
        canvas.GameObject.AddComponent<PreviewOpener>().open = open switch
        {
            "controls" => ControlsPanel.Open,
            "reset" => () => script.resetProgressPanel?.Open(),
            "transfer" => TransferPanel.EnterCode,
            "profile" => ProfileEditor.Open,
            "rate" => () => RatePrompt.Show(() => { }),
            "stats" => PerformanceStatsToggle.Instance.Flip,
            _ => null,
        };
    }));

    /// <summary>Opens the asked-for panel once the scene runs.</summary>
    private sealed class PreviewOpener : Behaviour
    {
        public Action? open;

        protected override void Start() => open?.Invoke();
    }
}
