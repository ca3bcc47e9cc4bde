/*
 * Exercises ScrollRect through mouse, wheel and touch input: dragging with inertia, springing back
 * at an edge, normalized positions, and the choice between a drag and a click on a button inside
 * the content. Most tests start from Carousel, a horizontal strip three times as wide as its view,
 * while the wheel test builds its own vertical list. Tests that measure movement run a frame
 * first, note the content's position, and compare later positions with that start instead of with
 * fixed coordinates.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;

namespace Quarnel.Engine.Tests.UI;

public class ScrollRectTests
{
    [Fact]
    public void Drag_moves_content_keeps_inertia_after_release_and_reports_begin_and_end_once()
    {
        using var ui = new UiFixture();
        var (scroll, content, log) = Carousel();
        var drags = scroll.GameObject.AddComponent<DragRecorder>();
        var values = new List<Vector2>();
        scroll.OnValueChanged.AddListener(values.Add);
        ui.Frames();
        var start = content.AnchoredPosition.X;

        ui.Drag(new Vector2(900, 300), new Vector2(600, 300));
        var afterRelease = content.AnchoredPosition.X;
        ui.Frames(10);
        var coasted = content.AnchoredPosition.X;

        // Dragging left lowers X, and the content should follow the 300 units of pointer travel to
        // within 10.
        Assert.InRange(afterRelease - start, -310f, -290f);
        Assert.True(coasted < afterRelease - 20f, $"content should coast on after release ({afterRelease} → {coasted})");
        Assert.True(scroll.Velocity.X < 0f);
        Assert.Equal(["begin", "end"], drags.Log);
        Assert.Empty(log); // the press began on a button, but became a drag: no click
        Assert.NotEmpty(values);
        // Moving left raises the position from 0: 300 of 1600 units of travel is about 0.19, and
        // coasting adds to that.
        Assert.InRange(scroll.HorizontalNormalizedPosition, 0.01f, 1f);

        ui.Frames(300);
        // The comparison is exact, so inertia has to end in a true stop and not just fade to a
        // tiny speed.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Content_pulled_past_an_edge_springs_back()
    {
        using var ui = new UiFixture();
        var (scroll, content, _) = Carousel();
        ui.Frames();
        var start = content.AnchoredPosition.X;

        // The content begins at its left edge, so a pull of 400 to the right leaves nothing to
        // scroll and only stretches past that edge.
        ui.Drag(new Vector2(400, 300), new Vector2(800, 300));
        var pulled = content.AnchoredPosition.X;
        ui.Frames(120);

        Assert.True(pulled > start + 50f && pulled < start + 400f, $"elastic pull should resist: {pulled}");
        Assert.InRange(content.AnchoredPosition.X, start - 0.5f, start + 0.5f);
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Normalized_position_round_trips_and_maps_to_the_content_edges(float value)
    {
        using var ui = new UiFixture();
        var (scroll, content, _) = Carousel();
        ui.Frames();
        var start = content.AnchoredPosition.X;

        // No frame follows, so both the getter and the content's position must be up to date once
        // the setter returns. For 0.5 the content sits 0.5 × 1600 = 800 units left of its start.
        scroll.HorizontalNormalizedPosition = value;

        Assert.Equal(value, scroll.HorizontalNormalizedPosition, 3);
        // Content 2400 wide in an 800 wide view: 1600 units of travel.
        Assert.Equal(start - value * 1600f, content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void A_tap_without_movement_still_clicks_a_button_in_the_content()
    {
        using var ui = new UiFixture();
        var (_, _, log) = Carousel();
        ui.Frames();

        // The view begins at x 100, so item0 covers x 100–290 while nothing has been scrolled.
        ui.Click(new Vector2(150, 300));

        Assert.Equal(["item0"], log);
    }

    [Fact]
    public void Wheel_scrolls_a_vertical_list_and_stops_at_its_ends()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.Canvas();
        var scroll = UiFactory.ScrollView(canvas.Transform, horizontal: false, vertical: true, out var content);
        scroll.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(88, 88), new Vector2(424, 624));
        content.SizeDelta = new Vector2(0, 1600);
        ui.Frames();

        // The pointer is placed inside the list, which spans (88, 88)–(512, 712), and stays there
        // for the rest of the test.
        Input.Next.MousePosition = new Vector2(300, 300);
        Input.Next.ScrollDelta = new Vector2(0, -3); // towards the user: further down the list
        ui.Frames(2);
        var down = scroll.VerticalNormalizedPosition;
        // The first turn is asserted to cover at least 0.05 of the range, so twenty more like it
        // reach the end. The position must then stop at 1 instead of running past it.
        for (var i = 0; i < 20; i++)
        {
            Input.Next.ScrollDelta = new Vector2(0, -3);
            ui.Frames();
        }

        Assert.InRange(down, 0.05f, 0.5f);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        Input.Next.ScrollDelta = new Vector2(0, 50);
        ui.Frames(2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_finger_drags_like_the_mouse()
    {
        using var ui = new UiFixture();
        var (_, content, _) = Carousel();
        ui.Frames();
        var start = content.AnchoredPosition.X;

        Input.Next.Touches.Add(new Touch(3, new Vector2(900, 300), TouchPhase.Began));
        ui.Frames();
        // Six moves of 50 units, from 850 to 600, which match the steps of the mouse drag in
        // UiFixture.Drag.
        for (var x = 850; x >= 600; x -= 50)
        {
            Input.Next.Touches[0] = new Touch(3, new Vector2(x, 300), TouchPhase.Moved);
            ui.Frames();
        }
        Input.Next.Touches[0] = new Touch(3, new Vector2(600, 300), TouchPhase.Ended);
        ui.Frames();

        Assert.InRange(content.AnchoredPosition.X - start, -330f, -290f);
    }

    /// <summary>An 800×400 view at (100, 100) over a row of twelve 200-wide buttons.</summary>
    private static (ScrollRect Scroll, RectTransform Content, List<string> Clicks) Carousel()
    {
        var canvas = UiFixture.Canvas();
        var scroll = UiFactory.ScrollView(canvas.Transform, horizontal: true, vertical: false, out var content);
        // The outer rectangle is 12 units larger than the view on each side: 88 + 12 = 100, 824 −
        // 24 = 800 and 424 − 24 = 400.
        scroll.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(88, 88), new Vector2(824, 424));
        content.SizeDelta = new Vector2(2400, 0);
        var log = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            // Twelve slots of 200 fill the 2400 wide content exactly; a width of 190 leaves a gap
            // of 10 between buttons.
            UiFixture.Button(content.Transform, i * 200, 0, 190, 400, log, "item" + i);
        }
        return (scroll, content, log);
    }

    /// <summary>
    /// Added to the same object as the ScrollRect, so it hears the drag events sent there. It keeps
    /// repeats, which is how a second begin or end would show up.
    /// </summary>
    private sealed class DragRecorder : Behaviour, IBeginDragHandler, IEndDragHandler
    {
        public List<string> Log { get; } = new();

        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");

        public void OnEndDrag(PointerEventData e) => Log.Add("end");
    }
}
