/*
 * Builds small scenes, renders them through the shared OffscreenRig and compares single pixels
 * with colours worked out by hand. A test makes a TestHost, adds a camera and objects, then passes
 * the host to Render, which runs two frames by default into a 320×240 target and returns the
 * picture. The pixel positions rest on MainCamera: at 10 units away one world unit is 240 / (2 tan
 * 30° × 10), about 20.8 pixels, and the world origin lands on (160, 120). Changing that camera or
 * the default picture size moves the expected pixels.
 */
using System.Numerics;
using Quarnel.Engine.Rendering;
using Quarnel.Engine.Text;
using Quarnel.Engine.UI;

namespace Quarnel.Engine.Desktop.Tests.Rendering;

/// <summary>Known scenes drawn by the real backend off-screen, checked at chosen pixels.</summary>
public sealed class RenderedSceneTests
{
    private static readonly Color Sky = new(0, 0, 1);

    /// <summary>
    /// Sits 10 units in front of the z = 0 plane, so a smaller z is nearer: an object at z = 1 is
    /// 11 units away and one at z = -1 is 9.
    /// </summary>
    private static Camera MainCamera(Color background)
    {
        var go = new GameObject("cam") { Tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.BackgroundColor = background;
        go.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    /// <summary>
    /// The pivot (0.5, 0.5) puts the middle of the quad at the given point, so it reaches size / 2
    /// to each side.
    /// </summary>
    private static MeshRenderer Quad(Vector3 at, float size, Material material)
    {
        var go = new GameObject("quad");
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.CreateQuad(new Vector2(size, size), new Vector2(0.5f, 0.5f));
        r.Material = material;
        return r;
    }

    /// <summary>
    /// Tests fill List before rendering; LateUpdate then hands it to UiFrame during the frames that
    /// Render runs.
    /// </summary>
    private sealed class UiSubmitter : Behaviour
    {
        public UiDrawList List { get; } = new();

        protected override void LateUpdate() => UiFrame.Submit(List);
    }

    [DisplayFact]
    public void ColouredMeshAndUiLandWhereTheyShould()
    {
        using var t = new TestHost();
        MainCamera(Sky);
        Quad(Vector3.Zero, 2f, new Material { Color = Color.Red });
        var ui = new GameObject("ui").AddComponent<UiSubmitter>();
        ui.List.AddRect(null, new Rect(10, 10, 50, 30), Color.Green);
        const string Text = "Hi there";
        ui.List.AddText(Text, new Vector2(150, 180), 28f, FontStyle.Bold, Color.White);

        var picture = OffscreenRig.Shared.Render(t.Host);

        picture.AssertColor(160, 120, Color.Red);
        picture.AssertColor(5, 230, Sky);
        picture.AssertColor(35, 25, Color.Green);
        picture.AssertColor(8, 8, Sky);
        // A 2-unit quad 10 units away under a 60° view spans about 2 / (2 tan 30° × 10) of the height: ±21 px.
        picture.AssertColor(160, 120 - 17, Color.Red);
        picture.AssertColor(160, 120 - 26, Sky);
        var size = TextMetrics.Measure(Text, 28f, FontStyle.Bold);
        Assert.InRange(size.X, 60f, 160f);
        var inside = picture.CountDifferent(150, 180, 150 + (int)size.X, 180 + (int)size.Y, Sky);
        // Starts two pixels past the measured width and runs to the right edge, so text drawn
        // wider than TextMetrics says fails here.
        var beside = picture.CountDifferent(150 + (int)size.X + 2, 180, 320, 180 + (int)size.Y, Sky);
        Assert.True(inside > 80, $"the text left only {inside} pixels");
        Assert.Equal(0, beside);
    }

    /// <summary>
    /// The sky's blue is 1 and each half-transparent red layer halves it: one layer leaves 0.5, two
    /// leave 0.25.
    /// </summary>
    [DisplayTheory]
    [InlineData(false, 0.25f)] // the far part shows through the near one: two layers of red over the sky
    [InlineData(true, 0.5f)] // faded as one: only the near part is blended, exactly as where it is alone
    public void A_see_through_object_with_a_depth_prepass_fades_as_one(bool prepass, float blueWhereTheyOverlap)
    {
        using var t = new TestHost();
        MainCamera(Sky);
        var material = new Material { Color = Color.Red, Blend = BlendMode.Alpha, ZWrite = false, DepthPrepass = prepass };
        material.SetFloat(Material.AlphaProperty, 0.5f);
        Quad(new Vector3(-0.5f, 0, 1), 2f, material); // behind, reaching further left
        Quad(new Vector3(0.5f, 0, 0), 2f, material); // in front, reaching further right

        var picture = OffscreenRig.Shared.Render(t.Host);

        // The front quad covers x from about 150 to 191 and the rear one, 11 units away, about 132
        // to 169. So 182 meets only the front quad and 160 meets both.
        var alone = picture.At(182, 120); // only the front quad
        var both = picture.At(160, 120);
        Assert.InRange(alone.B, 0.46f, 0.54f);
        Assert.InRange(both.B, blueWhereTheyOverlap - 0.04f, blueWhereTheyOverlap + 0.04f);
    }

    [DisplayFact]
    public void UiImagesPackedWithTheGlyphsKeepTheirPixels()
    {
        using var t = new TestHost();
        MainCamera(Sky);
        var ui = new GameObject("ui").AddComponent<UiSubmitter>();
        // Four texels stretched over 100×100 pixels give each one a 50-pixel square; the checks at
        // 25 and 75 sit near the texel centres, away from the borders.
        var checker = ProceduralTextures.Checker(2, 2, Color.Red, Color.Green, 1);
        var gradient = ProceduralTextures.LinearGradient(8, 64, ColorGradient.Of(Color.White, Color.Black));
        ui.List.AddRect(checker, new Rect(0, 0, 100, 100), Color.White);
        ui.List.AddText("x", new Vector2(200, 10), 20f, FontStyle.Normal, Color.White);
        // Covers rows 100 to 227, so rows 101 and 226 lie just inside its ends; the tolerance
        // takes up the small gradient step there.
        ui.List.AddRect(gradient, new Rect(200, 100, 20, 128), new Color(1, 1, 1, 0.5f));
        var picture = OffscreenRig.Shared.Render(t.Host);
        picture.AssertColor(25, 25, Color.Red);
        picture.AssertColor(75, 25, Color.Green);
        picture.AssertColor(25, 75, Color.Green);
        picture.AssertColor(75, 75, Color.Red);
        // Half-transparent white over blue at the top, black over blue at the bottom.
        picture.AssertColor(210, 101, new Color(0.5f, 0.5f, 1f), 0.05f);
        picture.AssertColor(210, 226, new Color(0f, 0f, 0.5f), 0.05f);
    }

    [DisplayFact]
    public void NearerOpaqueSurfacesHideFartherOnesWhateverTheirOrder()
    {
        using var t = new TestHost();
        MainCamera(Sky);
        Quad(new Vector3(0, 0, -1), 2f, new Material { Color = Color.Green });
        Quad(new Vector3(0, 0, 1), 4f, new Material { Color = Color.Red, RenderQueue = 2100 });
        var picture = OffscreenRig.Shared.Render(t.Host);
        picture.AssertColor(160, 120, Color.Green);
        // The near quad, 9 units away, reaches about 23 pixels from the centre and the far one
        // about 38, so 25 up shows only the far one.
        picture.AssertColor(160, 120 - 25, Color.Red);
    }

    [DisplayFact]
    public void AlphaPropertyBlendsAnOpaqueMaterialWithWhatIsBehind()
    {
        using var t = new TestHost();
        MainCamera(Sky);
        var material = new Material { Color = Color.Red };
        // Blend is left at its default here, yet the result must be half red and half sky.
        material.SetFloat("_Alpha", 0.5f);
        Quad(Vector3.Zero, 2f, material);
        var picture = OffscreenRig.Shared.Render(t.Host);
        picture.AssertColor(160, 120, new Color(0.5f, 0, 0.5f), 0.05f);
    }

    [DisplayFact]
    public void ACameraFadesItsPictureTowardItsBackground()
    {
        using var t = new TestHost();
        var cam = MainCamera(Sky);
        cam.ImageAlpha = 0.25f;
        Quad(Vector3.Zero, 2f, new Material { Color = Color.Red });
        var picture = OffscreenRig.Shared.Render(t.Host);
        // A quarter of red plus three quarters of the blue background gives (0.25, 0, 0.75).
        picture.AssertColor(160, 120, new Color(0.25f, 0, 0.75f), 0.05f);
        picture.AssertColor(5, 5, Sky);
    }

    [DisplayFact]
    public void NestedClipsCutUiDrawingToTheirIntersection()
    {
        using var t = new TestHost();
        MainCamera(Sky);
        var ui = new GameObject("ui").AddComponent<UiSubmitter>();
        ui.List.PushClip(new Rect(100, 100, 100, 100));
        // The two clips overlap only in x 150 to 200, y 100 to 150. Of the points checked below,
        // (125, 125) is inside the first clip only and (175, 75) inside the second only.
        ui.List.PushClip(new Rect(150, 50, 100, 100));
        ui.List.AddRect(null, new Rect(0, 0, 320, 240), Color.White);
        ui.List.PopClip();
        // After one pop the first clip alone applies. It ends at y = 200, where this rectangle
        // begins, so none of the green may show.
        ui.List.AddRect(null, new Rect(0, 200, 320, 40), Color.Green);
        ui.List.PopClip();
        var picture = OffscreenRig.Shared.Render(t.Host);
        picture.AssertColor(175, 125, Color.White);
        picture.AssertColor(125, 125, Sky);
        picture.AssertColor(175, 75, Sky);
        picture.AssertColor(175, 220, Sky);
    }

    [DisplayTheory]
    [InlineData(1)]
    [InlineData(4)]
    public void ACameraRendersIntoItsTextureOnDemandAndNotOntoTheScreen(int antiAliasing)
    {
        using var t = new TestHost();
        MainCamera(Sky);
        Quad(Vector3.Zero, 2f, new Material { Color = Color.Red });
        var snapGo = new GameObject("snapshot camera");
        snapGo.Transform.Position = new Vector3(0, 0, -3);
        var snap = snapGo.AddComponent<Camera>();
        snap.BackgroundColor = new Color(1, 1, 0);
        snap.TargetTexture = new RenderTexture(64, 48, 24, antiAliasing);
        var screen = OffscreenRig.Shared.Render(t.Host, frames: 1);
        screen.AssertColor(160, 120, Color.Red);
        // The snapshot camera clears to yellow, so sky in this corner shows that it did not draw
        // onto the screen.
        screen.AssertColor(5, 5, Sky);

        snap.Render();
        var picture = snap.TargetTexture.ReadPixels();
        Assert.True(picture.GetPixel(32, 24).ToHex() == "#FF0000FF", $"centre {picture.GetPixel(32, 24).ToHex()} corner {picture.GetPixel(1, 1).ToHex()}");
        // From 3 units away the 2-unit quad fills the middle but not the corners.
        Assert.Equal("#FFFF00FF", picture.GetPixel(1, 1).ToHex());
    }

    [DisplayFact]
    public void SpritesAndParticlesDrawWithTheirTextures()
    {
        using var t = new TestHost();
        MainCamera(Sky);
        var go = new GameObject("sprite");
        var sr = go.AddComponent<SpriteRenderer>();
        // 32 pixels at 16 per unit make a sprite 2 units wide, a circle of about 21 pixels radius
        // on screen. The corner checked below, 19 across and 19 up, is about 27 away.
        sr.Sprite = Sprite.Create(ProceduralTextures.Circle(32, Color.Yellow), new Vector2(0.5f, 0.5f), 16f);
        var fx = new GameObject("fx");
        fx.Transform.Position = new Vector3(3, 0, 0);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.StartSpeed = 0f;
        ps.StartSize = 1.5f;
        ps.StartLifetime = 100f;
        ps.StartColor = Color.Green;
        // One particle with no speed and a lifetime of 100 stays at the object's position through
        // both frames.
        ps.Emit(1);
        var picture = OffscreenRig.Shared.Render(t.Host);
        picture.AssertColor(160, 120, Color.Yellow);
        // The circle's corners are transparent: the sky shows through a 2-unit square's corner.
        picture.AssertColor(160 - 19, 120 - 19, Sky);
        // Projects x = 3 to the screen: 3 / 11.55 × 240 is about 62, so the particle is expected
        // near column 222.
        var px = (int)MathF.Round(160 + 3f / (2f * MathF.Tan(MathF.PI / 6f) * 10f) * 240f);
        picture.AssertColor(px, 120, Color.Green, 0.1f);
    }

    [DisplayFact]
    public void ALongMeshDrawsAllOfTheSliceInViewAndNoMore()
    {
        using var t = new TestHost();
        MainCamera(Sky);
        // A strip 2000 units long made of quads half a unit wide, of which the camera sees only
        // about 15 units.
        const int Quads = 4000;
        var verts = new Vector3[(Quads + 1) * 2];
        var tris = new int[Quads * 6];
        for (var i = 0; i <= Quads; i++)
        {
            var x = -1000f + i * 0.5f;
            verts[i * 2] = new Vector3(x, -1, 0);
            verts[i * 2 + 1] = new Vector3(x, 1, 0);
            // The last pair of vertices only closes the final quad; starting another there would
            // run past the end of tris.
            if (i < Quads)
            {
                int a = i * 2;
                tris.AsSpan(i * 6, 6).SetValues(a, a + 1, a + 2, a + 2, a + 1, a + 3);
            }
        }
        var go = new GameObject("strip");
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = new Mesh("strip") { Vertices = verts };
        r.Mesh.Triangles = tris;
        r.Material = new Material { Color = Color.Red };
        go.Transform.Position = new Vector3(0.3f, 0, 0);
        var picture = OffscreenRig.Shared.Render(t.Host);
        // A quad is about 10 pixels wide on screen, so steps of 7 sample each quad that is wholly
        // in view.
        for (var x = 1; x < 320; x += 7)
        {
            picture.AssertColor(x, 120, Color.Red);
        }
        picture.AssertColor(160, 60, Sky);
        // About 31 quads, or 62 triangles, fit the view. The upper limit of 800 is a tenth of the
        // mesh, so drawing it whole fails.
        Assert.InRange(OffscreenRig.Shared.Renderer.LastLargeMeshTriangles, 20, Quads * 2 / 10);
        Assert.True(OffscreenRig.Shared.Renderer.LastDrawCalls <= 2, $"{OffscreenRig.Shared.Renderer.LastDrawCalls} draws for one visible slice");
    }
}

internal static class SpanFill
{
    /// <summary>
    /// CopyTo throws when the span is shorter than the values; a longer span keeps its remaining
    /// elements.
    /// </summary>
    public static void SetValues(this Span<int> span, params int[] values) => values.CopyTo(span);
}
