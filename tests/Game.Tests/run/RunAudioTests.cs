/*
 * Checks that a sound's stereo position follows where its source appears across the main camera's
 * view.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;

namespace Quarnel.Game.Tests.Run;

public sealed class RunAudioTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-4f, -0.38f)]
    [InlineData(4f, 0.38f)]
    [InlineData(400f, RunAudio.MaxPan)] // far off screen: as far as the mix goes, no further
    public void A_sound_is_placed_where_its_source_is_across_the_view(float x, float pan)
    {
        using var host = new GameTestHost();
        Screen.SetSize(1280, 720);
        // PanOf is given no camera, so the tag is what lets it find this one. At distance 20 half
        // the view is about 7.88 wide, and x = 4 lies about halfway to the edge.
        var go = new GameObject("cam") { Tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 25;
        go.Transform.Position = new Vector3(0, 0, -20);
        host.Frames(1);
        Assert.Equal(pan, RunAudio.PanOf(new Vector3(x, 0, 0)), 2);
    }
}
