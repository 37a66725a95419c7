namespace Quvarel.Platform.Ui;

/// <summary>Called when the press this object took ends (or turns into a drag of another object).</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
