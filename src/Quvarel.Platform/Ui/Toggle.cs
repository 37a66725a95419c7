/*
 * Holds an on/off state changed by clicks or by code and shows it by fading a check graphic. Both
 * ways lead to Set, which may be refused by the group, then stores the state, informs the group,
 * updates the graphic and raises the event. The toggle is registered with its group only while
 * enabled: OnEnable registers it, OnDisable removes it, and the Group setter moves it between
 * groups.
 */
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Ui;

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    private Graphic? _graphic;

    /// <summary>The check mark shown while on.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ShowCheck(true);
        }
    }
    public ToggleTransition ToggleTransition { get; set; } = ToggleTransition.Fade;
    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.Unregister(this);
            _group = value;
            // A disabled toggle only remembers the group; OnEnable registers it later.
            if (value != null && IsActiveAndEnabled)
            {
                value.Register(this);
                if (_isOn) value.NotifyToggleOn(this, true);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (_group != null)
        {
            _group.Register(this);
            if (_isOn) _group.NotifyToggleOn(this, true);
        }
        ShowCheck(true);
    }

    protected internal override void OnDisable()
    {
        // The reference to the group is kept, so enabling the toggle again rejoins it.
        _group?.Unregister(this);
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // With switching off disallowed, turning off the only toggle that is on returns before
        // anything changes, so no event is raised. A disabled toggle skips this rule.
        if (!value && _group != null && IsActiveAndEnabled && !_group.AllowSwitchOff && !_group.AnyOtherOn(this))
            return; // the group keeps one toggle on
        // Stored before the group is told, so that reading IsOn during that call gives the new
        // state.
        _isOn = value;
        if (value && _group != null && IsActiveAndEnabled) _group.NotifyToggleOn(this, notify);
        ShowCheck(false);
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowCheck(bool instant)
    {
        if (_graphic == null) return;
        // Only a user or code change fades, over 0.1; enabling or assigning the graphic shows the
        // right alpha at once.
        var fade = ToggleTransition == ToggleTransition.Fade && !instant ? 0.1f : 0f;
        _graphic.CrossFadeAlpha(_isOn ? 1f : 0f, fade);
    }

    protected internal override void OnInstantiated(Component source) => OnValueChanged = new();
}
