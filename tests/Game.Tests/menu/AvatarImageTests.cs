/*
 * Pins which portrait sprite an avatar identifier ends up showing, and checks the quality of the
 * portrait set itself. The first test builds an avatar image on a bare canvas and compares both
 * the reported name and the loaded sprite. The second loads the whole portrait folder and inspects
 * names and pixels. The test framework creates the class anew for each case, so the host in the
 * field is fresh every time.
 */
using Quarnel.Engine;
using Quarnel.Engine.Rendering;
using Quarnel.Engine.UI;

namespace Quarnel.Game.Tests.menu;

/// <summary>Which portrait an avatar identifier shows, and that the portraits are real pictures.</summary>
public sealed class AvatarImageTests : IDisposable
{
    private readonly MenuUiHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("07", "07")]
    [InlineData("61", "61")]
    [InlineData("73", "50")]   // no portrait 73: the second grid's first
    [InlineData("50", "50")]
    [InlineData("12", "00")]   // no portrait 12: the first grid's first
    [InlineData("abc", "00")]
    [InlineData("", "00")]
    [InlineData(null, "00")]
    [InlineData("-60", "00")]
    public void An_avatar_shows_its_portrait_or_its_grids_first(string? avatar, string shown)
    {
        var rect = UiFactory.CreateRect("Avatar", UiFactory.CreateCanvas("Canvas").Transform);
        var image = AvatarImage.Add(rect);

        image.SetAvatar(avatar);

        Assert.Equal(shown, image.Shown);
        Assert.Same(Resources.Load<Sprite>("Avatars/" + shown), image.image!.Sprite);
    }

    [Fact]
    public void Each_grid_has_at_least_eight_distinct_painted_portraits()
    {
        AvatarPortraits.Register();
        var sprites = Resources.LoadAll<Sprite>("Avatars");
        // The split is at 50, so 49 counts for the first grid and 50 for the second. A name that
        // is no number throws here, before the name pattern is checked.
        var first = sprites.Where(s => int.Parse(s.Name) < 50).ToArray();
        var second = sprites.Where(s => int.Parse(s.Name) >= 50).ToArray();

        Assert.True(first.Length >= 8 && second.Length >= 8, $"{first.Length} + {second.Length} portraits");
        Assert.All(sprites, s => Assert.Matches("^[0-9]{2}$", s.Name));
        // Every portrait is a different picture, opaque at its centre and clear in its corners.
        var looks = sprites.Select(s => Fingerprint(s.Texture)).ToHashSet();
        Assert.Equal(sprites.Length, looks.Count);
        Assert.All(sprites, s =>
        {
            Assert.Equal(0, s.Texture.GetPixel(0, 0).A);
            // Compared to two decimals, so an alpha of 254/255 (0.996) still counts as opaque.
            Assert.Equal(1, s.Texture.GetPixel(s.Texture.Width / 2, s.Texture.Height / 2).A, 2);
        });
    }

    /// <summary>
    /// Samples every 16th pixel from (8, 8), row by row, so a 64 by 64 texture gives 16 colours.
    /// Differences between the sample points go unnoticed.
    /// </summary>
    private static string Fingerprint(Texture2D t)
    {
        var parts = new List<string>();
        for (var y = 8; y < t.Height; y += 16)
        {
            for (var x = 8; x < t.Width; x += 16)
            {
                parts.Add(t.GetPixel(x, y).ToHex());
            }
        }
        return string.Join(",", parts);
    }
}
