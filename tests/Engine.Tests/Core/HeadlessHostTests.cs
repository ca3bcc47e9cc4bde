/*
 * Checks the headless host that runs the engine frame by frame for other tests. `Until` and
 * `Await` advance frames until a condition or a task is done, and the tests compare the static
 * `Time` and `PlayerPrefs` with what the host did.
 */
using Quarnel.TestKit;

namespace Quarnel.Engine.Tests.Core;

public sealed class HeadlessHostTests
{
    [Fact]
    public void Until_counts_frames_of_game_time_and_a_miss_names_the_wait_and_the_log_tail()
    {
        using var host = new HeadlessHost();
        Assert.Equal(30, host.Until(() => Time.FrameCount >= 30, 100, "half a second"));
        // Thirty frames make half a second, so the host steps 1/60 s at a time.
        Assert.Equal(0.5, Time.RealtimeSinceStartup, 3);

        Debug.LogWarning("the wheel came off");
        var miss = Assert.Throws<WaitTimeoutException>(() => host.Until(() => false, 10, "never"));
        Assert.Contains("never: not reached in 10 frames", miss.Message);
        Assert.Contains("Warning: the wheel came off", miss.Message);
        // The failed wait ran its ten frames too, on top of the first thirty.
        Assert.Equal(40, Time.FrameCount);
    }

    [Fact]
    public void Await_pumps_frames_so_a_continuation_on_the_main_thread_can_finish_the_task()
    {
        using var host = new HeadlessHost();
        var main = Environment.CurrentManagedThreadId;

        async Task<int> Flow()
        {
            // The continuation goes back to the captured main-thread context, so blocking without
            // running frames would never finish the task.
            await Task.Run(() => { });
            return Environment.CurrentManagedThreadId;
        }

        Assert.Equal(main, host.Await(Flow(), "flow"));
    }

    [Fact]
    public void Disposing_removes_the_data_folder_and_stopping_keeps_it_for_a_restart()
    {
        string dir;
        using (var first = new HeadlessHost())
        {
            dir = first.DataDir;
            PlayerPrefs.SetInt("k", 7);
            PlayerPrefs.Save();
            first.Stop();
            // `again` is disposed before `first`, as the later declaration. The folder is checked
            // only after both are gone.
            using var again = new HeadlessHost(dir);
            Assert.Equal(7, PlayerPrefs.GetInt("k", 0));
        }
        Assert.False(Directory.Exists(dir));
    }
}
