/*
 * Feeds short mouse clicks and key taps to a DeviceReader and checks that the press and release
 * counts in InputState keep both edges. The mouse test pushes native SDL events, so it also covers
 * the event watch installed with the window, while the key test calls the reader's OnKey directly.
 * In both, edges arrive before a Read, which moves them into the state.
 */
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Input;
using Quarnel.Engine.Desktop.Input;

namespace Quarnel.Engine.Desktop.Tests.Input;

/// <summary>A press and release that both happen between two frames reach the engine as a press and a release.</summary>
public sealed class ShortPressTests
{
    private const int MouseButtonDown = 0x401;
    private const int MouseButtonUp = 0x402;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int PushEvent(IntPtr sdlEvent);

    [DisplayFact]
    public void A_mouse_click_shorter_than_a_frame_is_a_press_and_a_release_of_that_frame()
    {
        // Creates the shared window if no test has yet; the watch checked next comes with it.
        _ = OffscreenRig.Shared;
        Assert.True(SdlEventWatch.Installed, "the window installs the event watch");
        var push = Marshal.GetDelegateForFunctionPointer<PushEvent>(NativeLibrary.GetExport(SdlEventWatch.Library, "SDL_PushEvent"));
        var reader = new DeviceReader();
        var state = new InputState();
        reader.Read(state, windowActive: true, 320, 240);
        // Drops any edges the first read left, so the counts below come from the pushed events
        // alone.
        state.ClearEdges();

        foreach (var type in new[] { MouseButtonDown, MouseButtonUp })
        {
            var ev = Marshal.AllocHGlobal(64);
            try
            {
                // AllocHGlobal does not clear its memory, so stale bytes would otherwise end up in
                // the event's other fields.
                for (var i = 0; i < 64; i++)
                {
                    Marshal.WriteByte(ev, i, 0);
                }
                Marshal.WriteInt32(ev, 0, type);
                Marshal.WriteByte(ev, 16, 1); // left button
                Marshal.WriteByte(ev, 17, (byte)(type == MouseButtonDown ? 1 : 0));
                Marshal.WriteByte(ev, 18, 1);
                Assert.True(push(ev) >= 0);
            }
            finally
            {
                Marshal.FreeHGlobal(ev);
            }
        }
        reader.Read(state, windowActive: true, 320, 240);

        // A reader that only compared the button's level between frames would see up both times
        // and count nothing.
        Assert.Equal(1, state.MouseButtonPresses[0]);
        Assert.Equal(1, state.MouseButtonReleases[0]);
        Assert.False(state.MouseButtons[0]);
    }

    [DisplayFact]
    public void A_key_tapped_between_two_frames_is_a_press_and_a_release_and_a_held_key_repeats_no_press()
    {
        _ = OffscreenRig.Shared;
        var reader = new DeviceReader();
        var state = new InputState();
        reader.OnKey(Keys.Escape, true);
        reader.OnKey(Keys.Escape, false);
        reader.OnKey(Keys.Right, true);
        // A second down with no up between them, as a held key repeats, must not count again.
        reader.OnKey(Keys.Right, true);
        reader.Read(state, windowActive: true, 320, 240);

        Assert.Equal((1, 1), (state.KeyPresses[(int)KeyCode.Escape], state.KeyReleases[(int)KeyCode.Escape]));
        Assert.Equal(1, state.KeyPresses[(int)KeyCode.RightArrow]);
    }
}
