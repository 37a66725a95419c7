namespace Quvarel.Platform.Ui;

/// <summary>Called when a press starts that may become a drag of this object; it may turn the threshold off.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
