using System.Globalization;
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using FontStyle = Quarnel.Engine.Text.FontStyle;

/// <summary>
/// The free-gift dialog: the gift is taken from the server as the dialog opens (refused while its waiting time
/// runs on the server's clock), and a rewarded ad doubles it once.
/// </summary>
public sealed class FreeGiftPanel : Behaviour
{
    public Text? jamsText;
    public Text? noteText;
    public WatchAdButton? doubleButton;

    private int gems;

    /// <summary>The gift's taking (server answer), for tests.</summary>
    public Task<AdRewards.Result>? Taking { get; private set; }

    /// <summary>The doubling, once the ad was watched.</summary>
    public Task<AdRewards.Result>? Doubling { get; private set; }

    public int Gems => gems;

    /// <summary>Opens the dialog in the modal panel and takes the gift.</summary>
    public static FreeGiftPanel Show(Action? closed = null)
    {
        var content = Build();
        var panel = content.GetComponent<FreeGiftPanel>()!;
        ModalPanel.Instance.Show(contentTransform: content, title: Localization.GetText("gems.freeGift"), yesAction: p => p.Dismiss(() =>
        {
            Destroy(content.Transform.Parent?.GameObject ?? content.GameObject);
            closed?.Invoke();
        }));
        panel.OnShown();
        return panel;
    }

    private void OnShown()
    {
        doubleButton?.Reset();
        doubleButton?.GameObject.SetActive(false);
        gems = ServerManager.RemoteConfiguration.freeGift;
        SetGems(gems);
        Taking = TakeAsync();
    }

    private async Task<AdRewards.Result> TakeAsync()
    {
        var result = await AdRewards.TakeFreeGiftAsync();
        if (result.Granted)
        {
            gems = result.Gems;
            SetGems(gems);
            doubleButton?.Reset();
        }
        else
        {
            SetGems(0);
            if (noteText is not null)
            {
                noteText.Content = result.Wait > 0
                    ? string.Format(CultureInfo.CurrentCulture, Localization.GetText("gems.comeBackIn"), GemScreen.FormatWait(result.Wait))
                    : Localization.GetText("gems.noServer");
            }
        }
        return result;
    }

    /// <summary>The double button's reward: the gift once more, as the server grants it.</summary>
    public void OnUserRewarded()
    {
        doubleButton?.Hide();
        Doubling = DoubleAsync();
    }

    private async Task<AdRewards.Result> DoubleAsync()
    {
        var result = await AdRewards.ClaimAsync(AdRewards.KindFreeGift);
        if (result.Granted)
        {
            SetGems(gems + result.Gems);
        }
        return result;
    }

    private void SetGems(int amount)
    {
        if (jamsText is not null)
        {
            jamsText.Content = "+" + amount.ToString(CultureInfo.CurrentCulture);
        }
    }

    private static RectTransform Build()
    {
        var holder = UiFactory.CreateCanvas("Free Gift Content");
        var content = UiFactory.CreateRect("Free Gift", holder.Transform);
        content.SizeDelta = new Vector2(900, 400);
        var gift = UiFactory.CreateRect("Gift", content.Transform);
        gift.Place(new Vector2(0.5f, 0), new Vector2(-150, 0), new Vector2(190, 190), new Vector2(0.5f, 0));
        var giftImage = gift.GameObject.AddComponent<Image>();
        giftImage.Sprite = AdArt.Gift();
        giftImage.RaycastTarget = false;
        var gem = UiFactory.CreateRect("Gem", content.Transform);
        gem.Place(new Vector2(0.5f, 0), new Vector2(40, 50), new Vector2(96, 96), new Vector2(0.5f, 0));
        var gemImage = gem.GameObject.AddComponent<Image>();
        gemImage.Sprite = MenuArt.Gem(128);
        gemImage.RaycastTarget = false;
        var amount = UiFactory.Label(content.Transform, "", 80, MenuArt.GemDark, TextAnchor.MiddleLeft, FontStyle.Bold, "Gems");
        amount.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(200, 40), new Vector2(240, 120), new Vector2(0.5f, 0));
        var note = UiFactory.Label(content.Transform, "", 30, UiTheme.InkMuted, TextAnchor.MiddleCenter, FontStyle.Normal, "Note");
        note.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 210), new Vector2(860, 50), new Vector2(0.5f, 0));
        var watch = WatchAdButton.Create(content.Transform, MonetizationManager.PlacementFreeGift, Localization.GetText("gems.double"));
        watch.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(460, UiTheme.ButtonHeight), new Vector2(0.5f, 1));
        var panel = content.GameObject.AddComponent<FreeGiftPanel>();
        panel.jamsText = amount;
        panel.noteText = note;
        panel.doubleButton = watch;
        watch.onUserRewarded += panel.OnUserRewarded;
        holder.GameObject.SetActive(false);
        return content;
    }
}
