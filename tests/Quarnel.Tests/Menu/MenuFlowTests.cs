/*
 * Drives the real menu through MenuHost with clicks, keys and the wheel, and checks what the
 * player ends up with: stars, coins, gems, open panels and the active scene. Each test saves a
 * returning player before booting; those that need prices, pop-ups or purchases boot against the
 * stub from Server, the others offline. Frames runs a fixed number of frames, Until waits within a
 * frame budget, and UntilReal is used where a server's answer is awaited. GameManager, ModalPanel
 * and MenuScript are reached through static members, so a test reads the same state the menu
 * changes.
 */
using System.Text;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using Quarnel.Tests.Server;

namespace Quarnel.Tests.Menu;

public sealed class MenuFlowTests
{
    private const string Configuration = "\"configuration\": {\"tutorialLength\": 1}";

    /// <summary>A server that starts sessions with <paramref name="start"/> and accepts or refuses purchases.</summary>
    private static StubHttpServer Server(string start, bool acceptPurchases = true, List<string>? bought = null) => new(r =>
    {
        // The start text is a list of JSON members without outer braces, joined on after the
        // configuration. An empty one must add no comma, or the answer would not be valid JSON.
        if (r.Path.EndsWith("/start", StringComparison.Ordinal))
        {
            return StubHttpServer.Json("{" + Configuration + (start.Length > 0 ? ", " + start : "") + "}");
        }
        // A purchase is recorded before it is answered, so the list counts refused attempts too. A
        // refusal is status 422 with an error title.
        if (r.Path.EndsWith("/buy", StringComparison.Ordinal))
        {
            bought?.Add(r.Text);
            return acceptPurchases ? StubHttpServer.Json("{\"levels\": {}}") : StubHttpServer.Json("{\"error\": {\"title\": \"not enough coins\"}}", 422);
        }
        return StubHttpServer.Json("{}");
    });

    [Fact]
    public void A_run_started_from_a_tile_comes_back_to_the_menu_with_its_stars()
    {
        using var host = new MenuHost();
        // forest01 begins with its first star only, so the second and third seen at the end must
        // come from the ride saved below.
        host.ReturningPlayer(star1: true);
        host.Boot();
        var tile = host.Tile("forest01");
        Assert.True(tile.star1!.ActiveSelf);
        Assert.False(tile.star3!.ActiveSelf);
        host.Click(tile);
        Assert.True(host.Menu.levelSummaryPanel!.ActiveSelf);
        Assert.Equal("FOREST 1", host.Menu.levelSummary!.title!.Content);
        host.Tap(KeyCode.Return);
        host.PlayFromGarage();
        Assert.Equal("forest01", SceneManager.ActiveScene.Name);

        // Finish with all three stars as a run would, then leave through the end panel's Menu button (Escape).
        var manager = LevelManager.Current!;
        GameManager.SaveRide(new Ride { level = "forest01" }, new PlayerState.Score(1, true, 600, 30, true, true, true), null);
        // GiveUp only ends the run; the three stars come from the score just saved.
        manager.GiveUp();
        host.Until(() => !manager.playing, "run over", 600);
        host.Frames(30);
        host.Tap(KeyCode.Escape);
        host.Until(() => MenuScript.Current is { Arrived: true } && SceneLoader.Current is not { visible: true }, "back in the menu", 60 * 20);
        Assert.Equal(GameManager.MenuTarget.World, GameManager.menuTarget);
        var back = host.Tile("forest01");
        Assert.True(back.star1!.ActiveSelf && back.star2!.ActiveSelf && back.star3!.ActiveSelf);
    }

    [Fact]
    public void Next_level_from_the_end_panel_lands_on_that_levels_summary()
    {
        using var host = new MenuHost();
        host.ReturningPlayer();
        host.Boot();
        host.Click(host.Tile("forest01"));
        host.Tap(KeyCode.Return);
        host.PlayFromGarage();
        // A finished ride is saved while the run is still up. Two frames later nextLevel must name
        // forest02, which the NextLevel target then opens in the menu.
        GameManager.SaveRide(new Ride { level = "forest01" }, new PlayerState.Score(1, true, 600, 30, true, false, false), null);
        host.Frames(2);
        Assert.Equal("forest02", GameManager.nextLevel?.identifier);
        LevelManager.Current!.Menu(GameManager.MenuTarget.NextLevel);
        host.Until(() => MenuScript.Current is { Arrived: true }, "back in the menu", 60 * 20);
        Assert.True(host.Menu.levelSummaryPanel!.ActiveSelf);
        Assert.Equal("forest02", GameManager.level?.identifier);
        Assert.Equal("FOREST 2", host.Menu.levelSummary!.title!.Content);
    }

    /// <summary>
    /// A refusal must leave both balances as they were. In the rows priced at 2000 coins the player
    /// holds 500 and lacks 1500, which the converter covers with 2 gems: accepted, that ends at 0
    /// coins and 4 - 2 = 2 gems; refused, 500 and 4 remain.
    /// </summary>
    public static TheoryData<string, int, int, bool, int, int, bool> Purchases => new()
    {
        // price, coins, gems, server accepts → coins, gems after, bought
        { "{\"coins\": 800}", 1000, 0, true, 200, 0, true },
        { "{\"coins\": 800}", 1000, 0, false, 1000, 0, false },
        { "{\"gems\": 5}", 0, 12, true, 0, 7, true },
        { "{\"gems\": 5}", 0, 12, false, 0, 12, false },
        { "{\"coins\": 2000}", 500, 4, true, 0, 2, true },
        { "{\"coins\": 2000}", 500, 4, false, 500, 4, false },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_locked_level_is_bought_only_when_the_server_confirms(string price, int coins, int gems, bool accept, int coinsAfter, int gemsAfter, bool bought)
    {
        var requests = new List<string>();
        using var stub = Server("\"levels\": {\"forest03\": {\"price\": " + price + "}}", accept, requests);
        using var host = new MenuHost();
        host.ReturningPlayer(coins: coins, gems: gems);
        host.Boot(stub.BaseUrl);
        // The price comes with the answer to the session start, so the tile is clicked only after
        // it has arrived.
        host.UntilReal(() => GameManager.GetLevelPrice("forest03") is not null, "prices from the server");
        var tile = host.Tile("forest03");
        host.Click(tile);
        var alert = PurchaseAlert.Instance;
        Assert.True(alert.visible);
        host.Click(alert.buyButton!);
        if (price.Contains("2000", StringComparison.Ordinal))
        {
            // Coins fall short: the conversion dialog offers gems for the rest.
            var panel = ModalPanel.Instance;
            Assert.True(panel.visible);
            // ModalPanel is one shared dialog, so its content tells which use of it is open.
            Assert.Equal(ConverterScript.Instance.GetComponent<RectTransform>(), panel.Content);
            host.Frames(30);
            host.Click(panel.yesButton!);
        }
        // The stub lists the request before the game has handled the answer, so the wait also
        // needs the activity indicator gone before the balances are read.
        host.UntilReal(() => requests.Count == 1 && !ActivityIndicator.Visible, "purchase answered");
        host.Frames(30);
        Assert.Equal(coinsAfter, GameManager.coins);
        Assert.Equal(gemsAfter, GameManager.gems);
        // A best score entry marks the level as owned: buying creates one, a refusal leaves none.
        Assert.Equal(bought, GameManager.GetBestScore("forest03") is not null);
        // A refused purchase keeps the alert open; a confirmed one closes it and goes straight on
        // to the level summary.
        Assert.Equal(!bought, alert.visible);
        Assert.Equal(bought, host.Menu.levelSummaryPanel!.ActiveSelf);
        // Bought: an open tile without a price; refused: still locked, or still priced in gems.
        Assert.Equal(bought, !tile.Locked && !tile.jamsPriceTag!.ActiveSelf);
    }

    [Fact]
    public void The_pop_up_chain_shows_the_message_then_the_gift_each_once()
    {
        using var stub = Server("\"message\": {\"title\": \"News\", \"messages\": [\"A new world is open\"]}, \"gift\": {\"message\": \"Thanks for playing\", \"gems\": 7}");
        using var host = new MenuHost();
        host.ReturningPlayer();
        host.Boot(stub.BaseUrl);
        host.UntilReal(() => host.Menu.PopupsShown.Count > 0, "first pop-up");
        var panel = ModalPanel.Instance;
        Assert.Equal(["message"], host.Menu.PopupsShown);
        Assert.Equal("News", panel.titleText!.Content);
        host.Frames(30);
        host.Tap(KeyCode.Return);
        // Closing the message leads on to the gift without a further call from the test.
        host.Until(() => host.Menu.PopupsShown.Count == 2 && panel.IsOpen, "gift shown", 600);
        Assert.Equal(["message", "gift"], host.Menu.PopupsShown);
        Assert.Equal("7", host.Menu.developerGiftJamsText!.Content);
        host.Frames(30);
        host.Click(panel.yesButton!);
        host.Until(() => !panel.visible, "gift dismissed", 600);
        // The player was saved with 0 gems, so the 7 are the gift alone.
        Assert.Equal(7, GameManager.gems);
        host.UntilReal(() => stub.Requests.Any(r => r.Path.EndsWith("/gift", StringComparison.Ordinal)), "gift reported consumed");
        // Asking again must add nothing to the list, as both pop-ups have been used up.
        host.Menu.ShowPopup();
        host.Frames(60);
        Assert.Equal(["message", "gift"], host.Menu.PopupsShown);
        Assert.False(panel.visible);
    }

    [Fact]
    public void The_update_notice_lists_the_changes_and_its_confirm_grants_the_bonus_once()
    {
        using var stub = Server("\"update\": {\"changelog\": [\"Wild West\", \"Faster menus\"], \"bonus\": 3}");
        using var host = new MenuHost();
        host.ReturningPlayer(gems: 2);
        host.Boot(stub.BaseUrl);
        host.UntilReal(() => host.Menu.PopupsShown.Count > 0, "update notice");
        var panel = ModalPanel.Instance;
        Assert.Equal(["update"], host.Menu.PopupsShown);
        // The heading and the bullets are added on the game's side; the stub sent two bare
        // strings.
        Assert.Equal(["What's new:", "• Wild West", "• Faster menus"], panel.MessageTexts.Select(t => t.Content));
        Assert.Equal("3", panel.priceTag!.text!.Content);
        Assert.True(panel.priceTag.gemPlus!.ActiveSelf);
        host.Frames(30);
        host.Tap(KeyCode.Return);
        host.Until(() => !panel.visible, "notice dismissed", 600);
        // 2 gems from the save plus the bonus of 3.
        Assert.Equal(5, GameManager.gems);
        host.Menu.ShowPopup();
        host.Frames(30);
        Assert.Equal(["update"], host.Menu.PopupsShown);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.JoystickButton1)]
    public void Back_on_the_worlds_screen_asks_to_quit_and_a_second_back_keeps_playing(KeyCode back)
    {
        using var host = new MenuHost();
        host.ReturningPlayer();
        host.Boot();
        host.Tap(back);
        var panel = ModalPanel.Instance;
        Assert.True(panel.visible);
        Assert.Equal(Localization.GetText("quit.prompt"), panel.MessageTexts[0].Content);
        host.Frames(30);
        // The prompt takes the second back as a no, so the menu scene stays active.
        host.Tap(back);
        host.Until(() => !panel.visible, "prompt dismissed", 600);
        Assert.Equal(MenuScene.SceneName, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Keys_and_the_wheel_turn_the_world_pages()
    {
        using var host = new MenuHost();
        host.ReturningPlayer();
        host.Boot();
        var worlds = host.Menu.worldsScrollView!;
        // Arrow keys act on the selected object, so the pages are selected first.
        EventSystem.Current.SetSelectedGameObject(worlds.GameObject);
        host.Tap(KeyCode.RightArrow);
        host.Frames(30);
        Assert.Equal(1, worlds.selectedIndex);
        // The pointer is put over the pages so that the wheel acts on them. A delta of +1 turns
        // back from page 1 to page 0, and it is cleared after one frame to keep it a single step.
        Input.Next.MousePosition = MenuHost.Centre(worlds);
        Input.Next.ScrollDelta = new System.Numerics.Vector2(0, 1);
        host.Frames();
        Input.Next.ScrollDelta = System.Numerics.Vector2.Zero;
        host.Frames(30);
        Assert.Equal(0, worlds.selectedIndex);
        // This is already the first page, so left must stay at 0 and neither wrap round nor go
        // negative.
        host.Tap(KeyCode.LeftArrow);
        host.Frames(30);
        Assert.Equal(0, worlds.selectedIndex);
        Assert.Equal(worlds.selectedWorld?.identifier, host.Menu.scenery!.ShownWorld);
    }
}
