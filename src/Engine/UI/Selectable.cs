using System.Numerics;

namespace Quarnel.Engine.UI;

/// <summary>
/// A widget the player can point at, press and reach with the arrow keys. Shows its state (normal,
/// highlighted, pressed, selected, disabled) by tinting <see cref="TargetGraphic"/> or through an animator.
/// A widget that is not <see cref="Interactable"/> still blocks presses but reacts to none.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler, IMoveHandler
{
    private static readonly List<Selectable> Active = new();

    private bool _interactable = true;
    private bool _hovered;
    private bool _pressed;
    private bool _selected;
    private SelectionState? _shown;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }
            _interactable = value;
            if (!value && EventSystem.Current.SelectedGameObject == GameObject)
            {
                EventSystem.Current.SetSelectedGameObject(null);
            }
            RefreshState(instant: false);
        }
    }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by state changes (by default the first graphic on this object).</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>The animator used by the <see cref="SelectableTransition.Animation"/> transition (by default the one on this object).</summary>
    public Animator? Animator { get; set; }

    /// <summary>Explicit neighbours for arrow-key navigation; null ones are found by position.</summary>
    public Selectable? NavigateLeft { get; set; }

    public Selectable? NavigateRight { get; set; }

    public Selectable? NavigateUp { get; set; }

    public Selectable? NavigateDown { get; set; }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>True when interactable and no canvas group above forbids it.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(GameObject);

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pressed ? SelectionState.Pressed
        : _hovered ? SelectionState.Highlighted
        : _selected ? SelectionState.Selected
        : SelectionState.Normal;

    /// <summary>Active, interactable selectables in the order they were enabled.</summary>
    public static IReadOnlyList<Selectable> AllActive => Active;

    /// <summary>Makes this the selected widget.</summary>
    public void Select()
    {
        if (IsInteractable())
        {
            EventSystem.Current.SetSelectedGameObject(GameObject);
        }
    }

    /// <summary>The nearest interactable selectable in a screen direction, or null.</summary>
    public Selectable? FindSelectable(MoveDirection direction)
    {
        var explicitTarget = direction switch
        {
            MoveDirection.Left => NavigateLeft,
            MoveDirection.Right => NavigateRight,
            MoveDirection.Up => NavigateUp,
            _ => NavigateDown,
        };
        if (explicitTarget is not null && explicitTarget && explicitTarget.IsActiveAndEnabled && explicitTarget.IsInteractable())
        {
            return explicitTarget;
        }
        var dir = direction switch
        {
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            MoveDirection.Up => -Vector2.UnitY,
            _ => Vector2.UnitY,
        };
        var from = RectTransform.ScreenRect.Center;
        Selectable? best = null;
        var bestScore = float.NegativeInfinity;
        var events = EventSystem.Current;
        foreach (var s in Active)
        {
            if (s == this || !s.IsInteractable() || s.RectTransform.Canvas is not { Visible: true } || !events.IsUnobstructed(s))
            {
                continue;
            }
            var to = s.RectTransform.ScreenRect.Center - from;
            var along = Vector2.Dot(dir, to);
            if (along <= 0.5f)
            {
                continue;
            }
            // Prefer what is straight ahead and near: the cosine of the angle over the distance.
            var score = along / to.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    /// <summary>The first interactable selectable on the front canvas, top-left first.</summary>
    public static Selectable? FrontFirst()
    {
        var canvases = Canvas.SortedBackToFront();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            var candidates = Active.Where(s => s.IsInteractable() && s.RectTransform.Canvas == canvas && EventSystem.Current.IsUnobstructed(s)).ToList();
            if (candidates.Count > 0)
            {
                return candidates.OrderBy(s => s.RectTransform.ScreenRect.Y).ThenBy(s => s.RectTransform.ScreenRect.X).First();
            }
        }
        return null;
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        RefreshState(instant: false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }
        _pressed = true;
        Select();
        RefreshState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        RefreshState(instant: false);
    }

    public virtual void OnSelect()
    {
        _selected = true;
        RefreshState(instant: false);
    }

    public virtual void OnDeselect()
    {
        _selected = false;
        RefreshState(instant: false);
    }

    public virtual void OnMove(MoveDirection direction) => FindSelectable(direction)?.Select();

    internal static void ResetStatics() => Active.Clear();

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        Animator ??= GetComponent<Animator>();
    }

    protected override void OnEnable()
    {
        Active.Add(this);
        _shown = null;
        RefreshState(instant: true);
    }

    protected override void Update()
    {
        // Canvas groups and interactable flags above can change without telling us.
        if (_shown != CurrentState)
        {
            RefreshState(instant: false);
        }
    }

    protected override void OnDisable()
    {
        Active.Remove(this);
        _hovered = false;
        _pressed = false;
        _selected = false;
        if (TargetGraphic is not null && TargetGraphic)
        {
            TargetGraphic.CrossFadeTint(Colors.Normal, 0f);
        }
    }

    /// <summary>Applies the current state's look.</summary>
    protected void RefreshState(bool instant)
    {
        var state = CurrentState;
        if (_shown == state)
        {
            return;
        }
        _shown = state;
        switch (Transition)
        {
            case SelectableTransition.ColorTint when TargetGraphic is not null && TargetGraphic:
                TargetGraphic.CrossFadeTint(Colors.For(state), instant ? 0f : Colors.FadeSeconds);
                break;
            case SelectableTransition.Animation when Animator is not null && Animator:
                var name = state.ToString();
                if (Animator.HasState(name))
                {
                    Animator.CrossFade(name);
                }
                else
                {
                    Animator.SetTrigger(name);
                }
                break;
        }
        OnStateChanged(state);
    }

    /// <summary>Lets subclasses react to a new state.</summary>
    protected virtual void OnStateChanged(SelectionState state)
    {
    }
}
