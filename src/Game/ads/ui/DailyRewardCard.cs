/*
 * Shows one calendar day and animates it with two clocks driven by Update. Instantiate takes a
 * card from a content template or builds one in code, then Setup fills in the texts and state and
 * shrinks the card to nothing. Show must follow to make it visible, and Collect later plays the
 * burst that turns it into a collected card. Each animation has one callback slot, emptied before
 * the callback is invoked.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using FontStyle = Quarnel.Engine.Text.FontStyle;

/// <summary>
/// One day of the daily reward calendar: its day number, its reward's picture and amount, and its state
/// (taken, today, to come). It pops in when revealed and bursts when today's reward is collected.
/// </summary>
public class DailyRewardCard : Behaviour
{
    public const string SmallFolder = "Daily Rewards/Small/";
    public const string LargeFolder = "Daily Rewards/Large/";
    public const string FallbackCard = "gift";
    private const float ShowSeconds = 0.3f;
    private const float CollectSeconds = 0.6f;

    /// <summary>
    /// These parts are null-checked wherever they are used, so a template may leave any of them
    /// out; Build sets them all.
    /// </summary>
    public Text? number;
    public Text? amount;
    public Image? picture;
    public Image? frame;
    public GameObject? check;
    public GameObject? highlight;

    private Action? showCallback;
    private Action? collectCallback;
    /// <summary>
    /// For both clocks -1 means idle and zero or more means running, in unscaled seconds.
    /// </summary>
    private float showClock = -1;
    private float collectClock = -1;

    /// <summary>"collected", "highlighted" (today) or "normal".</summary>
    public string State { get; private set; } = "normal";

    public int Day { get; private set; }

    /// <summary>The card's look from the content when there is one (by the card's name, else "gift"); otherwise the game's own.</summary>
    public static DailyRewardCard? Instantiate(DailyReward.Card cardData, int day, int today, string size, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(cardData);
        // Tried in order: the template named after the card, the "gift" template of the same size,
        // then the card built in code.
        var template = Resources.Load<Template>(size + cardData.card) ?? Resources.Load<Template>(size + FallbackCard);
        GameObject go;
        if (template is not null)
        {
            go = template.Instantiate();
            go.Transform.SetParent(parent, false);
        }
        else
        {
            // The folder passed as size also tells which built-in layout to use: LargeFolder gives
            // the large one, any other string the small one.
            go = Build(size == LargeFolder, cardData, parent);
        }
        var card = go.GetComponent<DailyRewardCard>();
        // A template without this component gives null here, so callers must be ready for a
        // missing card, as the panel is.
        card?.Setup(cardData, day, today);
        return card;
    }

    public virtual void Setup(DailyReward.Card card, int day, int today)
    {
        ArgumentNullException.ThrowIfNull(card);
        Day = day;
        // With today at 3, days 1 and 2 are "collected", day 3 is "highlighted" and day 4 onwards
        // is "normal". Update compares these exact strings too.
        State = day < today ? "collected" : day == today ? "highlighted" : "normal";
        if (number is not null)
        {
            number.Content = string.Format(System.Globalization.CultureInfo.CurrentCulture, Localization.GetText("rewards.day"), day);
        }
        if (amount is not null)
        {
            // The card's name stands in for the reward type when the type is null.
            amount.Content = RewardArt.Caption(card.type ?? card.card, card.amount, card.identifier);
        }
        check?.SetActive(State == "collected");
        highlight?.SetActive(State == "highlighted");
        if (picture is not null)
        {
            picture.Color = State == "collected" ? new Color(1, 1, 1, 0.45f) : Color.White;
        }
        if (frame is not null)
        {
            frame.Color = State == "highlighted" ? Color.FromHex("#FFF4D6") : State == "collected" ? UiTheme.PanelAlt : UiTheme.Panel;
        }
        // The card stays invisible until Show runs, which lets the panel create all the cards at
        // once and reveal them one by one.
        Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>Pops the card in; <paramref name="callback"/> runs as the animation starts.</summary>
    public void Show(Action? callback)
    {
        showCallback = callback;
        // Exactly zero marks an animation that has not had its first frame; Update then calls
        // OnShowAnimationStarted. A further Show replaces the callback and starts over.
        showClock = 0;
    }

    /// <summary>Plays the collect burst; <paramref name="callback"/> runs when it ends.</summary>
    public void Collect(Action? callback)
    {
        collectCallback = callback;
        collectClock = 0;
    }

    protected override void Update()
    {
        // Unscaled time keeps the card moving when the game's time scale is zero.
        var dt = Time.UnscaledDeltaTime;
        if (showClock >= 0)
        {
            // If a frame has a delta of zero, the clock stays at zero and this branch is entered
            // again, but the callback slot is empty by then, so the callback does not repeat.
            if (showClock == 0)
            {
                OnShowAnimationStarted();
            }
            showClock += dt;
            var t = Math.Clamp(showClock / ShowSeconds, 0f, 1f);
            // OutBack overshoots full size and settles back at 1.
            var s = Easing.Evaluate(Ease.OutBack, t);
            Transform.LocalScale = new Vector3(s, s, 1);
            if (t >= 1)
            {
                showClock = -1;
            }
        }
        else if (State == "highlighted" && collectClock < 0 && highlight is not null)
        {
            // Today's card breathes between 0.965 and 1.035 of its size, about once every 1.6
            // seconds (2π / 4), while neither animation runs.
            var pulse = 1f + 0.035f * MathF.Sin(Time.UnscaledTime * 4f);
            Transform.LocalScale = new Vector3(pulse, pulse, 1);
        }
        // Stands after the pop-in on purpose: when both clocks run, as when the panel reveals and
        // collects in one call, the burst's scale is the one that remains.
        if (collectClock >= 0)
        {
            collectClock += dt;
            var t = Math.Clamp(collectClock / CollectSeconds, 0f, 1f);
            // Half a sine wave: the scale goes from 1 up to 1.25 after 0.3 seconds and back to 1
            // at 0.6.
            var s = 1f + 0.25f * MathF.Sin(t * MathF.PI);
            Transform.LocalScale = new Vector3(s, s, 1);
            if (picture is not null)
            {
                // Alpha falls from 1 to 0.45, the value Setup gives a card that is already
                // collected, so both ways end with the same picture.
                picture.Color = Color.White.WithAlpha(1f - 0.55f * t);
            }
            if (t >= 1)
            {
                collectClock = -1;
                // State and badges change before the callback, so the callback finds the card
                // already collected.
                State = "collected";
                check?.SetActive(true);
                highlight?.SetActive(false);
                OnCollectAnimationEnded();
            }
        }
    }

    public void OnShowAnimationStarted()
    {
        var callback = showCallback;
        showCallback = null;
        callback?.Invoke();
    }

    public void OnCollectAnimationEnded()
    {
        // The slot is cleared first, so the callback runs once and may itself start another
        // Collect without its new callback being lost.
        var callback = collectCallback;
        collectCallback = null;
        callback?.Invoke();
    }

    private static GameObject Build(bool large, DailyReward.Card data, Transform parent)
    {
        // These sizes match the panel's layout: small cards sit 220 apart there, which leaves gaps
        // of 20, and the large card fills its holder.
        var size = large ? new Vector2(330, 460) : new Vector2(200, 300);
        var rt = UiFactory.CreateRect(large ? "Large Card" : "Card", parent);
        rt.SizeDelta = size;
        // Created before the frame so that it lies behind it, with 12 showing on each side as a
        // glow.
        var glowRect = UiFactory.CreateRect("Highlight", rt.Transform);
        glowRect.Stretch(-12, -12, -12, -12);
        var glow = glowRect.GameObject.AddComponent<Image>();
        glow.Sprite = UiTextures.RoundedRect(UiTheme.PanelRadius + 20);
        glow.Type = ImageType.Sliced;
        glow.Color = MenuArt.CoinMid.WithAlpha(0.6f);
        glow.RaycastTarget = false;
        var frame = UiFactory.Panel(rt.Transform, "Frame");
        frame.RectTransform.Stretch();
        var band = UiFactory.Panel(frame.Transform, "Band", data.type == "gems" ? MenuArt.GemMid : data.type == "coins" ? MenuArt.CoinDark : UiTheme.Secondary, UiTheme.SmallRadius, shadow: false);
        band.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(size.X - 28, 56), new Vector2(0.5f, 0));
        // Number and amount start empty because Setup writes them, along with the frame colour.
        var number = UiFactory.Label(band.Transform, "", 30, UiTheme.OnColor, TextAnchor.MiddleCenter, FontStyle.Bold, "Number");
        number.RectTransform.Stretch();
        var pictureRect = UiFactory.CreateRect("Picture", frame.Transform);
        var pictureSize = large ? 220f : 120f;
        pictureRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, large ? -10 : 0), new Vector2(pictureSize, pictureSize));
        var picture = pictureRect.GameObject.AddComponent<Image>();
        // The large card shows a chest whatever its reward; only the band colour and the caption
        // tell the type.
        picture.Sprite = RewardArt.For(large ? "chest" : data.type ?? data.card, 192);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var amount = UiFactory.Label(frame.Transform, "", large ? 48 : 36, UiTheme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold, "Amount");
        amount.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(size.X - 20, 60), new Vector2(0.5f, 1));
        var checkRect = UiFactory.CreateRect("Taken", rt.Transform);
        checkRect.Place(new Vector2(1, 0), new Vector2(16, -16), new Vector2(68, 68), new Vector2(1, 0));
        var disc = checkRect.GameObject.AddComponent<Image>();
        disc.Sprite = UiTextures.Circle(128);
        disc.Color = UiTheme.Success;
        disc.RaycastTarget = false;
        var tickRect = UiFactory.CreateRect("Tick", checkRect.Transform);
        tickRect.Stretch(14, 14, 14, 14);
        var tick = tickRect.GameObject.AddComponent<Image>();
        tick.Sprite = UiTextures.Check(64);
        tick.RaycastTarget = false;
        var card = rt.GameObject.AddComponent<DailyRewardCard>();
        card.number = number;
        card.amount = amount;
        card.picture = picture;
        card.frame = frame;
        card.check = checkRect.GameObject;
        card.highlight = glowRect.GameObject;
        return rt.GameObject;
    }
}
