/*
 * Keeps a row of clickable dots in step with a page number set from outside. Setting numberOfPages
 * throws away the old dots, builds new ones through indicatorTemplate and then marks the
 * remembered page again through currentPage. The two can be set in either order, because
 * currentPage keeps its number even while no dot matches it. A click only raises onPageClicked;
 * the mark moves once the listener's work leads to currentPage being set. How a marked or
 * highlighted dot looks is left to PageIndicator.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>The row of page dots under the worlds: one per world, the current one larger, badges where something is new.</summary>
public sealed class PageControl : Behaviour
{
    private const float DotSize = 26f;

    /// <summary>Builds one indicator under the given parent.</summary>
    public Func<Transform, PageIndicator> indicatorTemplate = DefaultIndicator;

    /// <summary>Raised when a dot is clicked, with its page.</summary>
    public Action<int>? onPageClicked;

    private PageIndicator[] indicators = [];
    private bool _highlighted;
    private int _numberOfPages;
    private PageIndicator? _currentIndicator;
    private int _currentPage = -1;

    public int numberOfPages
    {
        get => _numberOfPages;
        set
        {
            foreach (var old in indicators)
            {
                if (old != null)
                {
                    old.GameObject.Transform.SetParent(null, false);
                    DestroyImmediate(old.GameObject);
                }
            }
            // A negative count is taken as 0 and leaves the row empty.
            _numberOfPages = Math.Max(0, value);
            indicators = new PageIndicator[_numberOfPages];
            for (var i = 0; i < _numberOfPages; i++)
            {
                var indicator = indicatorTemplate(Transform);
                indicator.GameObject.Name = "Page " + i;
                indicator.Transform.LocalScale = Vector3.One;
                indicator.selected = false;
                indicator.highlighted = false;
                // The listeners would all share the one loop variable and report the final count;
                // the copy gives each dot its own page.
                var page = i;
                if (indicator.toggle is not null)
                {
                    // The toggle's new value is ignored, so switching on and switching off both
                    // count as a click. The callback is looked up at click time and may be
                    // assigned after the dots are built. PageIndicator sets its toggle without
                    // notifying, so marking a page from code does not end up here.
                    indicator.toggle.OnValueChanged.AddListener(_ => onPageClicked?.Invoke(page));
                }
                indicators[i] = indicator;
            }
            _currentIndicator = null;
            // Sends the remembered page through the setter again to mark its new dot. With page 3
            // remembered and 2 dots, none is marked, but the 3 is kept and a later count of 5
            // marks dot 3.
            var current = _currentPage;
            _currentPage = -1;
            if (current >= 0)
            {
                currentPage = current;
            }
        }
    }

    public int currentPage
    {
        get => _currentPage;
        set
        {
            // Stored before the range check so that it can wait for its dot; a number outside the
            // row leaves the marks as they are.
            _currentPage = value;
            if (indicators.Length == 0 || value < 0 || value >= indicators.Length)
            {
                return;
            }
            if (_currentIndicator is not null)
            {
                _currentIndicator.selected = false;
                _currentIndicator.highlighted = false;
            }
            _currentIndicator = indicators[value];
            _currentIndicator.selected = true;
            _currentIndicator.highlighted = _highlighted;
        }
    }

    public PageIndicator? currentIndicator => _currentIndicator;

    public bool highlighted
    {
        get => _highlighted;
        set
        {
            // Remembered even without a current dot, since currentPage passes it on to the next
            // dot it marks.
            _highlighted = value;
            if (_currentIndicator is not null)
            {
                _currentIndicator.highlighted = value;
            }
        }
    }

    public IReadOnlyList<PageIndicator> Indicators => indicators;

    public void SetBadgeActive(int index, bool active)
    {
        if (index >= 0 && index < indicators.Length)
        {
            indicators[index].badge?.SetActive(active);
        }
    }

    private static PageIndicator DefaultIndicator(Transform parent)
    {
        var rt = UiFactory.CreateRect("Page", parent);
        // The clickable square is 26 + 18 = 44 units wide, larger than the dot; its clear image
        // takes the clicks, and the dot and badge let them through.
        rt.SizeDelta = new Vector2(DotSize + 18, DotSize + 18);
        var le = rt.GameObject.AddComponent<LayoutElement>();
        le.PreferredWidth = DotSize + 18;
        le.PreferredHeight = DotSize + 18;
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var dotRect = UiFactory.CreateRect("Dot", rt.Transform);
        dotRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(DotSize, DotSize));
        var dot = dotRect.GameObject.AddComponent<Image>();
        dot.Sprite = UiTextures.Circle(64);
        dot.RaycastTarget = false;
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.Transition = SelectableTransition.None;
        var badgeRect = UiFactory.CreateRect("Badge", rt.Transform);
        badgeRect.Place(new Vector2(1, 0), new Vector2(-2, 2), new Vector2(16, 16), new Vector2(1, 0));
        var badge = badgeRect.GameObject.AddComponent<Image>();
        badge.Sprite = UiTextures.Circle(32);
        badge.Color = UiTheme.Danger;
        badge.RaycastTarget = false;
        badgeRect.GameObject.SetActive(false);
        var indicator = rt.GameObject.AddComponent<PageIndicator>();
        indicator.toggle = toggle;
        indicator.dot = dot;
        indicator.badge = badgeRect.GameObject;
        return indicator;
    }
}
