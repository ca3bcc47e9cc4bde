/*
 * Drives the host with chosen frame lengths and checks fixed steps, scaled and real time, timed
 * waits and routines. Nothing advances until a test calls `Frame` or `Frames`, so the frame counts
 * and lengths decide each result. `StepCounter` counts fixed steps and also serves as the
 * component that routines run on. One test adds a worker thread, whose continuation has to come
 * back through the host's context.
 */
using System.Collections;
using Quarnel.Engine;

namespace Quarnel.Engine.Tests.Core;

public sealed class TimeAndRoutineTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class StepCounter : Behaviour
    {
        public int Steps;

        protected override void FixedUpdate() => Steps++;
    }

    /// <summary>
    /// A fixed step is 0.02 s and a frame runs at most eight. 0.16 s gives exactly 8, while 0.3 s
    /// would be 15 and is cut to 8.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.01f, 0)] // half a step: waits for the next frame
    [InlineData(0.1f, 5)]
    [InlineData(0.16f, 8)]
    [InlineData(0.3f, 8)] // slow frame: capped
    [InlineData(2f, 8)] // a stall counts as at most a third of a second, still capped
    public void Fixed_steps_follow_frame_time_up_to_the_cap(float frame, int expected)
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        _t.Host.Frame(0f); // Start
        _t.Host.Frame(frame);
        Assert.Equal(expected, counter.Steps);
    }

    [Fact]
    public void Fifty_frames_of_a_fiftieth_give_fifty_steps()
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        _t.Host.Frame(0f);
        // Float rounding must not lose or add a step as frame times add up.
        _t.Frames(50, 0.02f);
        Assert.Equal(50, counter.Steps);
    }

    [Fact]
    public void Time_scale_zero_stops_steps_and_scaled_waits_while_real_time_goes_on()
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        var scaledDone = false;
        var realDone = false;
        counter.StartRoutine(Wait(new WaitForSeconds(0.5f), () => scaledDone = true));
        counter.StartRoutine(Wait(new WaitForSecondsRealtime(0.5f), () => realDone = true));
        _t.Host.Frame(0f);
        // Only a zero-length frame has run so far, so scaled time is still 0 when it is frozen.
        Time.TimeScale = 0f;
        var unscaledBefore = Time.UnscaledTime;
        // Sixty frames make one real second, which is enough for the 0.5 s real-time wait.
        _t.Frames(60, 1f / 60f);
        Assert.Equal(0, counter.Steps);
        Assert.False(scaledDone);
        Assert.True(realDone);
        Assert.Equal(0f, Time.TimeSinceStart, 5);
        Assert.Equal(1f, Time.UnscaledTime - unscaledBefore, 3);

        Time.TimeScale = 1f;
        // Forty frames are about 0.67 s, more than the scaled wait needs once time runs again.
        _t.Frames(40, 1f / 60f);
        Assert.True(scaledDone);
        Assert.True(counter.Steps > 0);
    }

    /// <summary>
    /// Calls `then` only when the routine is resumed after the instruction, so the callback marks
    /// the end of the wait.
    /// </summary>
    private static IEnumerator Wait(YieldInstruction instruction, Action then)
    {
        yield return instruction;
        then();
    }

    [Fact]
    public void Awaited_continuation_runs_on_the_main_thread_at_the_next_frame()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        int? continuationThread = null;
        var frameOfContinuation = -1;
        var completedAtFrame = -1;
        // With this option `SetResult` does not run the waiting code inline on the test's own
        // thread; the worker's part stays on a pool thread.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        async Task Flow()
        {
            // The outer await captures the main-thread context, while the inner one drops it. Only
            // the code after the outer await is posted back to the host.
            await Task.Run(async () =>
            {
                await gate.Task.ConfigureAwait(false);
            });
            continuationThread = Environment.CurrentManagedThreadId;
            frameOfContinuation = Time.FrameCount;
        }

        var flow = Flow();
        _t.Frames(2);
        Assert.Null(continuationThread);
        gate.SetResult();
        // Let the worker finish and post back; the continuation must wait for a frame to run.
        Quarnel.TestKit.RealWait.Until(() => _t.Host.Context.PendingCount > 0, "the worker posted its continuation");
        // No frame has run since the post, so the continuation must see this count plus one.
        completedAtFrame = Time.FrameCount;
        Assert.Null(continuationThread);
        _t.Frames(1);
        Assert.Equal(mainThread, continuationThread);
        Assert.Equal(completedAtFrame + 1, frameOfContinuation);
        Assert.True(flow.IsCompletedSuccessfully);
    }

    [Fact]
    public void Wait_with_time_out_ends_at_its_time_out_with_progress_one()
    {
        var reported = new List<float>();
        // The condition is never true, so only the one-second limit can end this wait.
        var wait = new WaitWithTimeout(() => false, 1f, reported.Add);
        var ended = -1.0;
        var host = new GameObject("h").AddComponent<StepCounter>();
        host.StartRoutine(Run());
        IEnumerator Run()
        {
            yield return wait;
            ended = Time.RealtimeSinceStartup;
        }

        _t.Frames(100, 0.05f);
        Assert.True(wait.TimedOut);
        Assert.Equal(1f, wait.Progress);
        Assert.Equal(1f, reported[^1]);
        // Frames last 0.05 s, so the routine may resume up to two frames after the limit.
        Assert.InRange(ended, 1.0, 1.1);
        // The list equals its sorted copy, so the reported progress never went backwards.
        Assert.Equal(reported.OrderBy(p => p), reported);
    }

    [Fact]
    public void Wait_with_time_out_ends_early_when_done()
    {
        var done = false;
        var wait = new WaitWithTimeout(() => done, 10f);
        var host = new GameObject("h").AddComponent<StepCounter>();
        var finished = false;
        host.StartRoutine(Run());
        IEnumerator Run()
        {
            yield return wait;
            finished = true;
        }

        _t.Frames(3);
        done = true;
        // One frame after the condition turns true has to be enough to resume the routine.
        _t.Frames(1);
        Assert.True(finished);
        Assert.False(wait.TimedOut);
        // An early end also sets progress to one, though only a small part of the ten seconds has
        // passed.
        Assert.Equal(1f, wait.Progress);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated()
    {
        var host = new GameObject("h").AddComponent<StepCounter>();
        var ticks = 0;
        host.StartRoutine(Tick());
        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        _t.Frames(3);
        var before = ticks;
        // The component itself is not touched: deactivating its object is enough to stop the
        // endless routine.
        host.GameObject.SetActive(false);
        _t.Frames(3);
        Assert.Equal(before, ticks);
    }
}
