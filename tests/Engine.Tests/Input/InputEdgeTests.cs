/*
 * Feeds key and mouse events into `Input.Next` and checks what `Input` shows once a frame has run.
 * The first test compares down, up and held states for several orders of events. The other two
 * send the same kind of events to a real button and count its clicks in a log. Events only become
 * visible with the next frame, so the calls between two frames are what is being tested.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Tests.UI;

namespace Quarnel.Engine.Tests;

/// <summary>Presses and releases reach the frame as edges, even when both happen between two frames.</summary>
public sealed class InputEdgeTests
{
    private static readonly KeyCode Key = KeyCode.Escape;

    /// <summary>
    /// Each value stands for the events sent between two frames; the held state before them comes
    /// from the test data.
    /// </summary>
    public enum Events
    {
        PressAndRelease,
        ReleaseAndPressAgain,
        PressOnly,
        RepeatedDownWhileHeld,
    }

    /// <summary>
    /// In the first two rows both edges show in the same frame, and only the last event decides
    /// whether the key stays held.
    /// </summary>
    [Theory]
    [InlineData(Events.PressAndRelease, false, true, true, false)]
    [InlineData(Events.ReleaseAndPressAgain, true, true, true, true)]
    [InlineData(Events.PressOnly, false, true, false, true)]
    [InlineData(Events.RepeatedDownWhileHeld, true, false, false, true)]
    public void Key_events_between_two_frames_show_as_edges_of_the_next_frame(Events events, bool heldBefore, bool down, bool up, bool heldAfter)
    {
        using var host = new TestHost();
        if (heldBefore)
        {
            // The setup press gets a frame of its own, and the shared frame after it lets its down
            // edge pass. Otherwise that edge could be taken for one of the tested events.
            Input.Next.SetKey(Key, true);
            host.Frames(1);
        }
        host.Frames(1);
        switch (events)
        {
            case Events.PressAndRelease:
                Input.Next.SetKey(Key, true);
                Input.Next.SetKey(Key, false);
                break;
            case Events.ReleaseAndPressAgain:
                Input.Next.SetKey(Key, false);
                Input.Next.SetKey(Key, true);
                break;
            case Events.PressOnly:
                Input.Next.SetKey(Key, true);
                break;
            case Events.RepeatedDownWhileHeld:
                Input.Next.SetKey(Key, true);
                // A key that is already held gives no new down edge, however often the press is
                // repeated.
                Input.Next.SetKey(Key, true);
                break;
        }
        host.Frames(1);
        Assert.Equal(down, Input.GetKeyDown(Key));
        Assert.Equal(up, Input.GetKeyUp(Key));
        Assert.Equal(heldAfter, Input.GetKey(Key));
        // No other key is touched, so this has to agree with the single key.
        Assert.Equal(down, Input.AnyKeyDown);

        host.Frames(1);
        Assert.False(Input.GetKeyDown(Key), "an edge lasts one frame");
        Assert.False(Input.GetKeyUp(Key));
        Assert.Equal(heldAfter, Input.GetKey(Key));
    }

    [Fact]
    public void A_click_that_goes_down_and_up_between_two_frames_clicks_the_button_once()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        UiFactoryButton(ui, log);
        Input.Next.MousePosition = new Vector2(200, 200);
        // The pointer position gets its own frame, so the button is already under the pointer when
        // the press arrives.
        ui.Frames();

        Input.Next.SetMouseButton(0, true);
        Input.Next.SetMouseButton(0, false);
        // The extra frames would reveal a second click coming late from the same press.
        ui.Frames(3);

        Assert.Equal(["ok"], log);
    }

    [Fact]
    public void A_release_and_a_new_press_in_one_frame_end_the_first_click_and_hold_the_second()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        UiFactoryButton(ui, log);
        Input.Next.MousePosition = new Vector2(200, 200);
        Input.Next.SetMouseButton(0, true);
        ui.Frames();

        Input.Next.SetMouseButton(0, false);
        Input.Next.SetMouseButton(0, true);
        ui.Frames();
        // The release completes the first click. The new press adds nothing until it is released
        // too.
        Assert.Equal(["ok"], log);

        Input.Next.SetMouseButton(0, false);
        ui.Frames();
        Assert.Equal(["ok", "ok"], log);
    }

    /// <summary>
    /// Puts one button on a new canvas that adds "ok" to the log when clicked, then runs frames so
    /// that it is in place before any input.
    /// </summary>
    private static void UiFactoryButton(UiFixture ui, List<string> log)
    {
        var canvas = UiFixture.Canvas();
        UiFixture.Button(canvas.Transform, 100, 100, 300, 200, log, "ok");
        ui.Frames();
    }
}
