/*
 * Builds the world pages and keeps the selected index, the dots and the scroll position in step.
 * Create makes the objects; Start then finds the scroll components, lays out the pages, jumps to
 * the index chosen so far and fills the dots. From then on input mostly just starts a glide in
 * PagedScrollRect, whose scroll events reach OnScroll, and OnScroll sets selectedIndex from the
 * nearest page. LateUpdate lays the pages out again when the view's width changes and turns to the
 * page of a newly focused tile.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using FontStyle = Quarnel.Engine.Text.FontStyle;

/// <summary>
/// The worlds as horizontal pages, one per world of the catalogue, each with its level tiles. Drag, the wheel,
/// the side arrows, the page dots, the arrow keys (while it has focus) and the gamepad turn the pages; moving
/// the focus to a tile of another page brings that page in.
/// </summary>
public sealed class WorldsScrollView : Selectable, IKeyDownHandler, IPointerClickHandler
{
    private const int Columns = 5;
    private const float CellGap = 44f;

    public RectTransform? worldsGroup;
    public Transform? cameraTransform;
    public PageControl? pageControl;
    public UiEvent onPointerClick { get; } = new();

    /// <summary>Raised when the selected world changes, with its index.</summary>
    public Action<int>? onSelectedIndexChanged;

    /// <summary>Raised on every scroll with the fractional page shown (0 = first world).</summary>
    public Action<float>? onScrollPage;

    private ScrollRect? scroll;
    private PagedScrollRect? scrollRect;
    /// <summary>
    /// Create adds one entry per world to worldHeaders, pages and buttons, in catalogue order, so
    /// one index addresses the same world in all three and in the dots.
    /// </summary>
    private readonly List<WorldHeader> worldHeaders = new();
    private readonly List<RectTransform> pages = new();
    private readonly List<List<LevelButton>> buttons = new();
    private float[] scrolls = [];
    private int _selectedIndex = -1;
    /// <summary>
    /// Width the pages were last laid out for; -1 stands for no layout yet.
    /// </summary>
    private float laidOutWidth = -1;
    private bool started;
    private bool subscribed;

    public int selectedIndex
    {
        get => _selectedIndex;
        set
        {
            // OnScroll assigns the index on every scroll event, so this check keeps listeners from
            // being called again while the page stays the same.
            if (value == _selectedIndex)
            {
                return;
            }
            // Changes the index, the dot and the listeners but does not move the content;
            // SelectWorld, SelectLast and ScrollTo do that. The value is not range-checked here.
            _selectedIndex = value;
            if (pageControl is not null)
            {
                pageControl.currentPage = value;
            }
            onSelectedIndexChanged?.Invoke(value);
        }
    }

    public World? selectedWorld
    {
        get => _selectedIndex >= 0 && _selectedIndex < worldHeaders.Count ? worldHeaders[_selectedIndex].world : null;
        set
        {
            // Matches the same object or an equal identifier, so another instance of the same
            // world is found too. Without a match the selection stays as it is.
            var i = worldHeaders.FindIndex(h => h.world == value || (value is not null && h.world?.identifier == value.identifier));
            if (i >= 0)
            {
                selectedIndex = i;
            }
        }
    }

    public IReadOnlyList<WorldHeader> Headers => worldHeaders;

    /// <summary>The level tiles of each page.</summary>
    public IReadOnlyList<IReadOnlyList<LevelButton>> Buttons => buttons;

    /// <summary>Normalized scroll position of each page.</summary>
    public IReadOnlyList<float> Scrolls => scrolls;

    public int PageShown => scrollRect?.page ?? 0;

    /// <summary>Selects the world with that identifier; an empty one, or one no page shows, selects the first.</summary>
    public void SelectWorld(string? identifier)
    {
        var i = string.IsNullOrEmpty(identifier) ? -1 : worldHeaders.FindIndex(h => h.world?.identifier == identifier);
        // FindIndex gives -1 when nothing matches, which becomes page 0.
        selectedIndex = Math.Max(0, i);
        // Before Start the pages have no offsets yet, so only the index is kept and Start jumps to
        // it. Afterwards the content jumps at once, without a glide.
        if (started)
        {
            scrollRect!.page = _selectedIndex;
        }
    }

    public void SelectLast()
    {
        selectedIndex = Math.Max(0, worldHeaders.Count - 1);
        if (started)
        {
            scrollRect!.page = _selectedIndex;
        }
    }

    /// <summary>Turns to page <paramref name="index"/> with the glide.</summary>
    public void ScrollTo(int index) => scrollRect?.ScrollTo(index);

    /// <summary>Puts a badge on the dot of each world that has a level with a flagged best score.</summary>
    public void CheckScores()
    {
        // Has no visible effect before Start has made the dots, because SetBadgeActive ignores an
        // index without one.
        if (pageControl is null || !GameManager.Initialized)
        {
            return;
        }
        var scores = GameManager.bestScores;
        for (var i = 0; i < worldHeaders.Count; i++)
        {
            var id = worldHeaders[i].world?.identifier;
            // A score belongs to a world when its key begins with the world's identifier, compared
            // character by character. The result is set either way, so a badge goes out once no
            // flagged score is left.
            var flagged = id is not null && scores.Any(p => p.Value.Flag && p.Key.StartsWith(id, StringComparison.Ordinal));
            pageControl.SetBadgeActive(i, flagged);
        }
    }

    protected override void Start()
    {
        base.Start();
        scroll = GetComponent<ScrollRect>();
        scrollRect = GetComponent<PagedScrollRect>();
        if (scroll is not null)
        {
            scroll.OnValueChanged.AddListener(OnScroll);
        }
        if (scrollRect is not null)
        {
            // Counts from the page nearest at that moment and stays within the first and last
            // page.
            scrollRect.onWheel = d => ScrollTo(Math.Clamp(PageShown + d, 0, pages.Count - 1));
        }
        // Must come before the page is set: until now PagedScrollRect knows a single offset and
        // would ignore a page such as 2.
        Layout();
        if (_selectedIndex < 0)
        {
            selectedIndex = 0;
        }
        // Jumps to the page chosen before Start. This raises the scroll event, so OnScroll already
        // runs here and reports the position to the listeners.
        scrollRect!.page = Math.Clamp(_selectedIndex, 0, Math.Max(0, pages.Count - 1));
        if (pageControl is not null)
        {
            // The dots are made only now, when the number of pages is final; the next line marks
            // the current one.
            pageControl.numberOfPages = pages.Count;
            pageControl.currentPage = _selectedIndex;
            pageControl.onPageClicked = ScrollTo;
        }
        started = true;
        // The event belongs to GameManager and would keep a destroyed view referenced and called,
        // so OnDestroy has to remove the handler.
        GameManager.OnStateChanged += CheckScores;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        // A view destroyed before its Start ran has not subscribed.
        if (subscribed)
        {
            GameManager.OnStateChanged -= CheckScores;
        }
        base.OnDestroy();
    }

    protected override void LateUpdate()
    {
        var width = scroll?.ViewRect.Size.X ?? 0;
        // Differences of up to half a unit are ignored, so rounding does not cause a new layout in
        // each frame.
        if (MathF.Abs(width - laidOutWidth) > 0.5f)
        {
            // Layout keeps the content's old x offset, which no longer fits the new width: on page
            // 2 a change from 1000 to 1200 leaves -2000 where -2400 is needed. Setting the page
            // again corrects that and also ends a running glide.
            var page = started ? _selectedIndex : -1;
            Layout();
            if (page >= 0 && scrollRect is not null)
            {
                scrollRect.page = page;
            }
        }
        FollowFocus();
    }

    /// <summary>A tile of another page took the focus (keys, gamepad): bring its page in.</summary>
    private void FollowFocus()
    {
        if (EventSystem.Current.SelectedGameObject?.GetComponent<LevelButton>() is not { } focused)
        {
            return;
        }
        for (var p = 0; p < buttons.Count; p++)
        {
            if (buttons[p].Contains(focused))
            {
                // Reacts only when the focus reaches a different page than before. Otherwise a
                // focused tile on page 0 would pull the view back in every frame after the player
                // had dragged to page 2.
                if (p != focusPage)
                {
                    focusPage = p;
                    // If the page is already selected, remembering it is enough.
                    if (p != _selectedIndex)
                    {
                        ScrollTo(p);
                    }
                }
                return;
            }
        }
    }

    private int focusPage = -1;

    /// <summary>One page per world, each as wide as the view; the single page of a one-world game sits at 0.</summary>
    private void Layout()
    {
        // Does nothing until Start has found the scroll components.
        if (scroll?.Content is not { } content || scrollRect is null)
        {
            return;
        }
        var size = scroll.ViewRect.Size;
        laidOutWidth = size.X;
        var n = pages.Count;
        // With a width of 1000 and 3 pages the content is 3000 wide, the offsets are 0, -1000 and
        // -2000, and the normalized positions are 0, 0.5 and 1. Without worlds it keeps the width
        // of one page and a single offset of 0.
        content.Place(Vector2.Zero, new Vector2(content.AnchoredPosition.X, 0), new Vector2(size.X * Math.Max(1, n), size.Y), Vector2.Zero);
        scrollRect.positions = new float[Math.Max(1, n)];
        scrolls = new float[n];
        for (var i = 0; i < n; i++)
        {
            pages[i].Place(Vector2.Zero, new Vector2(size.X * i, 0), size, Vector2.Zero);
            // Negative because the content has to move left to bring a later page into view.
            scrollRect.positions[i] = -size.X * i;
            scrolls[i] = NormalizedPage(i, n);
        }
    }

    /// <summary>Page <paramref name="i"/>'s normalized position among <paramref name="n"/> pages.</summary>
    public static float NormalizedPage(int i, int n) => n <= 1 ? 0 : Math.Clamp(i / (float)(n - 1), 0, 1);

    private void OnScroll(Vector2 normalized)
    {
        if (pages.Count == 0 || scrollRect is null)
        {
            return;
        }
        // At least 1, so that a view without a width does not cause a division by zero.
        var width = MathF.Max(1, laidOutWidth);
        // An offset of -1500 at width 1000 reports 1.5, halfway between the second and third
        // world.
        onScrollPage?.Invoke(-scrollRect.scrollPosition / width);
        // The index follows the content whatever moved it. It changes about halfway between two
        // pages, so a long glide also selects the pages it passes.
        selectedIndex = scrollRect.page;
    }

    public bool OnKeyDown()
    {
        // Acts only while the scroller itself has the focus; with a tile focused it returns false
        // and leaves the arrow keys alone.
        if (EventSystem.Current.SelectedGameObject != GameObject)
        {
            return false;
        }
        if (Input.GetKeyDown(KeyCode.RightArrow))
        {
            // On the last page the target is that same page; the key still counts as handled.
            ScrollTo(Math.Min(_selectedIndex + 1, pages.Count - 1));
            return true;
        }
        if (Input.GetKeyDown(KeyCode.LeftArrow))
        {
            ScrollTo(Math.Max(_selectedIndex - 1, 0));
            return true;
        }
        return false;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // Letting go after a drag is not treated as a click.
        if (!eventData.Dragging)
        {
            onPointerClick.Invoke();
        }
    }

    public override void OnSelect()
    {
        base.OnSelect();
        if (pageControl is not null)
        {
            // Shows the scroller's focus on the current dot, as the view has no transition of its
            // own.
            pageControl.highlighted = true;
        }
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        if (pageControl is not null)
        {
            pageControl.highlighted = false;
        }
    }

    /// <summary>Builds the scroller with one page per world under <paramref name="parent"/>; tiles call <paramref name="onSelect"/>.</summary>
    public static WorldsScrollView Create(RectTransform parent, IReadOnlyList<World> worlds, Action<Level> onSelect, Func<Level, bool> playable)
    {
        var rt = UiFactory.CreateRect("Worlds", parent.Transform);
        // Leaves 90 units free at the bottom for the page dots.
        rt.Stretch(0, 0, 0, 90);
        // The clear image gives the pointer something to hit between the tiles; the cards over it
        // have RaycastTarget off for the same reason.
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var viewport = UiFactory.CreateRect("Viewport", rt.Transform);
        viewport.Stretch();
        viewport.GameObject.AddComponent<RectMask>();
        var content = UiFactory.CreateRect("Content", viewport.Transform);
        // Has no size yet; Layout sets it from the view's width and the number of pages.
        content.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var scroll = rt.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        // Keeps the wheel from sliding the content freely, so that it only turns whole pages
        // through PagedScrollRect.
        scroll.ScrollSensitivity = 0;
        scroll.Inertia = true;
        var pager = rt.GameObject.AddComponent<PagedScrollRect>();
        pager.scrollRect = scroll;
        var view = rt.GameObject.AddComponent<WorldsScrollView>();
        view.Transition = SelectableTransition.None;
        view.worldsGroup = content;

        for (var w = 0; w < worlds.Count; w++)
        {
            var world = worlds[w];
            var page = UiFactory.CreateRect("World " + world.identifier, content.Transform);
            view.pages.Add(page);
            var headerRect = UiFactory.CreateRect("Header", page.Transform);
            headerRect.Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(1400, 130), new Vector2(0.5f, 0));
            var shadow = UiFactory.Label(headerRect.Transform, "", 104, new Color(0.05f, 0.1f, 0.2f, 0.35f), TextAnchor.MiddleCenter, FontStyle.Bold, "Caption Shadow");
            // The two opposite insets shift the shadow by 7 units without changing its size.
            shadow.RectTransform.Stretch(0, 7, 0, -7);
            shadow.Wrap = false;
            var caption = UiFactory.Label(headerRect.Transform, "", 104, UiTheme.OnColor, TextAnchor.MiddleCenter, FontStyle.Bold, "Caption");
            caption.RectTransform.Stretch();
            caption.Wrap = false;
            var header = headerRect.GameObject.AddComponent<WorldHeader>();
            header.captionText = caption;
            header.captionShadow = shadow;
            header.world = world;

            var levels = world.levels;
            // Rounds up to full rows: 12 levels give 16 / 5 = 3 rows and 5 levels give 9 / 5 = 1.
            // A world without levels still gets the height of one row.
            var rows = Math.Max(1, (levels.Count + Columns - 1) / Columns);
            var gridWidth = Columns * LevelButton.Size + (Columns - 1) * CellGap;
            // Rows are 44 + 30 = 74 units apart, so 3 rows add 148 to the height of their tiles.
            // The spacing set on the grid below must use the same gaps, or the tiles no longer fit
            // the card.
            var gridHeight = rows * LevelButton.Size + (rows - 1) * (CellGap + 30);
            var card = UiFactory.Panel(page.Transform, "Levels", new Color(0.06f, 0.12f, 0.2f, 0.42f), UiTheme.PanelRadius, shadow: false);
            card.RaycastTarget = false;
            card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(gridWidth + 140, gridHeight + 130));
            var grid = UiFactory.CreateRect("Grid", card.Transform);
            grid.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(gridWidth, gridHeight));
            var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
            layout.CellSize = new Vector2(LevelButton.Size, LevelButton.Size);
            layout.Spacing = new Vector2(CellGap, CellGap + 30);
            layout.Constraint = GridConstraint.FixedColumnCount;
            layout.ConstraintCount = Columns;
            layout.ChildAlignment = TextAnchor.MiddleCenter;
            var tint = WorldTint(w);
            var pageButtons = new List<LevelButton>();
            foreach (var level in levels)
            {
                // A level that cannot be played still gets a tile, built with null, so the later
                // tiles keep their places. Whether it is playable is asked once, here.
                var button = LevelButton.Create(grid.Transform, playable(level) ? level : null, tint);
                button.onSelect = onSelect;
                pageButtons.Add(button);
            }
            view.buttons.Add(pageButtons);
            // The level card and the sign below share the same centre; WorldHeader shows one and
            // hides the other.
            header.levels = card.GameObject;

            var soon = UiFactory.Panel(page.Transform, "Coming Soon", new Color(0.06f, 0.12f, 0.2f, 0.5f), UiTheme.PanelRadius, shadow: false);
            soon.RaycastTarget = false;
            soon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(1000, 420));
            var padlock = UiFactory.CreateRect("Lock", soon.Transform);
            padlock.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(130, 130), new Vector2(0.5f, 0));
            var lockImage = padlock.GameObject.AddComponent<Image>();
            lockImage.Sprite = MenuArt.Lock();
            lockImage.Color = UiTheme.OnColor.WithAlpha(0.9f);
            lockImage.RaycastTarget = false;
            var soonText = UiFactory.Label(soon.Transform, Localization.GetUppercasedText("comingSoon"), 72, UiTheme.OnColor, TextAnchor.MiddleCenter, FontStyle.Bold, "Text");
            soonText.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 220), new Vector2(900, 90), new Vector2(0.5f, 0));
            soonText.ShadowColor = UiTheme.TextShadow;
            var soonHint = UiFactory.Label(soon.Transform, Localization.GetText("menu.comingSoonHint"), UiTheme.BodySize, UiTheme.OnColor.WithAlpha(0.8f), TextAnchor.MiddleCenter, FontStyle.Normal, "Hint");
            soonHint.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 310), new Vector2(900, 60), new Vector2(0.5f, 0));
            header.comingSoonSign = soon.GameObject;
            header.comingSoonTitle = soonText.GameObject;
            // Announced or not, a world with nothing to play yet looks like it is on its way.
            header.nothingToPlay = levels.Count == 0 || levels.All(l => !playable(l));
            view.worldHeaders.Add(header);
            // Has to follow the assignments above: Refresh does nothing without a world and uses
            // the card, the sign and nothingToPlay to decide what is shown.
            header.Refresh();
        }

        var dots = UiFactory.CreateRect("Page Control", parent.Transform);
        // The dots hang under the parent and not the content, so they stay put while the pages
        // move. They cover 36 to 86 units above the bottom edge, inside the 90 left free by the
        // scroller.
        dots.Place(new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(900, 50), new Vector2(0.5f, 1));
        var dotRow = dots.GameObject.AddComponent<HorizontalLayoutGroup>();
        dotRow.Spacing = 14;
        dotRow.ChildAlignment = TextAnchor.MiddleCenter;
        dotRow.ChildControlWidth = false;
        dotRow.ChildControlHeight = false;
        view.pageControl = dots.GameObject.AddComponent<PageControl>();

        SideArrow(parent, view, -1);
        SideArrow(parent, view, 1);
        return view;
    }

    private static void SideArrow(RectTransform parent, WorldsScrollView view, int direction)
    {
        var rt = UiFactory.CreateRect(direction < 0 ? "Previous World" : "Next World", parent.Transform);
        var anchor = new Vector2(direction < 0 ? 0 : 1, 0.5f);
        // Multiplying by the direction moves each arrow 50 units inwards: +50 from the left edge
        // and -50 from the right one.
        rt.Place(anchor, new Vector2(direction * -50, 0), new Vector2(104, 104), anchor);
        var disc = rt.GameObject.AddComponent<Image>();
        disc.Sprite = UiTextures.Circle(128);
        disc.Color = new Color(0.06f, 0.12f, 0.2f, 0.5f);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = disc;
        button.OnClick.AddListener(() =>
        {
            if (AudioManager.HasInstance)
            {
                AudioManager.PlayClick();
            }
            // Reads the index at click time, so one handler serves whichever page is current.
            view.ScrollTo(Math.Clamp(view.selectedIndex + direction, 0, view.pages.Count - 1));
        });
        var icon = UiFactory.CreateRect("Icon", rt.Transform);
        icon.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        var image = icon.GameObject.AddComponent<Image>();
        image.Sprite = MenuArt.ArrowRight();
        image.RaycastTarget = false;
        if (direction < 0)
        {
            // The only arrow sprite used points right, so the left button mirrors it.
            icon.Transform.LocalScale = new Vector3(-1, 1, 1);
        }
        view.sideArrows.Add((rt.GameObject, direction));
    }

    private readonly List<(GameObject Arrow, int Direction)> sideArrows = new();

    protected override void Update()
    {
        foreach (var (arrow, direction) in sideArrows)
        {
            var target = _selectedIndex + direction;
            // Hides an arrow that has no page to lead to. With 3 pages, index 0 gives targets -1
            // and 1, so only the next arrow shows; with one page both are hidden.
            arrow.SetActive(target >= 0 && target < pages.Count);
        }
    }

    /// <summary>Each world's tiles take their own colour.</summary>
    private static Color WorldTint(int index)
    {
        Color[] tints = [Color.FromHex("#3DB86B"), Color.FromHex("#E0A030"), Color.FromHex("#2F80ED"), Color.FromHex("#D9653B"), Color.FromHex("#8E5CE0"), Color.FromHex("#E04F7A"), Color.FromHex("#2AA7A0")];
        // The colours repeat after the seventh world: index 7 takes the first one again.
        return tints[index % tints.Length];
    }
}
