/*
 * Rebinds the gas, holds first the old key and then the new one in a single run, and checks both
 * the screen's go flag and the metres driven. The bindings are static, so they are reset at the
 * end.
 */
using Quarnel.Engine;

namespace Quarnel.Tests.Run;

/// <summary>A remapped key drives a real run; the key it replaced no longer does.</summary>
public sealed class KeyBindingRunTests
{
    [Fact]
    public void A_remapped_gas_key_drives_and_the_old_one_does_not()
    {
        using var run = new RunHost();
        KeyBindings.SetKey(DriveAction.Gas, 0, KeyCode.K);
        // The action has two key slots. The second is emptied so that no earlier binding can still
        // drive.
        KeyBindings.SetKey(DriveAction.Gas, 1, KeyCode.None);
        try
        {
            var manager = run.Start("forest01");
            var ui = manager.ui!;

            var sawGo = false;
            Hold(run, KeyCode.RightArrow, 90, () => sawGo |= ui.go);
            var afterOld = manager.meters;
            Assert.False(sawGo);
            Assert.True(afterOld < 1, $"the old key drove {afterOld} m");

            Hold(run, KeyCode.K, 120, () => sawGo |= ui.go);
            Assert.True(sawGo);
            Assert.True(manager.meters > afterOld + 3, $"the new key drove {manager.meters - afterOld} m");
        }
        finally
        {
            KeyBindings.Reset();
        }
    }

    private static void Hold(RunHost run, KeyCode key, int frames, Action each)
    {
        for (var i = 0; i < frames; i++)
        {
            Input.Next.Keys[(int)key] = true;
            run.Frames(1);
            each();
        }
        // The release gets a frame of its own, so the run sees this key up before the next one is
        // held.
        Input.Next.Keys[(int)key] = false;
        run.Frames(1);
    }
}
