namespace Quvarel.Platform.Ui;

/// <summary>Called when a press starts over the object.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
