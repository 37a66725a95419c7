namespace Quvarel.Platform.Ui;

/// <summary>Called when the wheel turns over the object.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
