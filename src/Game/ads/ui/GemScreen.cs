/*
 * Builds the menu's gem screen and keeps its cards in step with the game state. Register hooks the
 * screen and a header button into the menu; when the menu builds the screen, Build lays out the
 * frame and Refresh fills it. While enabled, the view listens to GameManager.OnStateChanged. The
 * cards call back into ShowFreeGiftPanel, which opens a dialog, or ShowAdGemsPanel, which shows an
 * ad and then claims the gems.
 */
using System.Numerics;
using Events;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using UI.Store;
using FontStyle = Quarnel.Engine.Text.FontStyle;

/// <summary>
/// The gem screen of the menu: the free gift, and gems for a rewarded ad when the configuration offers them
/// and ads are supported. The cards are rebuilt on every change of the game state.
/// </summary>
public sealed class GemScreen : Behaviour
{
    private RectTransform? row;
    /// <summary>
    /// True while Refresh is attached to the event, so enabling twice can't attach it twice and
    /// OnDisable removes only what was added.
    /// </summary>
    private bool subscribed;

    public FreeGiftCard? FreeGift { get; private set; }

    public AdGemsCard? AdGems { get; private set; }

    /// <summary>The claim that follows the last ad watched for gems, for tests.</summary>
    public Task<AdRewards.Result>? AdGemsClaim { get; private set; }

    /// <summary>Registers the screen, the header's gem button (with a dot while the free gift waits to be taken) and the daily reward step.</summary>
    public static void Register()
    {
        MenuScreens.Register(new Screen());
        // Badge tests Initialized first, so the wait time is read only after the game manager is
        // ready. A wait of 0 or less shows the mark.
        MenuScreens.RegisterHeaderButton(new MenuHeaderButton
        {
            Name = "gems",
            TextKey = "gems.title",
            Icon = () => MenuArt.GemPlus(96),
            Order = 20,
            OnClick = menu => menu.Navigate(MenuScreens.Gems),
            Badge = () => GameManager.Initialized && GameManager.freeGiftWaitTime <= 0 ? "!" : null,
        });
        DailyRewardsPanel.Register();
    }

    /// <summary>Seconds as the cards show them ("2h 05m").</summary>
    public static string FormatWait(long seconds) => Utility.formatTime(seconds);

    /// <summary>Builds the screen under <paramref name="parent"/>.</summary>
    public static GemScreen Build(RectTransform parent)
    {
        var root = UiFactory.CreateRect("Gem Screen", parent.Transform);
        root.Stretch();
        var title = UiFactory.Label(root.Transform, Localization.GetText("gems.title"), 70, UiTheme.OnColor, TextAnchor.MiddleCenter, FontStyle.Bold, "Title");
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(1200, 100), new Vector2(0.5f, 0));
        title.ShadowColor = UiTheme.TextShadow;
        var screen = root.GameObject.AddComponent<GemScreen>();
        screen.row = UiFactory.CreateRect("Cards", root.Transform);
        screen.row.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(1000, 560));
        var close = UiFactory.Button(root.Transform, Localization.GetText("gems.back"), screen.Close, ButtonStyle.Secondary, "Back Button");
        close.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(320, UiTheme.ButtonHeight), new Vector2(0.5f, 1));
        // A Refresh from OnEnable does nothing while row is still null, so this call guarantees
        // the first set of cards.
        screen.Refresh();
        return screen;
    }

    protected override void OnEnable()
    {
        MenuEventChannel.Menu.Add();
        if (!subscribed)
        {
            GameManager.OnStateChanged += Refresh;
            subscribed = true;
        }
        Refresh();
    }

    protected override void OnDisable()
    {
        MenuEventChannel.Menu.Remove();
        if (subscribed)
        {
            // The event is static: left attached, it would keep a closed screen referenced and
            // refreshing.
            GameManager.OnStateChanged -= Refresh;
            subscribed = false;
        }
    }

    public void Refresh()
    {
        if (row is null)
        {
            return;
        }
        // ToList copies the children first, so destroying them can't disturb the enumeration.
        foreach (var child in row.Transform.Children.ToList())
        {
            Destroy(child.GameObject);
        }
        FreeGift = FreeGiftCard.Instantiate(row.Transform, ShowFreeGiftPanel);
        AdGems = null;
        var offersAdGems = ServerManager.RemoteConfiguration.adGems > 0 && MonetizationManager.IsSupported;
        var cards = offersAdGems ? 2 : 1;
        if (offersAdGems)
        {
            AdGems = AdGemsCard.Instantiate(row.Transform, ShowAdGemsPanel);
        }
        var i = 0;
        foreach (var card in new StoreCard?[] { FreeGift, AdGems })
        {
            if (card is not null)
            {
                // Cards stand 500 apart around the centre: one lands at 0, two land at -250 and
                // 250. With a width of 440 that leaves a gap of 60.
                card.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2((i - (cards - 1) / 2f) * 500, 0), new Vector2(440, 560));
                i++;
            }
        }
        FocusRing.Ensure();
        // The selected card may just have been destroyed, so focus goes to the new free-gift
        // button. A state change therefore also moves the focus away from the ad card.
        EventSystem.Current.SetSelectedGameObject(FreeGift.button?.GameObject);
    }

    public void ShowFreeGiftPanel()
    {
        AudioManager.PlayClick();
        FreeGiftPanel.Show();
    }

    public void ShowAdGemsPanel()
    {
        AudioManager.PlayClick();
        // The claim begins in the reward callback, so AdGemsClaim keeps its old value when that
        // callback doesn't run.
        MonetizationManager.Show(MonetizationManager.PlacementAdGems, null, null, () => AdGemsClaim = ClaimAdGemsAsync());
    }

    private static async Task<AdRewards.Result> ClaimAdGemsAsync()
    {
        var result = await AdRewards.ClaimAsync(AdRewards.KindAdGems);
        // The pop-up shows the granted amount. A refusal opens nothing and can be seen only in the
        // returned result.
        if (result.Granted)
        {
            RewardsPanel.Instance.ShowAdGemsReward(result.Gems);
        }
        return result;
    }

    public void Close()
    {
        AudioManager.PlayClick();
        if (MenuScript.Current is { } menu)
        {
            menu.Navigate(MenuScreens.Worlds, false);
        }
        else
        {
            // Without a current menu there is nowhere to navigate, so the screen just switches
            // itself off.
            GameObject.SetActive(false);
        }
    }

    /// <summary>The registered screen: builds the view.</summary>
    private sealed class Screen : IMenuScreen
    {
        public string Name => MenuScreens.Gems;

        public GameObject Build(MenuScript menu, RectTransform parent) => GemScreen.Build(parent).GameObject;
    }
}
