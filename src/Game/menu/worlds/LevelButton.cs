/*
 * Builds and drives one level tile. Create assembles the object tree in code and keeps the parts
 * whose look changes in the public fields. Refresh then picks one of three looks (under
 * construction, enabled or locked) from the level and from the score and price held by
 * GameManager, and EnabledLook and LockedLook switch the parts. Start only hooks Refresh to
 * GameManager.OnStateChanged and draws nothing, so a new tile needs a Refresh call after Create to
 * match the current state. A click travels from the Button through Select to onSelect.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using FontStyle = Quarnel.Engine.Text.FontStyle;

/// <summary>
/// A level's tile on the worlds screen: its number, the stars earned, a flag badge, a gem price for a level that
/// can be bought, the locked look, and a bouncing arrow on the level to play next.
/// </summary>
public sealed class LevelButton : Behaviour
{
    public const float Size = 190f;
    /// <summary>
    /// Furthest distance of the bounce from the arrow's resting place, which is 12 units outside
    /// the tile's edge.
    /// </summary>
    private const float ArrowBounceUnits = 14f;
    private const float ArrowBounceSeconds = 0.9f;

    public Button? button;
    public Text? label;
    public GameObject? wings;
    public GameObject? badge;
    public GameObject? arrow;
    /// <summary>
    /// Passed as it is to Instructor.IsActive in EnabledLook; while that step is active the arrow
    /// stays hidden.
    /// </summary>
    public object? tutorialStep;
    public Color enabledColor = UiTheme.OnColor;
    public Color disabledColor = new(0.85f, 0.88f, 0.92f, 1f);
    public GameObject? underConstruction;
    public GameObject? jamsPriceTag;
    public Text? jamsPriceText;
    public Level? level;
    /// <summary>
    /// Raised by Select for any tile that has a level. Select does not look at Locked, so the
    /// handler also receives locked levels and has to decide what to do with them.
    /// </summary>
    public Action<Level>? onSelect;
    public GameObject? stars;
    public GameObject? star1;
    public GameObject? star2;
    public GameObject? star3;
    /// <summary>
    /// Also holds the locked state that Locked reads. Setting applied pushes the material only to
    /// the graphics in its list at that moment, so graphics have to be added before the look is
    /// set.
    /// </summary>
    public ImageMaterial imageMaterial = new();
    public GameObject? lockIcon;

    private bool subscribed;

    /// <summary>The tile looks locked (no score and no gem price).</summary>
    public bool Locked => imageMaterial.applied;

    public bool ArrowShown => arrow is { ActiveSelf: true };

    protected override void Start()
    {
        GameManager.OnStateChanged += Refresh;
        subscribed = true;
    }

    /// <summary>
    /// The event belongs to GameManager rather than to the tile, so a handler left on it would go
    /// on calling Refresh after the tile is destroyed. The flag covers a tile destroyed before its
    /// Start ran.
    /// </summary>
    protected override void OnDestroy()
    {
        if (subscribed)
        {
            GameManager.OnStateChanged -= Refresh;
        }
    }

    protected override void Update()
    {
        if (arrow is { ActiveSelf: true })
        {
            // The remainder divided by the period gives a phase from 0 up to 1, and half a sine
            // wave over it makes one hop. At 0.45 s the phase is 0.5 and the sine is 1, so Y is
            // -12 - 14 = -26; at 0 s it is back at -12, the position Create gives the arrow.
            var t = Time.UnscaledTime % ArrowBounceSeconds / ArrowBounceSeconds;
            arrow.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -12 - ArrowBounceUnits * MathF.Abs(MathF.Sin(t * MathF.PI)));
        }
    }

    /// <summary>Shows the level's state now.</summary>
    public void Refresh()
    {
        // Everything below reads the level, so a tile without one is finished here. LockedLook
        // also hides the badge, price, stars and arrow.
        if (level is null)
        {
            wings?.SetActive(false);
            underConstruction?.SetActive(true);
            LockedLook();
            return;
        }
        if (label is not null)
        {
            label.Content = level.label;
        }
        wings?.SetActive(level.last);
        underConstruction?.SetActive(false);
        // Before GameManager is initialized both values stay null, which leads to the locked look
        // below.
        var score = GameManager.Initialized ? GameManager.GetBestScore(level.identifier) : null;
        var price = GameManager.Initialized ? GameManager.GetLevelPrice(level.identifier) : null;
        // A score wins over a price: a level with a best score and a price of 20 gems shows its
        // stars and no price tag.
        if (score is not null)
        {
            badge?.SetActive(score.Flag);
            jamsPriceTag?.SetActive(false);
            EnabledLook(score);
        }
        else if (price is { Gems: > 0 })
        {
            // No score exists in this branch, so there is no flag to show, and EnabledLook gets
            // null and leaves the three star slots empty. A price of zero gems does not count and
            // falls through to the locked look.
            badge?.SetActive(false);
            jamsPriceTag?.SetActive(true);
            if (jamsPriceText is not null)
            {
                jamsPriceText.Content = price.Gems.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            EnabledLook(null);
        }
        else
        {
            LockedLook();
        }
    }

    /// <summary>The tile's action: raises <see cref="onSelect"/> with the level.</summary>
    public void Select()
    {
        if (level is not null)
        {
            onSelect?.Invoke(level);
        }
    }

    /// <summary>
    /// Undoes what LockedLook sets, since the same tile can move between the two as the game state
    /// changes. The badge and price tag are left to Refresh, because they differ between a scored
    /// level and one for sale.
    /// </summary>
    private void EnabledLook(PlayerState.Score? score)
    {
        if (button is not null)
        {
            button.Transition = SelectableTransition.ColorTint;
        }
        if (label is not null)
        {
            label.Color = enabledColor;
        }
        stars?.SetActive(true);
        // The property patterns are false for a null score, so an unplayed level shows the bare
        // slots.
        star1?.SetActive(score is { Star1: true });
        star2?.SetActive(score is { Star2: true });
        star3?.SetActive(score is { Star3: true });
        imageMaterial.applied = false;
        lockIcon?.SetActive(false);
        // The arrow is decided only when Refresh runs, by comparing identifiers rather than Level
        // objects. Update moves the arrow but never shows or hides it.
        var next = GameManager.Initialized && level is not null && GameManager.lastUnlockedLevel?.identifier == level.identifier;
        arrow?.SetActive(next && !Instructor.IsActive(tutorialStep));
    }

    /// <summary>
    /// Serves both a locked level and a tile with no level, and hides the badge and price tag
    /// itself so that its callers need not.
    /// </summary>
    private void LockedLook()
    {
        badge?.SetActive(false);
        jamsPriceTag?.SetActive(false);
        if (button is not null)
        {
            // Stops the press and hover tint only; the click listener stays attached.
            button.Transition = SelectableTransition.None;
        }
        if (label is not null)
        {
            label.Color = disabledColor;
        }
        stars?.SetActive(false);
        imageMaterial.applied = true;
        // A tile with no level shows the under construction sign instead of the padlock.
        lockIcon?.SetActive(level is not null);
        arrow?.SetActive(false);
    }

    /// <summary>Builds a tile for <paramref name="level"/> (none: a tile still under construction).</summary>
    public static LevelButton Create(Transform parent, Level? level, Color tint)
    {
        var rt = UiFactory.CreateRect("Level " + (level?.label ?? "?"), parent);
        rt.SizeDelta = new Vector2(Size, Size);
        var le = rt.GameObject.AddComponent<LayoutElement>();
        le.PreferredWidth = Size;
        le.PreferredHeight = Size;
        var shadow = rt.GameObject.AddComponent<ShadowGraphic>();
        shadow.Radius = 40;
        shadow.Blur = 16;
        shadow.Offset = new Vector2(0, 8);
        var face = rt.GameObject.AddComponent<Image>();
        face.Sprite = UiTextures.RoundedRect(40);
        face.Type = ImageType.Sliced;
        face.Color = tint;
        var button = rt.GameObject.AddComponent<Button>();
        // The button tints the face, and the face is the one graphic that takes the locked
        // material; the label changes by its colour.
        button.TargetGraphic = face;
        var lb = rt.GameObject.AddComponent<LevelButton>();
        lb.button = button;
        lb.level = level;
        lb.imageMaterial.images.Add(face);
        button.OnClick.AddListener(lb.Select);

        var gloss = UiFactory.CreateRect("Gloss", rt.Transform);
        // Insets of 8 and 104.5 (0.55 of 190) leave a highlight 77.5 units high on the 190 unit
        // tile.
        gloss.Stretch(10, 8, 10, Size * 0.55f);
        var glossImage = gloss.GameObject.AddComponent<Image>();
        glossImage.Sprite = UiTextures.RoundedRect(32);
        glossImage.Type = ImageType.Sliced;
        glossImage.Color = new Color(1, 1, 1, 0.16f);
        // The decorations are kept out of hit testing so that the pointer reaches the face.
        glossImage.RaycastTarget = false;

        var text = UiFactory.Label(rt.Transform, level?.label ?? "", 84, lb.enabledColor, TextAnchor.MiddleCenter, FontStyle.Bold, "Label");
        // The uneven inset moves the centred number 20 units off the middle, clear of the star
        // row.
        text.RectTransform.Stretch(0, 0, 0, 40);
        text.Wrap = false;
        text.ShadowColor = UiTheme.TextShadow;
        text.ShadowOffset = new Vector2(0, 4);
        lb.label = text;

        var starRow = UiFactory.CreateRect("Stars", rt.Transform);
        starRow.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(150, 44), new Vector2(0.5f, 1));
        lb.stars = starRow.GameObject;
        for (var i = 0; i < 3; i++)
        {
            // Centres fall at -48, 0 and 48. With sizes 40, 46 and 40, neighbouring stars are 48 -
            // 23 - 20 = 5 units apart, and the set is 136 wide inside the 150 unit row.
            var x = (i - 1) * 48f;
            var size = i == 1 ? 46f : 40f;
            var slot = UiFactory.CreateRect("Slot " + (i + 1), starRow.Transform);
            slot.Place(new Vector2(0.5f, 1), new Vector2(x, i == 1 ? -4 : 0), new Vector2(size, size), new Vector2(0.5f, 1));
            var slotImage = slot.GameObject.AddComponent<Image>();
            slotImage.Sprite = UiTextures.Star(64);
            slotImage.Color = new Color(0, 0, 0, 0.28f);
            slotImage.RaycastTarget = false;
            // The gold star fills its dark slot as a child, so switching it off uncovers the slot
            // while the row stays complete.
            var earned = UiFactory.CreateRect("Star " + (i + 1), slot.Transform);
            earned.Stretch();
            var earnedImage = earned.GameObject.AddComponent<Image>();
            earnedImage.Sprite = UiTextures.Star(64);
            earnedImage.Color = Star.Gold;
            earnedImage.RaycastTarget = false;
            if (i == 0)
            {
                lb.star1 = earned.GameObject;
            }
            else if (i == 1)
            {
                lb.star2 = earned.GameObject;
            }
            else
            {
                lb.star3 = earned.GameObject;
            }
        }

        var padlock = UiFactory.CreateRect("Lock", rt.Transform);
        // Takes nearly the same spot as the star row; the two looks never show both.
        padlock.Place(new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(52, 52), new Vector2(0.5f, 1));
        var lockImage = padlock.GameObject.AddComponent<Image>();
        lockImage.Sprite = MenuArt.Lock();
        lockImage.Color = new Color(1, 1, 1, 0.85f);
        lockImage.RaycastTarget = false;
        lb.lockIcon = padlock.GameObject;

        var pill = UiFactory.Panel(rt.Transform, "Gem Price", MenuArt.Night.WithAlpha(0.85f), 22, shadow: false);
        pill.RaycastTarget = false;
        // The pill is 48 high and its far edge lies 50 units past the tile's edge, so it sits just
        // outside the tile with a gap of 2.
        pill.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 50), new Vector2(130, 48), new Vector2(0.5f, 1));
        var gem = UiFactory.CreateRect("Gem", pill.Transform);
        gem.Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(40, 40), new Vector2(0, 0.5f));
        var gemImage = gem.GameObject.AddComponent<Image>();
        gemImage.Sprite = MenuArt.Gem();
        gemImage.RaycastTarget = false;
        var gems = UiFactory.Label(pill.Transform, "", 30, UiTheme.OnColor, TextAnchor.MiddleCenter, FontStyle.Bold, "Text");
        gems.RectTransform.Stretch(48, 0, 8, 2);
        gems.Wrap = false;
        lb.jamsPriceTag = pill.GameObject;
        lb.jamsPriceText = gems;

        var flag = UiFactory.CreateRect("Badge", rt.Transform);
        // Overhangs its corner by 14 units. The crown sits on the neighbouring corner, so a
        // flagged last level can show both.
        flag.Place(new Vector2(1, 0), new Vector2(14, -14), new Vector2(56, 56), new Vector2(1, 0));
        var flagDisc = flag.GameObject.AddComponent<Image>();
        flagDisc.Sprite = UiTextures.Circle(96);
        flagDisc.Color = UiTheme.Danger;
        flagDisc.RaycastTarget = false;
        var flagIcon = UiFactory.CreateRect("Flag", flag.Transform);
        flagIcon.Stretch(10, 10, 10, 10);
        var flagImage = flagIcon.GameObject.AddComponent<Image>();
        flagImage.Sprite = MenuArt.Flag();
        flagImage.RaycastTarget = false;
        lb.badge = flag.GameObject;

        // The world's last level wears a golden crown.
        var wings = UiFactory.CreateRect("Wings", rt.Transform);
        wings.Place(new Vector2(0, 0), new Vector2(-18, -22), new Vector2(76, 76), new Vector2(0, 0));
        wings.Transform.LocalEulerAngles = new Vector3(0, 0, 18);
        var wingsImage = wings.GameObject.AddComponent<Image>();
        wingsImage.Sprite = UiTextures.Star(128);
        wingsImage.Color = Star.Gold;
        wingsImage.RaycastTarget = false;
        lb.wings = wings.GameObject;

        var sign = UiFactory.Label(rt.Transform, "…", 70, UiTheme.OnColor.WithAlpha(0.7f), TextAnchor.MiddleCenter, FontStyle.Bold, "Under Construction");
        sign.RectTransform.Stretch();
        lb.underConstruction = sign.GameObject;

        var arrowRect = UiFactory.CreateRect("Arrow", rt.Transform);
        arrowRect.Place(new Vector2(0.5f, 0), new Vector2(0, -12), new Vector2(64, 64), new Vector2(0.5f, 1));
        var arrowImage = arrowRect.GameObject.AddComponent<Image>();
        arrowImage.Sprite = MenuArt.ArrowDown();
        arrowImage.Color = UiTheme.Primary;
        arrowImage.RaycastTarget = false;
        lb.arrow = arrowRect.GameObject;

        // The star row is not in this list: until the first Refresh it stays visible with its
        // three gold stars on.
        foreach (var go in new[] { lb.badge, lb.jamsPriceTag, lb.wings, lb.arrow, lb.underConstruction, lb.lockIcon })
        {
            go.SetActive(false);
        }
        return lb;
    }
}
