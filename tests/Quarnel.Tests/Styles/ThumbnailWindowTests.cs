using Quarnel.Engine.Desktop;
using Quarnel.Engine.Rendering;
using Quarnel.Tests.Run;
using Styles;
using UI.Previews;

namespace Quarnel.Tests.Styles;

/// <summary>Style thumbnails photographed by the real renderer (a window under Xvfb on CI).</summary>
public sealed class ThumbnailWindowTests
{
    /// <summary>Share of the drawn (not see-through) pixels that satisfy <paramref name="test"/>.</summary>
    private static double Share(Sprite sprite, Func<byte, byte, byte, bool> test)
    {
        var p = sprite.Texture.Pixels;
        int drawn = 0, hits = 0;
        for (var i = 0; i < p.Length; i += 4)
        {
            if (p[i + 3] < 200)
            {
                continue;
            }
            drawn++;
            if (test(p[i], p[i + 1], p[i + 2]))
            {
                hits++;
            }
        }
        return drawn == 0 ? 0 : (double)hits / drawn;
    }

    private static bool Blue(byte r, byte g, byte b) => b > 90 && b > r * 2 && b > g * 1.4;

    private static bool Red(byte r, byte g, byte b) => r > 120 && r > g * 2 && r > b * 2;

    [Fact]
    public void A_livery_thumbnail_shows_the_liverys_colour_and_the_same_request_is_photographed_once()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return; // needs a display (CI runs the tests under xvfb-run)
        }
        using var run = new RunHost();
        PreviewManager.Reset();
        var manager = PreviewManager.Instance;
        Sprite? racing = null, racingAgain = null, factory = null, crown = null;
        var opened = DesktopRunner.Run(run.Host, new DesktopOptions
        {
            Width = 320,
            Height = 240,
            Frames = 40,
            MultiSampleCount = 1,
            Ready = () =>
            {
                var blue = VehicleLivery.Load("jeep", "racing")!;
                manager.RequestPreview(blue, (200, 120), s => racing = s);
                manager.RequestPreview(blue, (200, 120), s => racingAgain = s);
                manager.RequestPreview(VehicleLivery.Load("jeep", "factory")!, (200, 120), s => factory = s);
                manager.RequestPreview(Headgear.Load("crown")!, (96, 96), s => crown = s);
            },
        });
        Assert.True(opened.Opened, opened.Error);
        Assert.NotNull(racing);
        Assert.Same(racing, racingAgain);
        Assert.Equal(3, manager.PicturesTaken);
        Assert.Equal((200, 120), (racing!.Texture.Width, racing.Texture.Height));
        // The racing livery's deep blue covers much of the vehicle; the factory paint (red) has none of it.
        Assert.True(Share(racing, Blue) > 0.12, $"blue share {Share(racing, Blue):P1}");
        Assert.True(Share(factory!, Blue) < 0.02, $"blue share of the factory paint {Share(factory!, Blue):P1}");
        Assert.True(Share(factory!, Red) > 0.12, $"red share of the factory paint {Share(factory!, Red):P1}");
        Assert.True(Share(racing, Red) < Share(factory!, Red) / 4);
        // The studio's background stays see-through, so the button's own background shows.
        Assert.Equal(0, racing.Texture.Pixels[3]);
        Assert.True(Share(crown!, (r, g, b) => r > 180 && g > 120 && b < 90) > 0.1, "the crown's gold");
    }
}
