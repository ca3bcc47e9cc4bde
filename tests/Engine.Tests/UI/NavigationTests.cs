/*
 * Checks how keys and the gamepad move the UI selection, click widgets and reach key listeners.
 * Tests place buttons at fixed positions, step frames, then tap keys and read EventSystem.Current
 * and a log of clicked button names. The order in which widgets are created matters: later
 * siblings lie in front, which decides what an overlay covers and which listener is asked first.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;

namespace Quarnel.Engine.Tests.UI;

public class NavigationTests
{
    [Fact]
    public void Arrows_move_the_selection_and_return_or_the_gamepad_button_clicks_it()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        var canvas = UiFixture.Canvas();
        var left = UiFixture.Button(canvas.Transform, 100, 100, 200, 100, log, "left");
        var right = UiFixture.Button(canvas.Transform, 500, 100, 200, 100, log, "right");
        var below = UiFixture.Button(canvas.Transform, 100, 400, 200, 100, log, "below");
        ui.Frames();

        ui.Tap(KeyCode.RightArrow); // nothing selected yet: the top-left widget
        Assert.Equal(left.GameObject, EventSystem.Current.SelectedGameObject);
        ui.Tap(KeyCode.RightArrow);
        Assert.Equal(right.GameObject, EventSystem.Current.SelectedGameObject);
        // Clicks "right". The next taps go back to "left" and down to "below", which the gamepad
        // button clicks, so passing over "left" logs nothing.
        ui.Tap(KeyCode.Return);
        ui.Tap(KeyCode.LeftArrow);
        ui.Tap(KeyCode.DownArrow);
        ui.Tap(KeyCode.JoystickButton0);

        Assert.Equal(below.GameObject, EventSystem.Current.SelectedGameObject);
        Assert.Equal(["right", "below"], log);

        EventSystem.Current.SetSelectedGameObject(null);
        // With nothing selected, Return has no widget to click and the log stays at two entries.
        ui.Tap(KeyCode.Return);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Navigation_skips_disabled_widgets_and_a_disabled_selection_is_cleared()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        var canvas = UiFixture.Canvas();
        var a = UiFixture.Button(canvas.Transform, 100, 100, 200, 100, log, "a");
        var b = UiFixture.Button(canvas.Transform, 400, 100, 200, 100, log, "b");
        var c = UiFixture.Button(canvas.Transform, 700, 100, 200, 100, log, "c");
        b.Interactable = false;
        ui.Frames();
        a.Select();

        ui.Tap(KeyCode.RightArrow);
        Assert.Equal(c.GameObject, EventSystem.Current.SelectedGameObject);

        c.Interactable = false;
        // Checked without stepping a frame: the selection is cleared as soon as the widget is
        // disabled.
        Assert.Null(EventSystem.Current.SelectedGameObject);
    }

    [Fact]
    public void Arrows_and_the_stick_stay_on_a_dialog_and_do_not_wander_under_its_overlay()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        var canvas = UiFixture.Canvas();
        UiFixture.Button(canvas.Transform, 100, 500, 200, 100, log, "menu left");
        UiFixture.Button(canvas.Transform, 1600, 500, 200, 100, log, "menu right");
        // Covers the whole canvas. It is created after the menu buttons and before the dialog's,
        // so it hides the former and lies behind the latter.
        UiFixture.Box(canvas.Transform, 0, 0, 1920, 1080, "Overlay").Color = new Color(0, 0, 0, 0.5f);
        var cancel = UiFixture.Button(canvas.Transform, 700, 500, 200, 100, log, "cancel");
        var ok = UiFixture.Button(canvas.Transform, 1000, 500, 200, 100, log, "ok");
        ui.Frames();
        cancel.Select();

        ui.Tap(KeyCode.RightArrow);
        Assert.Equal(ok.GameObject, EventSystem.Current.SelectedGameObject);
        ui.Tap(KeyCode.RightArrow); // "menu right" is under the overlay
        Assert.Equal(ok.GameObject, EventSystem.Current.SelectedGameObject);

        Input.Next.GamepadConnected = true;
        // The axis array is indexed by the enum's number, and the negative value pushes left, from
        // "ok" back to "cancel".
        Input.Next.Axes[(int)GamepadAxis.LeftStickX] = -0.9f;
        ui.Frames(2); // one move, no repeat yet
        Assert.Equal(cancel.GameObject, EventSystem.Current.SelectedGameObject);
        // Input.Next is static, so the stick is centred and a frame is run to avoid leaving it
        // deflected.
        Input.Next.Axes[(int)GamepadAxis.LeftStickX] = 0f;
        ui.Frames();
    }

    [Fact]
    public void Key_listeners_are_asked_front_to_back_until_one_consumes_the_key()
    {
        using var ui = new UiFixture();
        var asked = new List<string>();
        var back = UiFixture.Canvas(0, "Back");
        var front = UiFixture.Canvas(10, "Front");
        var menu = UiFixture.Box(back.Transform, 0, 0, 10, 10, "Menu").GameObject.AddComponent<Listener>();
        menu.Setup("menu", asked, consume: true);
        var dialog = UiFixture.Box(front.Transform, 0, 0, 10, 10, "Dialog").GameObject.AddComponent<Listener>();
        dialog.Setup("dialog", asked, consume: false);
        var popup = UiFixture.Box(front.Transform, 0, 0, 10, 10, "Popup").GameObject.AddComponent<Listener>();
        popup.Setup("popup", asked, consume: false);
        ui.Frames();

        ui.Tap(KeyCode.Escape);
        // The canvas with sort order 10 comes before the one with 0, and within a canvas the later
        // sibling comes first. Neither front listener consumes the key, so it gets through to the
        // menu.
        Assert.Equal(["popup", "dialog", "menu"], asked);

        asked.Clear();
        // Setup can be called again to change the answer. Now the dialog consumes the key and the
        // menu is not asked.
        dialog.Setup("dialog", asked, consume: true);
        ui.Tap(KeyCode.Escape);
        Assert.Equal(["popup", "dialog"], asked);
    }

    [Fact]
    public void Pressing_empty_space_clears_the_selection()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.Canvas();
        var button = UiFixture.Button(canvas.Transform, 100, 100, 200, 100, new List<string>(), "b");
        ui.Frames();

        ui.Click(new Vector2(150, 150));
        Assert.Equal(button.GameObject, EventSystem.Current.SelectedGameObject);
        // No widget lies at this point, so the press has nothing to select and drops the current
        // selection.
        ui.Click(new Vector2(1500, 900));
        Assert.Null(EventSystem.Current.SelectedGameObject);
    }

    /// <summary>
    /// Logs its name each time it is asked, whether or not it then consumes the key. Setup must
    /// come first, since until then the entries go to a private list no test reads.
    /// </summary>
    private sealed class Listener : Behaviour, IKeyDownHandler
    {
        private string _name = "";
        private List<string> _log = new();
        private bool _consume;

        public void Setup(string name, List<string> log, bool consume)
        {
            _name = name;
            _log = log;
            _consume = consume;
        }

        public bool OnKeyDown()
        {
            _log.Add(_name);
            return _consume;
        }
    }
}
