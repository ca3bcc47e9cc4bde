/*
 * Lays out the garage's cards in a row and moves the content so that one of them rests in the
 * centre. Layout records a snap offset for each card; input picks an index from those offsets, and
 * ScrollTo either jumps there or starts a snap that Update carries out over several frames. The
 * selection is not stored: GetSelected works it out from the content's current offset. Movement
 * and game state changes end in Refresh, which adapts the buttons and price to the centre card and
 * raises Refreshed.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>
/// The garage carousel: cards side by side that snap so one stands in the centre. Drag it, turn the wheel, press
/// Left/Right (or the gamepad's shoulder buttons) to move a card, Return or the gamepad's A to choose the centre card.
/// </summary>
public sealed class ScrollRectScript : Behaviour, IBeginDragHandler, IEndDragHandler, IKeyDownHandler, IScrollHandler
{
    public float gap = 60;
    public float scrollDuration = 0.25f;
    public bool inverseOrder;
    public GameObject? selectButton;
    public Text? selectButtonText;
    public GameObject? bodyShopButton;
    public PriceTag? priceTag;
    /// <summary>Raised after every refresh with the centre card.</summary>
    public event Action<SelectableScript?>? Refreshed;

    private ScrollRect? scroll;
    private readonly List<RectTransform> items = new();
    /// <summary>
    /// Runs parallel to items: positions[i] is the content offset that centres items[i]. The first
    /// is 0 and later ones are negative, so moving right through the cards lowers the offset.
    /// </summary>
    private readonly List<float> positions = new();
    private bool scrolling;
    private float startTime;
    private float startPosition;
    private float targetPosition;
    private bool laidOut;

    public ScrollRect? Scroll => scroll ??= GameObject.GetComponent<ScrollRect>();

    /// <summary>The content's horizontal offset (0 shows the first card in the centre).</summary>
    public float scrollPosition => Scroll?.Content?.AnchoredPosition.X ?? 0;

    public bool IsSnapping => scrolling;

    public IReadOnlyList<float> Positions => positions;

    protected override void Start()
    {
        // Layout has to come first, because the search by identifier looks through items, which is
        // empty until then.
        Layout();
        GameManager.OnStateChanged += OnStateChanged;
        ScrollTo(PlayerPrefs.GetString(PlayerPrefsKeys.LastVehicle, ""));
    }

    /// <summary>
    /// The event is static and would otherwise keep calling this carousel after it is destroyed.
    /// </summary>
    protected override void OnDestroy() => GameManager.OnStateChanged -= OnStateChanged;

    protected override void Update()
    {
        if (!scrolling || Scroll?.Content is not { } content)
        {
            return;
        }
        // Unscaled time lets the snap finish even when game time is slowed or stopped. A duration
        // of zero or less jumps to the end at once and avoids dividing by it.
        var t = scrollDuration <= 0 ? 1 : Math.Clamp((Time.UnscaledTime - startTime) / scrollDuration, 0, 1);
        content.AnchoredPosition = new Vector2(startPosition + (targetPosition - startPosition) * t, content.AnchoredPosition.Y);
        if (t >= 1)
        {
            scrolling = false;
        }
        Refresh();
    }

    /// <summary>Places the cards and their snap positions (the first card's centre at half the view's width).</summary>
    public void Layout()
    {
        // Cards are read from the content's children as they are now, so cards added later need
        // another call.
        if (Scroll?.Content is not { } content)
        {
            return;
        }
        var view = (Scroll.Viewport ?? GameObject.GetComponent<RectTransform>())!;
        var w = view.Rect.Width;
        var h = w / 2;
        items.Clear();
        positions.Clear();
        var children = content.Transform.Children.Select(c => c.GameObject.GetComponent<RectTransform>()).Where(r => r is not null).Select(r => r!).ToList();
        if (inverseOrder)
        {
            children.Reverse();
        }
        var centre = h;
        for (var i = 0; i < children.Count; i++)
        {
            var card = children[i];
            if (i > 0)
            {
                centre += children[i - 1].Rect.Width / 2 + card.Rect.Width / 2 + gap;
            }
            card.AnchorMin = card.AnchorMax = new Vector2(0, 0.5f);
            card.Pivot = new Vector2(0.5f, 0.5f);
            card.AnchoredPosition = new Vector2(centre, card.AnchoredPosition.Y);
            items.Add(card);
            // With a view 1920 wide, cards 500 wide and a gap of 60, the centres are 960, 1520 and
            // 2080, giving the offsets 0, -560 and -1120.
            positions.Add(-(centre - h));
        }
        content.AnchorMin = content.AnchorMax = new Vector2(0, 0.5f);
        content.Pivot = new Vector2(0, 0.5f);
        // Leaves half a view after the last card's centre so that it can reach the middle too: 960
        // + 2080 = 3040 in the same example, and 3040 - 1120 is exactly the view's 1920.
        content.SizeDelta = new Vector2(h + centre, view.Rect.Height);
        laidOut = true;
    }

    public void ScrollTo(string identifier)
    {
        var index = items.FindIndex(i => i.GameObject.GetComponent<SelectableScript>()?.identifier == identifier);
        if (index < 0)
        {
            // An unknown identifier moves nothing, but the buttons still need to match the card
            // already in the centre.
            Refresh();
            return;
        }
        ScrollTo(index, animate: false);
        Refresh();
    }

    public void ScrollTo(int index, bool animate = true)
    {
        if (!laidOut)
        {
            Layout();
        }
        if (Scroll?.Content is not { } content || index < 0 || index >= positions.Count)
        {
            return;
        }
        if (!animate)
        {
            scrolling = false;
            content.AnchoredPosition = new Vector2(positions[index], content.AnchoredPosition.Y);
            Scroll.StopMovement();
            Refresh();
            return;
        }
        startTime = Time.UnscaledTime;
        startPosition = content.AnchoredPosition.X;
        targetPosition = positions[index];
        // Ends the ScrollRect's inertia, which would otherwise move the content at the same time
        // as Update.
        Scroll.StopMovement();
        scrolling = true;
    }

    /// <summary>The card nearest to <paramref name="position"/> (the lower index on a tie).</summary>
    public int NearestIndex(float position)
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < positions.Count; i++)
        {
            var d = MathF.Abs(positions[i] - position);
            // The strict comparison keeps the earlier card on a tie: -280 lies midway between 0
            // and -560 and gives index 0. Without cards the result stays -1, which callers must
            // expect.
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        return best;
    }

    public SelectableScript? GetSelected()
    {
        var i = NearestIndex(scrollPosition);
        return i < 0 ? null : items[i].GameObject.GetComponent<SelectableScript>();
    }

    public void Select() => GetSelected()?.Select();

    public void OnScroll(Vector2 value) => Refresh();

    /// <summary>
    /// Cancels a running snap, so that Update doesn't pull the content away from the pointer.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData) => scrolling = false;

    public void OnEndDrag(PointerEventData eventData)
    {
        // Looks half a second ahead at the release speed, so a flick can pass a card: at -200 with
        // a velocity of -400 the aim is -400, which is nearer to -560 than to 0. The velocity must
        // be read before ScrollTo stops the movement.
        var velocity = Scroll?.Velocity.X ?? 0;
        ScrollTo(NearestIndex(scrollPosition + velocity / 2), animate: true);
    }

    /// <summary>The mouse wheel moves one card per notch.</summary>
    public void OnScroll(PointerEventData eventData)
    {
        // Counts from the card nearest now, not from the target of a snap still running.
        var c = NearestIndex(scrollPosition);
        var step = eventData.ScrollDelta.Y > 0 || eventData.ScrollDelta.X < 0 ? -1 : 1;
        ScrollTo(Math.Clamp(c + step, 0, Math.Max(0, positions.Count - 1)), animate: true);
    }

    public bool OnKeyDown()
    {
        // Returns true when the key was used, even at either end where no card follows; during a
        // snap or under an open dialog the key is left unused.
        if (scrolling || !GameObject.ActiveInHierarchy || DialogOpen)
        {
            return false;
        }
        var c = NearestIndex(scrollPosition);
        // The gamepad's shoulder buttons turn the carousel; its stick moves the focus between the buttons below.
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.JoystickButton5))
        {
            if (c < positions.Count - 1)
            {
                ScrollTo(c + 1);
            }
            return true;
        }
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.JoystickButton4))
        {
            if (c > 0)
            {
                ScrollTo(c - 1);
            }
            return true;
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.JoystickButton0))
        {
            Select();
            return true;
        }
        return false;
    }

    private static bool DialogOpen => PurchaseAlert.Existing is { visible: true } || ModalPanel.Existing is { visible: true };

    private void OnStateChanged() => Refresh();

    /// <summary>Shows what the centre card allows: select, body shop (owned vehicles) and the price (locked ones).</summary>
    public void Refresh()
    {
        // The engine's equality also treats a destroyed object as null, so a late event ends here
        // instead of touching dead components.
        if (this == null)
        {
            return;
        }
        var card = GetSelected();
        var vehicle = (card as VehicleButtonScript)?.vehicle;
        // Until GameManager is initialized, vehicles count as locked, so the caption reads as
        // unlock and the body shop stays hidden.
        var unlocked = vehicle is not null && GameManager.Initialized && GameManager.IsVehicleUnlocked(vehicle.identifier);
        selectButton?.SetActive(card is VehicleButtonScript v && v.CanSelect());
        if (selectButtonText is not null)
        {
            selectButtonText.Content = Localization.GetUppercasedText(unlocked ? "garage.select" : "garage.unlock");
        }
        bodyShopButton?.SetActive(unlocked);
        if (priceTag is not null)
        {
            if (!unlocked && vehicle is not null)
            {
                priceTag.SetPrice(new Price(gems: vehicle.priceGems, coins: vehicle.price));
            }
            priceTag.GameObject.SetActive(!unlocked && vehicle is not null);
        }
        Instructor.Trigger();
        Refreshed?.Invoke(card);
    }
}
