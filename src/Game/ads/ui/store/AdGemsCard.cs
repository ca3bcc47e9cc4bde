/*
 * Adds a second condition to the wait cycle inherited from GiftCard: a rewarded ad must be ready.
 * The base class's Update calls UpdateGiftWaitTime, which either shows the countdown or goes
 * through ShowAvailable to CheckAdState, where the ad's state decides tint and tappability. The
 * last state read stays in adState between refreshes, so a card without an ad keeps asking until
 * one is ready.
 */
using Quarnel.Engine;

namespace UI.Store;

/// <summary>The ad-gems card: gems for a rewarded ad, dimmed and untappable while no ad is ready, then a waiting time.</summary>
public sealed class AdGemsCard : GiftCard
{
    private static readonly Color Full = new(1, 1, 1, 1);
    private static readonly Color Half = new(0.5f, 0.5f, 0.5f, 1);

    private MonetizationManager.PlacementState adState = MonetizationManager.PlacementState.NotAvailable;

    public MonetizationManager.PlacementState AdState => adState;

    protected override long WaitTime => GameManager.Initialized ? GameManager.adGemsWaitTime : 0;

    public static AdGemsCard Instantiate(Transform parent, Action onClick)
    {
        var card = Create<AdGemsCard>(parent, "Ad Gems Card", Localization.GetText("gems.watch"), AdArt.Television(), Color.FromHex("#DCEBFF"));
        card.amount!.Content = ServerManager.RemoteConfiguration.adGems.ToString(System.Globalization.CultureInfo.CurrentCulture);
        card.priceText!.Content = Localization.GetText("gems.watchTag");
        card.onClick = onClick;
        return card;
    }

    public override void UpdateGiftWaitTime()
    {
        var t = Math.Max(0, WaitTime);
        // Out of its wait, the card asks again on each refresh until the ad is Ready. The
        // giftWaitTime test covers the end of a wait: when it goes from 1 to 0 with adState still
        // Ready, the countdown must still be replaced.
        if (t == 0 && (adState != MonetizationManager.PlacementState.Ready || giftWaitTime != 0))
        {
            ShowAvailable();
        }
        else if (t != giftWaitTime && t != 0)
        {
            ShowWaiting(t);
        }
        giftWaitTime = t;
    }

    protected override void ShowAvailable()
    {
        // Does not call the base method, which would enable the button whether or not an ad is
        // ready.
        waitTime?.GameObject.SetActive(false);
        priceTag?.SetActive(true);
        CheckAdState();
    }

    public void CheckAdState()
    {
        adState = MonetizationManager.IsSupported && MonetizationManager.IsInitialized
            ? MonetizationManager.GetState(MonetizationManager.PlacementAdGems)
            : MonetizationManager.PlacementState.NotAvailable;
        if (adState != MonetizationManager.PlacementState.Ready && MonetizationManager.IsInitialized)
        {
            // Asking readiness keeps an ad coming.
            MonetizationManager.IsReady(MonetizationManager.PlacementAdGems);
        }
        var ready = adState == MonetizationManager.PlacementState.Ready;
        if (button is not null)
        {
            button.Interactable = ready;
        }
        var tint = ready ? Full : Half;
        foreach (var g in new Quarnel.Engine.UI.Graphic?[] { amountIcon, amount, image, priceTag?.GetComponent<Quarnel.Engine.UI.Image>() })
        {
            g?.CrossFadeTint(tint, 0f);
        }
    }
}
