using System.Numerics;

namespace Quarnel.Engine.UI;

/// <summary>
/// Turns the engine's input into UI events once per frame, after LateUpdate: pointer enter/exit, down, up,
/// click, drag begin/drag/end and scroll for the mouse and every finger; then keys: key listeners front to
/// back, then navigation between selectable widgets (arrows), submit (Return, the gamepad's first button) and
/// cancel (Escape) on the selected widget. Hit tests ask the raycasters by priority; only the front hit counts.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Screen pixels a press must move before it becomes a drag.</summary>
    public const float DefaultDragThresholdPixels = 10f;

    private const float DoubleClickSeconds = 0.3f;
    private const float StickThreshold = 0.5f;
    private const float StickRepeatDelaySeconds = 0.4f;
    private const float StickRepeatSeconds = 0.15f;
    private const int MousePointerId = -1;

    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<RaycastResult> _hits = new();
    private readonly List<RaycastResult> _probeHits = new();
    private GameObject? _selected;
    private MoveDirection? _stickDirection;
    private float _stickNextMove;

    internal EventSystem()
    {
    }

    /// <summary>The running host's event system (created with it on first use).</summary>
    public static EventSystem Current => UiSystem.Ensure().Events;

    /// <summary>False stops all UI input (drawing goes on).</summary>
    public bool Enabled { get; set; } = true;

    public float DragThreshold { get; set; } = DefaultDragThresholdPixels;

    /// <summary>Selected when an arrow key is pressed while nothing is selected; otherwise the front canvas's first selectable.</summary>
    public GameObject? FirstSelected { get; set; }

    /// <summary>A last filter over all hits of a test (front first), after every raycaster's own filter.</summary>
    public Action<PointerEventData, List<RaycastResult>>? HitFilter { get; set; }

    /// <summary>The widget keyboard and gamepad input goes to, or null.</summary>
    public GameObject? SelectedGameObject
    {
        get
        {
            if (_selected is not null && (!_selected || !_selected.ActiveInHierarchy))
            {
                _selected = null;
            }
            return _selected;
        }
    }

    /// <summary>The mouse pointer's state, for tests and tools.</summary>
    public PointerEventData MousePointer => Pointer(MousePointerId);

    /// <summary>Makes <paramref name="go"/> the selected widget (null clears the selection).</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        var current = SelectedGameObject;
        if (current == go)
        {
            return;
        }
        _selected = go;
        ExecuteEvents.Execute<IDeselectHandler>(current, h => h.OnDeselect());
        ExecuteEvents.Execute<ISelectHandler>(go, h => h.OnSelect());
    }

    /// <summary>True when the mouse or a finger is over a UI graphic that catches presses.</summary>
    public bool IsPointerOverUi(int pointerId = MousePointerId) =>
        _pointers.TryGetValue(pointerId, out var p) && p.CurrentRaycast is not null;

    /// <summary>All hits at the pointer's position, front first: by raycaster priority, then canvas order, then drawing order.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        var raycasters = new List<GraphicRaycaster>();
        foreach (var canvas in Canvas.SortedBackToFront())
        {
            foreach (var r in canvas.GameObject.GetComponents<GraphicRaycaster>())
            {
                if (r.IsActiveAndEnabled)
                {
                    raycasters.Add(r);
                }
            }
        }
        // Front first; a stable sort keeps later (front) canvases ahead among equals.
        raycasters.Reverse();
        var ordered = raycasters.Select((r, i) => (r, i)).OrderByDescending(p => p.r.SortOrderPriority).ThenBy(p => p.i).Select(p => p.r);
        foreach (var r in ordered)
        {
            r.Raycast(eventData, results);
        }
        HitFilter?.Invoke(eventData, results);
    }

    /// <summary>Key listeners under the visible canvases, front (the last drawn) first.</summary>
    public List<IKeyDownHandler> KeyListenersFrontToBack()
    {
        var list = new List<IKeyDownHandler>();
        foreach (var canvas in Canvas.SortedBackToFront())
        {
            var own = new List<IKeyDownHandler>();
            CollectKeyListeners(canvas.GameObject, own);
            own.Reverse();
            list.InsertRange(0, own);
        }
        return list;
    }

    /// <summary>
    /// False when something unrelated covers the widget's centre (a dialog over the menu), so arrow keys do not
    /// wander under an overlay. A widget hidden only by its own container (scrolled out of a masked view) counts as free.
    /// </summary>
    public bool IsUnobstructed(Selectable selectable)
    {
        var probe = new PointerEventData { PointerId = int.MinValue, Position = selectable.RectTransform.ScreenRect.Center };
        RaycastAll(probe, _probeHits);
        if (_probeHits.Count == 0)
        {
            return true;
        }
        var hit = _probeHits[0].GameObject.Transform;
        var own = selectable.Transform;
        return hit == own || hit.IsChildOf(own) || own.IsChildOf(hit);
    }

    internal void Process()
    {
        if (!Enabled)
        {
            return;
        }
        ProcessMouse();
        ProcessTouches();
        ProcessKeys();
    }

    internal void Reset()
    {
        _pointers.Clear();
        _selected = null;
    }

    private PointerEventData Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var p))
        {
            p = new PointerEventData { PointerId = id, Position = id == MousePointerId ? Input.MousePosition : Vector2.Zero };
            _pointers[id] = p;
        }
        return p;
    }

    private void ProcessMouse()
    {
        var p = Pointer(MousePointerId);
        if (Input.GetMouseButtonReleasedThenPressed(0))
        {
            // Up, then down again inside one frame: the release belongs to the earlier press.
            ProcessPointer(p, Input.MousePosition, false, true, Vector2.Zero, hovers: true);
            ProcessPointer(p, Input.MousePosition, true, false, Input.MouseScrollDelta, hovers: true);
            return;
        }
        ProcessPointer(p, Input.MousePosition, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), Input.MouseScrollDelta, hovers: true);
    }

    private void ProcessTouches()
    {
        foreach (var touch in Input.Touches)
        {
            var p = Pointer(touch.FingerId);
            var began = touch.Phase == TouchPhase.Began;
            var ended = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            ProcessPointer(p, touch.Position, began, ended, Vector2.Zero, hovers: false);
            if (ended)
            {
                _pointers.Remove(touch.FingerId);
            }
        }
    }

    private void ProcessPointer(PointerEventData p, Vector2 position, bool pressed, bool released, Vector2 scroll, bool hovers)
    {
        p.Delta = position - p.Position;
        p.Position = position;
        p.ScrollDelta = scroll;
        RaycastAll(p, _hits);
        p.CurrentRaycast = _hits.Count > 0 ? _hits[0] : null;
        var over = p.CurrentRaycast?.GameObject;

        if (pressed)
        {
            Press(p, over);
        }
        if (hovers || p.IsPressed)
        {
            HandleEnterExit(p, over);
        }
        if (released)
        {
            Release(p, over);
            if (!hovers)
            {
                HandleEnterExit(p, null);
            }
        }
        else if (p.IsPressed)
        {
            Drag(p);
        }
        if (scroll != Vector2.Zero && over is not null)
        {
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(over, h => h.OnScroll(p));
        }
    }

    private void Press(PointerEventData p, GameObject? over)
    {
        p.IsPressed = true;
        p.EligibleForClick = true;
        p.Dragging = false;
        p.Used = false;
        p.PressPosition = p.Position;
        p.RawPointerPress = over;
        HandleEnterExit(p, over);

        var selectable = over is null ? null : ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (SelectedGameObject is not null && selectable != SelectedGameObject)
        {
            SetSelectedGameObject(null);
        }

        var press = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(over, h => h.OnPointerDown(p))
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        var now = Time.UnscaledTime;
        p.ClickCount = press is not null && press == p.PointerPress && now - p.ClickTime < DoubleClickSeconds ? p.ClickCount + 1 : 1;
        p.ClickTime = now;
        p.PointerPress = press;
        p.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (p.PointerDrag is not null)
        {
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(p.PointerDrag, h => h.OnInitializePotentialDrag(p));
        }
    }

    private void Drag(PointerEventData p)
    {
        if (p.PointerDrag is null || !p.PointerDrag)
        {
            return;
        }
        if (!p.Dragging && (p.Position - p.PressPosition).Length() >= DragThreshold)
        {
            p.Dragging = true;
            ExecuteEvents.Execute<IBeginDragHandler>(p.PointerDrag, h => h.OnBeginDrag(p));
            if (p.PointerPress is not null && p.PointerPress != p.PointerDrag)
            {
                // The press turned into a drag of something else (a button inside a scroll view): no click.
                ExecuteEvents.Execute<IPointerUpHandler>(p.PointerPress, h => h.OnPointerUp(p));
                p.PointerPress = null;
            }
            p.EligibleForClick = false;
        }
        if (p.Dragging && p.Delta != Vector2.Zero)
        {
            ExecuteEvents.Execute<IDragHandler>(p.PointerDrag, h => h.OnDrag(p));
        }
    }

    private void Release(PointerEventData p, GameObject? over)
    {
        if (p.IsPressed && p.Dragging && p.PointerDrag is not null && p.Delta != Vector2.Zero)
        {
            ExecuteEvents.Execute<IDragHandler>(p.PointerDrag, h => h.OnDrag(p));
        }
        if (p.PointerPress is not null)
        {
            ExecuteEvents.Execute<IPointerUpHandler>(p.PointerPress, h => h.OnPointerUp(p));
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            if (p.EligibleForClick && clickHandler is not null && clickHandler == p.PointerPress)
            {
                ExecuteEvents.Execute<IPointerClickHandler>(clickHandler, h => h.OnPointerClick(p));
            }
        }
        if (p.Dragging && p.PointerDrag is not null)
        {
            ExecuteEvents.Execute<IEndDragHandler>(p.PointerDrag, h => h.OnEndDrag(p));
        }
        p.IsPressed = false;
        p.Dragging = false;
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.PointerDrag = null;
        p.RawPointerPress = null;
    }

    private static void HandleEnterExit(PointerEventData p, GameObject? over)
    {
        var chain = new List<GameObject>();
        for (var t = over?.Transform; t is not null; t = t.Parent)
        {
            chain.Add(t.GameObject);
        }
        foreach (var old in p.Hovered.ToArray())
        {
            if (!chain.Contains(old))
            {
                ExecuteEvents.Execute<IPointerExitHandler>(old, h => h.OnPointerExit(p));
            }
        }
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            if (!p.Hovered.Contains(chain[i]))
            {
                ExecuteEvents.Execute<IPointerEnterHandler>(chain[i], h => h.OnPointerEnter(p));
            }
        }
        p.Hovered.Clear();
        p.Hovered.AddRange(chain);
        p.PointerEnter = over;
    }

    private void ProcessKeys()
    {
        if (InputField.Focused is not null)
        {
            // A focused text field owns the keyboard.
            return;
        }
        var stick = StickMove();
        if (!Input.AnyKeyDown && stick is null)
        {
            return;
        }
        if (Input.AnyKeyDown)
        {
            foreach (var listener in KeyListenersFrontToBack())
            {
                try
                {
                    if (listener.OnKeyDown())
                    {
                        return;
                    }
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }
        var direction = Input.GetKeyDown(KeyCode.LeftArrow) ? MoveDirection.Left
            : Input.GetKeyDown(KeyCode.RightArrow) ? MoveDirection.Right
            : Input.GetKeyDown(KeyCode.UpArrow) ? MoveDirection.Up
            : Input.GetKeyDown(KeyCode.DownArrow) ? MoveDirection.Down
            : stick;
        var selected = SelectedGameObject;
        if (direction is { } d)
        {
            if (selected is null)
            {
                SetSelectedGameObject(FirstSelected is { ActiveInHierarchy: true } first ? first : Selectable.FrontFirst()?.GameObject);
            }
            else
            {
                ExecuteEvents.Execute<IMoveHandler>(selected, h => h.OnMove(d));
            }
        }
        if (selected is not null && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.JoystickButton0)))
        {
            ExecuteEvents.Execute<ISubmitHandler>(selected, h => h.OnSubmit());
        }
        if (selected is not null && Input.GetKeyDown(KeyCode.Escape))
        {
            ExecuteEvents.Execute<ICancelHandler>(selected, h => h.OnCancel());
        }
    }

    /// <summary>The gamepad's left stick as arrow presses (positive y is up), repeating while held.</summary>
    private MoveDirection? StickMove()
    {
        if (!Input.GamepadConnected)
        {
            _stickDirection = null;
            return null;
        }
        var x = Input.GetAxis(GamepadAxis.LeftStickX);
        var y = Input.GetAxis(GamepadAxis.LeftStickY);
        MoveDirection? d = MathF.Max(MathF.Abs(x), MathF.Abs(y)) < StickThreshold ? null
            : MathF.Abs(x) > MathF.Abs(y) ? (x > 0 ? MoveDirection.Right : MoveDirection.Left)
            : (y > 0 ? MoveDirection.Up : MoveDirection.Down);
        var now = Time.UnscaledTime;
        if (d is null)
        {
            _stickDirection = null;
            return null;
        }
        if (d != _stickDirection)
        {
            _stickDirection = d;
            _stickNextMove = now + StickRepeatDelaySeconds;
            return d;
        }
        if (now >= _stickNextMove)
        {
            _stickNextMove = now + StickRepeatSeconds;
            return d;
        }
        return null;
    }

    private static void CollectKeyListeners(GameObject go, List<IKeyDownHandler> into)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        foreach (var c in UiTree.ComponentsOf(go))
        {
            if (c is IKeyDownHandler k && c is not Behaviour { IsActiveAndEnabled: false })
            {
                into.Add(k);
            }
        }
        foreach (var child in UiTree.ChildrenOf(go.Transform))
        {
            CollectKeyListeners(child.GameObject, into);
        }
    }
}
