/*
 * Loads the body shop scene from different menu targets and checks which tabs, model and styles
 * result. Each test goes through Open, which prepares a player owning the pickup, loads the scene
 * and returns the running shop. The tests then click style buttons and compare three things: the
 * model on show, the equipped button and the stored game state. Each disposes the returned host
 * itself.
 */
using Quarnel.Engine;
using Styles;
using UI.Previews;

namespace Quarnel.Game.Tests.menu;

/// <summary>The body shop scene: which tabs it opens with, trying styles on and wearing the owned ones.</summary>
public sealed class BodyShopTests
{
    /// <summary>
    /// The menu target and the prepare callback are applied before the scene loads, so the shop
    /// finds that state when it starts. Prepare runs after the game manager has started, which lets
    /// it add styles to the player.
    /// </summary>
    private static (MenuUiHost ui, BodyShop shop) Open(GameManager.MenuTarget target, Action? prepare = null)
    {
        var ui = new MenuUiHost();
        RunContent.Register();
        PreviewManager.Reset();
        ui.Game.StartGameManager();
        GameManager.AddVehicle("pickup");
        GameManager.SelectVehicle(GameManager.settings.GetVehicle("pickup")!);
        GameManager.menuTarget = target;
        prepare?.Invoke();
        SceneManager.LoadScene(BodyShop.SceneName);
        ui.Frames(3);
        return (ui, GameObject.FindObjectOfType<BodyShop>()!);
    }

    [Fact]
    public void From_the_garage_it_shows_the_vehicle_with_its_first_default_livery_equipped_on_the_paint_tab()
    {
        var (ui, shop) = Open(GameManager.MenuTarget.Garage);
        using var _ = ui;
        Assert.IsType<VehicleModel>(shop.Model);
        Assert.Equal("pickup", ((VehicleModel)shop.Model!).identifier);
        Assert.Same(shop.Tabs[0], shop.SelectedTab);
        Assert.All(shop.Tabs, t => Assert.True(t.label!.GameObject.ActiveSelf));
        var paint = shop.Tabs[0];
        Assert.Equal("factory", paint.equippedStyleButton!.style!.name);
        Assert.Equal(VehicleLivery.LoadAll("pickup").Length, paint.buttons.Count);
        Assert.Contains("style.livery.pickup.factory", shop.UnlockedKeys);
        // Thumbnails fill the grid one per frame.
        ui.Until(() => shop.Tabs.All(t => t.buttons.All(b => b.HasThumbnail)), 200);
    }

    [Fact]
    public void From_the_friends_panel_only_the_driver_stands_with_the_headgear_tab_open()
    {
        var (ui, shop) = Open(GameManager.MenuTarget.Friends);
        using var _ = ui;
        Assert.IsNotType<VehicleModel>(shop.Model);
        Assert.NotNull(shop.Model!.Driver);
        // The paint tab is hidden when no vehicle is on show, so the selection starts on the
        // second tab instead of the first.
        Assert.False(shop.Tabs[0].label!.GameObject.ActiveSelf);
        Assert.Same(shop.Tabs[1], shop.SelectedTab);
        Assert.Equal("helmet", shop.SelectedTab.equippedStyleButton!.style!.name);
        // The overlay exists only with the debug preference set, which this test leaves alone and
        // the next one turns on before loading.
        Assert.Null(shop.Identifiers);
    }

    [Fact]
    public void The_identifiers_overlay_names_the_last_style_tried_of_each_kind()
    {
        var (ui, shop) = Open(GameManager.MenuTarget.Garage, () => PlayerPrefs.SetInt(PlayerPrefsKeys.DebugStyleIdentifiers, 1));
        using var _ = ui;
        shop.Tabs[2].buttons.First(b => b.style!.name == "ninja").OnClick();
        Assert.Equal("outfit: ninja", shop.Identifiers!.Shown("outfit"));
        // No livery was clicked, so this entry comes from the one equipped at the start.
        Assert.Equal("livery: factory", shop.Identifiers.Shown("livery"));
    }

    [Fact]
    public void An_owned_style_is_worn_and_stored_while_one_not_owned_is_only_tried_on()
    {
        var (ui, shop) = Open(GameManager.MenuTarget.Garage, () =>
        {
            GameManager.AddHeadgear("crown");
            GameManager.AddLivery("pickup", "camo");
        });
        using var _ = ui;
        shop.SetActiveTab(shop.Tabs[1], click: false);
        var tab = shop.SelectedTab;
        // The added crown comes right after the default helmet, which is why it can be taken by
        // index below, while the viking is looked up by name.
        Assert.Equal(["helmet", "crown"], tab.buttons.Take(2).Select(b => b.style!.name));
        var crown = tab.buttons[1];
        Assert.True(crown.Owned);
        crown.OnClick();
        Assert.True(shop.EquipButton!.GameObject.ActiveSelf);
        // The head is fetched once, but its hat instance is read again after each click because
        // trying on a style replaces what it wears.
        var head = shop.Model!.DriverHead!;
        Assert.StartsWith("hat crown", head.hatInstance!.Name);
        shop.OnEquipButtonClicked();
        Assert.Equal("crown", GameManager.headgear);
        Assert.Same(crown, tab.equippedStyleButton);
        Assert.False(shop.EquipButton.GameObject.ActiveSelf);

        var viking = tab.buttons.First(b => b.style!.name == "viking");
        Assert.False(viking.Owned);
        viking.OnClick();
        Assert.StartsWith("hat viking", head.hatInstance!.Name);
        Assert.False(shop.EquipButton.GameObject.ActiveSelf);
        // Calls the equip step directly, past the hidden button, to show that ownership is checked
        // there too and the stored headgear stays the crown.
        shop.EquipStyle(viking.style!);
        Assert.Equal("crown", GameManager.headgear);

        // A livery goes to the game state for the model's vehicle, and onto the model.
        shop.SetActiveTab(shop.Tabs[0], click: false);
        var camo = shop.Tabs[0].buttons[1];
        Assert.Equal("camo", camo.style!.name);
        camo.OnClick();
        shop.OnEquipButtonClicked();
        Assert.Equal("camo", GameManager.GetLivery("pickup"));
        Assert.Equal("camo", ((VehicleModel)shop.Model!).Car!.livery!.name);
    }
}
