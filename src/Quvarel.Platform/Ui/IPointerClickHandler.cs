namespace Quvarel.Platform.Ui;

/// <summary>Called when a press and release over the same object, unless it turned into a drag elsewhere.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
