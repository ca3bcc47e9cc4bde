/*
 * Checks the camera's projection maths, visibility test, selection, ordering and headless
 * rendering. MakeCamera supplies cameras with fixed lens settings inside an open TestHost, and the
 * projection tests also fix the screen size because pixel results depend on it. Camera.Main and
 * Camera.AllCameras look across the cameras created so far, so their tests depend on creation
 * order and on which camera is enabled.
 */
using System.Numerics;
using Quarnel.Engine.Rendering;

namespace Quarnel.Engine.Tests.Rendering;

public sealed class CameraTests
{
    private static Camera MakeCamera(bool orthographic, Vector3 position, Vector3 euler)
    {
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        // Both lens values are set whichever mode is chosen; 25° is the full vertical angle, so
        // half of it, 12.5°, lies above the view axis.
        cam.FieldOfView = 25f;
        cam.OrthographicSize = 6f;
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        return cam;
    }

    [Fact]
    public void PointsInFrontProjectToTheScreenWithTheOriginTopLeft()
    {
        using var t = new TestHost();
        Screen.SetSize(1280, 720);
        var cam = MakeCamera(false, new Vector3(0, 0, -10), Vector3.Zero);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(640f, centre.X, 0.01f);
        Assert.Equal(360f, centre.Y, 0.01f);
        // Z holds the distance in world units along the view direction, here from z = −10 to 0,
        // and not a normalised depth.
        Assert.Equal(10f, centre.Z, 0.001f);
        var above = cam.WorldToScreenPoint(new Vector3(0, 1, 0));
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 0));
        Assert.True(above.Y < 360f, "a point above the view's centre is nearer the top of the screen");
        Assert.True(right.X > 640f);
        // The vertical field of view spans the screen height: tan(12.5°) × 10 units up is the top edge.
        var top = cam.WorldToScreenPoint(new Vector3(0, 10f * MathF.Tan(12.5f * MathF.PI / 180f), 0));
        Assert.Equal(0f, top.Y, 0.05f);
    }

    [Theory]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(false, 5.5f, 349f, 359.1f)]
    [InlineData(true, 0f, 0f, 0f)]
    [InlineData(true, 10f, 20f, 30f)]
    public void ScreenToWorldUndoesWorldToScreen(bool orthographic, float rx, float ry, float rz)
    {
        using var t = new TestHost();
        Screen.SetSize(1000, 600);
        var cam = MakeCamera(orthographic, new Vector3(3, 2, -30), new Vector3(rx, ry, rz));
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(4, -1, 2), new Vector3(-6, 3, -5) })
        {
            // The screen point keeps its depth in Z, and ScreenToWorldPoint needs it to choose one
            // point along the pixel's ray. The samples differ in depth so that a lost or fixed Z
            // would show.
            var s = cam.WorldToScreenPoint(p);
            var back = cam.ScreenToWorldPoint(s);
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} went to {s} and came back as {back}");
        }
    }

    [Fact]
    public void FrustumKeepsWhatTheCameraSeesAndDropsWhatIsBehindOrBeyondFar()
    {
        using var t = new TestHost();
        var cam = MakeCamera(false, new Vector3(0, 0, -10), Vector3.Zero);
        // From z = −10 a far distance of 50 ends at z = 40, which leaves the box at 60 outside.
        cam.FarClipPlane = 50f;
        var unit = new Vector3(1, 1, 1);
        Assert.True(cam.IsVisible(new Bounds(Vector3.Zero, unit)));
        Assert.False(cam.IsVisible(new Bounds(new Vector3(0, 0, -20), unit)), "behind the camera");
        Assert.False(cam.IsVisible(new Bounds(new Vector3(0, 0, 60), unit)), "beyond the far plane");
        Assert.False(cam.IsVisible(new Bounds(new Vector3(30, 0, 0), unit)), "far off to the side");
        // This box spans x from 0 to 60. Its centre is out of view but its left end reaches the
        // view axis, so testing centres alone would wrongly drop it.
        Assert.True(cam.IsVisible(new Bounds(new Vector3(30, 0, 0), new Vector3(60, 1, 1))), "a long box reaching into view");
    }

    [Fact]
    public void MainIsTheTaggedCameraElseTheFirstScreenCamera()
    {
        using var t = new TestHost();
        var offscreen = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // A camera that draws into a texture does not count as a screen camera, so Main is null
        // although one exists.
        offscreen.TargetTexture = new RenderTexture(8, 8);
        Assert.Null(Camera.Main);
        var plain = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        Assert.Same(plain, Camera.Main);
        var tagged = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // The tag wins over plain, which was created earlier. Disabling the tagged camera below
        // makes Main fall back to plain.
        tagged.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(plain, Camera.Main);
    }

    [Fact]
    public void CamerasAreListedInDepthOrderEvenAfterADepthChange()
    {
        using var t = new TestHost();
        var a = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        var b = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        b.Depth = -1;
        Assert.Equal([b, a], Camera.AllCameras);
        // No frame runs between the depth change and the next read, so the list must reflect the
        // new order at once.
        a.Depth = -5;
        Assert.Equal([a, b], Camera.AllCameras);
    }

    [Fact]
    public void RenderingHeadlessFillsTheTargetWithTheBackground()
    {
        using var t = new TestHost();
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        cam.BackgroundColor = new Color(1, 0.5f, 0);
        cam.TargetTexture = new RenderTexture(4, 3);
        cam.Render();
        var picture = cam.TargetTexture.ReadPixels();
        Assert.Equal((4, 3), (picture.Width, picture.Height));
        // Green 0.5 becomes 127.5 of 255 and rounds up to 128, hex 80. Pixel (3, 2) is the last of
        // a 4 × 3 picture, so the fill has to reach the far corner.
        Assert.Equal("#FF8000FF", picture.GetPixel(3, 2).ToHex());
        Assert.Equal(1, cam.TargetTexture.RenderCount);
    }
}
