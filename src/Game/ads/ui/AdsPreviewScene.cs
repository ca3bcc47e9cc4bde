/*
 * Registers scenes named "Ads." plus a key, so that an ad, reward or consent screen can be opened
 * by itself. Register installs a resolver that looks the key up in Previews; the scene it returns
 * runs the stored action, which sets up its screen and shows it. Promotions go through Promote to
 * the ad overlay with a Watcher that only logs, while reward and gem screens are drawn by Menu
 * over a backdrop. The sample promotions and the calendar are built here from constants.
 */
using Quarnel.Engine;
using Quarnel.Engine.UI;
using Quarnel.Monetization;
using Quarnel.Monetization.Sdk;

/// <summary>
/// Check screens of the ads and rewards, "Ads.NAME": "Ads.interstitial", "Ads.rewarded", "Ads.appOpen" and
/// "Ads.video" show a promotion from the built-in inventory; the rest are added as they are built.
/// </summary>
public static class AdsPreviewScene
{
    public const string Prefix = "Ads.";

    /// <summary>
    /// The actions are lambdas, so filling the table shows nothing; a screen is built only when its
    /// scene runs. Keys are case-sensitive and lack the prefix. "video" uses the same format as
    /// "rewarded" and differs only in its creative, which has a duration of 25 and music.
    /// </summary>
    private static readonly Dictionary<string, Action> Previews = new(StringComparer.Ordinal)
    {
        ["interstitial"] = () => Promote("interstitial", Sample("snow")),
        ["rewarded"] = () => Promote("rewarded", Sample("desert")),
        ["appOpen"] = () => Promote("appOpen", Sample("night")),
        ["video"] = () => Promote("rewarded", Sample("water")),
        ["daily"] = () => Menu(() => DailyRewardsPanel.Preview(SampleCalendar(3))),
        ["dailyReward"] = () => Menu(() =>
        {
            var panel = DailyRewardsPanel.Preview(SampleCalendar(3));
            // Called straight after Preview, before the cascade has begun, so Collect itself
            // reveals the waiting cards and the card of day 3 pops in and bursts together.
            panel.Collect();
        }),
        ["reward"] = () => Menu(() => RewardsPanel.Instance.ShowAdGemsReward(2)),
        ["freeGift"] = () => Menu(() => FreeGiftPanel.Show()),
        ["gems"] = () => Menu(() =>
        {
            // Backend, consent and server configuration are set before Initialize and
            // GemScreen.Build, so that both run with them in place. Opening this screen replaces
            // the consent choice held by ConsentChoices.
            HouseAdNetwork.Shared.Backend = new LocalAdBackend();
            ConsentChoices.Store(ConsentChoices.NonPersonalised);
            new GameObject("Server").AddComponent<ServerManager>().remoteConfiguration.adGems = 2;
            MonetizationManager.Initialize(false);
            var parent = UiFactory.CreateRect("Menu", UiFactory.CreateCanvas("Menu").Transform);
            parent.Stretch();
            GemScreen.Build(parent);
        }),
        ["consent"] = () =>
        {
            UiFactory.Background(UiFactory.CreateCanvas("Backdrop").Transform, UiTheme.BackgroundTop, UiTheme.BackgroundBottom);
            // Show only reports the choice, so this preview logs it and stores nothing;
            // ConsentDialog.Change is the path that stores.
            new ConsentDialog().Show(choice => Debug.Log("Consent preview: " + choice));
        },
    };

    /// <summary>
    /// "Ads.video" is cut to "video" and looked up. A name without the prefix, or with an unknown
    /// key as in "Ads.", gives null. The lookup happens at each resolve, so screens added after
    /// Register are found too.
    /// </summary>
    public static void Register() => SceneManager.AddResolver(name =>
        name.StartsWith(Prefix, StringComparison.Ordinal) && Previews.TryGetValue(name[Prefix.Length..], out var build)
            ? new SceneDefinition(name, _ => build())
            : null);

    /// <summary>Adds a check screen (the daily reward, the gem screen …).</summary>
    public static void Add(string name, Action build) => Previews[name] = build;

    /// <summary>The server's default calendar, on <paramref name="day"/>.</summary>
    public static DailyReward SampleCalendar(int day)
    {
        (string Type, int Amount)[] days = [("coins", 250), ("gems", 2), ("coins", 500), ("gems", 4), ("coins", 1000), ("gems", 6), ("gems", 15)];
        // The day counts from 1 and must lie in 1 to 7, because days[day - 1] throws outside that
        // range. Day 3 gives seven cards and a single reward item of 500 coins.
        return new DailyReward
        {
            day = day,
            cards = days.Select(d => new DailyReward.Card { card = d.Type, type = d.Type, amount = d.Amount }).ToArray(),
            reward = [new DailyReward.Item { type = days[day - 1].Type, amount = days[day - 1].Amount }],
        };
    }

    private static void Menu(Action build)
    {
        UiFactory.Background(UiFactory.CreateCanvas("Backdrop").Transform, UiTheme.BackgroundTop, UiTheme.BackgroundBottom);
        build();
    }

    /// <summary>A promotion of the built-in house inventory for a scene kind.</summary>
    public static AdCreative Sample(string scene) => scene switch
    {
        "snow" => new AdCreative
        {
            title = "Snow Peaks", text = "Ice under the tyres, powder in the air. Keep it upright to the summit.", top = "#9AD0F5",
            bottom = "#1E3F73", accent = "#FFFFFF", scene = "snow", vehicle = "pickup", cta = "Climb the peaks", target = "world:snow", duration = 5,
        },
        "night" => new AdCreative
        {
            title = "Night Neon livery", text = "Glow through the dark levels with a livery that lights the road.", top = "#0F0C29",
            bottom = "#302B63", accent = "#24FE41", scene = "night", vehicle = "jeep", cta = "Visit the body shop", target = "styles:liveries", duration = 3,
        },
        "water" => new AdCreative
        {
            title = "Skim the harbour", text = "The hovercraft glides over water where wheels would sink. Take the docks levels by sea.",
            top = "#2193B0", bottom = "#0B2F4A", accent = "#B2FEFA", scene = "water", vehicle = "hovercraft", cta = "Ride the docks",
            target = "world:docks", duration = 25, music = true,
        },
        _ => new AdCreative
        {
            title = "Desert Rally", text = "Dunes, mesas and a sun that never sets. Can you clear them all?", top = "#F2994A",
            bottom = "#7A2E0E", accent = "#FFE08A", scene = "desert", vehicle = "monster", cta = "Ride the dunes", target = "world:desert", duration = 18,
        },
    };

    private static void Promote(string format, AdCreative creative) => AdOverlay.Instance.Present(creative, format, new Watcher());

    private sealed class Watcher : IAdPresentation
    {
        public void Opened() => Debug.Log("Ad preview: opened");

        public void Failed(string error) => Debug.Log("Ad preview: failed " + error);

        /// <summary>
        /// Earning the reward is only logged; the watcher grants nothing.
        /// </summary>
        public void Completed() => Debug.Log("Ad preview: reward earned");

        public void Clicked() => Debug.Log("Ad preview: clicked");

        public void Closed() => Debug.Log("Ad preview: closed");
    }
}
