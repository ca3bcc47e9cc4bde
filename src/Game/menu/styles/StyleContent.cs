using UI.Previews;

namespace Styles;

/// <summary>Start-up of the styles: the style assets, the fallbacks of the game state, the ghosts' dressing and the studio and body-shop scenes.</summary>
public static class StyleContent
{
    private static bool _hooked;

    public static void Register()
    {
        StyleCatalog.Register();
        if (_hooked)
        {
            return;
        }
        _hooked = true;
        GameManagerHooks.ResolveOutfit = static outfit => Outfit.LoadList()?.Resolve(outfit) ?? "";
        GameManagerHooks.ResolveHeadgear = static headgear => Headgear.LoadList()?.Resolve(headgear) ?? "";
        GhostRenderer.ApplyStylesAsync = RunStyles.ApplyToGhostAsync;
        PhotoStudio.RegisterScene();
        BodyShop.RegisterScene();
        GaragePreviewScenes.Register();
        MenuScreens.Register(new GarageScreen());
        MenuScreens.Register(new UpgradeScreen());
    }
}
