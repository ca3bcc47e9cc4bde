/*
 * Plays the reward flows through the game's own screens against an in-process server, comparing
 * the client's balances before and after each step. StartPlayer brings up a client with consent
 * given and a rewarded ad loaded, OpenGemScreen builds the screen under test, and WatchToEnd plays
 * an ad while moving the server's clock by the same length. The client advances by frames and the
 * server by its Clock, so a test must move both where a wait or a day matters. Recorder sits
 * between the ad code and the server to keep reward tokens for a replay.
 */
using Quarnel.Engine;
using Quarnel.Engine.UI;
using Quarnel.Monetization;
using Quarnel.Monetization.Sdk;
using Quarnel.Tests.Server;

namespace Quarnel.Tests.Ads;

/// <summary>Rewarded ads, the free gift, the ad gems and the daily calendar against the real server, its clock moved by the test.</summary>
public sealed class RewardsEndToEndTests
{
    /// <summary>A started player whose privacy choice is made in the consent dialog, with the monetization manager up.</summary>
    private static ClientHost StartPlayer(ClockedServer server, Recorder recorder)
    {
        var client = new ClientHost(server.BaseUrl);
        client.Start();
        // The recorder is in place before Initialize, so the first ads loaded already pass through
        // it.
        HouseAdNetwork.Shared.Backend = recorder;
        MonetizationManager.Initialize(false);
        var dialog = ModalPanel.Instance;
        client.Until(() => dialog.IsOpen, "consent dialog shown");
        var choice = dialog.Content!.GetComponentsInChildren<Button>(true).Single(b => b.GameObject.Name == ConsentChoices.NonPersonalised);
        choice.OnClick.Invoke();
        // Ads load only after the consent choice here, and callers rely on a rewarded ad being
        // ready when this returns.
        client.Until(() => MonetizationManager.GetState(MonetizationManager.PlacementAdGems) == MonetizationManager.PlacementState.Ready, "a rewarded ad loaded");
        Assert.Equal(ConsentChoices.NonPersonalised, ConsentChoices.Choice);
        return client;
    }

    /// <summary>Watches the ad on screen to its end (the server's clock moving with it) and closes it.</summary>
    private static void WatchToEnd(ClientHost client, ClockedServer server)
    {
        var overlay = AdOverlay.Instance;
        client.Until(() => overlay.Showing && overlay.Elapsed > 0, "ad on screen");
        // The impression report reaches the server before its clock moves on by the ad's length.
        client.Settle();
        // The server keeps its own time, so without this step it would see a claim arrive with
        // none of the ad's length gone by.
        server.Time.Advance(TimeSpan.FromSeconds(overlay.Creative!.duration));
        client.Run.Until(() => overlay.Completed, 60 * 40, "the ad ran its length");
        // The close comes after Completed; closing sooner is a skip and earns nothing, as the ad
        // gems test shows.
        overlay.CloseButton!.OnClick.Invoke();
    }

    private static GemScreen OpenGemScreen()
    {
        var canvas = UiFactory.CreateCanvas("Menu");
        var parent = UiFactory.CreateRect("Screens", canvas.Transform);
        parent.Stretch();
        return GemScreen.Build(parent);
    }

    [Fact]
    public void Ad_gems_are_granted_once_per_watched_ad_never_for_a_skip_or_a_replay_and_then_wait_on_the_servers_clock()
    {
        using var server = ClockedServer.Start();
        var recorder = new Recorder();
        using var client = StartPlayer(server, recorder);
        var screen = OpenGemScreen();
        client.Run.Frames(30);
        var card = screen.AdGems!;
        Assert.Equal(MonetizationManager.PlacementState.Ready, card.AdState);
        // Balances are checked against this starting value, so the test does not depend on what a
        // new player is given.
        var gems = GameManager.gems;

        card.button!.OnClick.Invoke();
        WatchToEnd(client, server);
        // The claim task appears only after the ad has closed, so the test waits for it to exist
        // before waiting for its answer.
        client.Until(() => screen.AdGemsClaim is not null, "ad gems claimed");
        var claim = client.Await(screen.AdGemsClaim!, "ad gems answer");
        Assert.True(claim.Granted, claim.Refusal);
        Assert.Equal(gems + 2, GameManager.gems);
        Assert.True(RewardsPanel.Instance.IsOpen);
        Assert.Equal("+2", RewardsPanel.Instance.AmountText);
        RewardsPanel.Instance.Hide();

        // Puts the token of the ad just watched back as if newly earned, so the next claim sends
        // one the server has already paid for.
        RewardTokens.Earned(recorder.Watched[^1]);
        var replay = client.Await(AdRewards.ClaimAsync(AdRewards.KindAdGems), "replayed token answered");
        Assert.False(replay.Granted);
        Assert.Contains("already used", replay.Refusal);

        // The cards are rebuilt on every change of the game state.
        client.Run.Frames(30);
        // Fetched again because the card held from before the claim may have been replaced by a
        // rebuild.
        card = screen.AdGems!;
        Assert.False(card.button!.Interactable);
        Assert.True(card.waitTime!.GameObject.ActiveSelf, "the card shows its waiting time");

        var rewarded = 0;
        client.Until(() => MonetizationManager.IsReady(MonetizationManager.PlacementAdGems), "next ad loaded");
        MonetizationManager.Show(MonetizationManager.PlacementAdGems, null, null, () => rewarded++);
        var overlay = AdOverlay.Instance;
        // The button can be pressed before the ad completes, and pressing it then is the skip
        // being tested.
        client.Until(() => overlay.Showing && overlay.CloseButton!.Interactable, "skip allowed");
        overlay.CloseButton!.OnClick.Invoke();
        Assert.Equal(0, rewarded);
        // No token may be left, neither from the skipped ad nor from the refused replay above.
        Assert.Null(RewardTokens.Take());
        Assert.Equal(gems + 2, GameManager.gems);

        server.Time.Advance(TimeSpan.FromSeconds(600));
        // Only the server's clock has moved, so the client learns that the wait is over from this
        // refresh. ContinueWith turns it into a task with a result and runs even if the refresh
        // fails, so the real check is the button below.
        client.Await(client.Manager.DoRefresh(null).ContinueWith(_ => true), "refresh answered");
        // The card is read from the screen on each poll, since the refresh may rebuild it.
        client.Until(() => screen.AdGems!.button!.Interactable, "the card is tappable again without reopening the screen");
        Assert.False(screen.AdGems!.waitTime!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_free_gift_is_taken_doubled_by_an_ad_and_refused_while_it_waits()
    {
        using var server = ClockedServer.Start();
        using var client = StartPlayer(server, new Recorder());
        var screen = OpenGemScreen();
        client.Run.Frames(30);
        Assert.True(screen.FreeGift!.button!.Interactable);
        var gems = GameManager.gems;

        // Showing the panel already starts the take; Taking is the pending answer from the server.
        var panel = FreeGiftPanel.Show();
        var taken = client.Await(panel.Taking!, "free gift taken");
        Assert.True(taken.Granted);
        Assert.Equal(gems + 5, GameManager.gems);
        client.Until(() => panel.doubleButton!.button!.Interactable, "double button ready");
        panel.doubleButton!.button!.OnClick.Invoke();
        WatchToEnd(client, server);
        client.Until(() => panel.Doubling is not null, "doubling started");
        var doubling = client.Await(panel.Doubling!, "doubling answered");
        Assert.True(doubling.Granted, doubling.Refusal);
        // 5 gems for the gift and 5 more for the ad make 10 over the starting balance.
        Assert.Equal(gems + 10, GameManager.gems);
        Assert.Equal("+10", panel.jamsText!.Content);
        ModalPanel.Instance.Dismiss();

        client.Run.Frames(30);
        Assert.False(screen.FreeGift!.button!.Interactable);
        var again = FreeGiftPanel.Show();
        var refused = client.Await(again.Taking!, "second take answered");
        Assert.False(refused.Granted);
        // The full wait is 14400 seconds, less what the server's clock moved while the ad played.
        // A 30-second ad would leave 14370, and the range allows for up to 120.
        Assert.InRange(refused.Wait, 14400 - 120, 14400);
        Assert.Contains("ready in", again.noteText!.Content);
        Assert.Equal(gems + 10, GameManager.gems);
    }

    [Fact]
    public void The_daily_calendar_climbs_over_the_days_starts_again_after_a_missed_day_and_shows_what_was_granted()
    {
        using var server = ClockedServer.Start();
        using var client = new ClientHost(server.BaseUrl);
        client.Start();
        (string Type, int Amount)[] calendar = [("coins", 250), ("gems", 2), ("coins", 500), ("gems", 4), ("coins", 1000), ("gems", 6)];
        // Each pair is the calendar day expected and the number of days missed before it. The
        // server stands at 0, 1, 2 and 3 days after the start for days 1 to 4; the pair (1, 1)
        // then moves it two days on, which misses one and falls back to day 1, and the last pair
        // climbs to day 2 again.
        foreach (var (day, skipBefore) in new[] { (1, 0), (2, 0), (3, 0), (4, 0), (1, 1), (2, 0) })
        {
            // The very first turn needs no step, because the client's start has already been
            // offered day 1.
            if (day != 1 || skipBefore > 0)
            {
                server.Time.Advance(TimeSpan.FromDays(1 + skipBefore));
                client.Await(client.Manager.DoSendStart(null).ContinueWith(_ => true), "next day's start answered");
            }
            Assert.True(ServerManager.HasDailyReward, $"day {day} offered");
            var (coins, gems) = (GameManager.coins, GameManager.gems);
            var panel = DailyRewardsPanel.Open();
            Assert.Equal(day, panel.Reward!.day);
            Assert.True(client.Await(panel.Grant!, "reward granted and reported"));
            var (type, amount) = calendar[day - 1];
            // Both currencies are compared together, so a reward paid in the wrong one fails too.
            // On day 2 gems rise by 2 and coins stay put.
            Assert.Equal((type == "coins" ? coins + amount : coins, type == "gems" ? gems + amount : gems), (GameManager.coins, GameManager.gems));
            AssertStates(day, panel);
            panel.Collect();
            Assert.True(RewardsPanel.Instance.IsOpen);
            Assert.Equal(type, RewardsPanel.Instance.ShownType);
            Assert.Equal(amount.ToString("N0", System.Globalization.CultureInfo.CurrentCulture), RewardsPanel.Instance.AmountText);
            RewardsPanel.Instance.Hide();
            // The variable is never reassigned, so this wait relies on the panel's own == operator
            // treating a closed panel as null.
            client.Until(() => panel == null, "calendar closed");
            // A second start with the clock unmoved must not bring the same day's offer back.
            client.Await(client.Manager.DoSendStart(null).ContinueWith(_ => true), "same day's start answered");
            Assert.False(ServerManager.HasDailyReward, "a day is offered once");
        }
    }

    /// <summary>
    /// On day 3 cards 1 and 2 are collected, card 3 is highlighted and cards 4 to 7 are normal.
    /// </summary>
    private static void AssertStates(int day, DailyRewardsPanel panel)
    {
        var states = panel.Cards.Select(c => c.State).ToArray();
        Assert.Equal(7, states.Length);
        Assert.All(states.Take(day - 1), s => Assert.Equal("collected", s));
        Assert.Equal("highlighted", states[day - 1]);
        Assert.All(states.Skip(day), s => Assert.Equal("normal", s));
    }

    /// <summary>The server's ad routes, remembering the reward token of each rewarded ad put on screen.</summary>
    private sealed class Recorder : IAdBackend
    {
        private readonly ServerAdBackend server = new();
        /// <summary>
        /// Reward tokens by response id, kept from the fill because the impression report brings
        /// only the id.
        /// </summary>
        private readonly Dictionary<string, string> tokens = new();

        public List<string> Watched { get; } = new();

        public async Task<AdFill?> FillAsync(AdRequest request)
        {
            var fill = await server.FillAsync(request);
            // An empty fill, or one without a token, is passed on and not remembered.
            if (fill?.Token is { } token)
            {
                tokens[fill.Info.ResponseId] = token;
            }
            return fill;
        }

        public Task ReportImpressionAsync(string responseId)
        {
            // A token counts as watched only once its ad is shown, so ads that are loaded and
            // never displayed stay out. The last entry is therefore the latest rewarded ad on
            // screen.
            if (tokens.TryGetValue(responseId, out var token))
            {
                Watched.Add(token);
            }
            return server.ReportImpressionAsync(responseId);
        }

        public Task ReportClickAsync(string responseId) => server.ReportClickAsync(responseId);
    }
}
