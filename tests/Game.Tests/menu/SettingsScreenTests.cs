/*
 * Builds the settings screen once per test and works its controls as a player would, then reads
 * back the stored preferences, the application's display values or the key bindings. The toggle
 * and display tests set widget values directly, while the reset and controls tests feed keys
 * through the Hold and Press helpers. Those helpers write to Input.Next and then run a frame, so
 * timing is counted in frames, at 60 to the second.
 */
using Quarnel.Engine;
using Quarnel.Engine.UI;

namespace Quarnel.Game.Tests.menu;

/// <summary>The settings screen built on a bare canvas: what each control writes, and the reset hold's timing.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    private readonly MenuUiHost host = new();
    private readonly GameObject screen;

    public SettingsScreenTests()
    {
        var canvas = UiFactory.CreateCanvas("Menu");
        screen = SettingsScreen.Build(canvas.RectTransform);
        host.Frames(2);
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(PlayerPrefsKeys.GhostEnabled)]
    [InlineData(PlayerPrefsKeys.SaveBatteryEnabled)]
    [InlineData(PlayerPrefsKeys.LimitZoomEnabled)]
    [InlineData(PlayerPrefsKeys.ExtendedControlsEnabled)]
    public void Each_option_toggle_stores_its_key_and_shows_the_stored_value(string key)
    {
        var before = PlayerPrefsHelper.GetBool(key);
        var toggle = screen.GetComponentsInChildren<SettingsToggle>().Single(t => t.key == key);

        toggle.toggle!.IsOn = !before;
        host.Frames(1);

        Assert.Equal(!before, PlayerPrefsHelper.GetBool(key));
        // The default of -1 is neither stored value, so a key that was never written fails here.
        Assert.Equal(before ? PlayerPrefsKeys.False : PlayerPrefsKeys.True, PlayerPrefs.GetInt(key, -1));
        // The preference is changed while the toggle is inactive, so the final check passes only
        // if the toggle reads the store again on becoming active. It also puts the earlier value
        // back.
        toggle.GameObject.SetActive(false);
        PlayerPrefsHelper.SetBool(key, before);
        toggle.GameObject.SetActive(true);
        Assert.Equal(before, toggle.toggle.IsOn);
    }

    [Fact]
    public void The_frame_cap_and_vertical_sync_apply_at_once()
    {
        var display = screen.GetComponentInChildren<DisplaySettings>()!;
        display.caps.Single(c => c.Cap == 30).Toggle.IsOn = true;
        display.vsync!.IsOn = false;
        host.Frames(1);

        Assert.Equal(30, Application.TargetFrameRate);
        Assert.Equal(0, Application.VSyncCount);
        Assert.Equal(30, PlayerPrefs.GetInt(DisplaySettings.FrameCapKey, -1));

        // A cap of 0 stands for no limit and reaches the application as a target frame rate of -1.
        // No frame runs before the check, so the change must take effect inside the setters.
        display.caps.Single(c => c.Cap == 0).Toggle.IsOn = true;
        display.vsync.IsOn = true;
        Assert.Equal((-1, 1), (Application.TargetFrameRate, Application.VSyncCount));
    }

    [Fact]
    public void The_reset_hold_resets_only_after_five_seconds_of_both_held_and_a_release_starts_the_count_again()
    {
        var panel = screen.GetComponent<SettingsScript>()!.resetProgressPanel!;
        var resets = 0;
        panel.onReset = _ => resets++;
        panel.Open();
        host.Frames(1);

        Hold(KeyCode.F, KeyCode.J, frames: 228);   // 3.8 s held: 1.2 s left
        Assert.InRange(panel.TimeLeft, 1.1f, 1.3f);
        Hold(KeyCode.F, KeyCode.None, frames: 2);  // J let go
        Assert.Equal(ResetProgressPanel.startTime, panel.TimeLeft);
        Hold(KeyCode.F, KeyCode.J, frames: 280);   // 4.67 s: not yet
        Assert.Equal(0, resets);
        // Together with the 280 frames before, this makes 305 frames, about 5.08 s, which passes
        // the five-second mark. Had the release not restarted the count, the reset would already
        // have come during the previous hold.
        Hold(KeyCode.F, KeyCode.J, frames: 25);
        Assert.Equal(1, resets);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_key_chosen_on_the_controls_screen_drives_from_then_on()
    {
        var content = ControlsPanel.Build();
        var controls = content.GetComponent<ControlsPanel>()!;
        host.Frames(1);

        // Listening comes first, so that the next key pressed is taken as the binding for slot 0
        // of Gas.
        controls.Listen(DriveAction.Gas, 0);
        Press(KeyCode.G);

        Assert.Equal(KeyCode.G, KeyBindings.Keys(DriveAction.Gas)[0]);
        Assert.Null(controls.listening);
        Assert.Equal("G", controls.labels[(DriveAction.Gas, 0)].Content);
        // Bindings are static, so the default keys are restored for later tests.
        KeyBindings.Reset();
    }

    /// <summary>
    /// Sets the keys again before each frame. The release at the end runs no frame of its own, so a
    /// following Hold with the same keys overwrites it and the hold goes on unbroken. Passing None
    /// for the second key keeps it up.
    /// </summary>
    private void Hold(KeyCode a, KeyCode b, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Input.Next.Keys[(int)a] = true;
            Input.Next.Keys[(int)b] = b != KeyCode.None;
            host.Frames(1);
        }
        Input.Next.Keys[(int)a] = false;
        Input.Next.Keys[(int)b] = false;
    }

    /// <summary>
    /// One frame with the key down and one with it up, so both the press and the release are seen.
    /// </summary>
    private void Press(KeyCode key)
    {
        Input.Next.Keys[(int)key] = true;
        host.Frames(1);
        Input.Next.Keys[(int)key] = false;
        host.Frames(1);
    }
}
