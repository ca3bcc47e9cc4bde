/*
 * Holds an on/off state that clicks, submits and code all change through Set, which asks the
 * group, stores the value, fades the graphic and then raises the event. A group knows the toggle
 * only while it is active and enabled: OnEnable and the Group setter register it, OnDisable and a
 * change of group take it out. Registering a toggle that is already on turns the group's others
 * off.
 */
namespace Quarnel.Engine.UI;

/// <summary>An on/off switch; shows <see cref="Graphic"/> (the check mark) while on and raises <see cref="OnValueChanged"/>.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private const float FadeSeconds = 0.1f;

    private bool _isOn;
    private ToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            if (value is not null && IsActiveAndEnabled)
            {
                value.Register(this);
                if (_isOn)
                {
                    value.NotifyOn(this);
                }
            }
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData) => Flip();

    public virtual void OnSubmit() => Flip();

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_group is not null)
        {
            _group.Register(this);
            if (_isOn)
            {
                _group.NotifyOn(this);
            }
        }
        ShowGraphic(instant: true);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    private void Flip()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            IsOn = !_isOn;
        }
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }
        // Refuses to turn off the only toggle on in a group without AllowSwitchOff; the state
        // stays and no event is raised.
        if (!value && _group is not null && IsActiveAndEnabled && !_group.MayTurnOff(this))
        {
            return;
        }
        // Stored before the group is told, since NotifyOn sets the others off and each asks
        // MayTurnOff. With A on and B turning on, A may go off because B already counts as on; A's
        // listeners run before B's.
        _isOn = value;
        if (value && _group is not null && IsActiveAndEnabled)
        {
            _group.NotifyOn(this);
        }
        ShowGraphic(instant: false);
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowGraphic(bool instant)
    {
        if (Graphic is null || !Graphic)
        {
            return;
        }
        // The check mark may be several graphics (a fill and its tick): fade them all.
        foreach (var g in Graphic.GameObject.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            g.CrossFadeTint(_isOn ? Color.White : Color.White.WithAlpha(0f), instant ? 0f : FadeSeconds);
        }
    }
}
