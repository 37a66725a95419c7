using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Ui;

/// <summary>Runs its click listeners when tapped while usable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>The listeners run on a click; they can be added, removed and cleared.</summary>
    public UiEvent OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button from code (nothing happens while it cannot be used).</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    // A copy starts with its own empty list: listeners added in code are closures that cannot be re-pointed at the copy.
    protected internal override void OnInstantiated(Component source) => OnClick = new();
}
