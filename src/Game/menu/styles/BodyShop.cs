/*
 * Lets the player try styles on a 3D model and wear the ones they own. Build makes the stage and
 * the tabs; Start then picks vehicle or driver, puts the model on its spawn point and fills the
 * grids with buttons. Opening a tab or tapping a button ends in OnStyleButtonClicked, which
 * dresses the model, and EquipStyle stores the choice. The keys in unlockedKeys decide what counts
 * as owned, so they must be added before the buttons of those styles are created. LateUpdate keeps
 * the camera framed on the model beside the panel.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;
using Quarnel.Engine.Text;
using Quarnel.Engine.UI;

namespace Styles;

/// <summary>
/// The body shop (scene "BodyShop"): the selected vehicle with its driver, or the driver alone, beside three tabs
/// of style buttons (paint, headgear, outfits). Tapping a style tries it on the model; owned styles can be worn.
/// Leaving rebuilds nothing: the next visit dresses the models from the stored choices.
/// </summary>
public sealed class BodyShop : Behaviour, IKeyDownHandler
{
    public const string SceneName = "BodyShop";
    public const string ReturnScene = "Main";
    private const float PanelWidth = 1000; // canvas units of the style panel on the right
    private const int GridColumns = 3;

    public sealed class Tab
    {
        public Button? label;
        public GameObject? panel;
        public RectTransform? grid;
        /// <summary>
        /// The button last tried on in this tab, owned or not; equippedStyleButton is the one
        /// marked as worn. The two differ while the player is trying something else.
        /// </summary>
        public StyleButton? selectedStyleButton;
        public StyleButton? equippedStyleButton;
        public readonly List<StyleButton> buttons = new();
        public string kind = "";
    }

    /// <summary>
    /// Takes the place of the current vehicle when set, but Start still shows a vehicle only with
    /// GameManager initialized and the garage as menu target.
    /// </summary>
    public string? testCar;
    private Transform? vehicleSpawn;
    private Transform? driverSpawn;
    private StyleModel? styleModel;
    private Tab liveriesTab = new() { kind = "livery" };
    private Tab headgearTab = new() { kind = "headgear" };
    private Tab outfitsTab = new() { kind = "outfit" };
    public Color unavailableStyleColor = Color.FromHex("#9AA5B4");
    private Button? equipButton;
    private Text? styleName;
    private Text? styleHint;
    private Camera? modelCamera;
    private Canvas? canvas;
    /// <summary>
    /// Stays empty until BuildUi fills it; the order set there is also the order in which the
    /// keyboard steps through the tabs.
    /// </summary>
    private Tab[] tabs = [];
    private Tab? selectedTab;
    private Style? selectedStyle;
    /// <summary>
    /// Keys of the owned styles of all three tabs in one list. CreateButtons, OnStyleButtonClicked
    /// and EquipStyle all check ownership against it.
    /// </summary>
    private readonly List<string> unlockedKeys = new();
    private Transform? safeArea;
    private DebugStyleIdentifiers? debugStyleIdentifiers;

    public DebugStyleIdentifiers? Identifiers => debugStyleIdentifiers;

    /// <summary>
    /// Null until the first SetActiveTab, which Start reaches through either setup method.
    /// </summary>
    public Tab SelectedTab => selectedTab!;

    public IReadOnlyList<Tab> Tabs => tabs;

    public StyleModel? Model => styleModel;

    public Style? SelectedStyle => selectedStyle;

    public Button? EquipButton => equipButton;

    public IReadOnlyList<string> UnlockedKeys => unlockedKeys;

    public static void RegisterScene() => SceneManager.Register(new SceneDefinition(SceneName, _ => Build()));

    public static BodyShop Build()
    {
        var root = new GameObject("Body Shop");
        var shop = root.AddComponent<BodyShop>();
        // Start relies on both steps: the spawn points receive the model and the tab grids receive
        // the buttons.
        shop.BuildStage(root);
        shop.BuildUi();
        return shop;
    }

    protected override void Start()
    {
        // Buttons and keys are emptied together, so a refill neither doubles the buttons nor keeps
        // ownership from an earlier fill.
        ClearGrids();
        unlockedKeys.Clear();
        if (PlayerPrefs.GetInt(PlayerPrefsKeys.DebugStyleIdentifiers, 0) == 1 && safeArea is not null)
        {
            debugStyleIdentifiers = DebugStyleIdentifiers.Create(safeArea);
        }
        var vehicle = testCar ?? (GameManager.Initialized ? GameManager.vehicle?.identifier : null);
        // Without an initialized game, the garage target or a vehicle name, the driver is shown
        // alone.
        if (GameManager.Initialized && GameManager.menuTarget == GameManager.MenuTarget.Garage && vehicle is not null)
        {
            SetupLiveries(vehicle);
        }
        else
        {
            SetupDriverWardrobe(onlyWardrobe: true);
        }
        // The loading cover goes away last, when the model and buttons are already in place.
        SceneLoader.Current?.Hide();
    }

    protected override void LateUpdate()
    {
        // The model stands in the middle of what the style panel leaves of the screen, at every window shape.
        if (modelCamera is null || canvas is null || Screen.Width <= 0 || Screen.Height <= 0 || styleModel is null || styleModel == null)
        {
            return;
        }
        Bounds? all = null;
        foreach (var r in styleModel.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            // The shadow is left out because it would enlarge the box and push the camera further
            // back than the model itself needs.
            if (r.GameObject.Name == "shadow")
            {
                continue;
            }
            var b = r.Bounds;
            if (all is { } a)
            {
                a.Encapsulate(b);
                all = a;
            }
            else
            {
                all = b;
            }
        }
        // With nothing to measure, the camera stays where it was.
        if (all is not { } box)
        {
            return;
        }
        var aspect = (float)Screen.Width / Screen.Height;
        // The share of the window width left of the panel. At 1920 pixels and scale 1 it is 1 -
        // 1000/1920 = 0.479; at 1200 pixels the 0.167 is raised to 0.3, so the distance below
        // cannot grow without limit or divide by zero.
        var free = Math.Clamp(1 - PanelWidth * canvas.ScaleFactor / Screen.Width, 0.3f, 1);
        var tan = MathF.Tan(modelCamera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        // Visible height at distance d is 2·d·tan; the model takes at most 46 % of it and 66 % of the free width, a little below the middle.
        var d = MathF.Max(box.Size.Y / (0.46f * 2 * tan), box.Size.X / (0.66f * free * 2 * tan * aspect));
        // With a 30 degree view (tan 0.268), aspect 1.778 and free 0.479, a box 3 wide and 2 high
        // needs a distance of 8.1 for its height and about 10.0 for its width. The larger one
        // wins, and the visible width there is about 9.5.
        var visibleWidth = 2 * d * tan * aspect;
        // Moving the camera right moves the model left on screen, into the middle of the free
        // part. With free 0.479 the shift is 0.26 of the visible width, which puts the model at
        // 0.24 of the window, half of 0.479.
        var x = box.Center.X + visibleWidth * (1 - free) / 2;
        // Raising the camera by 0.08 d lowers the model by about 15 % of the visible height, which
        // is 0.536 d at 30 degrees.
        modelCamera.Transform.Position = new Vector3(x, box.Center.Y + 0.08f * d, box.Center.Z - d);
    }

    /// <summary>
    /// Returns true when the key was used here, including a tab key that found nothing to switch
    /// to.
    /// </summary>
    public bool OnKeyDown()
    {
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.JoystickButton1))
        {
            Exit();
            return true;
        }
        if (Input.GetKeyDown(KeyCode.Tab) || Input.GetKeyDown(KeyCode.JoystickButton5))
        {
            // Only tabs whose button is showing take part, so the hidden paint tab is skipped when
            // the driver stands alone.
            var open = tabs.Where(t => t.label is not null && t.label.GameObject.ActiveSelf).ToList();
            if (open.Count > 0 && selectedTab is not null)
            {
                // Wraps around: with headgear and outfits open, outfits is index 1 and (1 + 1) % 2
                // = 0 leads back to headgear.
                SetActiveTab(open[(open.IndexOf(selectedTab) + 1) % open.Count], click: true);
            }
            return true;
        }
        return false;
    }

    public void Exit()
    {
        MenuSounds.Click();
        // If the return scene is not registered, the click sounds but the shop stays open.
        if (SceneManager.Exists(ReturnScene))
        {
            SceneLoader.Instance.LoadScene(ReturnScene);
        }
    }

    /// <summary>The liveries of a vehicle on its model, then the driver's wardrobe; opens the paint tab.</summary>
    public void SetupLiveries(string vehicle)
    {
        // The model comes first because opening the tab at the end of this method dresses it in
        // the worn livery.
        InstantiateVehicleModel(vehicle);
        var list = VehicleLivery.LoadList(vehicle);
        if (list is not null)
        {
            var equipped = GameManager.Initialized ? GameManager.GetLivery(vehicle) : "";
            var (styles, owned) = StyleSorting.SortStyles(list.AllStyles, list, name => GameManager.Initialized && GameManager.IsLiveryUnlocked(vehicle, name), equipped);
            // Must run before CreateButtons, which looks up each style's key here to mark its
            // button as owned.
            unlockedKeys.AddRange(owned);
            // When no livery has been chosen, the first default one is marked as worn. This only
            // affects the button; nothing is stored.
            if (string.IsNullOrEmpty(equipped) && list.defaultStyles.Count > 0)
            {
                equipped = list.defaultStyles[0].name;
            }
            CreateButtons(liveriesTab, styles, equipped);
        }
        SetupDriverWardrobe(onlyWardrobe: false);
        // Opened last, when all buttons exist. CreateButtons tries a style on only for the open
        // tab, so this call is what puts the worn livery on the model.
        SetActiveTab(liveriesTab, click: false);
    }

    /// <summary>The headgear and outfit tabs; with <paramref name="onlyWardrobe"/> the driver stands alone and the paint tab is hidden.</summary>
    public void SetupDriverWardrobe(bool onlyWardrobe)
    {
        if (onlyWardrobe)
        {
            // Has to precede the opening of the headgear tab below, which puts the worn headgear
            // on this model.
            InstantiateDriverModel();
            liveriesTab.label?.GameObject.SetActive(false);
            liveriesTab.panel?.SetActive(false);
        }
        // Before the game is initialized nothing is reported as unlocked and the worn name is
        // null; Fill then uses the list's own fallback.
        Fill(headgearTab, Headgear.LoadList(), name => GameManager.Initialized && GameManager.IsHeadgearUnlocked(name), GameManager.Initialized ? GameManager.headgear : null);
        Fill(outfitsTab, Outfit.LoadList(), name => GameManager.Initialized && GameManager.IsOutfitUnlocked(name), GameManager.Initialized ? GameManager.outfit : null);
        if (onlyWardrobe)
        {
            SetActiveTab(headgearTab, click: false);
        }
    }

    private void Fill(Tab tab, StyleList? list, Func<string, bool> owned, string? equipped)
    {
        if (list is null)
        {
            return;
        }
        var (styles, keys) = StyleSorting.SortStyles(list.AllStyles, list, owned, equipped);
        unlockedKeys.AddRange(keys);
        // Sorting received the stored name as it is; only the worn mark falls back to what the
        // list resolves for null.
        CreateButtons(tab, styles, equipped ?? list.Resolve(null));
    }

    public void InstantiateVehicleModel(string vehicle)
    {
        Clear(vehicleSpawn);
        // Only one spawn point is active at a time, so the vehicle and the lone driver are never
        // shown together.
        vehicleSpawn?.GameObject.SetActive(true);
        driverSpawn?.GameObject.SetActive(false);
        var model = VehicleModel.Load(vehicle, vehicleSpawn);
        if (model is not null)
        {
            // Shifting by the negative offset brings the model's offset point onto the spawn
            // point.
            model.Transform.LocalPosition = -model.Offset;
            styleModel = model;
        }
    }

    public void InstantiateDriverModel()
    {
        Clear(driverSpawn);
        driverSpawn?.GameObject.SetActive(true);
        vehicleSpawn?.GameObject.SetActive(false);
        var figure = DriverFigure.Template.Instantiate(driverSpawn);
        // The figure gets a plain StyleModel, so trying on works the same way as on a vehicle.
        styleModel = figure.AddComponent<StyleModel>();
    }

    /// <summary>Tries a style on: it goes on the model; the equip button shows for an owned style that is not worn yet.</summary>
    public void OnStyleButtonClicked(StyleButton button)
    {
        selectedStyle = button.style;
        // Styles are tried on whether owned or not; ownership only matters for the equip button
        // and the hint.
        styleModel?.SetStyle(selectedStyle);
        if (selectedStyle is not null)
        {
            debugStyleIdentifiers?.Show(selectedStyle);
        }
        if (selectedTab is not null)
        {
            // The old button is released before the new one is marked. When the same button is
            // tapped twice, it is released and then marked again, so it ends up selected.
            selectedTab.selectedStyleButton?.Selected(false);
            selectedTab.selectedStyleButton = button;
        }
        button.Selected(true);
        var owned = selectedStyle is not null && unlockedKeys.Contains(selectedStyle.Key);
        // Hidden for a style that is not owned, since EquipStyle would refuse it, and for the one
        // already worn.
        equipButton?.GameObject.SetActive(owned && selectedTab?.equippedStyleButton != button);
        if (styleName is not null)
        {
            styleName.Content = selectedStyle is null ? "" : Localization.GetText(selectedStyle.TitleKey);
        }
        if (styleHint is not null)
        {
            var worn = selectedTab?.equippedStyleButton == button;
            // Three cases: owned and worn says so, owned but not worn leaves the hint empty, and
            // not owned points to how to get it.
            styleHint.Content = owned ? (worn ? Localization.GetText("bodyShop.equipped") : "") : Localization.GetText("bodyShop.howToGet");
            styleHint.Color = owned ? UiTheme.Success : UiTheme.Coin;
        }
    }

    public void OnEquipButtonClicked()
    {
        MenuSounds.Click();
        if (selectedStyle is not null)
        {
            EquipStyle(selectedStyle);
        }
    }

    /// <summary>Stores an owned style as the one worn; a style the player does not own only stays on the model.</summary>
    public void EquipStyle(Style style)
    {
        // Checked here as well as on the button, because this method is public and can be called
        // with any style.
        if (!unlockedKeys.Contains(style.Key) || selectedTab is null)
        {
            return;
        }
        equipButton?.GameObject.SetActive(false);
        selectedTab.equippedStyleButton?.CheckStyle(false);
        // Takes the tab's selected button as the worn one, so the style passed in should be the
        // one last tapped in the open tab. The check mark is removed from the old button first and
        // then set on the new one.
        selectedTab.equippedStyleButton = selectedTab.selectedStyleButton;
        selectedTab.equippedStyleButton?.CheckStyle(true);
        switch (style)
        {
            case VehicleLivery livery:
                // The livery is stored for the vehicle on the stage; its own identifier is used
                // only when the model is not a vehicle.
                GameManager.SetLivery((styleModel as VehicleModel)?.identifier ?? livery.identifier, livery.name);
                break;
            case Outfit outfit:
                GameManager.outfit = outfit.name;
                break;
            case Headgear headgear:
                GameManager.headgear = headgear.name;
                break;
        }
        PlayerPrefs.Save();
        GameManager.Save();
        // Listeners are told last, after the choice has been set and the save calls made.
        GameManager.StateChanged();
        if (styleHint is not null)
        {
            styleHint.Content = Localization.GetText("bodyShop.equipped");
            styleHint.Color = UiTheme.Success;
        }
    }

    /// <summary>
    /// The form the tab buttons use: it finds the tab by its panel, always with a click sound, and
    /// ignores a panel that belongs to no tab.
    /// </summary>
    public void SetActiveTab(GameObject panel)
    {
        if (tabs.FirstOrDefault(t => t.panel == panel) is { } tab)
        {
            SetActiveTab(tab, click: true);
        }
    }

    public void SetActiveTab(Tab tab, bool click)
    {
        if (click)
        {
            MenuSounds.Click();
        }
        // Set before the worn button is tapped below, because OnStyleButtonClicked records the
        // selection and compares the worn button in selectedTab.
        selectedTab = tab;
        foreach (var t in tabs)
        {
            t.panel?.SetActive(t == tab);
            if (t.label is not null)
            {
                t.label.Interactable = t != tab;
                if (t.label.TargetGraphic is Image image)
                {
                    image.Color = t == tab ? UiTheme.Primary : UiTheme.PanelAlt;
                }
                if (t.label.GameObject.GetComponentInChildren<Text>() is { } text)
                {
                    text.Color = t == tab ? UiTheme.OnColor : UiTheme.Ink;
                }
            }
        }
        if (tab.equippedStyleButton is { } equipped)
        {
            // Opening a tab puts its worn style back on and drops one tried there earlier. What
            // was tried in the tab being left is not undone here.
            OnStyleButtonClicked(equipped);
            EventSystem.Current.SetSelectedGameObject(equipped.GameObject);
        }
        else if (tab.buttons.FirstOrDefault() is { } first)
        {
            // With no worn style only the keyboard focus moves to the first button; nothing is
            // tried on.
            EventSystem.Current.SetSelectedGameObject(first.GameObject);
        }
    }

    public void CreateButtons(Tab tab, IReadOnlyList<Style> styles, string? equipped)
    {
        if (tab.grid is null)
        {
            return;
        }
        foreach (var style in styles)
        {
            var button = StyleButton.Create(tab.grid.Transform);
            button.unavailableStyleColor = unavailableStyleColor;
            button.style = style;
            button.onSelected += OnStyleButtonClicked;
            button.SetOwned(unlockedKeys.Contains(style.Key));
            // Only the first match is marked, so two styles with the same name cannot both appear
            // worn. This also needs ClearGrids to have reset the field before a refill.
            if (style.name == equipped && tab.equippedStyleButton is null)
            {
                tab.equippedStyleButton = button;
            }
            tab.buttons.Add(button);
        }
        if (tab.equippedStyleButton is { } e)
        {
            e.CheckStyle(true);
            // During the first setup no tab is open yet, so this is skipped and SetActiveTab tries
            // the style on later.
            if (tab == selectedTab)
            {
                OnStyleButtonClicked(e);
            }
        }
    }

    public void ClearGrids()
    {
        foreach (var tab in tabs)
        {
            foreach (var b in tab.buttons)
            {
                EngineObject.Destroy(b.GameObject);
            }
            tab.buttons.Clear();
            // Both references are dropped with the buttons; otherwise the tab would point at
            // destroyed ones and CreateButtons would not mark a new one as worn.
            tab.selectedStyleButton = null;
            tab.equippedStyleButton = null;
        }
    }

    private static void Clear(Transform? spawn)
    {
        if (spawn is null)
        {
            return;
        }
        // Loops over a copy of the children, so that destroying them cannot disturb the
        // enumeration.
        foreach (var child in spawn.Children.ToArray())
        {
            EngineObject.Destroy(child.GameObject);
        }
    }

    private void BuildStage(GameObject root)
    {
        var camObject = new GameObject("Body Shop Camera") { Tag = Camera.MainCameraTag };
        camObject.Transform.SetParent(root.Transform, false);
        // Only a starting point: LateUpdate moves the camera as soon as there is a model to
        // measure.
        camObject.Transform.Position = new Vector3(0.1f, 0.55f, -9.5f);
        modelCamera = camObject.AddComponent<Camera>();
        modelCamera.FieldOfView = 30;
        modelCamera.ClearFlags = CameraClearFlags.Skybox;
        modelCamera.SkyTopColor = Color.FromHex("#1B3A5C");
        modelCamera.BackgroundColor = Color.FromHex("#5F8FBF");
        // Clears the one bit of the preview layer, so objects placed there for preview pictures
        // are not drawn in the shop.
        modelCamera.CullingMask = ~(1 << UI.Previews.PhotoStudio.PreviewLayer);
        // A showroom floor with a soft spotlight behind the model.
        var floorMesh = new MeshBuilder();
        // The floor's upper edge at -0.62 is the height of both spawn points; change them together
        // or the model will float or sink.
        floorMesh.Rect(new Vector2(-12, -6), new Vector2(12, -0.62f), 0, Color.FromHex("#2A3B4F"), Color.FromHex("#101B28"));
        // A lighter strip across the floor's edge, set 0.01 nearer the camera so it is drawn in
        // front of the floor.
        floorMesh.Rect(new Vector2(-12, -0.7f), new Vector2(12, -0.6f), -0.01f, Color.FromHex("#8FB3D9"));
        RunArt.Child(root, "floor", floorMesh.ToMesh("floor"), new Vector3(0, 0, 1.5f));
        var glow = new MeshBuilder();
        // The alpha runs from 0.35 to 0, so the glow fades out without a visible rim, which is why
        // it uses the blended material.
        glow.Circle(Vector2.Zero, 3.2f, 0, new Color(1, 0.95f, 0.8f, 0.35f), new Color(1, 1, 1, 0), 40);
        RunArt.Child(root, "spotlight", glow.ToMesh("spotlight"), new Vector3(0, 0.6f, 3f), RunArt.VertexColorBlended);
        vehicleSpawn = new GameObject("vehicle spawn").Transform;
        vehicleSpawn.SetParent(root.Transform, false);
        vehicleSpawn.LocalPosition = new Vector3(0, -0.62f, 0);
        driverSpawn = new GameObject("driver spawn").Transform;
        driverSpawn.SetParent(root.Transform, false);
        driverSpawn.LocalPosition = new Vector3(0, -0.62f, 0);
        driverSpawn.LocalScale = new Vector3(1.4f, 1.4f, 1);
    }

    private void BuildUi()
    {
        canvas = UiFactory.CreateCanvas("Body Shop UI");
        canvas.Transform.SetParent(Transform, false);
        var safe = UiFactory.CreateRect("safe area", canvas.Transform);
        safe.Stretch();
        safe.GameObject.AddComponent<SafeAreaFitter>();
        safeArea = safe.Transform;

        var back = UiFactory.Button(safe.Transform, Localization.GetUppercasedText("bodyShop.back"), Exit, ButtonStyle.Plain, "back");
        back.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(40, 36), new Vector2(240, 88), Vector2.Zero);
        var title = UiFactory.Label(safe.Transform, Localization.GetUppercasedText("bodyShop.title"), UiTheme.TitleSize, UiTheme.OnColor, TextAnchor.MiddleLeft, FontStyle.Bold, "title");
        title.RectTransform.Place(new Vector2(0, 0), new Vector2(310, 36), new Vector2(600, 88), Vector2.Zero);
        title.ShadowColor = UiTheme.TextShadow;
        title.ShadowOffset = new Vector2(0, 3);

        styleName = UiFactory.Label(safe.Transform, "", UiTheme.HeadingSize + 6, UiTheme.OnColor, TextAnchor.MiddleLeft, FontStyle.Bold, "style name");
        styleName.RectTransform.Place(new Vector2(0, 0), new Vector2(48, 150), new Vector2(760, 60), new Vector2(0, 0));
        styleName.ShadowColor = UiTheme.TextShadow;
        styleName.ShadowOffset = new Vector2(0, 3);
        styleHint = UiFactory.Label(safe.Transform, "", UiTheme.BodySize, UiTheme.Coin, TextAnchor.MiddleLeft, FontStyle.Bold, "style hint");
        styleHint.RectTransform.Place(new Vector2(0, 0), new Vector2(48, 212), new Vector2(760, 44), new Vector2(0, 0));
        equipButton = UiFactory.Button(safe.Transform, Localization.GetUppercasedText("bodyShop.equip"), OnEquipButtonClicked, ButtonStyle.Primary, "equip");
        equipButton.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(48, -48), new Vector2(340, 96), new Vector2(0, 1));
        // Stays hidden until OnStyleButtonClicked finds an owned style that is not worn.
        equipButton.GameObject.SetActive(false);

        var side = UiFactory.Panel(safe.Transform, "styles panel", UiTheme.Panel.WithAlpha(0.96f));
        side.RectTransform.AnchorMin = new Vector2(1, 0);
        side.RectTransform.AnchorMax = new Vector2(1, 1);
        side.RectTransform.Pivot = new Vector2(1, 0.5f);
        // The panel is 960 wide and sits 24 from the edge, 984 in all, so it fits in the 1000
        // units LateUpdate keeps free for it. The height is 60 less than the safe area.
        side.RectTransform.SizeDelta = new Vector2(PanelWidth - 40, -60);
        side.RectTransform.AnchoredPosition = new Vector2(-24, 0);
        var tabBar = UiFactory.CreateRect("tabs", side.Transform);
        tabBar.Place(new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(PanelWidth - 100, 84), new Vector2(0.5f, 0));
        var bar = tabBar.GameObject.AddComponent<HorizontalLayoutGroup>();
        bar.Spacing = 16;
        bar.ChildControlWidth = true;
        bar.ChildControlHeight = true;
        bar.ChildForceExpandWidth = true;
        bar.ChildForceExpandHeight = true;
        tabs = [liveriesTab, headgearTab, outfitsTab];
        foreach (var (tab, key) in new[] { (liveriesTab, "bodyShop.liveries"), (headgearTab, "bodyShop.headgear"), (outfitsTab, "bodyShop.outfits") })
        {
            var scroll = UiFactory.ScrollView(side.Transform, horizontal: false, vertical: true, out var content, tab.kind + " styles");
            // The 136 inset leaves room for the tab bar: its 28 offset, its 84 height and a gap of
            // 24.
            scroll.GetComponent<RectTransform>()!.Stretch(28, 136, 28, 28);
            content.AnchorMin = new Vector2(0, 0);
            content.AnchorMax = new Vector2(1, 0);
            content.Pivot = new Vector2(0.5f, 0);
            var grid = content.GameObject.AddComponent<GridLayoutGroup>();
            grid.CellSize = new Vector2(StyleButton.Width, StyleButton.Height);
            grid.Spacing = new Vector2(26, 26);
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = GridColumns;
            grid.Padding = new RectOffset(20, 20, 20, 20);
            grid.ChildAlignment = TextAnchor.UpperCenter;
            // The content grows with its rows of buttons, which gives the scroll view its length.
            content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            tab.grid = content;
            tab.panel = scroll.GameObject;
            var captured = tab;
            // The panel is read when the button is pressed, and the overload taking a panel finds
            // the tab again and plays the click.
            tab.label = UiFactory.Button(tabBar.Transform, Localization.GetUppercasedText(key), () => SetActiveTab(captured.panel!), ButtonStyle.Plain, key);
            // The open tab is not tappable but keeps its colour.
            tab.label.Colors = tab.label.Colors with { Disabled = Color.White };
        }
    }
}
