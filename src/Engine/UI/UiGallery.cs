/*
 * Builds a demo scene in code from UiFactory's widgets. Register puts the scene in the scene
 * manager, and Build then makes the canvas, background, title, dialog and three cards, each card
 * being a vertical layout whose rows state their height through Height or are measured as text.
 * The dialog comes before the cards because a button on the first card opens it. Most widgets act
 * through listeners and captured locals, while FillDriver animates the third card's ring, cup and
 * bar on each update after Setup has given it their references.
 */
using System.Numerics;
using Quarnel.Engine.Text;

namespace Quarnel.Engine.UI;

/// <summary>The "UiGallery" scene: every widget in the game's look, for screenshots, manual checks and copying.</summary>
public static class UiGallery
{
    public const string SceneName = "UiGallery";

    private const float CardWidth = 580f;
    private const float CardHeight = 840f;
    private const float RowButtonHeight = 88f;
    private const float CardGap = 40f;

    /// <summary>
    /// The array's length sets both the number of tiles and the width of the scrolled content, so a
    /// vehicle can be added here alone.
    /// </summary>
    private static readonly string[] Vehicles = ["Jeep", "Buggy", "Tractor", "Monster", "Hover", "Rally", "Quad"];

    /// <summary>Registers the scene (once).</summary>
    public static void Register()
    {
        // The check makes repeated calls harmless: the scene is registered by the first one only.
        if (!SceneManager.Exists(SceneName))
        {
            SceneManager.Register(new SceneDefinition(SceneName, _ => Build()));
        }
    }

    /// <summary>Builds the gallery in the current scene and returns its canvas.</summary>
    public static Canvas Build()
    {
        var canvas = UiFactory.CreateCanvas("Gallery Canvas");
        var root = canvas.Transform;
        UiFactory.Background(root, UiTheme.BackgroundTop, UiTheme.BackgroundBottom);

        // Title and cards go inside this fitted rectangle, while the background and the dialog
        // overlay hang on the canvas itself and so cover its whole area.
        var safe = UiFactory.CreateRect("Safe Area", root);
        safe.Stretch();
        safe.GameObject.AddComponent<SafeAreaFitter>();

        var title = UiFactory.Label(safe.Transform, "Widget Gallery", UiTheme.TitleSize, UiTheme.OnColor, TextAnchor.MiddleLeft, FontStyle.Bold, "Title");
        title.RectTransform.Place(Vector2.Zero, new Vector2(70, 40), new Vector2(1000, 80));
        title.ShadowColor = UiTheme.TextShadow;
        var subtitle = UiFactory.Label(safe.Transform, "Buttons, toggles, scrolling, input, fills, masks, layouts and animation", UiTheme.CaptionSize + 4, UiTheme.OnColor.WithAlpha(0.75f), TextAnchor.MiddleLeft, FontStyle.Normal, "Subtitle");
        subtitle.RectTransform.Place(Vector2.Zero, new Vector2(72, 116), new Vector2(1400, 40));

        var cards = UiFactory.CreateRect("Cards", safe.Transform);
        // Three cards of 580 and two gaps of 40 make 1820 by 840. A fourth card needs both factors
        // raised.
        cards.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 70f), new Vector2(3 * CardWidth + 2 * CardGap, CardHeight));
        var row = cards.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = CardGap;
        // Leaves each card the width that Card gave it through SizeDelta.
        row.ChildControlWidth = false;

        // Built first because the buttons card needs its animator. The overlay is created after
        // the safe area under the same root, which makes it the later sibling.
        var dialog = BuildDialog(root);
        BuildButtonsCard(cards.Transform, dialog);
        BuildScrollCard(cards.Transform);
        BuildFillsCard(cards.Transform);
        dialog.GameObject.Transform.SetAsLastSibling();
        return canvas;
    }

    /// <summary>
    /// Returns the panel's rectangle as the parent for the card's rows. Of the 840 height, padding
    /// takes 72 and leaves 768 for rows and the gaps of 18 between them. The buttons card, for
    /// example, has rows adding up to 596 and nine gaps of 162 in all, so it uses 758.
    /// </summary>
    private static RectTransform Card(Transform parent, string heading)
    {
        var panel = UiFactory.Panel(parent, heading + " Card");
        panel.RectTransform.SizeDelta = new Vector2(CardWidth, CardHeight);
        var layout = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(40, 40, 36, 36);
        layout.Spacing = 18;
        layout.ChildControlHeight = true;
        var h = UiFactory.Label(panel.Transform, heading, UiTheme.HeadingSize, UiTheme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold, "Heading");
        h.Wrap = false;
        Height(h.GameObject, 56);
        return panel.RectTransform;
    }

    private static void Height(GameObject go, float height, float flexible = 0f)
    {
        // Buttons, toggles and input fields already carry an element from UiFactory, so that one
        // is changed and keeps its preferred width; labels and bare rectangles get a new one.
        var e = go.GetComponent<LayoutElement>() ?? go.AddComponent<LayoutElement>();
        e.PreferredHeight = height;
        e.FlexibleHeight = flexible;
    }

    private static Text Caption(Transform parent, string text)
    {
        var label = UiFactory.Label(parent, text, UiTheme.CaptionSize, UiTheme.InkMuted, TextAnchor.MiddleLeft);
        label.Wrap = false;
        Height(label.GameObject, 30);
        return label;
    }

    private static void BuildButtonsCard(Transform parent, Animator dialog)
    {
        var card = Card(parent, "Buttons & toggles");
        var counter = UiFactory.Label(card.Transform, "Tap a button", UiTheme.BodySize, UiTheme.InkMuted, TextAnchor.MiddleLeft, name: "Counter");
        Height(counter.GameObject, 44);
        // Captured by Count, so all the buttons of this card share one running total that lives as
        // long as their listeners.
        var clicks = 0;
        void Count(string what)
        {
            clicks++;
            // Only a total of 1 drops the plural: Play and then Garage reads "Play · 1 tap", then
            // "Garage · 2 taps".
            counter.Content = $"{what} · {clicks} tap{(clicks == 1 ? "" : "s")}";
        }

        var play = UiFactory.Button(card.Transform, "PLAY", () => Count("Play"));
        Height(play.GameObject, RowButtonHeight);
        // The card stacks its children downwards, so two buttons side by side need a row object
        // with a horizontal layout of its own.
        var pair = UiFactory.CreateRect("Pair", card.Transform);
        Height(pair.GameObject, RowButtonHeight);
        var pairLayout = pair.GameObject.AddComponent<HorizontalLayoutGroup>();
        pairLayout.Spacing = 20;
        pairLayout.ChildForceExpandWidth = true;
        UiFactory.Button(pair.Transform, "Garage", () => Count("Garage"), ButtonStyle.Secondary);
        // The animator sits on the panel, whose parent is the overlay that BuildDialog switched
        // off. Activating the overlay brings back the dimming and the panel together, so the panel
        // must stay its direct child.
        UiFactory.Button(pair.Transform, "Dialog", () => dialog.Transform.Parent!.GameObject.SetActive(true), ButtonStyle.Plain);
        var locked = UiFactory.Button(card.Transform, "Locked", () => Count("Locked"), ButtonStyle.Primary, "Locked Button");
        locked.Interactable = false;
        // The material is set per graphic, so the shadow, face and label each need it; passing
        // true takes in inactive children as well.
        foreach (var g in locked.GetComponentsInChildren<Graphic>(true))
        {
            g.Material = UiMaterial.Locked;
        }
        Height(locked.GameObject, RowButtonHeight);

        Caption(card.Transform, "Toggles");
        var music = UiFactory.Toggle(card.Transform, "Music", isOn: true);
        Height(music.GameObject, 56);
        var sound = UiFactory.Toggle(card.Transform, "Sound effects", isOn: false);
        Height(sound.GameObject, 56);

        Caption(card.Transform, "Toggle group");
        var segments = UiFactory.CreateRect("Difficulty", card.Transform);
        Height(segments.GameObject, 60);
        var segLayout = segments.GameObject.AddComponent<HorizontalLayoutGroup>();
        segLayout.Spacing = 8;
        segLayout.ChildForceExpandWidth = true;
        // AllowSwitchOff stays false, so once a segment is on, pressing it again is refused and
        // the choice changes only by pressing another.
        var group = segments.GameObject.AddComponent<ToggleGroup>();
        foreach (var (name, on) in new[] { ("Easy", false), ("Normal", true), ("Hard", false) })
        {
            UiFactory.SegmentToggle(segments.Transform, name, on, group);
        }
    }

    private static void BuildScrollCard(Transform parent)
    {
        var card = Card(parent, "Scroll view & input");
        Caption(card.Transform, "Drag the vehicles");
        var scroll = UiFactory.ScrollView(card.Transform, horizontal: true, vertical: false, out var content);
        Height(scroll.GameObject, 230);
        const float Tile = 190f;
        // Each tile takes 190 plus a gap of 16, less the gap after the last: 7 × 206 - 16 = 1426.
        // The height of 0 fits the viewport, because ScrollView stretches the axis that does not
        // scroll.
        content.SizeDelta = new Vector2(Vehicles.Length * (Tile + 16f) - 16f, 0f);
        var tiles = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        tiles.Spacing = 16;
        // Keeps the tiles at their own 190; the content width above is computed from that number.
        tiles.ChildControlWidth = false;
        for (var i = 0; i < Vehicles.Length; i++)
        {
            // The hue moves on by 0.09 per tile from 0.55, so neighbours differ: Jeep has 0.55 and
            // Buggy 0.64.
            var tile = UiFactory.Panel(content.Transform, Vehicles[i], Color.FromHsv(0.55f + i * 0.09f, 0.55f, 0.92f), UiTheme.SmallRadius + 6, shadow: false);
            tile.RectTransform.SizeDelta = new Vector2(Tile, 0f);
            BuildVehicleIcon(tile.RectTransform);
            var name = UiFactory.Label(tile.Transform, Vehicles[i], UiTheme.BodySize, UiTheme.OnColor, TextAnchor.LowerCenter, FontStyle.Bold);
            name.RectTransform.Stretch(8, 0, 8, 22);
            name.ShadowColor = UiTheme.TextShadow;
            name.ShadowOffset = new Vector2(0, 2);
        }
        var position = Caption(card.Transform, "Position 0 %");
        // The position is taken as a fraction of the scroll range, so 0.25 reads "Position 25 %".
        scroll.OnValueChanged.AddListener(p => position.Content = $"Position {Mathf.RoundToInt(p.X * 100f)} %");

        var nickname = Caption(card.Transform, "Nickname (letters, digits, - and _)");
        var field = UiFactory.InputField(card.Transform, "Type a nickname");
        Height(field.GameObject, 84);
        field.CharacterLimit = 16;
        field.ContentType = ContentType.Name;
        // Space and dot are not among the characters the caption names, so both are turned into
        // '\0' here; this delegate passes every other character on unchanged.
        field.ValidateInput = (_, _, c) => c == ' ' || c == '.' ? '\0' : c;
        // The caption above the field doubles as the confirmation: submitting text shows it in the
        // success colour, and submitting nothing brings back the prompt and its muted colour.
        field.OnSubmit.AddListener(t =>
        {
            nickname.Content = t.Length == 0 ? "Nickname (letters, digits, - and _)" : $"Saved as \"{t}\"";
            nickname.Color = t.Length == 0 ? UiTheme.InkMuted : UiTheme.Success;
        });

        var grid = UiFactory.CreateRect("Levels", card.Transform);
        // Eight cells in four columns make two rows: 2 × 64 + 14 = 142. Across, 4 × 112 + 3 × 14 =
        // 490 fits the 500 left inside the card's padding.
        Height(grid.GameObject, 142);
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(112, 64);
        g.Spacing = new Vector2(14, 14);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 4;
        for (var i = 1; i <= 8; i++)
        {
            var b = UiFactory.Button(grid.Transform, i.ToString(System.Globalization.CultureInfo.InvariantCulture), null, i <= 5 ? ButtonStyle.Secondary : ButtonStyle.Plain, $"Level {i}");
            // The forced non-null results here and below rest on UiFactory.Button adding a label
            // child and a shadow; without them these lines would throw.
            b.GetComponentInChildren<Text>(true)!.FontSize = UiTheme.BodySize;
            b.GetComponent<ShadowGraphic>()!.Enabled = false;
            // Levels 6 to 8 are shown as locked: plain style, not interactable and muted text.
            if (i > 5)
            {
                b.Interactable = false;
                b.GetComponentInChildren<Text>(true)!.Color = UiTheme.InkMuted;
            }
        }
    }

    private static void BuildFillsCard(Transform parent)
    {
        var card = Card(parent, "Fills, masks & text");
        var top = UiFactory.CreateRect("Fills", card.Transform);
        Height(top.GameObject, 220);

        // A radial fill over a faint ring: the hold-to-reset circle.
        var ringBack = UiFactory.CreateRect("Ring", top.Transform);
        ringBack.Place(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(200, 200), new Vector2(0f, 0.5f));
        var back = ringBack.GameObject.AddComponent<Image>();
        back.Sprite = UiTextures.Ring(256, 36);
        back.Color = UiTheme.Track;
        var ring = UiFactory.CreateRect("Fill", ringBack.Transform);
        ring.Stretch();
        var fill = ring.GameObject.AddComponent<Image>();
        // The same ring sprite as the track behind it, stretched over the same rectangle, so the
        // coloured arc covers the faint ring exactly.
        fill.Sprite = UiTextures.Ring(256, 36);
        fill.Color = UiTheme.Primary;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        // Left empty because Setup writes the first percentage before Build returns.
        var percent = UiFactory.Label(ringBack.Transform, "", UiTheme.HeadingSize, UiTheme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        percent.RectTransform.Stretch();
        // Holding the ring fills it like a hold-to-confirm control; letting go hands it back to the demo wave.
        var hold = ringBack.GameObject.AddComponent<HoldButton>();
        hold.Transition = SelectableTransition.None;

        // A masked cup whose filled height follows the level's progress.
        var cup = UiFactory.CreateRect("Cup", top.Transform);
        cup.Place(new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(150, 190), new Vector2(1f, 0.5f));
        // The same shape is drawn twice, here as the empty cup and below in gold behind a mask.
        // Both use one 150 by 190 frame, so the gold lines up with the empty cup.
        BuildCupShape(cup, UiTheme.Track);
        var mask = UiFactory.CreateRect("Cup Mask", cup.Transform);
        mask.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(150, 190), new Vector2(0f, 1f));
        mask.GameObject.AddComponent<RectMask>();
        var gold = UiFactory.CreateRect("Gold", mask.Transform);
        // Anchored to the mask's bottom-left corner with a fixed size, so lowering the mask's
        // height cuts the gold from the top without moving or squashing it.
        gold.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(150, 190), new Vector2(0f, 1f));
        BuildCupShape(gold, UiTheme.Coin);

        Caption(card.Transform, "Fuel");
        var track = UiFactory.Panel(card.Transform, "Fuel Track", UiTheme.Track, UiTheme.SmallRadius, shadow: false);
        Height(track.GameObject, 36);
        var bar = UiFactory.Panel(track.Transform, "Fuel Bar", UiTheme.Success, UiTheme.SmallRadius, shadow: false);
        // Starts at the full width of the track; Apply then shortens it by moving the right
        // anchor.
        bar.RectTransform.Stretch();

        Caption(card.Transform, "Wrapped text");
        // The one row without a Height call, as the wrapped text supplies its own. The other rows
        // and the gaps take 690 of the card's 768, so about 78 remains for it.
        var body = UiFactory.Label(card.Transform,
            "Layouts measure texts as they wrap, so this paragraph sets the height of its own row.",
            UiTheme.CaptionSize + 2, UiTheme.Ink, TextAnchor.UpperLeft, name: "Paragraph");
        body.LineSpacing = 1.1f;
        var alignRow = UiFactory.CreateRect("Alignments", card.Transform);
        Height(alignRow.GameObject, 60);
        var alignLayout = alignRow.GameObject.AddComponent<HorizontalLayoutGroup>();
        alignLayout.Spacing = 10;
        alignLayout.ChildForceExpandWidth = true;
        foreach (var (label, anchor) in new[] { ("Left", TextAnchor.MiddleLeft), ("Centre", TextAnchor.MiddleCenter), ("Right", TextAnchor.MiddleRight) })
        {
            var chip = UiFactory.Panel(alignRow.Transform, label, UiTheme.PanelAlt, UiTheme.SmallRadius, shadow: false);
            var t = UiFactory.Label(chip.Transform, label, UiTheme.CaptionSize, UiTheme.Ink, anchor, FontStyle.Italic);
            t.RectTransform.Stretch(14, 0, 14, 0);
        }

        Caption(card.Transform, "Stars");
        var stars = UiFactory.CreateRect("Stars", card.Transform);
        Height(stars.GameObject, 84);
        var starRow = stars.GameObject.AddComponent<HorizontalLayoutGroup>();
        starRow.Spacing = 12;
        // With both controls off the layout only positions the stars, and they keep their square
        // 84 by 84.
        starRow.ChildControlWidth = false;
        starRow.ChildControlHeight = false;
        for (var i = 0; i < 3; i++)
        {
            var star = UiFactory.CreateRect("Star", stars.Transform);
            star.SizeDelta = new Vector2(84, 84);
            var image = star.GameObject.AddComponent<Image>();
            image.Sprite = UiTextures.Star();
            // Two stars are earned and the third is shown as empty.
            image.Color = i < 2 ? UiTheme.Coin : UiTheme.Track;
        }

        // Added last because Setup needs the widgets made above. The 190 is the mask's full height
        // and must match the size given to the cup and the gold.
        var driver = card.GameObject.AddComponent<FillDriver>();
        driver.Setup(fill, percent, hold, mask, bar.RectTransform, 190f);
    }

    /// <summary>A little car: body, cabin and two wheels.</summary>
    private static void BuildVehicleIcon(RectTransform tile)
    {
        void Part(string name, Vector2 position, Vector2 size, Rendering.Sprite sprite, Color color)
        {
            var rt = UiFactory.CreateRect(name, tile.Transform);
            // Anchored to the tile's top centre with the pivot in the part's middle, so position
            // is the part's centre, measured down from the top edge.
            rt.Place(new Vector2(0.5f, 0f), position, size, new Vector2(0.5f, 0.5f));
            var image = rt.GameObject.AddComponent<Image>();
            image.Sprite = sprite;
            image.Type = ImageType.Sliced;
            image.Color = color;
            image.RaycastTarget = false;
        }
        var body = UiTheme.OnColor.WithAlpha(0.95f);
        var tyre = new Color(0.12f, 0.15f, 0.22f);
        // The cabin spans 36 to 80 and the body 72 to 112. The overlap of 8 in one colour makes
        // them read as a single shape.
        Part("Cabin", new Vector2(-6, 58), new Vector2(74, 44), UiTextures.RoundedRect(16), body);
        Part("Body", new Vector2(0, 92), new Vector2(140, 40), UiTextures.RoundedRect(16), body);
        // The wheels come after the body and reach from 93 to 135, so they stick out 23 below it.
        Part("Rear Wheel", new Vector2(-40, 114), new Vector2(42, 42), UiTextures.RoundedRect(20), tyre);
        Part("Front Wheel", new Vector2(42, 114), new Vector2(42, 42), UiTextures.RoundedRect(20), tyre);
    }

    private static void BuildCupShape(RectTransform parent, Color color)
    {
        void Part(string name, Vector2 anchor, Vector2 position, Vector2 size, Rendering.Sprite sprite, bool sliced)
        {
            var rt = UiFactory.CreateRect(name, parent.Transform);
            // The pivot is the part's top centre, so position gives its upper edge, unlike the
            // vehicle icon's parts.
            rt.Place(anchor, position, size, new Vector2(0.5f, 0f));
            var image = rt.GameObject.AddComponent<Image>();
            image.Sprite = sprite;
            image.Type = sliced ? ImageType.Sliced : ImageType.Simple;
            image.Color = color;
            image.RaycastTarget = false;
        }
        // The bowl runs from 0 to 120, the stem from 112 to 158 and the base from 154 to 188. Each
        // overlaps the one above, leaving no seam, and all stay inside the 190 high frame.
        Part("Bowl", new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(150, 120), UiTextures.RoundedRect(56), sliced: true);
        Part("Stem", new Vector2(0.5f, 0f), new Vector2(0, 112), new Vector2(34, 46), UiTextures.RoundedRect(6), sliced: true);
        Part("Base", new Vector2(0.5f, 0f), new Vector2(0, 154), new Vector2(110, 34), UiTextures.RoundedRect(12), sliced: true);
    }

    /// <summary>Moves the gallery's fills so their animation can be seen.</summary>
    private sealed class FillDriver : Behaviour
    {
        /// <summary>
        /// The sine's rate in radians per second; one full swing takes 2π / 0.9, about 7 seconds.
        /// </summary>
        private const float WaveSpeed = 0.9f;
        private const float HoldSeconds = 1.5f;

        private Image? _radial;
        private Text? _percent;
        private HoldButton? _hold;
        /// <summary>
        /// Seconds of the current hold; back to 0 on any update without one.
        /// </summary>
        private float _held;
        private RectTransform? _cupMask;
        private RectTransform? _bar;
        private float _cupHeight;

        /// <summary>
        /// Must run before the first Update, which uses these references without null checks.
        /// </summary>
        public void Setup(Image radial, Text percent, HoldButton hold, RectTransform cupMask, RectTransform bar, float cupHeight)
        {
            _radial = radial;
            _percent = percent;
            _hold = hold;
            _cupMask = cupMask;
            _bar = bar;
            _cupHeight = cupHeight;
            // Gives the widgets a partial fill at once, without waiting for the first update.
            Apply(0.72f);
        }

        protected override void Update()
        {
            if (_hold!.IsHeld)
            {
                _held += Time.UnscaledDeltaTime;
                // Capped at a full ring while _held keeps growing: 0.75 of the 1.5 seconds shows
                // 50%, and from 1.5 on the text reads "Done".
                _radial!.FillAmount = MathF.Min(1f, _held / HoldSeconds);
                _percent!.Content = _held >= HoldSeconds ? "Done" : $"{Mathf.RoundToInt(_radial.FillAmount * 100f)}%";
                // Skips Apply, so the cup and the bar stand still during a hold and only the ring
                // responds.
                return;
            }
            // Letting go early loses the progress, so the next hold starts from an empty ring.
            _held = 0f;
            // Swings between 30 % and 95 % so a still picture always shows a partial fill.
            Apply(0.625f + 0.325f * MathF.Sin(Time.UnscaledTime * WaveSpeed - 0.6f));
        }

        /// <summary>
        /// Shows one fraction k on all the fills: ring, percentage and cup rise with it and the
        /// fuel bar falls.
        /// </summary>
        private void Apply(float k)
        {
            _radial!.FillAmount = k;
            _percent!.Content = $"{Mathf.RoundToInt(k * 100f)}%";
            // Only the height changes: k = 0.72 gives 190 × 0.72 = 136.8.
            _cupMask!.SizeDelta = new Vector2(_cupMask.SizeDelta.X, _cupHeight * k);
            _cupMask.AnchoredPosition = Vector2.Zero;
            // The mask grows upwards from the cup's bottom; the gold stays put inside it.
            _cupMask.AnchorMin = new Vector2(0f, 1f);
            _cupMask.AnchorMax = new Vector2(0f, 1f);
            _cupMask.Pivot = new Vector2(0f, 1f);
            // Found by position, so the gold must stay the mask's first child.
            var gold = _cupMask.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!;
            gold.AnchoredPosition = Vector2.Zero;
            // The bar runs against the others: k = 0.3 leaves 0.76 of the track and k = 0.95
            // leaves 0.24. The floor of 0.08 would only act above k = 1.15.
            _bar!.AnchorMax = new Vector2(MathF.Max(0.08f, 1f - k * 0.8f), 1f);
        }
    }

    /// <summary>
    /// Builds the overlay with the panel inside it, leaves it switched off and returns the panel's
    /// animator, not the overlay's. Callers open the dialog through the animator's parent and close
    /// it with the "Hide" trigger.
    /// </summary>
    private static Animator BuildDialog(Transform root)
    {
        var overlay = UiFactory.CreateRect("Dialog Overlay", root);
        overlay.Stretch();
        var dim = overlay.GameObject.AddComponent<Image>();
        dim.Color = new Color(0.02f, 0.05f, 0.12f, 0.6f);
        var panel = UiFactory.Panel(overlay.Transform, "Dialog");
        // Only the width of 860 is fixed; the height of 0 is a placeholder that the
        // ContentSizeFitter replaces from the layout's preferred height.
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 0));
        var layout = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(56, 56, 48, 48);
        layout.Spacing = 24;
        panel.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        UiFactory.Label(panel.Transform, "Not enough coins", UiTheme.TitleSize - 8, UiTheme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiFactory.Label(panel.Transform, "This dialog sizes itself to its texts. Convert 12 gems into 3 000 coins to buy the upgrade?", UiTheme.BodySize, UiTheme.InkMuted, TextAnchor.UpperCenter);
        var buttons = UiFactory.CreateRect("Buttons", panel.Transform);
        Height(buttons.GameObject, UiTheme.ButtonHeight);
        var row = buttons.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 24;
        row.ChildForceExpandWidth = true;
        // The overlay is switched off when the Hide state ends. Doing so in the buttons' own
        // handlers would cut the animation short.
        var animator = UiFactory.AddShowHide(panel.GameObject, onHidden: () => overlay.GameObject.SetActive(false));
        var overlayAnimator = overlay.GameObject.AddComponent<Animator>();
        // Ends at 0.6, the alpha that the dim colour was given above; keep the two equal.
        overlayAnimator.AddState("Fade").Alpha(dim, 0f, 0.6f, 0f, 0.2f);
        // Both buttons only start the hiding; no coins or gems are touched.
        UiFactory.Button(buttons.Transform, "Cancel", () => animator.SetTrigger("Hide"), ButtonStyle.Plain);
        UiFactory.Button(buttons.Transform, "Convert", () => animator.SetTrigger("Hide"), ButtonStyle.Primary);
        // Switched off last, once everything is wired, so the gallery opens without the dialog.
        overlay.GameObject.SetActive(false);
        return animator;
    }
}
