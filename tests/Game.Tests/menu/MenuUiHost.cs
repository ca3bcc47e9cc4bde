using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;

namespace Quarnel.Game.Tests.menu;

/// <summary>A headless game host on a 1920×1080 screen with pointer and key helpers for menu widgets.</summary>
public sealed class MenuUiHost : IDisposable
{
    public MenuUiHost(GameSettings? settings = null)
    {
        Game = new GameTestHost(settings: settings);
        Screen.SetSize(1920, 1080);
    }

    public GameTestHost Game { get; }

    public void Frames(int n = 1) => Game.Frames(n);

    /// <summary>Clicks the centre of <paramref name="target"/> on the screen.</summary>
    public void Click(Component target) => Game.Kit.Click(target);

    public void Tap(KeyCode key) => Game.Kit.Tap(key);

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="frames"/> frames.</summary>
    public void Until(Func<bool> done, int frames = 600)
    {
        for (var i = 0; i < frames && !done(); i++)
        {
            Frames();
        }
        Assert.True(done(), $"not reached within {frames} frames");
    }

    public void Dispose()
    {
        foreach (var root in new Component?[] { ModalPanel.Existing, PurchaseAlert.Existing })
        {
            if (root is not null)
            {
                EngineObject.DestroyImmediate(root.GameObject);
            }
        }
        Game.Dispose();
        Screen.SetSize(1280, 720);
    }

    public static Vector2 Centre(Component c) => c.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;
}
