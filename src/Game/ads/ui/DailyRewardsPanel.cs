/*
 * Presents the daily reward calendar and takes the pending reward as it opens. Create makes the
 * canvas, calls Build for the fixed layout and then Take, which loads the record, creates the
 * cards and starts the grant. Update lifts the mask and reveals the cards in turn through
 * ShowNextCard. Collect plays today's burst beside the reward pop-up, and once both have finished
 * Close destroys the panel and runs the caller's callback. A preview follows the same path but
 * grants nothing.
 */
using System.Numerics;
using Events;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using FontStyle = Quarnel.Engine.Text.FontStyle;

/// <summary>
/// The daily reward calendar, shown once per day when the menu opens and the server holds a reward. Today's
/// items are granted and saved as soon as the panel takes the reward, before the day is reported taken; the
/// collect button only shows them. Cards cascade in, days before today taken, today highlighted.
/// </summary>
public sealed class DailyRewardsPanel : Behaviour, IKeyDownHandler
{
    public const int CanvasSortOrder = 800;
    private const float RevealDelaySeconds = 0.1f;
    private const float CascadeSeconds = 0.08f;

    public RectTransform? smallCardsHolder;
    public RectTransform? largeCardHolder;
    public GameObject? mask;
    public Button? collectButton;
    public MenuEventChannel menuEventChannel = MenuEventChannel.Menu;

    /// <summary>
    /// Non-null from Take until OnDestroy; it also records that this panel has been added to the
    /// menu event channel.
    /// </summary>
    private DailyReward? dailyReward;
    /// <summary>
    /// Stays null when the record's day matches no card or that card could not be created; Collect
    /// then waits for the pop-up alone.
    /// </summary>
    private DailyRewardCard? today;
    private readonly List<DailyRewardCard> cards = new();
    private int nextCard;
    /// <summary>
    /// Negative means Update has nothing to reveal: before Take, and again once the cascade is
    /// over.
    /// </summary>
    private float revealClock = -1;
    private float cascadeClock;
    private bool collecting;
    private Action? closed;

    /// <summary>The grant of the reward shown (done once the server has the day).</summary>
    public Task<bool>? Grant { get; private set; }

    public IReadOnlyList<DailyRewardCard> Cards => cards;

    public DailyReward? Reward => dailyReward;

    /// <summary>Fills the menu's pop-up chain: the panel opens when the server holds a daily reward.</summary>
    public static void Register() => MenuScreens.RegisterPopup(MenuPopupStep.DailyReward, (_, next) =>
    {
        if (!ServerManager.HasDailyReward)
        {
            // False tells that no panel was opened, and next is not called in that case. After
            // Open, next runs only when the panel closes.
            return false;
        }
        Open(next);
        return true;
    });

    /// <summary>Opens the calendar with the pending reward; <paramref name="closed"/> runs once it has closed.</summary>
    public static DailyRewardsPanel Open(Action? closed = null) => Create(closed, null);

    /// <summary>Shows a record as the calendar would, without taking or granting anything (check screens).</summary>
    public static DailyRewardsPanel Preview(DailyReward record) => Create(null, record);

    private static DailyRewardsPanel Create(Action? closed, DailyReward? preview)
    {
        var canvas = UiFactory.CreateCanvas("Daily Rewards", CanvasSortOrder);
        var panel = canvas.GameObject.AddComponent<DailyRewardsPanel>();
        panel.closed = closed;
        // Build must come before Take, which parents the cards to the holders that Build creates.
        panel.Build(canvas);
        panel.Take(preview);
        return panel;
    }

    protected override void OnDestroy()
    {
        // Balances the Add in Take exactly once, and clearing the field makes a later Collect do
        // nothing. The closed callback is not run from here, only from Close.
        if (dailyReward is not null)
        {
            menuEventChannel.Remove();
            dailyReward = null;
        }
    }

    private void Take(DailyReward? preview)
    {
        menuEventChannel.Add();
        // A preview record wins and keeps the server's reward from being taken. With neither, an
        // empty record is used so that the code below has an object to read.
        dailyReward = preview ?? ServerManager.GetDailyReward() ?? new DailyReward();
        var n = dailyReward.cards.Length;
        for (var i = 0; i < n; i++)
        {
            var day = i + 1;
            // The last day is the large card, so n cards give n - 1 small ones.
            var large = day == n;
            var card = DailyRewardCard.Instantiate(dailyReward.cards[i], day, dailyReward.day,
                large ? DailyRewardCard.LargeFolder : DailyRewardCard.SmallFolder, large ? largeCardHolder!.Transform : smallCardsHolder!.Transform);
            if (card is null)
            {
                // A skipped card leaves its place empty, since positions follow the day and not
                // the list index.
                continue;
            }
            if (!large)
            {
                var rt = card.GetComponent<RectTransform>()!;
                // Centres the n - 1 small cards around zero. With n = 7 the middle index is 2.5,
                // so x runs from -550 to 550 in steps of 220; with cards 200 wide the row spans
                // 1300, the width of its holder.
                var x = (i - (n - 2) / 2f) * 220f;
                rt.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), rt.SizeDelta);
            }
            cards.Add(card);
            if (day == dailyReward.day)
            {
                today = card;
            }
        }
        // The items are granted and saved now, and only then is the day reported taken: a quit at any moment loses nothing.
        Grant = preview is null ? DailyRewardGrant.TakeAsync(dailyReward) : Task.FromResult(false);
        // Set last, so Update starts the reveal only when the list of cards is complete.
        revealClock = 0;
    }

    protected override void Update()
    {
        if (revealClock < 0)
        {
            return;
        }
        revealClock += Time.UnscaledDeltaTime;
        if (revealClock < RevealDelaySeconds)
        {
            return;
        }
        mask?.SetActive(false);
        cascadeClock += Time.UnscaledDeltaTime;
        // The first card shows as soon as the delay is over, each later one after at least 0.08
        // seconds. The clock restarts from zero, so steps round up to whole frames: seven cards
        // need 0.1 + 6 × 0.08 = 0.58 seconds or a little more.
        if (nextCard == 0 || cascadeClock >= CascadeSeconds)
        {
            cascadeClock = 0;
            ShowNextCard();
        }
    }

    public void ShowNextCard()
    {
        if (nextCard < cards.Count)
        {
            cards[nextCard++].Show(null);
        }
        else
        {
            // Reached one call after the last card, or at once when there are no cards; this stops
            // Update.
            revealClock = -1;
        }
    }

    /// <summary>The collect button: today's card bursts and the reward pop-up shows today's items.</summary>
    public void Collect()
    {
        // The button and the Escape key both lead here, so repeated presses must not open a second
        // pop-up.
        if (collecting || dailyReward is null)
        {
            return;
        }
        collecting = true;
        AudioManager.PlayClick();
        collectButton!.Interactable = false;
        // Reveals the cards still waiting, so that today's card is not left at zero scale. The
        // loop ends when the list is used up, and the next step of Update ends the cascade.
        while (nextCard < cards.Count)
        {
            ShowNextCard();
        }
        var items = dailyReward.reward;
        var popupClosed = false;
        // The panel closes when both flags are set, in whichever order that happens. If the pop-up
        // is closed after 0.2 seconds, the burst's end at 0.6 closes the panel; if it stays open
        // longer, closing it does. With no card for today the burst counts as done from the start.
        var burstDone = today is null;
        void CloseWhenDone()
        {
            if (popupClosed && burstDone)
            {
                Close();
            }
        }
        RewardsPanel.Instance.Show(items, () =>
        {
            popupClosed = true;
            CloseWhenDone();
        });
        today?.Collect(() =>
        {
            burstDone = true;
            CloseWhenDone();
        });
    }

    public bool OnKeyDown()
    {
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.JoystickButton1))
        {
            // Escape and the pad button collect instead of just closing, so the player still sees
            // the reward pop-up before the panel goes.
            Collect();
            return true;
        }
        // Gives focus back to the collect button when nothing is selected, so keyboard and pad
        // keep a target.
        if (EventSystem.Current.SelectedGameObject is null && collectButton is not null)
        {
            EventSystem.Current.SetSelectedGameObject(collectButton.GameObject);
        }
        return false;
    }

    private void Close()
    {
        var done = closed;
        // Cleared before it is used, so a second Close cannot continue the pop-up chain twice.
        closed = null;
        Destroy(GameObject);
        done?.Invoke();
    }

    private void Build(Canvas canvas)
    {
        var root = UiFactory.CreateRect("Root", canvas.Transform);
        root.Stretch();
        var shade = root.GameObject.AddComponent<Image>();
        shade.Sprite = UiTextures.VerticalGradient(new Color(0.05f, 0.12f, 0.25f, 0.92f), new Color(0.02f, 0.04f, 0.1f, 0.96f));
        var title = UiFactory.Label(root.Transform, Localization.GetText("rewards.dailyTitle"), 76, UiTheme.OnColor, TextAnchor.MiddleCenter, FontStyle.Bold, "Title");
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -400), new Vector2(1600, 100));
        title.ShadowColor = UiTheme.TextShadow;
        var subtitle = UiFactory.Label(root.Transform, Localization.GetText("rewards.dailySubtitle"), 34, UiTheme.OnColor.WithAlpha(0.8f), TextAnchor.MiddleCenter, FontStyle.Normal, "Subtitle");
        subtitle.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -320), new Vector2(1600, 50));
        smallCardsHolder = UiFactory.CreateRect("Small Cards", root.Transform);
        // The small cards span -840 to 460 and the large one, centred at 650, spans 485 to 815,
        // which leaves 25 between them.
        smallCardsHolder.Place(new Vector2(0.5f, 0.5f), new Vector2(-190, 0), new Vector2(1300, 320));
        largeCardHolder = UiFactory.CreateRect("Large Card", root.Transform);
        largeCardHolder.Place(new Vector2(0.5f, 0.5f), new Vector2(650, 0), new Vector2(330, 460));
        collectButton = UiFactory.Button(root.Transform, Localization.GetText("rewards.collect"), Collect, ButtonStyle.Primary, "Collect Button");
        collectButton.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 360), new Vector2(440, UiTheme.ButtonHeight));
        // Added after everything else so that it covers the whole panel. It is opaque and hides
        // the layout until Update switches it off.
        var cover = UiFactory.CreateRect("Mask", root.Transform);
        cover.Stretch();
        var coverImage = cover.GameObject.AddComponent<Image>();
        coverImage.Color = new Color(0.02f, 0.04f, 0.1f, 1f);
        mask = cover.GameObject;
        FocusRing.Ensure();
        EventSystem.Current.SetSelectedGameObject(collectButton.GameObject);
    }
}
