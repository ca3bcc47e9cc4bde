/*
 * Exercises the show and hide animator that UiFactory.AddShowHide puts on a panel: end and exit
 * events, triggers, booleans, timed events and real-time playback. Each test creates a UiFixture,
 * gets an animator from Panel, steps frames, and compares the shared log with the expected event
 * order.
 */
using Quarnel.Engine;
using Quarnel.Engine.UI;

namespace Quarnel.Engine.Tests.UI;

public class AnimatorTests
{
    [Fact]
    public void End_event_fires_once_per_completed_play()
    {
        using var ui = new UiFixture();
        var (animator, show, _, log) = Panel();
        ui.Frames(60);

        Assert.Equal(["show.end"], log);
        Assert.Equal(1f, animator.Transform.LocalScale.X, 3);

        // Playing the state it is already in counts as leaving it, so "show.exit" is logged before
        // the second "show.end".
        animator.Play("Show");
        ui.Frames(60);

        Assert.Equal(["show.end", "show.exit", "show.end"], log);
        Assert.Equal(0.32f, show.Length, 3); // the longest tween
    }

    [Fact]
    public void A_play_interrupted_by_a_trigger_fires_its_exit_event_once_and_not_its_end_event()
    {
        using var ui = new UiFixture();
        var (animator, _, _, log) = Panel();
        ui.Frames(5); // 0.08 s into a 0.32 s show

        animator.SetTrigger("Hide");
        ui.Frames(60);

        Assert.Equal(["show.exit", "hide.end"], log);
        Assert.True(animator.IsInState("Hide"));
        Assert.False(animator.IsTriggerSet("Hide")); // consumed by the transition
        Assert.Equal(0f, animator.GetComponent<CanvasGroup>()!.Alpha, 3);
    }

    [Fact]
    public void Booleans_and_end_of_play_move_between_states_and_timed_events_fire_when_passed()
    {
        using var ui = new UiFixture();
        var (animator, show, _, log) = Panel();
        animator.AddState("Idle").Length = 1f;
        animator.AddTransition("Show", "Idle").AfterEnd();
        // Thirty frames are about 0.5 s: Show ends at 0.32 s, and Idle is then still well inside
        // its 1 s, so only the boolean can move it on to Hide.
        animator.AddTransition("Idle", "Hide").WhenBool("Hidden", true);
        show.At(0.1f, () => log.Add("show@0.1"));
        animator.Play("Show");
        ui.Frames(30);
        Assert.True(animator.IsInState("Idle"));

        animator.SetBool("Hidden", true);
        ui.Frames(2);

        Assert.True(animator.IsInState("Hide"));
        Assert.Equal(1, log.Count(e => e == "show@0.1"));
    }

    [Fact]
    public void Animations_run_on_real_time_while_the_game_is_paused()
    {
        using var ui = new UiFixture();
        // TimeScale is static, so the finally block must restore it or later tests would run with
        // the game paused.
        Time.TimeScale = 0f;
        try
        {
            var (_, _, _, log) = Panel();
            ui.Frames(60);
            Assert.Contains("show.end", log);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }

    /// <summary>
    /// All listeners write to one list, which makes the order between end and exit events testable.
    /// Hide has no exit listener, so leaving it adds nothing to the log.
    /// </summary>
    private static (Animator Animator, AnimatorState Show, AnimatorState Hide, List<string> Log) Panel()
    {
        var canvas = UiFixture.Canvas();
        var panel = UiFactory.Panel(canvas.Transform);
        var log = new List<string>();
        var animator = UiFactory.AddShowHide(panel.GameObject, () => log.Add("show.end"), () => log.Add("hide.end"));
        var show = animator.GetState("Show")!;
        var hide = animator.GetState("Hide")!;
        show.OnExit.AddListener(() => log.Add("show.exit"));
        return (animator, show, hide, log);
    }
}
