/*
 * Checks when behaviours are told that a renderer on their object came into or left the main
 * camera's view, and that renderer bounds follow the transform. Each test starts a TestHost first,
 * then builds a quad through Prop and, where needed, a camera through MainCamera. Stepping frames
 * lets the engine compare view and renderer, and VisibilityLog records the callbacks in order so a
 * test can compare the whole sequence.
 */
using System.Numerics;
using Quarnel.Engine.Rendering;

namespace Quarnel.Engine.Tests.Rendering;

public sealed class VisibilityTests
{
    private sealed class VisibilityLog : Behaviour
    {
        public List<string> Events { get; } = new();

        protected internal override void OnBecameVisible() => Events.Add("visible");

        protected internal override void OnBecameInvisible() => Events.Add("invisible");
    }

    private static (GameObject Go, VisibilityLog Log) Prop(Vector3 at)
    {
        var go = new GameObject("prop");
        go.AddComponent<MeshRenderer>().Mesh = Mesh.CreateQuad(Vector2.One, new Vector2(0.5f, 0.5f));
        go.GetComponent<MeshRenderer>()!.Material = new Material();
        go.Transform.Position = at;
        return (go, go.AddComponent<VisibilityLog>());
    }

    private static Camera MainCamera()
    {
        var go = new GameObject("cam") { Tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        // Ten units back on Z puts the origin in view, while the tests use x = ±100 as positions
        // outside it.
        go.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    [Fact]
    public void BehavioursHearWhenTheirRendererEntersAndLeavesTheView()
    {
        using var t = new TestHost();
        MainCamera();
        var (prop, log) = Prop(new Vector3(100, 0, 0));
        t.Frames(2);
        Assert.Empty(log.Events);
        prop.Transform.Position = Vector3.Zero;
        // Three frames in view still give a single "visible", because the callback marks a change
        // and is not repeated per frame.
        t.Frames(3);
        Assert.Equal(["visible"], log.Events);
        Assert.True(prop.GetComponent<MeshRenderer>()!.IsVisible);
        prop.Transform.Position = new Vector3(-100, 0, 0);
        t.Frames(1);
        Assert.Equal(["visible", "invisible"], log.Events);
    }

    [Fact]
    public void CulledLayersAndDisabledRenderersAreNotVisible()
    {
        using var t = new TestHost();
        var cam = MainCamera();
        var (prop, log) = Prop(Vector3.Zero);
        t.Frames(1);
        Assert.Equal(["visible"], log.Events);
        prop.Layer = 13;
        // Clears only bit 13, so the prop's new layer is culled while layer 0 stays drawn.
        cam.CullingMask = ~(1 << 13);
        t.Frames(1);
        Assert.Equal(["visible", "invisible"], log.Events);
        prop.Layer = 0;
        t.Frames(1);
        prop.GetComponent<MeshRenderer>()!.Enabled = false;
        // No frame runs between disabling the renderer and this check, so the "invisible" callback
        // must come from the change of Enabled itself.
        Assert.Equal(["visible", "invisible", "visible", "invisible"], log.Events);
        t.Frames(1);
        Assert.Equal(4, log.Events.Count);
    }

    [Fact]
    public void WithoutAMainCameraNothingIsVisible()
    {
        using var t = new TestHost();
        var (_, log) = Prop(Vector3.Zero);
        t.Frames(2);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void RendererBoundsFollowTheTransform()
    {
        using var t = new TestHost();
        var (prop, _) = Prop(Vector3.Zero);
        prop.Transform.Position = new Vector3(5, 2, 1);
        prop.Transform.LocalScale = new Vector3(2, 4, 1);
        prop.Transform.EulerAngles = new Vector3(0, 0, 90);
        // Read without stepping a frame, so the bounds have to reflect the position, scale and
        // rotation just set.
        var b = prop.GetComponent<MeshRenderer>()!.Bounds;
        Assert.Equal(new Vector3(5, 2, 1), b.Center);
        // A 2×4 quad turned by 90° is 4 wide and 2 high.
        Assert.Equal(4f, b.Size.X, 0.001f);
        Assert.Equal(2f, b.Size.Y, 0.001f);
    }
}
