/*
 * Checks generated textures by sampling pixels whose colour can be worked out from the arguments:
 * rounded rectangles, gradients, noise and stripes. The generators return finished textures
 * without needing a host, so each test calls them and reads pixels back. Tolerances are used where
 * an edge is softened or a value is interpolated.
 */
using Quarnel.Engine.Rendering;

namespace Quarnel.Engine.Tests.Rendering;

public sealed class ProceduralTextureTests
{
    [Fact]
    public void RoundedRectIsSolidInsideClearOutsideTheCornersAndSoftOnTheEdge()
    {
        var t = ProceduralTextures.RoundedRect(40, 20, 8f, Color.Red, 2f, Color.Black);
        // The corner pixel is more than 10 from the arc's centre at (8, 8), beyond the radius of
        // 8, so it is fully clear.
        Assert.Equal(0f, t.GetPixel(0, 0).A);
        Assert.Equal(Color.Red, t.GetPixel(20, 10));
        var border = t.GetPixel(20, 0);
        Assert.True(border.R < 0.5f && border.A > 0.3f, $"the top edge is the border colour, got {border}");
        // This pixel lies close to the arc itself, so it is only partly covered and its alpha must
        // stay below 1.
        var corner = t.GetPixel(2, 2);
        Assert.InRange(corner.A, 0f, 0.99f);
    }

    [Fact]
    public void GradientsRunFromTheFirstStopToTheLast()
    {
        var g = ColorGradient.Of(Color.Black, Color.White);
        // Eleven rows give an exact middle: row 5 is 5/10 = 0.5 of the way from first to last.
        var v = ProceduralTextures.LinearGradient(4, 11, g);
        Assert.Equal(Color.Black, v.GetPixel(0, 0));
        Assert.Equal(Color.White, v.GetPixel(3, 10));
        Assert.Equal(0.5f, v.GetPixel(1, 5).R, 0.01f);
        var h = ProceduralTextures.LinearGradient(11, 2, g, horizontal: true);
        Assert.Equal(Color.White, h.GetPixel(10, 0));
        // The stops are passed out of order and must be sorted by position. Positions outside them
        // take the nearest stop: 0 lies before 0.25 and gives blue, 1 lies after 0.75 and gives
        // red.
        var stops = new ColorGradient((0.75f, Color.Red), (0.25f, Color.Blue));
        Assert.Equal(Color.Blue, stops.Evaluate(0f));
        Assert.Equal(Color.Red, stops.Evaluate(1f));
    }

    [Fact]
    public void NoiseRepeatsForASeedAndTilesAcrossItsEdges()
    {
        var a = ProceduralTextures.Noise(64, 64, Color.Black, Color.White, seed: 3, cells: 4);
        var b = ProceduralTextures.Noise(64, 64, Color.Black, Color.White, seed: 3, cells: 4);
        var c = ProceduralTextures.Noise(64, 64, Color.Black, Color.White, seed: 4, cells: 4);
        Assert.Equal(a.Pixels, b.Pixels);
        Assert.NotEqual(a.Pixels, c.Pixels);
        Assert.Equal(WrapMode.Repeat, a.Wrap);
        // Across the seam the values change no more than between any two neighbours.
        for (var y = 0; y < 64; y += 7)
        {
            // Columns 63 and 0 become neighbours when the texture repeats, so a large difference
            // would show as a visible line.
            var seam = MathF.Abs(a.GetPixel(63, y).R - a.GetPixel(0, y).R);
            Assert.True(seam < 0.12f, $"seam step {seam} at row {y}");
        }
    }

    [Fact]
    public void StripesAlternateBetweenTheirColours()
    {
        var t = ProceduralTextures.Stripes(40, 4, Color.Black, Color.White, 10f);
        // With a width of 10, x = 5, 15 and 25 fall in the middle of the first three stripes, away
        // from any softened edge.
        Assert.Equal(0f, t.GetPixel(5, 0).R, 0.01f);
        Assert.Equal(1f, t.GetPixel(15, 0).R, 0.01f);
        Assert.Equal(0f, t.GetPixel(25, 0).R, 0.01f);
        // A width of 0 cannot divide the texture into stripes, so it is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => ProceduralTextures.Stripes(4, 4, Color.Black, Color.White, 0f));
    }
}
