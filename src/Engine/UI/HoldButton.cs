namespace Quarnel.Engine.UI;

/// <summary>
/// A button that is held rather than clicked (pedals, tilt buttons, hold-to-confirm): held from a press until
/// every pointer that pressed it is released, wherever the finger has slid to. Each finger counts on its own.
/// </summary>
public sealed class HoldButton : Selectable
{
    private readonly HashSet<int> _pointers = new();

    public bool IsHeld => _pointers.Count > 0;

    /// <summary>Raised when the first pointer presses the button.</summary>
    public UiEvent OnPress { get; } = new();

    /// <summary>Raised when the last pointer lets go (or the button is disabled or made non-interactable while held).</summary>
    public UiEvent OnRelease { get; } = new();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable() || !_pointers.Add(eventData.PointerId) || _pointers.Count != 1)
        {
            return;
        }
        OnPress.Invoke();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (_pointers.Remove(eventData.PointerId) && _pointers.Count == 0)
        {
            OnRelease.Invoke();
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ReleaseAll();
    }

    protected override void OnStateChanged(SelectionState state)
    {
        if (state == SelectionState.Disabled)
        {
            ReleaseAll();
        }
    }

    private void ReleaseAll()
    {
        if (_pointers.Count == 0)
        {
            return;
        }
        _pointers.Clear();
        OnRelease.Invoke();
    }
}
