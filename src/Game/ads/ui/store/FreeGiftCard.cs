/*
 * Supplies the free gift's texts, picture and wait source, and leaves the refreshing and the
 * switch between available and waiting to GiftCard.
 */
using Quarnel.Engine;

namespace UI.Store;

/// <summary>The free gift's card: its gems, "Free" while available, its waiting time after.</summary>
public sealed class FreeGiftCard : GiftCard
{
    /// <summary>
    /// Reads as 0 until GameManager is initialized, so the card shows as available until then.
    /// </summary>
    protected override long WaitTime => GameManager.Initialized ? GameManager.freeGiftWaitTime : 0;

    public static FreeGiftCard Instantiate(Transform parent, Action onClick)
    {
        var card = Create<FreeGiftCard>(parent, "Free Gift Card", Localization.GetText("gems.freeGift"), AdArt.Gift(), Quarnel.Engine.Color.FromHex("#FFE0E1"));
        card.amount!.Content = ServerManager.RemoteConfiguration.freeGift.ToString(System.Globalization.CultureInfo.CurrentCulture);
        card.priceText!.Content = Localization.GetText("gems.free");
        card.onClick = onClick;
        return card;
    }
}
