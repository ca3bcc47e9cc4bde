/*
 * Checks how pointer input reaches UI objects: which one wins where several overlap, in what order
 * enter, exit, down, up and click arrive, and how touches hold pedals. Each test builds its
 * canvases with the static UiFixture helpers, runs a frame before sending input, then steers the
 * mouse or touches through the fixture. Outcomes are mostly collected in string lists filled by
 * listeners or by the private Recorder, so the assertions cover order as well as content.
 * PriorityRaycaster serves the one test that ranks a canvas by something other than its sort
 * order.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;

namespace Quarnel.Engine.Tests.UI;

public class PointerEventTests
{
    [Theory]
    [InlineData(true, true, "front")]
    [InlineData(false, true, "")] // a disabled front button still blocks, and reacts to nothing
    [InlineData(true, false, "front")]
    public void Press_on_overlapping_buttons_goes_to_the_front_one_only(bool frontInteractable, bool sameCanvas, string expected)
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        var back = UiFixture.Canvas(0, "Back");
        // With one canvas, the front button is in front only as the later child; with two, it is
        // in front through the higher sort order (5 over 0). The rows cover both ways.
        var front = sameCanvas ? back : UiFixture.Canvas(5, "Front");
        UiFixture.Button(back.Transform, 100, 100, 300, 200, log, "back");
        var f = UiFixture.Button(front.Transform, 200, 150, 300, 200, log, "front");
        f.Interactable = frontInteractable;
        ui.Frames();

        // The buttons span (100, 100)–(400, 300) and (200, 150)–(500, 350), so they share x
        // 200–400 and y 150–300, and this point lies in both.
        ui.Click(new Vector2(250, 200));

        Assert.Equal(expected, string.Join(",", log));
    }

    [Fact]
    public void Back_button_still_takes_presses_outside_the_front_one()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        var canvas = UiFixture.Canvas();
        UiFixture.Button(canvas.Transform, 100, 100, 300, 200, log, "back");
        UiFixture.Button(canvas.Transform, 200, 150, 300, 200, log, "front");
        ui.Frames();

        // Inside the back button, but left of and above the front one, which starts at (200, 150).
        ui.Click(new Vector2(120, 120));

        Assert.Equal(["back"], log);
    }

    [Fact]
    public void Raycaster_priority_puts_a_lower_canvas_in_front_for_presses()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        var levels = UiFixture.Canvas(0, "Levels");
        // Switched off so that the subclass added next is the one answering for this canvas. The
        // lookup comes before that step because a PriorityRaycaster is itself a GraphicRaycaster
        // and could match the same type.
        levels.GameObject.GetComponent<GraphicRaycaster>()!.Enabled = false;
        levels.GameObject.AddComponent<PriorityRaycaster>().Priority = 100;
        var overlay = UiFixture.Canvas(10, "Overlay");
        UiFixture.Button(levels.Transform, 0, 0, 400, 400, log, "level");
        UiFixture.Button(overlay.Transform, 0, 0, 400, 400, log, "overlay");
        ui.Frames();

        // Both buttons cover the same square, so position cannot decide. Sort order alone (0
        // against 10) would favour the overlay; the priority of 100 has to outrank it.
        ui.Click(new Vector2(200, 200));

        Assert.Equal(["level"], log);
    }

    [Theory]
    [InlineData(960, 540, "below")] // inside the hole
    [InlineData(200, 200, "")] // on the dark overlay
    public void Hit_filter_lets_a_press_through_a_hole_in_an_overlay(float x, float y, string expected)
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        var menu = UiFixture.Canvas(0, "Menu");
        // The button spans (860, 440)–(1060, 640) and the hole below spans (880, 460)–(1040, 620),
        // so (960, 540) is the centre of both.
        UiFixture.Button(menu.Transform, 860, 440, 200, 200, log, "below");
        var tutorial = UiFixture.Canvas(50, "Tutorial");
        var overlay = UiFixture.Box(tutorial.Transform, 0, 0, 1920, 1080, "Overlay");
        overlay.Color = new Color(0, 0, 0, 0.6f);
        var hole = UiFixture.Box(tutorial.Transform, 880, 460, 160, 160, "Hole");
        // Invisible, yet it must still be a raycast target: the filter recognises the gap by
        // finding this object among the hits.
        hole.Color = Color.Clear;
        tutorial.GameObject.GetComponent<GraphicRaycaster>()!.HitFilter = (_, hits) =>
        {
            if (hits.Any(h => h.GameObject == hole.GameObject))
            {
                // Emptying the list removes the overlay's hit along with the hole's, so this
                // canvas reports nothing and the press can reach the Menu canvas beneath it.
                hits.Clear();
            }
        };
        ui.Frames();

        ui.Click(new Vector2(x, y));

        Assert.Equal(expected, string.Join(",", log));
    }

    [Fact]
    public void Enter_exit_and_down_up_arrive_in_order_and_click_needs_release_on_the_same_object()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.Canvas();
        // The boxes cover x 0–100 and x 200–300 and do not touch, so leaving one is never the same
        // as entering the other by overlap.
        var a = UiFixture.Box(canvas.Transform, 0, 0, 100, 100, "A").GameObject.AddComponent<Recorder>();
        var b = UiFixture.Box(canvas.Transform, 200, 0, 100, 100, "B").GameObject.AddComponent<Recorder>();
        ui.Frames();

        ui.MoveTo(new Vector2(50, 50));
        ui.Press(new Vector2(50, 50));
        ui.Release(new Vector2(52, 50)); // small move: still a click
        ui.Press(new Vector2(50, 50));
        ui.MoveTo(new Vector2(250, 50)); // leaves A for B while pressed: a drag-less press ends elsewhere
        ui.Release(new Vector2(250, 50));

        // The second "up" still goes to A, the object that took the press, and no click follows
        // because the release was over B. For the same reason B sees nothing but the pointer
        // entering.
        Assert.Equal(["enter", "down", "up", "click", "down", "exit", "up"], a.Log);
        Assert.Equal(["enter"], b.Log);
    }

    [Fact]
    public void Button_with_an_animation_transition_plays_its_state_animations()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.Canvas();
        var image = UiFixture.Box(canvas.Transform, 100, 100, 300, 100, "Animated");
        var animator = image.GameObject.AddComponent<Animator>();
        // The button drives the animator by these names, so a renamed state would no longer be
        // found.
        foreach (var state in new[] { "Normal", "Highlighted", "Pressed", "Disabled" })
        {
            animator.AddState(state).Length = 0.1f;
        }
        var button = image.GameObject.AddComponent<Button>();
        button.Transition = SelectableTransition.Animation;
        var seen = new List<string>();
        // Must be attached before the first frame, or the initial "Normal" would be missing from
        // the list.
        animator.StateEntered.AddListener(seen.Add);
        ui.Frames();

        ui.MoveTo(new Vector2(200, 150));
        ui.Press(new Vector2(200, 150));
        ui.Release(new Vector2(200, 150));
        ui.MoveTo(new Vector2(900, 900));
        // No frame runs between this assignment and the assertions, so the "Disabled" state has to
        // be entered while the setter runs.
        button.Interactable = false;

        // Leaving it selected asks for "Selected", which this animator has no state for: it becomes a trigger.
        Assert.Equal(["Normal", "Highlighted", "Pressed", "Highlighted", "Disabled"], seen);
        Assert.True(animator.IsTriggerSet("Selected"));
        Assert.True(animator.IsInState("Disabled"));
    }

    [Fact]
    public void Two_fingers_hold_two_pedals_at_once_and_a_pedal_stays_held_when_the_finger_slides_off()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.Canvas();
        var brake = UiFixture.Box(canvas.Transform, 0, 600, 300, 400, "Brake").GameObject.AddComponent<HoldButton>();
        var gas = UiFixture.Box(canvas.Transform, 1600, 600, 300, 400, "Gas").GameObject.AddComponent<HoldButton>();
        var log = new List<string>();
        brake.OnPress.AddListener(() => log.Add("brake+"));
        brake.OnRelease.AddListener(() => log.Add("brake-"));
        gas.OnPress.AddListener(() => log.Add("gas+"));
        gas.OnRelease.AddListener(() => log.Add("gas-"));
        ui.Frames();

        // The touch list persists from frame to frame: finger 1 stays at index 0 and finger 2
        // joins it at index 1. The replacements by index further down depend on this order.
        Input.Next.Touches.Add(new Touch(1, new Vector2(1700, 800), TouchPhase.Began));
        ui.Frames();
        Input.Next.Touches.Add(new Touch(2, new Vector2(100, 800), TouchPhase.Began));
        ui.Frames();
        Assert.True(gas.IsHeld && brake.IsHeld);

        Input.Next.Touches[0] = new Touch(1, new Vector2(1000, 300), TouchPhase.Moved); // slides off the pedal
        ui.Frames();
        Assert.True(gas.IsHeld);
        Input.Next.Touches[0] = new Touch(1, new Vector2(1000, 300), TouchPhase.Ended);
        ui.Frames();
        // Finger 2 is still down, so the brake must let go because it was disabled, and must do so
        // without another frame.
        brake.Interactable = false;

        Assert.False(gas.IsHeld);
        Assert.False(brake.IsHeld);
        Assert.Equal(["gas+", "brake+", "gas-", "brake-"], log);
    }

    private sealed class PriorityRaycaster : GraphicRaycaster
    {
        public int Priority { get; set; }

        /// <summary>
        /// Ranks this canvas's hits against those of other canvases. It reads the property on each
        /// access, so Priority can be set after the component is added.
        /// </summary>
        public override int SortOrderPriority => Priority;
    }

    /// <summary>
    /// Logs the pointer callbacks of the object it sits on, in order of arrival. One instance per
    /// box keeps the two histories apart.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Log { get; } = new();

        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");

        public void OnPointerExit(PointerEventData e) => Log.Add("exit");

        public void OnPointerDown(PointerEventData e) => Log.Add("down");

        public void OnPointerUp(PointerEventData e) => Log.Add("up");

        public void OnPointerClick(PointerEventData e) => Log.Add("click");
    }
}
