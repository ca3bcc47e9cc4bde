/*
 * Builds and keeps up to date one vehicle card of the garage menu. Create lays out the card and
 * fills the fields; from then on CheckLock is the single place that redraws it, called from Start,
 * from the game state event and after a selection. CheckLock reads ownership, prices and upgrade
 * levels afresh from GameManager each time and ends in Photograph, which asks PreviewManager for a
 * picture that arrives later through a callback. Select hands the vehicle to GarageFlow once
 * CanSelect allows it. Everything shown hangs on the vehicle field, and a card without one draws
 * nothing.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Text;
using Quarnel.Engine.UI;
using Styles;
using UI.Previews;

/// <summary>A vehicle card of the garage: the vehicle photographed in its livery, its name, upgrade levels, lock and price.</summary>
public sealed class VehicleButtonScript : SelectableScript
{
    public CarScript? vehicle;
    public Text? titleText;
    public Text? subtitleText;
    public Image? previewImage;
    public GameObject? lockIcon;
    public PriceTag? priceTag;
    /// <summary>
    /// Runs parallel to upgradeLevelTexts: index i in both is the upgrade index that CheckLock
    /// passes to GameManager, so their order must match the slots built in Create.
    /// </summary>
    public Image[] upgradeBars = [];
    public Text[] upgradeLevelTexts = [];
    private MenuScript? menuScript;
    /// <summary>
    /// Name of the livery last requested from the studio; null until the first request. Photograph
    /// compares against it to avoid asking again for the same picture.
    /// </summary>
    private string? photographedLivery;

    /// <summary>
    /// Derived from the vehicle, empty without one. The setter drops its value, so the vehicle
    /// field stays the only source of the card's identity.
    /// </summary>
    public override string identifier
    {
        get => vehicle?.identifier ?? "";
        set { }
    }

    /// <summary>Shown but not for sale: marked so, unless the server lets players peek or the player owns it.</summary>
    public bool comingSoon =>
        vehicle is { comingSoon: true } && !ServerManager.RemoteConfiguration.sneakPeek && !(GameManager.Initialized && GameManager.IsVehicleUnlocked(vehicle.identifier));

    public override string? ButtonCaptionText() => null;

    /// <summary>
    /// May still be null here; Select then looks up MenuScript.Current again at the time of the
    /// click.
    /// </summary>
    protected override void Awake() => menuScript = MenuScript.Current;

    /// <summary>
    /// Paired with OnDisable: the event belongs to the GameManager type and can outlive the card,
    /// so each subscription has to be removed again or it would keep calling a card that is gone.
    /// </summary>
    protected override void OnEnable()
    {
        GameManager.OnStateChanged += CheckLock;
    }

    protected override void OnDisable() => GameManager.OnStateChanged -= CheckLock;

    /// <summary>
    /// Draws the card once without waiting for a state change.
    /// </summary>
    protected override void Start() => CheckLock();

    /// <summary>An owned vehicle can be chosen; one coming soon cannot; after the tutorial any can (to buy it); during it only a coin vehicle the player can pay.</summary>
    public bool CanSelect()
    {
        // Without a loaded game state neither ownership nor coins can be asked, so nothing can be
        // chosen yet.
        if (vehicle is null || !GameManager.Initialized)
        {
            return false;
        }
        // Ownership is tested before anything else, so price and tutorial state do not matter for
        // a vehicle the player already has.
        if (GameManager.IsVehicleUnlocked(vehicle.identifier))
        {
            return true;
        }
        if (comingSoon)
        {
            return false;
        }
        if (Instructor.IsTutorialCompleted())
        {
            return true;
        }
        // Reached only during the tutorial, for a vehicle not owned. With 500 coins, a price of
        // 500 passes, 501 does not, and any gem price other than 0 fails.
        return vehicle.priceGems == 0 && GameManager.coins >= vehicle.price;
    }

    public override void Select()
    {
        if (!CanSelect() || vehicle is null)
        {
            return;
        }
        // The callback redraws the card after the flow has run, since the choice may have changed
        // what is owned or selected.
        GarageFlow.SelectCar(menuScript ?? MenuScript.Current, vehicle, _ => CheckLock(), click: true);
    }

    /// <summary>Shows the name (or "coming soon"), the lock, the price and the upgrade levels as they stand.</summary>
    public void CheckLock()
    {
        // The comparison of this with null uses the engine's equality, which also reports
        // destroyed objects; a callback handed out by Select can come back after the card is gone.
        if (vehicle is null || this == null)
        {
            return;
        }
        // Until the game state is initialized the vehicle counts as locked, and the loop below
        // shows level 1 for every upgrade.
        var unlocked = GameManager.Initialized && GameManager.IsVehicleUnlocked(vehicle.identifier);
        if (titleText is not null)
        {
            titleText.Content = Localization.GetUppercasedText(comingSoon ? "comingSoon" : "vehicle." + vehicle.identifier);
        }
        if (subtitleText is not null)
        {
            // Compares identifiers, not references, so another CarScript instance of the same
            // vehicle still counts as the selected one.
            var selected = unlocked && GameManager.vehicle?.identifier == vehicle.identifier;
            subtitleText.Content = unlocked ? Localization.GetText(selected ? "garage.selected" : "garage.owned") : Localization.GetText("garage.locked");
            subtitleText.Color = unlocked ? UiTheme.Success : UiTheme.InkMuted;
        }
        lockIcon?.SetActive(!unlocked);
        if (priceTag is not null)
        {
            // Setting a price shows the tag, so the price goes first.
            priceTag.SetPrice(new Price(gems: vehicle.priceGems, coins: vehicle.price));
            // The lock and the price differ here: a coming-soon vehicle that is not owned shows
            // its lock but no price.
            priceTag.GameObject.SetActive(!unlocked && !comingSoon);
        }
        for (var i = 0; i < upgradeBars.Length && i < 4; i++)
        {
            var level = GameManager.Initialized ? GameManager.GetEquippedUpgradeLevel(vehicle.identifier, i) : 1;
            // The cast avoids integer division, which would leave the bar empty at every level
            // below the maximum. If the maximum were 5, level 2 would fill 0.4.
            upgradeBars[i].FillAmount = level / (float)CarScript.MaxUpgradeLevel;
            if (i < upgradeLevelTexts.Length)
            {
                upgradeLevelTexts[i].Content = level.ToString(Localization.CurrentCulture);
            }
        }
        if (previewImage is not null)
        {
            // The picture itself is the same for locked and owned vehicles; only the material
            // differs, so unlocking needs no new photograph.
            previewImage.Material = unlocked ? null : UiMaterial.Locked;
            Photograph();
        }
    }

    /// <summary>Asks the studio for a picture of the vehicle in the livery it wears (again when the livery changed).</summary>
    private void Photograph()
    {
        if (vehicle is null || previewImage is null)
        {
            return;
        }
        var list = VehicleLivery.LoadList(vehicle.identifier);
        // The player's livery goes through Resolve, with null before the game state is ready. No
        // list or no resolved name means no request, and the present picture stays.
        var name = list?.Resolve(GameManager.Initialized ? GameManager.GetLivery(vehicle.identifier) : null);
        if (name is null || name == photographedLivery || VehicleLivery.Load(vehicle.identifier, name) is not { } livery)
        {
            return;
        }
        // Recorded when asking, not when the picture arrives, so the state changes that come in
        // between do not queue the same request again.
        photographedLivery = name;
        var image = previewImage;
        var size = StyleButton.PixelSize(image);
        PreviewManager.Instance.RequestPreview(livery, size, sprite =>
        {
            // The request can wait several frames in the queue, so the image may have been
            // destroyed by now. A null sprite means no picture could be made, and the image is
            // left as it was.
            if (image != null && sprite is not null)
            {
                image.Sprite = sprite;
                // Create makes the image clear so that no blank rectangle shows before the first
                // picture; white reveals the sprite in its own colors.
                image.Color = Color.White;
            }
        });
    }

    /// <summary>Builds a card for a vehicle.</summary>
    public static VehicleButtonScript Create(Transform parent, CarScript vehicle)
    {
        var panel = UiFactory.Panel(parent, "card " + vehicle.identifier, UiTheme.Panel);
        panel.RectTransform.SizeDelta = new Vector2(620, 600);
        // The component exists before its vehicle is assigned, so Awake and OnEnable must not
        // depend on the vehicle.
        var card = panel.GameObject.AddComponent<VehicleButtonScript>();
        card.vehicle = vehicle;
        var stage = UiFactory.CreateRect("stage", panel.Transform);
        stage.Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(572, 330), new Vector2(0.5f, 0));
        var stageImage = stage.GameObject.AddComponent<Image>();
        stageImage.Sprite = UiTextures.VerticalGradient(Color.FromHex("#CFE8FF"), Color.FromHex("#F4F8FC"));
        var floor = UiFactory.CreateRect("floor", stage.Transform);
        floor.Place(new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(572, 70), new Vector2(0.5f, 1));
        floor.GameObject.AddComponent<Image>().Sprite = UiTextures.VerticalGradient(Color.FromHex("#C9D3DF"), Color.FromHex("#A9B7C8"));
        var picture = UiFactory.CreateRect("vehicle", stage.Transform);
        picture.Stretch(10, 10, 10, 10);
        card.previewImage = picture.GameObject.AddComponent<Image>();
        card.previewImage.Color = Color.Clear;
        card.previewImage.PreserveAspect = true;
        var lockRect = UiFactory.CreateRect("lock", stage.Transform);
        lockRect.Place(new Vector2(1, 0), new Vector2(-16, 16), new Vector2(72, 72), new Vector2(1, 0));
        lockRect.GameObject.AddComponent<Image>().Sprite = MenuArt.Lock(96);
        card.lockIcon = lockRect.GameObject;

        card.titleText = UiFactory.Label(panel.Transform, "", UiTheme.HeadingSize, UiTheme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold, "title");
        card.titleText.RectTransform.Place(new Vector2(0, 0), new Vector2(28, 370), new Vector2(400, 54), new Vector2(0, 0));
        card.subtitleText = UiFactory.Label(panel.Transform, "", UiTheme.CaptionSize, UiTheme.InkMuted, TextAnchor.MiddleLeft, FontStyle.Bold, "subtitle");
        card.subtitleText.RectTransform.Place(new Vector2(0, 0), new Vector2(28, 422), new Vector2(300, 34), new Vector2(0, 0));
        card.priceTag = PriceTag.Create(panel.Transform, 52, UiTheme.Ink);
        card.priceTag.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(-24, 372), new Vector2(200, 52), new Vector2(1, 0));

        var bars = new List<Image>();
        var levels = new List<Text>();
        // Four slots, matching the limit in CheckLock, so upgradeParts needs at least four
        // entries. Slots start at x = 28, 170, 312 and 454; the last ends at 584, inside the 620
        // wide card.
        for (var i = 0; i < 4; i++)
        {
            var slot = UiFactory.CreateRect("upgrade " + i, panel.Transform);
            slot.Place(new Vector2(0, 0), new Vector2(28 + i * 142, 474), new Vector2(130, 100), new Vector2(0, 0));
            var label = UiFactory.Label(slot.Transform, Localization.GetText("vehicle.upgrade" + vehicle.upgradeParts[i]), UiTheme.CaptionSize * 0.85f, UiTheme.InkMuted, TextAnchor.UpperLeft, FontStyle.Normal, "name");
            label.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(130, 30), Vector2.Zero);
            label.Wrap = false;
            var track = UiFactory.CreateRect("track", slot.Transform);
            track.Place(Vector2.Zero, new Vector2(0, 40), new Vector2(96, 16), Vector2.Zero);
            var trackImage = track.GameObject.AddComponent<Image>();
            trackImage.Sprite = UiTextures.RoundedRect(8);
            trackImage.Type = ImageType.Sliced;
            trackImage.Color = UiTheme.Track;
            var fill = UiFactory.CreateRect("fill", track.Transform);
            fill.Stretch();
            var fillImage = fill.GameObject.AddComponent<Image>();
            fillImage.Sprite = UiTextures.RoundedRect(8);
            fillImage.Color = UiTheme.Primary;
            // The filled type lets CheckLock show a level by setting FillAmount alone, without
            // resizing the bar.
            fillImage.Type = ImageType.Filled;
            fillImage.FillMethod = FillMethod.Horizontal;
            bars.Add(fillImage);
            var level = UiFactory.Label(slot.Transform, "1", UiTheme.CaptionSize, UiTheme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold, "level");
            level.RectTransform.Place(Vector2.Zero, new Vector2(102, 30), new Vector2(30, 36), Vector2.Zero);
            levels.Add(level);
        }
        card.upgradeBars = bars.ToArray();
        card.upgradeLevelTexts = levels.ToArray();
        var hit = panel.GameObject.AddComponent<Button>();
        hit.TargetGraphic = panel;
        return card;
    }
}
