/*
 * Checks the path from canvas units to screen pixels: canvas scaling, anchors and pivots, draw
 * commands, mask clipping and radial fill geometry. Tests build a small tree under a UiFixture
 * canvas and read either the rectangles directly or, after stepping frames, the lists in
 * UiFrame.DrawLists. Coordinates start at the top left with Y growing downwards. At 1280 × 720 one
 * unit is 2/3 of a pixel, which most likely shows up any mix-up of units and pixels.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;

namespace Quarnel.Engine.Tests.UI;

public class CanvasAndRectTests
{
    /// <summary>
    /// The scale is the smaller of width / 1920 and height / 1080. For 1024 × 768 these are 0.533
    /// and 0.711, so 0.533 wins and the canvas becomes 1920 wide and 768 / 0.533 = 1440 high.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f, 1920f, 1080f)]
    [InlineData(1280, 720, 2f / 3f, 1920f, 1080f)]
    [InlineData(1024, 768, 1024f / 1920f, 1920f, 1440f)] // 4:3: taller canvas, the reference still fits
    [InlineData(2560, 1080, 1f, 2560f, 1080f)] // 21:9: wider canvas
    public void Canvas_keeps_the_whole_reference_visible_at_any_aspect(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        using var ui = new UiFixture(width, height);
        var canvas = UiFixture.Canvas();

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(canvasWidth, canvas.Size.X, 1);
        Assert.Equal(canvasHeight, canvas.Size.Y, 1);
        Assert.True(canvas.Size.X >= Canvas.ReferenceWidth - 0.01f && canvas.Size.Y >= Canvas.ReferenceHeight - 0.01f);
    }

    [Fact]
    public void Anchors_pivot_scale_and_rotation_give_the_expected_screen_corners_and_hits()
    {
        using var ui = new UiFixture(1280, 720); // 2/3 pixel per unit
        var canvas = UiFixture.Canvas();
        var panel = UiFactory.CreateRect("Panel", canvas.Transform);
        panel.Stretch(300, 90, 300, 90); // 1320 × 900 units, centred
        var child = UiFactory.CreateRect("Child", panel.Transform);
        // Anchored to the panel's top-right corner with a centred pivot, so the centre lands at
        // (1620 − 60, 90 + 60) = (1560, 150) units.
        child.Place(new Vector2(1f, 0f), new Vector2(-60, 60), new Vector2(120, 60), new Vector2(0.5f, 0.5f));
        // Holds the four corners in pixels and is overwritten by each GetWorldCorners call. Index
        // 0 is the unrotated top-left corner and index 2 the bottom-right.
        Span<Vector2> c = stackalloc Vector2[4];

        child.GetWorldCorners(c);
        // Panel's top-right corner is at (1620, 90) units; child centre 60 units in from it.
        Assert.Equal(new Vector2(1500, 120) * (2f / 3f), c[0]);
        Assert.Equal(new Vector2(1620, 180) * (2f / 3f), c[2]);

        child.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        child.Transform.LocalEulerAngles = new Vector3(0, 0, 90); // a quarter turn counter-clockwise on screen
        child.GetWorldCorners(c);
        var centre = new Vector2(1560, 150) * (2f / 3f);
        // The top-left corner (−60, −30) × 2 turns to (−60, +120) around the centre.
        Assert.Equal(centre.X + (-60f) * (2f / 3f), c[0].X, 2);
        Assert.Equal(centre.Y + 120f * (2f / 3f), c[0].Y, 2);
        // Doubled and turned, the 120 × 60 child covers 60 units either side of its centre and 120
        // above and below. A point 100 units down is therefore inside, and one 100 units to the
        // right is outside.
        Assert.True(child.ContainsScreenPoint(centre + new Vector2(0, 100) * (2f / 3f)));
        Assert.False(child.ContainsScreenPoint(centre + new Vector2(100, 0) * (2f / 3f)));
        // The lossy scale includes the canvas: a local scale of 2 times 2/3 gives 4/3.
        Assert.Equal(4f / 3f, child.LossyScale.X, 4);

        child.SetScreenPosition(new Vector2(400, 300));
        Assert.True(Vector2.Distance(new Vector2(400, 300), child.Position) < 0.01f, $"pivot at {child.Position}");
    }

    [Fact]
    public void Draw_list_is_in_screen_pixels_with_scaled_text_and_clips_for_masks()
    {
        using var ui = new UiFixture(1280, 720);
        var canvas = UiFixture.Canvas(3);
        var view = UiFactory.CreateRect("View", canvas.Transform);
        view.Place(Vector2.Zero, new Vector2(300, 150), new Vector2(600, 300));
        view.GameObject.AddComponent<RectMask>();
        var label = UiFactory.Label(view.Transform, "Hello", 48, Color.White, TextAnchor.UpperLeft);
        label.RectTransform.Stretch();
        ui.Frames();

        var list = Assert.Single(UiFrame.DrawLists);
        Assert.Equal(3, list.SortOrder);
        Assert.Equal([UiCommandKind.PushClip, UiCommandKind.Text, UiCommandKind.PopClip], list.Commands.Select(k => k.Kind));
        // The clip is the view's rectangle in pixels: (300, 150, 600, 300) units times 2/3. The
        // font size goes the same way, from 48 to 32.
        Assert.Equal(new Rect(200, 100, 400, 200), list.Commands[0].Clip);
        Assert.Equal(32f, list.Commands[1].FontSize, 3);
        Assert.Equal(new Vector2(200, 100), list.Commands[1].Position);

        ui.Frames(3);
        Assert.Single(UiFrame.DrawLists); // last frame's list is replaced, not piled up
    }

    [Fact]
    public void Masked_children_are_neither_drawn_outside_nor_hit_outside_the_mask()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        var canvas = UiFixture.Canvas();
        var view = UiFixture.Box(canvas.Transform, 0, 0, 200, 200, "View");
        // Keeps the view itself from taking the clicks, so the log depends only on the button and
        // the mask.
        view.RaycastTarget = false;
        view.GameObject.AddComponent<RectMask>();
        UiFixture.Button(view.Transform, 100, 100, 300, 300, log, "inner");
        ui.Frames();

        // The button spans 100 to 400 but the mask ends at 200. The click at 350 is on the button
        // yet masked off, and the one at 150 is inside both, so one entry is expected.
        ui.Click(new Vector2(350, 350));
        ui.Click(new Vector2(150, 150));

        Assert.Equal(["inner"], log);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.25f, false)]
    [InlineData(0.6f, true)]
    public void Radial_fill_covers_the_swept_part_of_the_rectangle(float amount, bool clockwise)
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.Canvas();
        var image = UiFixture.Box(canvas.Transform, 0, 0, 200, 200, "Circle");
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = amount;
        image.FillClockwise = clockwise;
        ui.Frames();

        var list = UiFrame.DrawLists.Single();
        var area = 0f;
        for (var i = 0; i < list.Indices.Count; i += 3)
        {
            var a = list.Vertices[list.Indices[i]].Position;
            var b = list.Vertices[list.Indices[i + 1]].Position;
            var c = list.Vertices[list.Indices[i + 2]].Position;
            // Half the cross product of two edges is the triangle's area. Abs makes the sum
            // independent of winding order, which may differ between the two fill directions.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        // From the top, a square's area grows linearly with the angle only at 90° steps; check those and the side.
        if (amount == 0.25f)
        {
            // The square is 200 × 200 = 40000, so a quarter must be 10000. Its centre is at x =
            // 100, and a clockwise quarter from the top may not reach left of that, nor a
            // counter-clockwise one right of it.
            Assert.Equal(200f * 200f / 4f, area, 0);
            var xs = list.Vertices.Select(v => v.Position.X).ToList();
            Assert.True(clockwise ? xs.Min() >= 99.9f : xs.Max() <= 100.1f, "a quarter from the top lies on the side it turns to");
        }
        else
        {
            // A fill of 0.6 is 216°, between the half and three-quarter steps where the area is
            // known, so only that range is checked.
            Assert.InRange(area, 0.5f * 40000f, 0.75f * 40000f);
        }
    }
}
