/*
 * Checks the camera used during a run in three ways: its offset for a given screen shape, its fit
 * of the backdrop, and its motion behind a target. The offset comes from a static method that
 * needs no scene. The other tests create a host and run one frame so that the script can set
 * itself up, and only then hand it an end position or a target. The motion tests call Step
 * themselves with 0.02 s, so the path follows from the positions they feed in.
 */
using System.Numerics;
using Quarnel.Engine;

namespace Quarnel.Game.Tests.Run;

public sealed class CameraScriptTests
{
    [Fact]
    public void The_lead_is_9_9_at_16_by_9_and_the_whole_offset_grows_by_1_444_at_4_by_3()
    {
        // At 16:9 an offset with x = 0 gains only the sideways lead, while height and depth come
        // back unchanged.
        var wide = CameraScript.Framing(new Vector3(0, 2.1f, -20.1f), CameraScript.DefaultRotation.Y, 16f / 9f);
        Assert.Equal(9.9f, wide.X, 4);
        Assert.Equal(2.1f, wide.Y, 4);
        Assert.Equal(-20.1f, wide.Z, 4);

        var narrow = CameraScript.Framing(new Vector3(0, 2.1f, -20.1f), CameraScript.DefaultRotation.Y, 4f / 3f);
        // The factor is 1 at 16:9 and grows by the aspect that is missing: 1.7778 - 1.3333 + 1 =
        // 1.4444. Height 2.1 becomes about 3.03 and depth -20.1 about -29.03.
        var factor = 16f / 9f - 4f / 3f + 1;
        Assert.Equal(1.444f, factor, 3);
        Assert.Equal(2.1f * factor, narrow.Y, 4);
        Assert.Equal(-20.1f * factor, narrow.Z, 4);
    }

    [Theory]
    [InlineData(900, 900)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_backdrop_spans_110_percent_of_the_screen_width_at_every_aspect(int width, int height)
    {
        using var host = new GameTestHost();
        Screen.SetSize(width, height);
        var go = new GameObject("camera");
        var cam = go.AddComponent<Quarnel.Engine.Rendering.Camera>();
        cam.FieldOfView = 60; // the run camera sets its own view
        var sky = new GameObject("Sky");
        sky.Transform.SetParent(go.Transform, false);
        sky.AddComponent<BackdropFrame>().width = 150;
        var camera = go.AddComponent<CameraScript>();
        // This frame lets the script replace the view of 60 and place the backdrop; the asserts
        // below read what it left.
        host.Frames(1);

        Assert.Equal(CameraScript.DefaultFieldOfView, cam.FieldOfView);
        Assert.Equal(CameraScript.DefaultBackgroundPosition, sky.Transform.LocalPosition);
        Assert.Equal(1.1f, camera.BackdropCoverageNow(), 2);

        Screen.SetSize(height, width); // turned on its side, the next step refits
        camera.SetTarget(new GameObject("car").Transform);
        host.Frames(2);
        Assert.Equal(1.1f, camera.BackdropCoverageNow(), 2);
    }

    [Fact]
    public void Near_the_finish_the_camera_never_passes_the_line_and_afterwards_settles_above_it()
    {
        using var host = new GameTestHost();
        Screen.SetSize(1280, 720);
        var camera = new GameObject("camera").AddComponent<CameraScript>();
        host.Frames(1);
        camera.SetEndPosition(new Vector3(100, 3, 0));
        var target = new GameObject("car").Transform;
        target.Position = new Vector3(95, 0, 0);
        camera.SetTarget(target);
        // The target runs from 95 to 185 and crosses the line at 100 on step 17, so for most steps
        // the camera must be held back.
        for (var i = 0; i < 300; i++)
        {
            target.Position += new Vector3(0.3f, 0, 0); // fast: the camera zooms out and leads further
            camera.Step(target.Position, 0.02f);
            Assert.True(camera.Transform.Position.X <= 100 + 1e-4f, $"camera at {camera.Transform.Position.X}");
        }
        camera.SetFinished(true);
        // The height may only rise from here, up to the end's y of 3 plus 2.5.
        var lastY = camera.position.Y;
        // Each step starts the spring from rest, so the 2 s glide is slow but steady and never overshoots.
        for (var i = 0; i < 30000; i++)
        {
            camera.Step(target.Position, 0.02f);
            Assert.True(camera.position.Y >= lastY - 1e-5f && camera.position.Y <= 5.5f + 1e-4f);
            lastY = camera.position.Y;
        }
        Assert.Equal(100, camera.position.X, 2);
        Assert.Equal(3 + 2.5f, camera.position.Y, 1);
    }

    [Fact]
    public void With_limited_zoom_the_zoom_never_exceeds_one_and_a_half()
    {
        using var host = new GameTestHost();
        var camera = new GameObject("camera").AddComponent<CameraScript>();
        host.Frames(1);
        camera.limitZoom = true;
        // The end lies far beyond the 1000 units the target covers, so the finish cannot be what
        // holds the zoom down.
        camera.SetEndPosition(new Vector3(10000, 0, 0));
        var target = new GameObject("car").Transform;
        camera.SetTarget(target);
        for (var i = 0; i < 500; i++)
        {
            target.Position += new Vector3(2, 1, 0);
            camera.Step(target.Position, 0.02f);
            Assert.InRange(camera.zoom, 1, 1.5f);
        }
    }
}
