/*
 * Checks UI layout by building small widget trees on a headless canvas and comparing the resulting
 * rectangles with sums worked out by hand. Each layout test sets up its group and children, calls
 * ui.Frames() so that layout runs, and only then reads sizes and screen positions; a later change
 * needs another Frames() call before it shows. The wrapping test needs no canvas, since it calls
 * WrapLines directly. One test swaps the static text measurer for the nested SnappingMeasurer,
 * whose results do not scale evenly with the font size, and puts the old one back.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Text;
using Quarnel.Engine.UI;

namespace Quarnel.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Must stay long enough to wrap onto three or more lines in both tests that use it: at size 40
    /// in 560 units, and at size 30 in 500 units.
    /// </summary>
    private const string Message = "Buy the hovercraft for 25 000 coins and ride over the lakes of the third world";

    [Fact]
    public void Vertical_layout_reports_its_preferred_height_and_relays_out_when_a_font_shrinks()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.Canvas();
        var box = UiFactory.CreateRect("Messages", canvas.Transform);
        // The height starts at 0, so any height seen later comes from the fitter. The width of 600
        // less the side padding of 20 + 20 leaves the 560 units that the text wraps in.
        box.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(600, 0));
        var group = box.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(20, 20, 10, 30);
        group.Spacing = 8;
        box.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var title = UiFactory.Label(box.Transform, "Not enough coins", 48);
        var body = UiFactory.Label(box.Transform, Message, 40);
        ui.Frames();

        // Padding of 10 + 30, one gap of 8 between the two labels, then each label's line count
        // times its line height. It is a local function, so the second call picks up the font
        // sizes set in between.
        float Expected() => 10 + 30 + 8 + Lines(title) * title.LineHeight + Lines(body) * body.LineHeight;
        int Lines(Quarnel.Engine.UI.Text t) => Quarnel.Engine.UI.Text.WrapLines(t.Content, 560, t.FontSize, t.Style).Count;
        // Kept from before the fonts shrink, because Lines(body) wraps again at the current size
        // on each call.
        var tallBody = Lines(body);
        Assert.True(tallBody >= 3, "the fixture message should wrap onto several lines at 560 units");
        Assert.Equal(MathF.Ceiling(Expected()), group.PreferredHeight, 0);
        Assert.Equal(group.PreferredHeight, box.Size.Y, 1);
        Assert.Equal(560f, body.RectTransform.Size.X, 1);

        // Only the font sizes change here. The next Frames() must notice that by itself, wrap the
        // text again and pass the smaller height up through the group to the fitter.
        title.FontSize = 30;
        body.FontSize = 24;
        ui.Frames();

        Assert.True(Lines(body) < tallBody);
        Assert.Equal(MathF.Ceiling(Expected()), group.PreferredHeight, 0);
        Assert.Equal(group.PreferredHeight, box.Size.Y, 1);
        // The body moved up to sit right under the smaller title.
        var titleBottom = title.RectTransform.ScreenRect.YMax;
        Assert.Equal(titleBottom + 8f, body.RectTransform.ScreenRect.Y, 1);
    }

    /// <summary>
    /// The two 50-high children and the gap of 10 form a block 100 wide and 110 high inside a 380
    /// by 280 area. Centred, it starts at x = 10 + 280 / 2 = 150 and y = 10 + 170 / 2 = 95; at the
    /// lower right it starts at 290, 180.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10f, 10f)]
    [InlineData(TextAnchor.MiddleCenter, 10f + (400f - 20f - 100f) / 2f, 10f + (300f - 20f - 2f * 50f - 10f) / 2f)]
    [InlineData(TextAnchor.LowerRight, 400f - 10f - 100f, 300f - 10f - 110f)]
    public void Vertical_layout_aligns_fixed_size_children(TextAnchor alignment, float firstX, float firstY)
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.Canvas();
        var box = UiFactory.CreateRect("Box", canvas.Transform);
        box.Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 300));
        var group = box.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = RectOffset.All(10);
        group.Spacing = 10;
        group.ChildAlignment = alignment;
        // With control and forced expansion of the width off, the children keep their own 100 by
        // 50 size. That leaves free room in the box, without which the alignment would have
        // nothing to act on.
        group.ChildControlWidth = false;
        group.ChildControlHeight = false;
        group.ChildForceExpandWidth = false;
        var a = UiFixture.Box(box.Transform, 0, 0, 100, 50, "a");
        var b = UiFixture.Box(box.Transform, 0, 0, 100, 50, "b");
        ui.Frames();

        Assert.Equal(new Vector2(firstX, firstY), a.RectTransform.ScreenRect.Min);
        // The second child follows the first by its height of 50 plus the spacing of 10, whatever
        // the alignment.
        Assert.Equal(firstY + 60f, b.RectTransform.ScreenRect.Y, 2);
    }

    [Fact]
    public void Horizontal_layout_shares_extra_room_by_flexible_weight_and_skips_ignored_children()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.Canvas();
        var row = UiFactory.CreateRect("Row", canvas.Transform);
        row.Place(Vector2.Zero, Vector2.Zero, new Vector2(1000, 100));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 20;
        // Adds a child to the row whose width comes from its LayoutElement alone. Call order
        // matters, as the children are laid out in the order they are created.
        RectTransform Child(float preferred, float flexible, bool ignore = false)
        {
            var rt = UiFactory.CreateRect("c", row.Transform);
            var e = rt.GameObject.AddComponent<LayoutElement>();
            e.PreferredWidth = preferred;
            e.FlexibleWidth = flexible;
            e.IgnoreLayout = ignore;
            return rt;
        }
        var fixedOne = Child(200, 0);
        var one = Child(100, 1);
        // Its large preferred width and weight would visibly upset the other widths if the group
        // counted it, either in the sum or in the shares.
        var ignored = Child(999, 5, ignore: true);
        var three = Child(100, 3);
        ui.Frames();

        // 1000 − (200 + 100 + 100 + 2 × 20) = 560 extra, shared 1:3.
        Assert.Equal(200f, fixedOne.Size.X, 1);
        // The weights 1 and 3 split the 560 into 140 and 420, so the widths become 100 + 140 = 240
        // and 100 + 420 = 520. The child with weight 0 stays at 200.
        Assert.Equal(240f, one.Size.X, 1);
        Assert.Equal(520f, three.Size.X, 1);
        // 200 + 20 + 240 + 20 = 480: the ignored child sits between these two in the hierarchy,
        // yet takes neither width nor a gap.
        Assert.Equal(480f, three.ScreenRect.X, 1);
        Assert.Equal(100f, one.Size.Y, 1); // stretched across
        // The test never sizes this child, so the group has left it at the size it was created
        // with instead of applying the preferred 999.
        Assert.Equal(new Vector2(100, 100), ignored.SizeDelta);
    }

    [Fact]
    public void Grid_places_cells_in_rows_and_reports_its_height()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.Canvas();
        var grid = UiFactory.CreateRect("Grid", canvas.Transform);
        // The height of 10 is too small for even one row; the fitter has to replace it with the
        // height the grid reports.
        grid.Place(Vector2.Zero, Vector2.Zero, new Vector2(700, 10));
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(200, 120);
        g.Spacing = new Vector2(20, 10);
        grid.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 7).Select(i => UiFixture.Box(grid.Transform, 0, 0, 1, 1, "cell" + i)).ToList();
        ui.Frames();

        // 700 wide fits three 200 cells with 20 spacing: rows of 3, 3, 1.
        Assert.Equal(new Vector2(220, 0), cells[1].RectTransform.ScreenRect.Min);
        // Three columns need 3 × 200 + 2 × 20 = 640 units and a fourth would need 860, so cell 3
        // opens the second row at y = 120 + 10.
        Assert.Equal(new Vector2(0, 130), cells[3].RectTransform.ScreenRect.Min);
        Assert.Equal(new Vector2(0, 260), cells[6].RectTransform.ScreenRect.Min);
        Assert.Equal(3 * 120 + 2 * 10, grid.Size.Y, 1);
    }

    [Fact]
    public void Text_is_measured_at_the_pixel_size_it_is_drawn_at_so_fitted_rows_hold_their_lines()
    {
        // At this screen size one canvas unit is 2/3 of a pixel, so the label's 30 units are drawn
        // at 20 pixels, which the snapping measurer treats as 24. Measuring at 30 would snap to 32
        // and scale back to about 21.3 pixels, giving a box too small for the drawn lines.
        using var ui = new UiFixture(1280, 720);
        var previous = TextMetrics.Measurer;
        // The measurer is static and shared, so it has to be in place before the label is laid out
        // and restored in the finally block even when an assertion fails.
        TextMetrics.Measurer = new SnappingMeasurer();
        try
        {
            var canvas = UiFixture.Canvas();
            var label = UiFactory.Label(canvas.Transform, Message, 30);
            label.RectTransform.Place(Vector2.Zero, new Vector2(60, 60), new Vector2(500, 0));
            label.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            ui.Frames();

            // Each wrapped line is its own text command, with position and font size in the same
            // pixel space as ScreenRect. Single() also requires that the frame made exactly one
            // draw list.
            var lines = UiFrame.DrawLists.Single().Commands.Where(c => c.Kind == UiCommandKind.Text).ToList();
            var box = label.RectTransform.ScreenRect;
            Assert.True(lines.Count >= 3);
            foreach (var line in lines)
            {
                var size = TextMetrics.Measure(line.Text!, line.FontSize);
                Assert.True(line.Position.X + size.X <= box.XMax + 0.5f, $"\"{line.Text}\" runs past the right edge");
            }
            var last = lines[^1];
            // The fitted height is rounded up to whole canvas units (2/3 of a pixel here).
            Assert.InRange(box.YMax - (last.Position.Y + TextMetrics.LineHeight(last.FontSize)), -0.01f, 0.7f);
        }
        finally
        {
            TextMetrics.Measurer = previous;
        }
    }

    /// <summary>
    /// A lower-case letter is 36 × 0.55 = 19.8 units wide and a space about 10.1. So "one two"
    /// takes about 129 of 150 units and "three" no longer fits, while a 100-unit line holds five
    /// letters (99) but not six.
    /// </summary>
    [Theory]
    [InlineData("one two three", 1000f, new[] { "one two three" })]
    [InlineData("one two three", 150f, new[] { "one two", "three" })]
    [InlineData("first\nsecond", 1000f, new[] { "first", "second" })]
    [InlineData("abcdefghij", 100f, new[] { "abcde", "fghij" })] // a word longer than the line is broken
    // Chinese and Japanese break between characters (36 units each here, four to a 150-unit line) ...
    [InlineData("欢迎来到游戏世界", 150f, new[] { "欢迎来到", "游戏世界" })]
    // ... but closing punctuation, small kana and the long-vowel mark never start a line ...
    [InlineData("欢迎来到游戏世界！", 150f, new[] { "欢迎来到", "游戏世", "界！" })]
    [InlineData("これはテストです。", 150f, new[] { "これはテ", "ストで", "す。" })]
    [InlineData("あいうキャラ", 150f, new[] { "あいう", "キャラ" })]
    [InlineData("あいうスーパー", 150f, new[] { "あいう", "スーパー" })]
    // ... an opening bracket never ends one, and a number or Latin word is never split.
    [InlineData("あいう「えお」", 150f, new[] { "あいう", "「えお」" })]
    [InlineData("合計1000枚", 150f, new[] { "合計", "1000枚" })]
    [InlineData("{0}コインを獲得", 150f, new[] { "{0}コイ", "ンを獲得" })]
    [InlineData("ジェム{0}個", 150f, new[] { "ジェム", "{0}個" })]
    // Devanagari vowel signs stay with their letter when a long word must be broken.
    [InlineData("कीकीकीकीकी", 100f, new[] { "कीकीकी", "कीकी" })]
    public void Text_wraps_at_word_boundaries(string content, float width, string[] expected)
    {
        // The headless estimate: 0.55 em for lower-case letters, 0.28 em for spaces; 36 units font.
        var lines = Quarnel.Engine.UI.Text.WrapLines(content, width, 36f, FontStyle.Normal);
        // Compares whole lines in order, so the space at a break must be dropped and no character
        // may be lost or repeated.
        Assert.Equal(expected, lines);
    }

    /// <summary>Like a rasterizer that only has sizes in steps of 8 pixels: not linear in the font size.</summary>
    private sealed class SnappingMeasurer : ITextMeasurer
    {
        private readonly TextMetrics.EstimatingTextMeasurer _inner = new();

        public Vector2 Measure(string text, float fontSize, FontStyle style) => _inner.Measure(text, Snap(fontSize), style);

        public float LineHeight(float fontSize, FontStyle style) => _inner.LineHeight(Snap(fontSize), style);

        public bool CanRender(int codePoint) => true;

        /// <summary>
        /// Rounds up to the next multiple of 8: 20 becomes 24, 24 stays 24 and 25 becomes 32.
        /// </summary>
        private static float Snap(float size) => MathF.Ceiling(size / 8f) * 8f;
    }
}
