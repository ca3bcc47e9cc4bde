/*
 * Registers scene names that open parts of the game directly, with sample styles already granted.
 * Register adds a resolver to SceneManager; for a name it knows, the scene holds one object whose
 * Starter receives that name and runs a routine from Start. The routine first waits for
 * GameManager, then makes sure a level is chosen, grants the samples and selects the free vehicle.
 * After that the name decides the branch: a styled run, the body shop on one tab, or a bare menu
 * with the garage or upgrade screen.
 */
using System.Collections;
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using Styles;

/// <summary>
/// Development scenes for looking at the garage and the styles without the whole menu (opened with --scene):
/// "garage.preview" (the carousel; ".locked" on a vehicle still for sale, ".upgrade" the upgrade screen),
/// "bodyshop.preview.TAB" (the body shop on "liveries", "headgear" or "outfits", with a few styles owned) and
/// "styles.run" (a run in a livery, outfit and headgear that are not the defaults).
/// </summary>
public static class GaragePreviewScenes
{
    public const string GaragePrefix = "garage.preview";
    public const string BodyShopPrefix = "bodyshop.preview.";
    public const string StyledRun = "styles.run";

    /// <summary>
    /// Returns null for other names, which leaves them to be resolved elsewhere. The name is
    /// assigned to the Starter after AddComponent returns, so Starter may read it in Start but not
    /// in Awake.
    /// </summary>
    public static void Register() => SceneManager.AddResolver(name =>
        name.StartsWith(GaragePrefix, StringComparison.Ordinal) || name.StartsWith(BodyShopPrefix, StringComparison.Ordinal) || name == StyledRun
            ? new SceneDefinition(name, _ => new GameObject("preview").AddComponent<Starter>().scene = name)
            : null);

    /// <summary>Owns a few styles of each kind, so that the screens show both owned and locked ones.</summary>
    public static void GrantSamples()
    {
        foreach (var o in new[] { "astronaut", "cowboy", "tuxedo" })
        {
            GameManager.AddOutfit(o);
        }
        foreach (var h in new[] { "crown", "tophat", "cap", "beanie" })
        {
            GameManager.AddHeadgear(h);
        }
        foreach (var l in new[] { "flames", "racing", "camo" })
        {
            // Liveries are owned per vehicle, unlike outfits and headgear, so these go to the free
            // vehicle that Run selects later.
            GameManager.AddLivery(GameManager.settings.freeVehicleId, l);
        }
    }

    private sealed class Starter : Behaviour
    {
        public string scene = "";

        protected override void Start() => StartRoutine(Run());

        private IEnumerator Run()
        {
            var init = GameManager.InitializeAsync();
            // The steps below read settings and change the player's state, so they have to wait
            // until initialization has finished.
            yield return new WaitForTask(init);
            if (GameManager.level is null && GameManager.settings.levels.FirstOrDefault() is { } first)
            {
                GameManager.SelectLevel(first);
            }
            GrantSamples();
            if (GameManager.settings.GetVehicle(GameManager.settings.freeVehicleId) is { } free)
            {
                GameManager.SelectVehicle(free);
            }
            if (scene == StyledRun)
            {
                // The styles are set before StartGame, so the run that it returns a scene for
                // already finds them chosen.
                GameManager.outfit = "astronaut";
                GameManager.headgear = "crown";
                GameManager.SetLivery(GameManager.settings.freeVehicleId, "flames");
                SceneLoader.Instance.LoadScene(GameManager.StartGame());
                yield break;
            }
            if (scene.StartsWith(BodyShopPrefix, StringComparison.Ordinal))
            {
                GameManager.outfit = "cowboy";
                GameManager.headgear = "tophat";
                GameManager.SetLivery(GameManager.settings.freeVehicleId, "racing");
                GameManager.menuTarget = GameManager.MenuTarget.Garage;
                var shop = BodyShop.Build();
                // Two frames pass between building the shop and switching its tab, which gives the
                // new components time to start.
                yield return null;
                yield return null;
                // "bodyshop.preview.outfits" leaves "outfits" after the prefix and gives tab 2; an
                // unknown or empty ending falls back to tab 0.
                var tab = scene[BodyShopPrefix.Length..] switch { "headgear" => 1, "outfits" => 2, _ => 0 };
                shop.SetActiveTab(shop.Tabs[tab], click: false);
                yield break;
            }
            var canvas = UiFactory.CreateCanvas("Menu");
            UiFactory.Background(canvas.Transform, UiTheme.BackgroundTop, UiTheme.BackgroundBottom);
            var area = UiFactory.CreateRect("screens", canvas.Transform);
            area.Stretch(0, 120, 0, 0);
            var menu = new GameObject("menu").AddComponent<MenuScript>();
            menu.canvas = canvas;
            menu.screensArea = area;
            FocusRing.Ensure();
            if (scene.EndsWith(".upgrade", StringComparison.Ordinal))
            {
                GameManager.coins = 6000;
                // Slot 0 owns level 5 with level 3 fitted, so its two bars differ and "+" fits a
                // level without a price. Slot 2 has its owned and fitted levels equal at 7.
                GameManager.SetAvailableUpgradeLevel(GameManager.settings.freeVehicleId, 0, 5);
                GameManager.SetUpgradeLevel(GameManager.settings.freeVehicleId, 0, 3);
                GameManager.SetAvailableUpgradeLevel(GameManager.settings.freeVehicleId, 2, 7);
                GameManager.SetUpgradeLevel(GameManager.settings.freeVehicleId, 2, 7);
                menu.Navigate(MenuScreens.Upgrade, click: false);
                yield break;
            }
            menu.Navigate(MenuScreens.Garage, click: false);
            if (scene.EndsWith(".locked", StringComparison.Ordinal))
            {
                // The carousel's Start scrolls to the last used vehicle; waiting a frame lets that
                // happen first, so it can't undo this jump to the last card.
                yield return null;
                var carousel = menu.GetScreen(MenuScreens.Garage)!.GetComponentInChildren<ScrollRectScript>()!;
                carousel.ScrollTo(carousel.Positions.Count - 1, animate: false);
            }
        }
    }
}
