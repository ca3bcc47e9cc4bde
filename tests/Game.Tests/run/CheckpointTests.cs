/*
 * Checks two small scene scripts, the checkpoint marker and the fixed camera that adapts to the
 * window shape. Each test class holds its own host, which xUnit creates anew for each case and
 * disposes after it. Components act only when the host runs frames, so each test sets up its
 * scene, advances some frames and then reads the result.
 */
using Quarnel.Engine;

namespace Quarnel.Game.Tests;

/// <summary>A passed checkpoint plays its "Collected" animation and stays where it is.</summary>
public sealed class CheckpointTests : IDisposable
{
    private readonly GameTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Collecting_a_checkpoint_fires_its_collected_animation_and_the_marker_settles_back()
    {
        var checkpoint = new GameObject("Checkpoint").AddComponent<Checkpoint>();
        host.Frames(2);
        Assert.True(checkpoint.animator!.IsInState("Idle"));

        checkpoint.OnCollected();
        host.Frames(3);

        Assert.True(checkpoint.animator.IsInState("Collected"));
        Assert.True(checkpoint.Transform.LocalScale.X > 1f);
        // The pulse needs these frames to end; the scale must return to 1 with the object still
        // active.
        host.Frames(60);
        Assert.Equal(1f, checkpoint.Transform.LocalScale.X, 2);
        Assert.True(checkpoint.GameObject.ActiveSelf);
    }
}

/// <summary>A fixed camera framed for 16:9 steps back on narrower windows and keeps its place on wider ones.</summary>
public sealed class AspectRatioZoomFixTests : IDisposable
{
    private readonly GameTestHost host = new();

    public void Dispose()
    {
        // The screen size is static, so it is put back for tests that run later.
        Screen.SetSize(1280, 720);
        host.Dispose();
    }

    /// <summary>
    /// The camera steps back 8 units for each unit of aspect below 16:9: at 4:3 that is -26 - 8 *
    /// 0.4444 = -29.5556, and at 1:1 it is -26 - 8 * 0.7778 = -32.2222.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, -26f)]
    [InlineData(2560, 1080, -26f)]
    [InlineData(1024, 768, -29.5556f)]
    [InlineData(900, 900, -32.2222f)]
    public void The_camera_z_follows_the_window_shape(int width, int height, float z)
    {
        Screen.SetSize(width, height);
        var camera = new GameObject("Camera");
        camera.Transform.Position = new System.Numerics.Vector3(3, 4, -26);
        var fix = camera.AddComponent<AspectRatioZoomFix>();
        host.Frames(1);

        Assert.Equal(z, camera.Transform.Position.Z, 3);
        Assert.Equal(-26f, fix.startZ);
        Assert.Equal(3f, camera.Transform.Position.X);
    }
}
