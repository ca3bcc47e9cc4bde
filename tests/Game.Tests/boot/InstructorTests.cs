/*
 * Tests the tutorial overlay, which covers the screen, leaves a hole over one control and lets
 * presses through there. StepTutorial hands the instructor whatever step a test has set. A test
 * then calls the static Trigger to have it evaluated, and Settle to wait until the evaluations and
 * their animations have ended. Click counters on the two buttons show which presses got through.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using Quarnel.Game.Tests.menu;

namespace Quarnel.Game.Tests.boot;

/// <summary>The instructor on a screen with two buttons: what it highlights, and where presses go.</summary>
public sealed class InstructorTests : IDisposable
{
    private readonly MenuUiHost host = new();
    private readonly Instructor instructor;
    private readonly StepTutorial tutorial;
    private readonly Button left;
    private readonly Button right;
    private int leftClicks;
    private int rightClicks;

    public InstructorTests()
    {
        // The buttons are centred at a quarter and three quarters of the width, far enough apart
        // that a hole over one does not uncover the other. The right step alone is given a text
        // key, which the check of the tip relies on.
        var canvas = UiFactory.CreateCanvas("Screen");
        left = UiFactory.Button(canvas.Transform, "Left", () => leftClicks++);
        left.GetComponent<RectTransform>()!.Place(new Vector2(0.25f, 0.5f), Vector2.Zero, new Vector2(300, 120));
        right = UiFactory.Button(canvas.Transform, "Right", () => rightClicks++);
        right.GetComponent<RectTransform>()!.Place(new Vector2(0.75f, 0.5f), Vector2.Zero, new Vector2(300, 120));
        left.GameObject.AddComponent<TutorialStep>();
        right.GameObject.AddComponent<TutorialStep>().textKey = "tutorial.tapHere";
        instructor = new GameObject("Instructor").AddComponent<Instructor>();
        tutorial = instructor.GameObject.AddComponent<StepTutorial>();
        instructor.AddTutorial(tutorial);
        // Lets the new components start and the layout settle before a test triggers anything.
        host.Frames(2);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Steps until no evaluation is running, for 120 rounds at most, so a stuck animation fails the
    /// test instead of hanging it. The message is built even on success, so the instructor's
    /// animator and canvas must exist by then.
    /// </summary>
    private void Settle()
    {
        for (var i = 0; i < 120 && instructor.RunningEvaluations > 0; i++)
        {
            host.Frames();
        }
        Assert.True(instructor.RunningEvaluations == 0, $"still {instructor.RunningEvaluations} running; animator in {instructor.animator!.CurrentState?.Name}, exited {instructor.animationExited}, visible {instructor.canvas!.Visible}");
    }

    [Fact]
    public void With_nothing_to_show_and_nothing_shown_triggers_leave_no_waiting_evaluation()
    {
        // With no step set and none shown, a trigger has no exit animation to wait for. Five in a
        // row must therefore all end within three frames and not pile up.
        for (var i = 0; i < 5; i++)
        {
            Instructor.Trigger();
        }
        host.Frames(3);

        Assert.Equal(0, instructor.RunningEvaluations);
        Assert.False(instructor.canvas!.Visible);
        Assert.Null(instructor.lastStep);
    }

    [Fact]
    public void A_press_inside_the_hole_reaches_the_control_and_a_press_on_the_overlay_does_nothing()
    {
        tutorial.step = right.GetComponent<TutorialStep>();
        Instructor.Trigger();
        Settle();
        Assert.True(Instructor.IsActive(tutorial.step));
        Assert.True(instructor.canvas!.Visible);

        host.Click(right);
        host.Click(left);

        // Of the two presses the one over the hole counts and the one on the covered left button
        // is swallowed. The hole's centre may differ from the button's by less than 2 units, which
        // allows for rounding.
        Assert.Equal((0, 1), (leftClicks, rightClicks));
        var hole = instructor.clearMask!.ScreenRect;
        Assert.True(Vector2.Distance(hole.Center, right.GetComponent<RectTransform>()!.ScreenRect.Center) < 2f, $"hole at {hole.Center}");
    }

    [Fact]
    public void A_trigger_for_the_step_shown_changes_nothing_and_a_new_step_replaces_it_after_the_exit()
    {
        tutorial.step = left.GetComponent<TutorialStep>();
        Instructor.Trigger();
        Settle();
        var placedAt = instructor.clearMask!.ScreenRect.Center;

        // The same step is triggered again; an unchanged hole position shows that the highlight
        // was neither moved nor placed anew.
        Instructor.Trigger();
        host.Frames(2);
        Assert.True(Instructor.IsActive(tutorial.step));
        Assert.Equal(placedAt, instructor.clearMask.ScreenRect.Center);

        tutorial.step = right.GetComponent<TutorialStep>();
        Instructor.Trigger();
        Settle();
        Assert.True(Instructor.IsActive(tutorial.step));
        Assert.True(instructor.tip!.GameObject.ActiveSelf);

        // A null step means that nothing is to be shown: the overlay goes away after its exit and
        // the left button can be pressed again. It counts 1 because no earlier press in this test
        // was made on it.
        tutorial.step = null;
        Instructor.Trigger();
        Settle();
        Assert.Null(instructor.lastStep);
        Assert.False(instructor.canvas!.Visible);
        host.Click(left);
        Assert.Equal(1, leftClicks);
    }

    private sealed class StepTutorial : Tutorial
    {
        /// <summary>
        /// Set by the tests and read at the next evaluation, so changing it has no effect until
        /// Trigger is called.
        /// </summary>
        public TutorialStep? step;

        public override TutorialStep? Next() => step;
    }
}
