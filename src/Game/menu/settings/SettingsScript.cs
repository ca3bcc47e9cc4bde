/*
 * Fills the settings screen's texts and answers its buttons. While the screen is enabled it
 * listens to GameManager's state event, so the player number follows the game state, and a
 * language change rewrites the version, player number and control scheme texts. Most button
 * actions play the click and hand over to another panel or to the system through a link. Values
 * kept by GameManager are read or written only once it is initialized. The texts and rects may be
 * left unset, and whatever needs them is then skipped.
 */
using System.Globalization;
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>
/// The settings screen's behaviour: its texts (player number, version and build), and the actions of its
/// buttons — controls, profile, transfer code, progress reset, support and privacy.
/// </summary>
public sealed class SettingsScript : LocalizedBehaviour
{
    public Text? playerIdText;
    public Text? versionText;
    public Text? schemeText;
    public Button? profileButton;
    public ResetProgressPanel? resetProgressPanel;
    public AudioSettingsScript? audioSettings;
    public LanguageRow? languages;
    public DisplaySettings? display;
    public readonly List<SettingsToggle> toggles = new();
    public RectTransform? fitTo;
    public RectTransform? scrollRect;

    /// <summary>Where the privacy policy lives.</summary>
    public static string PrivacyUrl { get; set; } = "https://quarnel.game/privacy";

    /// <summary>Shows the privacy choices of the ads; false leaves the privacy page to open (tests replace it).</summary>
    public static Func<bool>? ShowPrivacyOptions { get; set; } = () =>
    {
        // Returning true tells OpenPrivacy that the choices were shown, so with this default the
        // web page does not open.
        ConsentDialog.Change();
        return true;
    };

    private bool buildNumberShown;

    protected override void OnEnable()
    {
        // Each time the screen opens it starts from the version again, not from a build number
        // left showing earlier.
        buildNumberShown = false;
        base.OnEnable();
        GameManager.OnStateChanged += OnStateChanged;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Must match the subscription in OnEnable; otherwise the event would keep calling a closed
        // screen, and reopening it would add a second call.
        GameManager.OnStateChanged -= OnStateChanged;
    }

    protected override void Update()
    {
        // As wide as the window allows, up to the reading width.
        if (fitTo is not null && scrollRect is not null)
        {
            var width = MathF.Min(SettingsScreen.MaxWidth, fitTo.Rect.Width - 60f);
            // The half-unit tolerance avoids setting the size anew each frame for rounding noise.
            // With fitTo 800 wide the target is 740, unless MaxWidth is smaller.
            if (MathF.Abs(scrollRect.SizeDelta.X - width) > 0.5f)
            {
                scrollRect.SizeDelta = new Vector2(width, scrollRect.SizeDelta.Y);
            }
        }
    }

    public void OnStateChanged() => SetPlayerIdText();

    protected override void OnLanguageChanged()
    {
        SetVersionText();
        SetPlayerIdText();
        if (schemeText is not null)
        {
            schemeText.Content = Localization.GetText(PlayerPrefsHelper.GetBool(PlayerPrefsKeys.ExtendedControlsEnabled) ? "settings.schemeExtended" : "settings.schemeClassic");
        }
    }

    public void OnSaveBatteryToggleValueChanged(bool value)
    {
        // A change made before the game is initialized is dropped.
        if (GameManager.Initialized)
        {
            GameManager.SaveBattery = value;
        }
    }

    public void SetVersionText()
    {
        if (versionText is not null)
        {
            versionText.Content = buildNumberShown
                ? Localization.GetText("build") + ": " + Quarnel.Core.Extensions.ApplicationInfo.BuildNumber
                : Localization.GetText("version") + ": " + Application.Version;
        }
    }

    public void ToggleBuildNumber()
    {
        buildNumberShown = !buildNumberShown;
        SetVersionText();
    }

    public void SetPlayerIdText()
    {
        if (playerIdText is not null)
        {
            // Shows 0 until the game is initialized; the state event then writes the real number.
            var id = GameManager.Initialized ? GameManager.playerId : 0;
            playerIdText.Content = Localization.GetText("playerId") + ": " + id.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OpenSupport()
    {
        AudioManager.PlayClick();
        var id = GameManager.Initialized ? GameManager.playerId : 0;
        Application.OpenUrl(SupportMail.Build(id, Application.Version, DeviceInfo.Current.GpuName, DeviceInfo.Current.OperatingSystem));
    }

    public void OpenPrivacy()
    {
        AudioManager.PlayClick();
        // A null delegate also counts as "not shown", because null != true holds, so the policy
        // page opens.
        if (ShowPrivacyOptions?.Invoke() != true)
        {
            Application.OpenUrl(PrivacyUrl);
        }
    }

    public void OpenControls()
    {
        AudioManager.PlayClick();
        ControlsPanel.Open();
    }

    public void OpenProfile()
    {
        AudioManager.PlayClick();
        ProfileEditor.Open();
    }

    public void OpenTransfer()
    {
        AudioManager.PlayClick();
        TransferPanel.Open();
    }

    /// <summary>Asks first; on yes the two-button hold panel comes up.</summary>
    public void ResetProgress()
    {
        AudioManager.PlayClick();
        ModalPanel.Instance.Show(
            title: Localization.GetText("reset.question"),
            message: Localization.GetText("reset.details"),
            yesAction: p => p.Dismiss(() => resetProgressPanel?.Open()),
            noAction: p => p.Dismiss());
    }
}
