/*
 * Runs the free-gift dialog from opening to dismissal. Show builds the content, hands it to the
 * modal panel and starts TakeAsync, which requests the gift and settles the text when the answer
 * arrives. A granted gift brings up the double button, whose reward event leads to OnUserRewarded
 * and a second claim. The field gems links the two steps: it holds the base amount to which
 * DoubleAsync adds its result. Layout follows visibility alone, because Update keeps calling
 * Arrange.
 */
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
    public Button? okButton;
    public GameObject? amountRow;
    public RectTransform? giftPicture;

    /// <summary>
    /// Starts as the configured amount and becomes the granted one on success. The doubled total
    /// goes to the label only, so this stays the base gift.
    /// </summary>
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
        // Cleanup and the closed callback run inside the callback given to Dismiss, with the
        // content destroyed before the caller is told.
        panel.okButton!.OnClick.AddListener(() =>
        {
            AudioManager.PlayClick();
            ModalPanel.Instance.Dismiss(() =>
            {
                Destroy(content.Transform.Parent?.GameObject ?? content.GameObject);
                closed?.Invoke();
            });
        });
        // The dialog's own buttons stay hidden: its confirm button is part of the content, under the double button.
        ModalPanel.Instance.Show(contentTransform: content, customAction: (_, _) => { });
        EventSystem.Current.SetSelectedGameObject(panel.okButton.GameObject);
        panel.OnShown();
        return panel;
    }

    private void OnShown()
    {
        // Reset runs CheckState, then the button is switched off again, because there is nothing
        // to double until TakeAsync reports a grant.
        doubleButton?.Reset();
        doubleButton?.GameObject.SetActive(false);
        gems = ServerManager.RemoteConfiguration.freeGift;
        // The configured amount fills the label while the request runs; TakeAsync then overwrites
        // it or hides the row.
        SetGems(gems);
        Taking = TakeAsync();
    }

    private async Task<AdRewards.Result> TakeAsync()
    {
        var result = await AdRewards.TakeFreeGiftAsync();
        if (result.Granted)
        {
            // The granted figure replaces the configured one, so a later doubling adds to what the
            // server really gave.
            gems = result.Gems;
            SetGems(gems);
            doubleButton?.Reset();
        }
        else
        {
            // A refusal hides the amount and explains itself: with a Wait of 90 the note gives the
            // formatted time left, with a Wait of 0 it falls back to the no-server text.
            amountRow?.SetActive(false);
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
        // Hidden before the claim starts, so no further ad can be started from it while the answer
        // is pending. A refused claim does not bring it back.
        doubleButton?.Hide();
        Doubling = DoubleAsync();
    }

    private async Task<AdRewards.Result> DoubleAsync()
    {
        var result = await AdRewards.ClaimAsync(AdRewards.KindFreeGift);
        if (result.Granted)
        {
            // With a gift of 20 and a grant of 20 the label goes from +20 to +40. A refused claim
            // leaves the label as it was.
            SetGems(gems + result.Gems);
        }
        return result;
    }

    /// <summary>Centres what is shown: the gift alone when refused, the confirm button alone once the double button has gone.</summary>
    private void Arrange()
    {
        if (giftPicture is not null)
        {
            // The picture sits 150 left of centre to make room for the amount and moves to 0 once
            // the amount is hidden. A missing row counts as hidden.
            giftPicture.AnchoredPosition = new Vector2(amountRow is { ActiveSelf: true } ? -150 : 0, 0);
        }
        if (okButton is not null)
        {
            // At 240 the confirm button leaves the left side to the double button; without that
            // button it takes the centre.
            okButton.RectTransform.AnchoredPosition = new Vector2(doubleButton is { GameObject.ActiveSelf: true } ? 240 : 0, 0);
        }
    }

    protected override void Update() => Arrange();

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
        content.SizeDelta = new Vector2(900, 500);
        var title = UiFactory.Label(content.Transform, Localization.GetText("gems.freeGift"), 56, UiTheme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold, "Title");
        title.RectTransform.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(860, 70), new Vector2(0.5f, 0));
        var row = UiFactory.CreateRect("Gift Row", content.Transform);
        row.Place(new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(600, 190), new Vector2(0.5f, 0));
        var gift = UiFactory.CreateRect("Gift", row.Transform);
        gift.Place(new Vector2(0.5f, 0.5f), new Vector2(-150, 0), new Vector2(190, 190));
        var giftImage = gift.GameObject.AddComponent<Image>();
        giftImage.Sprite = AdArt.Gift();
        giftImage.RaycastTarget = false;
        var amounts = UiFactory.CreateRect("Amount", row.Transform);
        // The 190-wide picture centred on -150 ends at -55, just where this 330-wide group centred
        // on 110 begins (110 - 165).
        amounts.Place(new Vector2(0.5f, 0.5f), new Vector2(110, 0), new Vector2(330, 120));
        var gem = UiFactory.CreateRect("Gem", amounts.Transform);
        gem.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(96, 96), new Vector2(0, 0.5f));
        var gemImage = gem.GameObject.AddComponent<Image>();
        gemImage.Sprite = MenuArt.Gem(128);
        gemImage.RaycastTarget = false;
        var amount = UiFactory.Label(amounts.Transform, "", 80, MenuArt.GemDark, TextAnchor.MiddleLeft, FontStyle.Bold, "Gems");
        amount.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(220, 120), new Vector2(0, 0.5f));
        var note = UiFactory.Label(content.Transform, "", 30, UiTheme.InkMuted, TextAnchor.MiddleCenter, FontStyle.Normal, "Note");
        note.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 290), new Vector2(860, 80), new Vector2(0.5f, 0));
        var watch = WatchAdButton.Create(content.Transform, MonetizationManager.PlacementFreeGift, Localization.GetText("gems.double"));
        watch.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(-240, 0), new Vector2(460, UiTheme.ButtonHeight), new Vector2(0.5f, 1));
        var ok = UiFactory.Button(content.Transform, Localization.GetText("ok"), null, ButtonStyle.Secondary, "OK Button");
        // Arrange rewrites this position from Update, so a new offset has to be changed there as
        // well.
        ok.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(240, 0), new Vector2(300, UiTheme.ButtonHeight), new Vector2(0.5f, 1));
        var panel = content.GameObject.AddComponent<FreeGiftPanel>();
        panel.jamsText = amount;
        panel.noteText = note;
        panel.doubleButton = watch;
        panel.okButton = ok;
        panel.amountRow = amounts.GameObject;
        panel.giftPicture = gift;
        watch.onUserRewarded += panel.OnUserRewarded;
        holder.GameObject.SetActive(false);
        return content;
    }
}
