/*
 * Drives the modal panel and the dialogs around it (price tag, gem conversion, purchase alert)
 * with simulated keys and clicks. A test shows a dialog, runs some frames, sends input and then
 * checks visibility, texts or the calls its callbacks recorded. The modal panel, converter and
 * alert are reached through shared instances, so a second Show reuses the panel of the first.
 * Tests that touch coins or gems start the game manager before setting balances.
 */
using Quarnel.Engine;
using Quarnel.Engine.UI;

namespace Quarnel.Game.Tests.menu;

public sealed class DialogTests
{
    [Fact]
    public void A_message_alone_gets_a_confirm_button_that_dismisses_the_panel_and_keys_work()
    {
        using var host = new MenuUiHost();
        var panel = ModalPanel.Instance.Show(message: "Hello");
        host.Frames(30);
        Assert.True(panel.visible);
        Assert.True(panel.yesButton!.GameObject.ActiveSelf);
        Assert.False(panel.noButton!.GameObject.ActiveSelf);
        Assert.False(panel.closeButton!.GameObject.ActiveSelf);
        Assert.Equal(panel.yesButton.GameObject, EventSystem.Current.SelectedGameObject);

        // Escape never confirms a dialog that has only a confirm button.
        host.Tap(KeyCode.Escape);
        // Frames run before the check so that a dismissal that takes some time would also be
        // caught.
        host.Frames(30);
        Assert.True(panel.visible);

        host.Tap(KeyCode.Return);
        host.Until(() => !panel.visible);
    }

    [Fact]
    public void Escape_cancels_and_the_mouse_confirms()
    {
        using var host = new MenuUiHost();
        var log = new List<string>();
        var panel = ModalPanel.Instance.Show(message: "Sure?", yesAction: p => { log.Add("yes"); p.Dismiss(); }, noAction: p => { log.Add("no"); p.Dismiss(); });
        host.Frames(30);
        host.Tap(KeyCode.Escape);
        host.Until(() => !panel.visible);
        Assert.Equal(["no"], log);

        // The log carries over from the first dialog, and this cancel action doesn't write to it.
        // The expected result is therefore the earlier "no" followed by one "yes". The panel
        // variable from the first call still refers to the panel shown now.
        ModalPanel.Instance.Show(message: "Sure?", yesAction: p => { log.Add("yes"); p.Dismiss(); }, noAction: p => p.Dismiss());
        host.Frames(30);
        host.Click(panel.yesButton!);
        host.Until(() => !panel.visible);
        Assert.Equal(["no", "yes"], log);
    }

    [Fact]
    public void Lines_are_reused_extra_ones_destroyed_and_null_lines_skipped()
    {
        using var host = new MenuUiHost();
        var panel = ModalPanel.Instance;
        // The single message comes first and the list follows it, so 1 + 4 gives five texts. The
        // next call has 1 + 3 entries with one null, which leaves three and drops the two surplus
        // texts.
        panel.Show(message: "1", messages: ["2", "3", "4", "5"]);
        Assert.Equal(5, panel.MessageTexts.Count);
        panel.Show(message: "a", messages: ["b", null, "c"]);
        Assert.Equal(["a", "b", "c"], panel.MessageTexts.Select(t => t.Content));
        // With neither a message nor a list, the whole message area is switched off.
        panel.Show(title: "Only a title");
        Assert.False(panel.messagesLayout!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_title_size_long_texts_keep_their_font_size()
    {
        using var host = new MenuUiHost();
        var panel = ModalPanel.Instance;
        var lines = Enumerable.Repeat("A long line of text that wraps over the width of the dialog more than once, again and again.", 30).ToArray();
        // No title size is passed here, unlike in the next test, and that is what keeps these 30
        // wrapping lines at 34.
        panel.Show(title: "Title", messages: lines, messageFontSize: 34);
        Assert.All(panel.MessageTexts, t => Assert.Equal(34, t.FontSize));
    }

    [Fact]
    public void Shrinking_to_fit_scales_the_callers_message_size_not_the_default()
    {
        using var host = new MenuUiHost();
        var panel = ModalPanel.Instance;
        var lines = Enumerable.Repeat("• A change of this version, described at some length so that it wraps.", 16).ToArray();
        panel.Show(title: "Thanks", titleFontSize: 42, messages: lines, messageFontSize: 20);
        var title = (int)panel.titleText!.FontSize;
        // Guards the check below: with the title still at 42 the formula gives 20 * 42 / 42 = 20,
        // and the test would pass without any shrinking.
        Assert.True(title < 42, "the texts did not need shrinking; make the fixture longer");
        // The messages follow the title from the caller's 20, never from the panel's larger default.
        Assert.All(panel.MessageTexts, t => Assert.Equal(20 * title / 42, (int)t.FontSize));
        Assert.True(LayoutUtility.GetPreferredHeight(panel.textsTransform!) <= panel.textsHeightLimit);
    }

    [Fact]
    public void Custom_content_is_shown_inside_and_goes_back_to_its_scene_hidden()
    {
        using var host = new MenuUiHost();
        var canvas = UiFactory.CreateCanvas("Scene");
        var content = UiFactory.CreateRect("Gift", canvas.Transform);
        content.SizeDelta = new System.Numerics.Vector2(600, 200);
        // The content starts hidden under its own canvas, so showing the panel has to activate it
        // as well as move it. Dismissing must undo both, and the checks follow without a frame in
        // between.
        content.GameObject.SetActive(false);
        var panel = ModalPanel.Instance.Show(contentTransform: content, message: "x");
        Assert.Equal(panel.popUpTransform!.Transform, content.Transform.Parent);
        // The content must sit directly below the texts, at the next sibling index.
        Assert.Equal(panel.textsTransform!.Transform.SiblingIndex + 1, content.Transform.SiblingIndex);
        Assert.True(content.GameObject.ActiveSelf);
        panel.Dismiss();
        Assert.Equal(canvas.Transform, content.Transform.Parent);
        Assert.False(content.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_locked_close_button_counts_down_and_then_works()
    {
        using var host = new MenuUiHost();
        var closed = false;
        var panel = ModalPanel.Instance.Show(message: "Ad", closeAction: p => { closed = true; p.Dismiss(); }, closeDelay: 3);
        var timer = panel.closeButtonTimer!;
        var seen = new List<string>();
        // The loop is limited to 300 passes, so a button that never unlocks fails the assertion
        // below instead of hanging the test.
        for (var i = 0; i < 60 * 5 && !panel.closeButton!.Interactable; i++)
        {
            host.Frames();
            var t = timer.timerText!.Content;
            // Records a text only when it differs from the last one, so a "3" shown for many
            // frames is stored once.
            if (seen.Count == 0 || seen[^1] != t)
            {
                seen.Add(t);
            }
            // The button is read again after the frame: if it has just unlocked, no Escape is sent
            // here, and the press that closes the panel is the one after the loop.
            if (!panel.closeButton.Interactable)
            {
                host.Tap(KeyCode.Escape);
                Assert.False(closed);
            }
        }
        // Only the first three texts are compared, so whatever the timer shows after "1" doesn't
        // matter.
        Assert.Equal(["3", "2", "1"], seen.Take(3));
        Assert.True(panel.closeButton!.Interactable);
        host.Tap(KeyCode.Escape);
        Assert.True(closed);
    }

    [Fact]
    public void A_server_message_with_a_link_continues_the_chain_only_when_confirmed()
    {
        using var host = new MenuUiHost();
        var continued = 0;
        var message = new Message { title = "News", messages = ["Line"], url = "" };
        ModalPanel.ShowMessage(message, () => continued++);
        var panel = ModalPanel.Instance;
        Assert.False(panel.noButton!.GameObject.ActiveSelf);
        host.Frames(30);
        host.Click(panel.yesButton!);
        host.Until(() => !panel.visible);
        Assert.Equal(1, continued);

        // The counter already stands at 1 from the confirmed message. Cancelling this one must
        // leave it there, which shows that refusing a link does not run the callback.
        ModalPanel.ShowMessage(new Message { title = "Link", url = "quarnel-test:nowhere" }, () => continued++);
        host.Frames(30);
        Assert.True(panel.noButton.GameObject.ActiveSelf);
        host.Click(panel.noButton);
        host.Until(() => !panel.visible);
        Assert.Equal(1, continued);
    }

    [Theory]
    [InlineData(0, 0, 5, null, "5", "gem")]
    [InlineData(0, 7, 0, null, "7", "gemPlus")]
    [InlineData(1200, 0, 0, null, "1,200", "coin")]
    [InlineData(0, 0, 0, "€1.99", "€1.99", null)]
    public void A_price_tag_shows_one_currency(int coins, int gemsPlus, int gems, string? cash, string text, string? icon)
    {
        using var host = new MenuUiHost();
        var canvas = UiFactory.CreateCanvas("Scene");
        var tag = PriceTag.Create(canvas.Transform);
        // The constructor takes gems first and coins third, the reverse of the case data. Swapping
        // them would show 1,200 with the gem icon.
        tag.SetPrice(new Price(gems, gemsPlus, coins, cash));
        Assert.True(tag.tag!.ActiveSelf);
        Assert.Equal(text, tag.text!.Content);
        // A null icon makes all three comparisons expect false, which is the cash case: the text
        // stands without a currency icon.
        Assert.Equal(icon == "gem", tag.gem!.ActiveSelf);
        Assert.Equal(icon == "gemPlus", tag.gemPlus!.ActiveSelf);
        Assert.Equal(icon == "coin", tag.coin!.ActiveSelf);
        tag.SetPrice(null);
        Assert.False(tag.tag.ActiveSelf);
    }

    /// <summary>
    /// At 100 coins per gem, 250 missing coins cost 3 gems, 300 cost exactly 3, and 301 already
    /// cost 4.
    /// </summary>
    [Theory]
    [InlineData(250, 3)]
    [InlineData(300, 3)]
    [InlineData(301, 4)]
    public void The_conversion_costs_the_missing_coins_in_gems_rounded_up(int shortfall, int gems)
    {
        using var host = new MenuUiHost();
        host.Game.StartGameManager();
        var server = new GameObject("ServerManager").AddComponent<ServerManager>();
        server.remoteConfiguration.coinsPerGem = 100;
        GameManager.coins = 1000;
        GameManager.gems = 10;
        var calls = new List<bool>();
        // Returning the flag makes the plain attempt fail and the confirmed one succeed. Try calls
        // back with false at once, and that failure brings up the dialog; its confirm button calls
        // back with true.
        ConverterScript.Instance.Try(1000 + shortfall, "forest", null, "level", (convert, _) =>
        {
            calls.Add(convert);
            return convert;
        });
        Assert.Equal([false], calls);
        Assert.Equal(gems, ConverterScript.Instance.GemCost);
        var panel = ModalPanel.Instance;
        host.Frames(30);
        host.Click(panel.yesButton!);
        Assert.Equal([false, true], calls);
        // The dialog never spends by itself.
        Assert.Equal(10, GameManager.gems);
        Assert.Equal(1000, GameManager.coins);
    }

    [Fact]
    public void The_conversion_does_nothing_without_the_gems()
    {
        using var host = new MenuUiHost();
        host.Game.StartGameManager();
        GameManager.coins = 0;
        GameManager.gems = 0;
        var converted = false;
        // Open goes straight to the dialog without a first attempt. The callback sets the flag
        // whatever its argument, so a single call of either kind would fail the test.
        ConverterScript.Instance.Open(5000, "forest", null, "level", (convert, _) => converted = true);
        host.Frames(30);
        host.Click(ModalPanel.Instance.yesButton!);
        host.Until(() => !ModalPanel.Instance.visible);
        Assert.False(converted);
    }

    [Fact]
    public void The_purchase_alert_hands_its_price_to_the_buyer_and_counts_as_a_menu_overlay()
    {
        using var host = new MenuUiHost();
        // The menu channel is static and could still carry an overlay from an earlier test, so it
        // is cleared before Busy is read.
        Events.MenuEventChannel.Menu.Reset();
        var bought = new List<(int, int)>();
        var alert = PurchaseAlert.Instance;
        // The price is 500 in the first currency and 0 in the second. The zero keeps the second
        // tag hidden, yet the buyer still receives both numbers.
        alert.Open("Forest 4", "Unlock?", 500, 0, (c, g) => bought.Add((c, g)));
        Assert.True(alert.coinsPriceTag!.ActiveSelf);
        Assert.False(alert.jamsPriceTag!.ActiveSelf);
        Assert.True(Events.MenuEventChannel.Menu.Busy);
        host.Frames(30);
        host.Tap(KeyCode.Return);
        Assert.Equal([(500, 0)], bought);
        host.Tap(KeyCode.Escape);
        Assert.False(alert.visible);
        Assert.False(Events.MenuEventChannel.Menu.Busy);
    }
}
