/*
 * Switches a card between an available and a waiting look. Start wires the button and does the
 * first refresh, Update repeats it on a countdown, and UpdateGiftWaitTime compares the clamped
 * WaitTime with the one kept in giftWaitTime, so a repeated value leaves the UI alone. Subclasses
 * supply WaitTime and can replace the refresh or ShowAvailable.
 */
using Quarnel.Engine;

namespace UI.Store;

/// <summary>A card that is available, then waits: refreshed every 0.2 s of game time.</summary>
public class GiftCard : StoreCard
{
    private const float SlowUpdateSeconds = 0.2f;

    internal Action? onClick;
    /// <summary>
    /// Starts at -1, which no clamped wait can equal, so the first refresh acts on 0 as well.
    /// </summary>
    internal long giftWaitTime = -1;
    private float nextSlowUpdate;
    private bool first = true;

    protected override void Start()
    {
        // The lambda reads onClick at click time, so a factory can assign it after the card is
        // built.
        button?.OnClick.AddListener(() => onClick?.Invoke());
        UpdateGiftWaitTime();
    }

    protected override void Update()
    {
        nextSlowUpdate -= Time.DeltaTime;
        if (nextSlowUpdate <= 0)
        {
            nextSlowUpdate = SlowUpdateSeconds;
            UpdateGiftWaitTime();
        }
    }

    /// <summary>Seconds until the gift is available again; 0 (or never taken) when it is.</summary>
    protected virtual long WaitTime => 0;

    public virtual void UpdateGiftWaitTime()
    {
        var t = Math.Max(0, WaitTime);
        // Waits of 5, 5, 0, 0 give ShowWaiting(5), nothing, ShowAvailable, nothing.
        if (t != 0 && t != giftWaitTime)
        {
            ShowWaiting(t);
        }
        else if (t == 0 && (giftWaitTime != 0 || first))
        {
            ShowAvailable();
        }
        first = false;
        giftWaitTime = t;
    }

    protected void ShowWaiting(long seconds)
    {
        if (waitTime is not null)
        {
            waitTime.GameObject.SetActive(true);
            waitTime.Content = GemScreen.FormatWait(seconds);
        }
        priceTag?.SetActive(false);
        if (button is not null)
        {
            button.Interactable = false;
        }
    }

    protected virtual void ShowAvailable()
    {
        waitTime?.GameObject.SetActive(false);
        priceTag?.SetActive(true);
        if (button is not null)
        {
            button.Interactable = true;
        }
    }
}
