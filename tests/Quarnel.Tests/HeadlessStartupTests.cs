/*
 * Starts the game through GameLauncher.Run inside the test process, which lets the test hook an
 * event and read the engine's frame counter. It checks that the frame limit counts from the moment
 * the run is ready.
 */
using Quarnel.TestKit;

namespace Quarnel.Tests;

/// <summary>The executable's headless mode, run in this process.</summary>
public sealed class HeadlessStartupTests
{
    [Theory]
    [InlineData("--frames", "1", 1)]
    [InlineData("--seconds", "0.05", 3)]
    public void A_short_headless_run_counts_its_frames_after_start_up_and_leaves_a_save(string option, string value, int frames)
    {
        using var data = new DataFolder("quarnel-headless");
        var options = CommandLine.Parse(["--headless", "--offline", "--data-dir", data.Path, option, value], out var error);
        Assert.True(options is not null, error);

        int? readyAt = null;
        void Ready(LevelManager _) => readyAt = Quarnel.Engine.Time.FrameCount;
        LevelManager.RunReady += Ready;
        int code;
        try
        {
            code = GameLauncher.Run(options!);
        }
        finally
        {
            // The event is static, so a handler left behind would be called by later runs.
            LevelManager.RunReady -= Ready;
        }

        Assert.Equal(0, code);
        Assert.True(readyAt is not null, "the run got ready before the frames ran out");
        // Subtracting the frame at which the run got ready leaves start-up frames out of the
        // count.
        Assert.Equal(frames, Quarnel.Engine.Time.FrameCount - readyAt);
        Assert.True(File.Exists(data.File(GameManagerImpl.PlayerStateFileName)), "the save is written");
    }
}
