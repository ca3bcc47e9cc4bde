/*
 * Drives the preview manager's queue by asking for pictures with a callback and then running
 * frames, since the pictures are delivered while frames run. Each test registers the run content
 * and resets the manager first, because the manager is reached through a static Instance and its
 * cache and counter would otherwise carry over. The tests then compare the sprites received, the
 * number of photos taken and the requests still pending.
 */
using Quarnel.Engine;
using Quarnel.Engine.Rendering;
using Styles;
using UI.Previews;

namespace Quarnel.Game.Tests.Menu;

/// <summary>Thumbnails: one request at a time through the studio, cached by style and size.</summary>
public sealed class PreviewTests
{
    [Fact]
    public void The_same_style_at_the_same_size_is_photographed_once_until_memory_runs_low()
    {
        using var host = new GameTestHost();
        RunContent.Register();
        PreviewManager.Reset();
        var manager = PreviewManager.Instance;
        var crown = Headgear.Load("crown")!;
        var got = new List<Sprite?>();
        manager.RequestPreview(crown, (120, 90), got.Add);
        manager.RequestPreview(crown, (120, 90), got.Add);
        manager.RequestPreview(crown, (60, 45), got.Add);
        host.Frames(20);
        Assert.Equal(3, got.Count);
        Assert.All(got, s => Assert.NotNull(s));
        Assert.Same(got[0], got[1]);
        Assert.Equal((60f, 45f), (got[2]!.Rect.Width, got[2]!.Rect.Height));
        // Three requests cost two photos: the second 120×90 request shares the first one's sprite,
        // while 60×45 needs its own.
        Assert.Equal(2, manager.PicturesTaken);
        Assert.NotNull(GameObject.Find(PreviewManager.WorkerName));

        // Low memory drops the cached pictures, so the same request now costs a third photo and
        // yields a new sprite.
        manager.OnLowMemory();
        manager.RequestPreview(crown, (120, 90), got.Add);
        host.Frames(5);
        Assert.Equal(3, manager.PicturesTaken);
        Assert.NotSame(got[0], got[3]);
    }

    [Fact]
    public void A_whole_tab_fills_in_at_most_one_photo_per_frame_and_in_request_order()
    {
        using var host = new GameTestHost();
        RunContent.Register();
        PreviewManager.Reset();
        var manager = PreviewManager.Instance;
        var liveries = VehicleLivery.LoadAll("pickup");
        var arrivals = new List<(string name, int frame)>();
        foreach (var livery in liveries)
        {
            // The frame number is read inside the callback, so it records when the picture arrived
            // and not when it was asked for.
            manager.RequestPreview(livery, (100, 70), s => arrivals.Add((livery.name, Time.FrameCount)));
        }
        host.Frames(liveries.Length + 10);
        Assert.Equal(liveries.Select(l => l.name), arrivals.Select(a => a.name));
        // If two pictures had arrived in one frame, the distinct frame count would be smaller than
        // the number of arrivals.
        Assert.Equal(arrivals.Count, arrivals.Select(a => a.frame).Distinct().Count());
        Assert.Equal(0, manager.Pending);
    }

    [Fact]
    public void A_style_the_studio_cannot_photograph_gets_no_picture_and_frees_the_queue()
    {
        using var host = new GameTestHost();
        RunContent.Register();
        PreviewManager.Reset();
        var manager = PreviewManager.Instance;
        var nowhere = new VehicleLivery { identifier = "no-such-vehicle", name = "flames" };
        // Starts as a real sprite so that the null seen later proves the callback ran and
        // delivered null.
        Sprite? first = Texture2D.White is { } ? Sprite.Create(Texture2D.White, default) : null;
        manager.RequestPreview(nowhere, (50, 50), s => first = s);
        Sprite? second = null;
        manager.RequestPreview(Outfit.Load("ninja")!, (50, 80), s => second = s);
        host.Frames(10);
        Assert.Null(first);
        Assert.NotNull(second);
        Assert.Equal(0, manager.Pending);
    }
}
