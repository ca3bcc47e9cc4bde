/*
 * Runs one slot of the upgrade screen, where the owned level and the fitted level are separate
 * numbers kept by GameManager. Create builds the controls and stores the slot; Init must follow to
 * take the selected vehicle, and Refresh then redraws the row from GameManager, also on each state
 * change while the row is enabled. Upgrade fits a level already owned at once, or opens a purchase
 * dialog whose callback goes through ConverterScript before the level is bought. Downgrade lowers
 * the fitted level.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Text;
using Quarnel.Engine.UI;

/// <summary>
/// One upgrade row: two bars (the fitted level over the owned one), the price of the next level, a button that
/// fits an owned level or buys the next, a badge when one can be bought, and a button that fits one level lower.
/// </summary>
public sealed class UpgradeScript : Behaviour
{
    /// <summary>
    /// The slot passed to GameManager for levels and prices. It differs from part, which is what
    /// the vehicle has in that slot and selects the texts: slot 0 holding part 2 is titled by
    /// "vehicle.upgrade2".
    /// </summary>
    public int index;
    public Button? upgradeButton;
    public GameObject? upgradeBadge;
    public Button? downgradeButton;
    public Text? titleText;
    public Text? priceText;
    public GameObject? priceGroup;
    public Text? levelText;
    public Image? equippedProgressBar;
    public Image? availableProgressBar;
    public event Action? onUpgrade;

    private CarScript? vehicle;
    private int price;
    private int part;
    /// <summary>
    /// The full bar width in units. Create replaces the 1 with the track's width, and Init divides
    /// it into steps, so Init has to run after Create.
    /// </summary>
    private float progressBarSize = 1;
    private int maxLevel = CarScript.MaxUpgradeLevel;
    private float stepLength;

    /// <summary>The coins the next level costs now (0 when none is for sale).</summary>
    public int Price => price;

    public int Part => part;

    /// <summary>
    /// A disabled row doesn't listen, so it can be out of date when enabled again until Init or
    /// Refresh runs.
    /// </summary>
    protected override void OnEnable() => GameManager.OnStateChanged += Refresh;

    protected override void OnDisable() => GameManager.OnStateChanged -= Refresh;

    /// <summary>Takes the selected vehicle and this row's part.</summary>
    public void Init()
    {
        vehicle = GameManager.Initialized ? GameManager.vehicle : null;
        maxLevel = CarScript.MaxUpgradeLevel;
        // The width of one level. On the 610 wide track, a maximum of 10 would give 61 per level
        // and 183 for level 3.
        stepLength = progressBarSize / maxLevel;
        if (vehicle is null)
        {
            return;
        }
        part = vehicle.upgradeParts[index];
        if (titleText is not null)
        {
            titleText.Content = Localization.GetUppercasedText("vehicle.upgrade" + part);
        }
        Refresh();
    }

    public void Refresh()
    {
        // Does nothing before Init has found a vehicle. The check on this covers a row destroyed
        // while the event was being raised.
        if (vehicle is null || this == null || !GameManager.Initialized)
        {
            return;
        }
        var available = GameManager.GetAvailableUpgradeLevel(vehicle.identifier, index);
        var equipped = GameManager.GetEquippedUpgradeLevel(vehicle.identifier, index);
        // Hidden at level 1 and below, so the button can't take a fitted part lower than 1.
        downgradeButton?.GameObject.SetActive(equipped > 1);
        SetWidth(equippedProgressBar, stepLength * equipped);
        SetWidth(availableProgressBar, stepLength * available);
        var can = GameManager.CanUpgrade(vehicle, index, 0);
        var done = Instructor.IsTutorialCompleted();
        // Below the maximum, the button shows if the next level can be bought, an owned one can be
        // fitted, or the tutorial is over. During the tutorial it is therefore hidden when
        // pressing it would lead nowhere, while afterwards it stays even if the coins are short.
        upgradeButton?.GameObject.SetActive(equipped < maxLevel && (can || equipped < available || done));
        upgradeBadge?.SetActive(can && done);
        if (levelText is not null)
        {
            levelText.Content = string.Format(Localization.CurrentCulture, Localization.GetText("garage.level"), equipped);
        }
        // A level is for sale only when all owned levels are fitted: 5 owned and 5 fitted gives
        // the price of level 6. With 5 owned and 3 fitted, the next press fits level 4, so the
        // price is 0 and its group is hidden.
        if (available == equipped && available < maxLevel)
        {
            price = GameManager.GetUpgradePrice(vehicle, index, available + 1);
            if (priceText is not null)
            {
                priceText.Content = Formatters.ToFormattedCoins(price);
            }
            priceGroup?.SetActive(true);
        }
        else
        {
            price = 0;
            priceGroup?.SetActive(false);
            if (priceText is not null && equipped >= maxLevel)
            {
                priceText.Content = "";
            }
        }
    }

    /// <summary>Fits a level already owned, or offers the next one for its price.</summary>
    public void Upgrade()
    {
        if (vehicle is null)
        {
            return;
        }
        // An owned level needs neither dialog nor payment, so it is fitted directly, without
        // conversion or transaction.
        if (GameManager.IsUpgradeUnlocked(vehicle, index))
        {
            GameManager.UpgradeVehicle(vehicle, index, false, null);
            Finish();
        }
        else
        {
            // The dialog shows the price at the time of opening, while the callback reads the
            // field again when it runs. Nothing is bought until that callback reaches
            // UpgradeVehicle.
            ShowUpgrageAlert(part, price, (_, _) =>
                ConverterScript.Instance.Try(price, GameManager.level?.world?.identifier, vehicle.identifier, "upgrade", (convert, transaction) =>
                {
                    var ok = GameManager.UpgradeVehicle(vehicle, index, convert, transaction);
                    // On failure the dialog stays open and the row is left as it was; the result
                    // also goes back to ConverterScript.
                    if (ok)
                    {
                        PurchaseAlert.Existing?.Close();
                        Finish();
                    }
                    return ok;
                }));
            // Runs with the dialog just opened, so the tutorial can react to it; a completed
            // purchase triggers it once more through Finish.
            Instructor.Trigger();
        }
        MenuSounds.Click();
    }

    /// <summary>
    /// The parameters hide the fields of the same names, so the dialog shows what the caller
    /// passes. The part number selects both the title and the text ending in ".description".
    /// </summary>
    public void ShowUpgrageAlert(int part, int price, Action<int, int> callback) =>
        PurchaseAlert.Instance.Open(Localization.GetText("vehicle.upgrade" + part), Localization.GetText("vehicle.upgrade" + part + ".description"), price, 0, callback);

    /// <summary>Fits one level lower (free; the owned level stays).</summary>
    public void Downgrade()
    {
        // A refused downgrade leaves the row unchanged and makes no sound. A successful one
        // doesn't raise onUpgrade.
        if (vehicle is not null && GameManager.DowngradeVehicle(vehicle.identifier, index))
        {
            Refresh();
            MenuSounds.Click();
        }
    }

    private void Finish()
    {
        // Listeners run before the row is redrawn, so they should read levels from GameManager and
        // not from this row's controls.
        onUpgrade?.Invoke();
        Refresh();
        Instructor.Trigger();
    }

    private static void SetWidth(Image? bar, float width)
    {
        if (bar is not null)
        {
            // Keeps the height part as it is: Bar anchors the image to the track's top and bottom,
            // so a value of 0 there means the full track height.
            bar.RectTransform.SizeDelta = new Vector2(width, bar.RectTransform.SizeDelta.Y);
        }
    }

    /// <summary>Builds a row for slot <paramref name="slot"/>.</summary>
    public static UpgradeScript Create(Transform parent, int slot)
    {
        var panel = UiFactory.Panel(parent, "upgrade " + slot, UiTheme.Panel);
        panel.RectTransform.SizeDelta = new Vector2(1100, 150);
        var row = panel.GameObject.AddComponent<UpgradeScript>();
        row.index = slot;
        row.titleText = UiFactory.Label(panel.Transform, "", UiTheme.HeadingSize, UiTheme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold, "title");
        row.titleText.RectTransform.Place(new Vector2(0, 0), new Vector2(150, 18), new Vector2(420, 54), Vector2.Zero);
        row.levelText = UiFactory.Label(panel.Transform, "", UiTheme.CaptionSize, UiTheme.InkMuted, TextAnchor.MiddleRight, FontStyle.Bold, "level");
        row.levelText.RectTransform.Place(new Vector2(0, 0), new Vector2(560, 22), new Vector2(200, 44), Vector2.Zero);
        // Spans 150 to 760 in the 1100 wide panel. The level text also ends at 760, and the price
        // group takes 780 to 950, before the button at 976.
        const float trackWidth = 610;
        var track = UiFactory.CreateRect("track", panel.Transform);
        track.Place(new Vector2(0, 0), new Vector2(150, 86), new Vector2(trackWidth, 30), Vector2.Zero);
        var trackImage = track.GameObject.AddComponent<Image>();
        trackImage.Sprite = UiTextures.RoundedRect(14);
        trackImage.Type = ImageType.Sliced;
        trackImage.Color = UiTheme.Track;
        // Created before the fitted bar, so that the fitted one is drawn over it and the paler
        // rest shows levels owned but not fitted.
        row.availableProgressBar = Bar(track, "available", UiTheme.Primary.WithAlpha(0.38f));
        row.equippedProgressBar = Bar(track, "equipped", UiTheme.Primary);
        // Marks the borders between levels and skips both ends of the track. Created after the
        // bars, the ticks stay visible on top of them.
        for (var i = 1; i < CarScript.MaxUpgradeLevel; i++)
        {
            var tick = UiFactory.CreateRect("tick", track.Transform);
            tick.Place(new Vector2(0, 0.5f), new Vector2(trackWidth * i / CarScript.MaxUpgradeLevel, 0), new Vector2(3, 30), new Vector2(0.5f, 0.5f));
            var t = tick.GameObject.AddComponent<Image>();
            t.Color = new Color(1, 1, 1, 0.7f);
            t.RaycastTarget = false;
        }
        row.downgradeButton = UiFactory.Button(panel.Transform, "−", row.Downgrade, ButtonStyle.Plain, "downgrade");
        row.downgradeButton.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(96, 96), new Vector2(0, 0.5f));
        row.upgradeButton = UiFactory.Button(panel.Transform, "+", row.Upgrade, ButtonStyle.Primary, "upgrade");
        row.upgradeButton.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(96, 96), new Vector2(1, 0.5f));
        // A child of the upgrade button, so it disappears along with the button whatever its own
        // state is.
        var badge = UiFactory.CreateRect("badge", row.upgradeButton.Transform);
        badge.Place(new Vector2(1, 0), new Vector2(10, -10), new Vector2(34, 34), new Vector2(1, 0));
        var badgeImage = badge.GameObject.AddComponent<Image>();
        badgeImage.Sprite = UiTextures.Circle(48);
        badgeImage.Color = UiTheme.Danger;
        row.upgradeBadge = badge.GameObject;
        var priceGroup = UiFactory.CreateRect("price", panel.Transform);
        priceGroup.Place(new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(170, 60), new Vector2(1, 0.5f));
        var coin = UiFactory.CreateRect("coin", priceGroup.Transform);
        coin.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(44, 44), new Vector2(0, 0.5f));
        coin.GameObject.AddComponent<Image>().Sprite = MenuArt.Coin(64);
        row.priceText = UiFactory.Label(priceGroup.Transform, "", UiTheme.BodySize, UiTheme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold, "amount");
        row.priceText.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(120, 50), new Vector2(0, 0.5f));
        row.priceGroup = priceGroup.GameObject;
        // Must equal the track's width, or the bars would no longer line up with the ticks.
        row.progressBarSize = trackWidth;
        return row;
    }

    private static Image Bar(RectTransform track, string name, Color color)
    {
        var rt = UiFactory.CreateRect(name, track.Transform);
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(0, 1);
        // The pivot on the left edge makes the bar grow to the right when SetWidth changes its
        // width; it starts at 0 until the first Refresh.
        rt.Pivot = new Vector2(0, 0.5f);
        rt.SizeDelta = new Vector2(0, 0);
        rt.AnchoredPosition = Vector2.Zero;
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = UiTextures.RoundedRect(14);
        image.Type = ImageType.Sliced;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}
