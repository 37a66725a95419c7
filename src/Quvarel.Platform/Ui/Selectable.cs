/*
 * Turns pointer and selection events into one visual state and shows it on a graphic. The event
 * handlers only set flags and then call Refresh, which compares CurrentState with the state last
 * shown and calls DoStateTransition when they differ or when the change must be instant. Update
 * runs the same check, so a change that raises no event here is still picked up. OnEnable applies
 * the look at once, and OnDisable clears the flags, the shown state and the tint.
 */
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Ui;

/// <summary>
/// Base of the controls: tracks press, hover and selection, knows whether it can be used (its own switch and the
/// canvas groups above it) and tints its target graphic for the state it is in.
/// </summary>
public abstract class Selectable : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    /// <summary>
    /// State last applied by Refresh; -1 stands for none, so the first Refresh after a disable
    /// applies a look.
    /// </summary>
    private SelectionState _shown = (SelectionState)(-1);

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // Drops a press in progress, so switching back on before the release does not show
            // Pressed.
            if (!value) IsPointerDown = false;
            Refresh(false);
        }
    }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;
    public Graphic? TargetGraphic { get; set; }
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    protected bool IsPointerDown { get; private set; }
    protected bool IsPointerInside { get; private set; }
    protected bool HasSelection { get; private set; }

    /// <summary>Whether a press selects the control (input fields take the keyboard that way).</summary>
    protected virtual bool SelectOnPress => false;

    /// <summary>Usable: its own switch is on and every canvas group above lets it be used.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(Transform);

    public SelectionState CurrentState
    {
        get
        {
            // The order is the priority: a control that is selected, hovered and held down shows
            // Pressed, and an unusable one shows Disabled whatever its flags say.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown) return SelectionState.Pressed;
            if (HasSelection) return SelectionState.Selected;
            if (IsPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => Refresh(true);

    protected internal override void OnDisable()
    {
        IsPointerDown = IsPointerInside = false;
        // Clears the global selection only while this object still holds it; a selection that has
        // moved elsewhere is left alone.
        if (HasSelection && ReferenceEquals(EventSystem.CurrentSelectedGameObject, Owner)) EventSystem.SetSelectedGameObject(null);
        HasSelection = false;
        _shown = (SelectionState)(-1);
        // Returns to white with no fade, since the last state's tint would otherwise stay on the
        // graphic.
        if (Transition == SelectableTransition.ColorTint) TargetGraphic?.CrossFadeColor(Rendering.Color.White, 0f);
    }

    protected internal override void Update() => Refresh(false);

    /// <summary>Applies the state's look when the state changed (groups can change it at any time).</summary>
    protected void Refresh(bool instant)
    {
        var state = CurrentState;
        // An instant refresh goes through even for an unchanged state, which lets OnEnable reapply
        // the look.
        if (state == _shown && !instant) return;
        _shown = state;
        DoStateTransition(state, instant);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (Transition != SelectableTransition.ColorTint || TargetGraphic == null) return;
        var c = Colors;
        var color = state switch
        {
            SelectionState.Highlighted => c.Highlighted,
            SelectionState.Pressed => c.Pressed,
            SelectionState.Selected => c.Selected,
            SelectionState.Disabled => c.Disabled,
            _ => c.Normal,
        };
        // The multiplier scales alpha along with the colour channels: at 2, an alpha of 0.4 is
        // passed on as 0.8.
        var m = c.ColorMultiplier;
        TargetGraphic.CrossFadeColor(new Rendering.Color(color.R * m, color.G * m, color.B * m, color.A * m), instant ? 0f : c.FadeDuration);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        // Selection comes before the press flag; Pressed outranks Selected, so the control ends up
        // showing Pressed.
        if (SelectOnPress) EventSystem.SetSelectedGameObject(GameObject, eventData);
        IsPointerDown = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Not guarded by IsInteractable: a release must clear the flag even if the control became
        // unusable during the press.
        IsPointerDown = false;
        Refresh(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        Refresh(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        Refresh(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        HasSelection = true;
        Refresh(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        HasSelection = false;
        Refresh(false);
    }

    public void Select() => EventSystem.SetSelectedGameObject(GameObject);
}
