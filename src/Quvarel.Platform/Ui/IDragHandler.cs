namespace Quvarel.Platform.Ui;

/// <summary>Called when the pointer moves while dragging.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
