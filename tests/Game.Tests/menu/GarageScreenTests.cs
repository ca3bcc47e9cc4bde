/*
 * Runs the garage carousel, its vehicle cards and the upgrade rows on a menu assembled in code,
 * and checks the garage badge of the run's UI. Menu builds the host and menu, a test then sets
 * coins, ownership or tutorial progress, and Garage or Navigate opens the screen. Input goes
 * through simulated keys or direct event calls, and the carousel must finish snapping before its
 * position is compared. The badge tests use a plain game host without a menu.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using Styles;

namespace Quarnel.Game.Tests.menu;

/// <summary>The garage carousel, its cards and the upgrade rows, driven headless through the menu.</summary>
public sealed class GarageScreenTests
{
    /// <summary>
    /// Both screens are registered before the menu object exists, and its canvas and area are
    /// assigned before a frame runs. The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (MenuUiHost ui, MenuScript menu) Menu()
    {
        var ui = new MenuUiHost();
        RunContent.Register();
        MenuScreens.Register(new GarageScreen());
        MenuScreens.Register(new UpgradeScreen());
        ui.Game.StartGameManager();
        GameManager.SelectLevel(GameManager.settings.levels[0]);
        var canvas = UiFactory.CreateCanvas("Menu");
        var area = UiFactory.CreateRect("screens", canvas.Transform);
        area.Stretch(0, 120, 0, 0);
        var menu = new GameObject("menu").AddComponent<MenuScript>();
        menu.canvas = canvas;
        menu.screensArea = area;
        return (ui, menu);
    }

    /// <summary>
    /// Gives the first three levels a score, which is what counts as a finished tutorial in these
    /// tests. The changed scores are assigned back through the property, so the result doesn't
    /// depend on edits to the fetched collection being kept.
    /// </summary>
    private static void CompleteTutorial()
    {
        var scores = GameManager.bestScores;
        foreach (var level in GameManager.settings.levels.Take(3))
        {
            scores[level.identifier] = new PlayerState.Score(1, true, 100, 30);
        }
        GameManager.bestScores = scores;
    }

    private static ScrollRectScript Garage(MenuUiHost ui, MenuScript menu)
    {
        Assert.True(menu.Navigate(MenuScreens.Garage, click: false));
        ui.Frames(3);
        return menu.GetScreen(MenuScreens.Garage)!.GetComponentInChildren<ScrollRectScript>()!;
    }

    [Fact]
    public void The_carousel_snaps_to_one_card_by_keys_drag_and_wheel_and_shows_what_the_centre_card_allows()
    {
        var (ui, menu) = Menu();
        using var _ = ui;
        var carousel = Garage(ui, menu);
        var cards = menu.GetScreen(MenuScreens.Garage)!.GetComponentsInChildren<VehicleButtonScript>();
        // The cards follow the order of the vehicle settings, so a card's index also serves as the
        // index into the carousel's positions.
        Assert.Equal(GameManager.settings.vehicles.Select(v => v.identifier), cards.Select(c => c.identifier));
        Assert.Equal("jeep", cards[0].identifier);
        Assert.Equal("jeep", carousel.GetSelected()!.identifier);
        Assert.True(carousel.bodyShopButton!.ActiveSelf);
        Assert.False(carousel.priceTag!.GameObject.ActiveSelf);
        Assert.False(cards[0].priceTag!.GameObject.ActiveSelf);
        Assert.True(cards[1].priceTag!.GameObject.ActiveSelf);

        ui.Tap(KeyCode.JoystickButton5);
        ui.Until(() => !carousel.IsSnapping);
        Assert.Equal(cards[1].identifier, carousel.GetSelected()!.identifier);
        Assert.Equal(carousel.Positions[1], carousel.scrollPosition, 1);
        // The second card is not owned, so the body shop button gives way to the price, the
        // opposite of the owned jeep.
        Assert.False(carousel.bodyShopButton.ActiveSelf);
        Assert.True(carousel.priceTag.GameObject.ActiveSelf);
        Assert.Equal(Formatters.ToFormattedCoins(cards[1].vehicle!.price), carousel.priceTag.text!.Content);

        var last = cards.Length - 1;
        // Starts from card 1 and presses as many times as the last index. With four cards that is
        // three presses: two reach card 3 and the third has nowhere to go.
        for (var i = 2; i <= last + 1; i++)
        {
            // The last press meets the end: it is taken and nothing moves.
            ui.Tap(KeyCode.RightArrow);
            ui.Until(() => !carousel.IsSnapping);
        }
        Assert.Equal(cards[last].identifier, carousel.GetSelected()!.identifier);

        // A drag by less than half a card with no speed left snaps back.
        var content = carousel.Scroll!.Content!;
        content.AnchoredPosition += new Vector2(200, 0);
        carousel.Scroll.StopMovement();
        carousel.OnEndDrag(new PointerEventData());
        ui.Until(() => !carousel.IsSnapping);
        Assert.Equal(carousel.Positions[last], carousel.scrollPosition, 1);

        // The wheel moves one card per notch.
        carousel.OnScroll(new PointerEventData { ScrollDelta = new Vector2(0, 1) });
        ui.Until(() => !carousel.IsSnapping);
        Assert.Equal(cards[last - 1].identifier, carousel.GetSelected()!.identifier);
        // Jumps without animation, so there is no snap to wait for. The first Left reaches the
        // jeep and the second meets the start of the row, where the selection must stay.
        carousel.ScrollTo(1, animate: false);
        ui.Tap(KeyCode.LeftArrow);
        ui.Until(() => !carousel.IsSnapping);
        ui.Tap(KeyCode.LeftArrow);
        Assert.Equal("jeep", carousel.GetSelected()!.identifier);
    }

    /// <summary>
    /// During the tutorial 30000 coins cover the pickup and 1000 do not, and a gem price blocks it
    /// even with enough coins. Afterwards it can be chosen with no coins at all.
    /// </summary>
    [Theory]
    // tutorial done, coins, gem price → can select
    [InlineData(false, 30000, 0, true)]
    [InlineData(false, 1000, 0, false)]
    [InlineData(false, 30000, 40, false)]
    [InlineData(true, 0, 0, true)]
    [InlineData(true, 0, 40, true)]
    public void A_locked_vehicle_can_be_chosen_during_the_tutorial_only_when_its_coins_are_there(bool tutorialDone, int coins, int gems, bool selectable)
    {
        var (ui, menu) = Menu();
        using var _ = ui;
        if (tutorialDone)
        {
            CompleteTutorial();
        }
        GameManager.coins = coins;
        Garage(ui, menu);
        var card = menu.GetScreen(MenuScreens.Garage)!.GetComponentsInChildren<VehicleButtonScript>().Single(c => c.identifier == "pickup");
        // The price changes after the card was built, so CanSelect has to read the vehicle's
        // current values.
        card.vehicle!.priceGems = gems;
        Assert.Equal(selectable, card.CanSelect());
        // Coming soon overrides every case, including those that were selectable a moment ago.
        card.vehicle.comingSoon = true;
        Assert.False(card.CanSelect());
        Assert.Equal(Localization.GetText("comingSoon").ToUpperInvariant(), Read(card));
    }

    private static string Read(VehicleButtonScript card)
    {
        // The title is refreshed by the lock check, so it has to run before the text is read.
        card.CheckLock();
        return card.titleText!.Content;
    }

    /// <summary>
    /// A price shows only when the next level is not yet available. With 5 available and 3
    /// equipped, going to 4 is free. At 4 and 4 the next costs 2000, and the button shows even with
    /// no coins. Level 11 offers no upgrade despite 999999 coins, and level 1 no downgrade.
    /// </summary>
    [Theory]
    // available, equipped, coins → price shown (0 = none), downgrade shown, upgrade shown
    [InlineData(5, 3, 0, 0, true, true)]
    [InlineData(4, 4, 0, 2000, true, true)]
    [InlineData(11, 11, 999999, 0, true, false)]
    [InlineData(1, 1, 0, 250, false, true)]
    public void An_upgrade_row_shows_the_next_price_and_the_buttons_that_apply(int available, int equipped, int coins, int price, bool down, bool up)
    {
        var (ui, menu) = Menu();
        using var _ = ui;
        CompleteTutorial();
        GameManager.AddVehicle("pickup");
        GameManager.SelectVehicle(GameManager.settings.GetVehicle("pickup")!);
        GameManager.SetAvailableUpgradeLevel("pickup", 1, available);
        GameManager.SetUpgradeLevel("pickup", 1, equipped);
        GameManager.coins = coins;
        Assert.True(menu.Navigate(MenuScreens.Upgrade, click: false));
        ui.Frames(2);
        var row = menu.GetScreen(MenuScreens.Upgrade)!.GetComponentsInChildren<UpgradeScript>().Single(r => r.index == 1);
        Assert.Equal(price, row.Price);
        Assert.Equal(price > 0, row.priceGroup!.ActiveSelf);
        Assert.Equal(down, row.downgradeButton!.GameObject.ActiveSelf);
        Assert.Equal(up, row.upgradeButton!.GameObject.ActiveSelf);
        Assert.Equal(Localization.GetText("vehicle.upgrade1").ToUpperInvariant(), row.titleText!.Content);
        // Applies to the first case alone: going from 3 to 4 needs no purchase, so it works with
        // zero coins. The alert check also passes when no alert was ever created.
        if (available > equipped)
        {
            row.Upgrade();
            Assert.Equal(equipped + 1, GameManager.GetEquippedUpgradeLevel("pickup", 1));
            Assert.False(PurchaseAlert.Existing is { visible: true });
        }
    }

    [Fact]
    public void Choosing_an_owned_vehicle_selects_it_and_opens_the_upgrade_screen_with_its_rows()
    {
        var (ui, menu) = Menu();
        using var _ = ui;
        GameManager.AddVehicle("pickup");
        GameManager.coins = 1000;
        var carousel = Garage(ui, menu);
        carousel.ScrollTo("pickup");
        ui.Tap(KeyCode.Return);
        Assert.Equal("pickup", GameManager.vehicle!.identifier);
        Assert.Equal(MenuScreens.Upgrade, menu.CurrentScreenName);
        var rows = menu.GetScreen(MenuScreens.Upgrade)!.GetComponentsInChildren<UpgradeScript>();
        // The part numbers skip 3, so a row's part must not be worked out by counting rows.
        Assert.Equal([0, 1, 2, 4], rows.OrderBy(r => r.index).Select(r => r.Part));
        Assert.Equal("pickup", PlayerPrefs.GetString(PlayerPrefsKeys.LastVehicle, ""));
        // The upgrade tutorial finds the elements it points at on the screen shown, and not those of the hidden one.
        Assert.NotNull(TutorialMark.Find(TutorialMark.UpgradeSpeed));
        Assert.NotNull(TutorialMark.Find(TutorialMark.Play));
        // Find ignores marks on a hidden screen, while Exists still reports them. Together they
        // show that the garage screen was hidden rather than destroyed.
        Assert.Null(TutorialMark.Find(TutorialMark.VehicleSelect));
        Assert.True(TutorialMark.Exists(TutorialMark.VehicleSelect));
    }
}

/// <summary>The end-of-run panel's garage badge.</summary>
public sealed class GarageBadgeTests
{
    /// <summary>
    /// Against the upgrade price of 100, 300 coins are enough and 50 are not. The last case has the
    /// coins but an unfinished tutorial, which alone keeps the badge away.
    /// </summary>
    [Theory]
    // tutorial done, coins → badge
    [InlineData(true, 300, true)]
    [InlineData(true, 50, false)]
    [InlineData(false, 300, false)]
    public void The_badge_shows_once_the_tutorial_is_over_and_an_upgrade_can_be_paid(bool tutorialDone, int coins, bool badge)
    {
        using var host = new GameTestHost();
        RunContent.Register();
        host.StartGameManager();
        if (tutorialDone)
        {
            // The same three-level setup as in the garage tests; if the tutorial's length changes,
            // both have to follow.
            var scores = GameManager.bestScores;
            foreach (var level in GameManager.settings.levels.Take(3))
            {
                scores[level.identifier] = new PlayerState.Score(1, true, 100, 30);
            }
            GameManager.bestScores = scores;
        }
        // The jeep's first upgrade costs 100 coins.
        GameManager.SelectVehicle(GameManager.settings.GetVehicle("jeep")!);
        GameManager.coins = coins;
        // Gems are set to zero so that coins alone decide whether the upgrade can be paid.
        GameManager.gems = 0;
        var ui = new GameObject("GameUI").AddComponent<UIScript>();
        // Called directly, without running frames, so the flag reflects the state set up just
        // above.
        ui.RefreshGarageBadge();
        Assert.Equal(badge, ui.garageBadge);
    }
}
