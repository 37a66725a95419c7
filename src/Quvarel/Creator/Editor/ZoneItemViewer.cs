using System.Numerics;
using Quvarel.Platform.Input;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

/// <summary>What the star zone's shown items share: following the finger while dragged, and giving up a press that deleted them.</summary>
public abstract class ZoneItemViewer : Graphic, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public StarZoneCreator? starZone;
    public bool dragging;
    public bool ignoreEvents;
    private Vector2 grab;

    protected CreatorUIV2? Ui => starZone?.creator;

    public abstract void OnPointerDown(PointerEventData e);

    public abstract void OnEndDrag(PointerEventData e);

    public void OnBeginDrag(PointerEventData e)
    {
        if (ignoreEvents) return;
        dragging = true;
        grab = e.Position;
    }

    public void OnDrag(PointerEventData e)
    {
        if (ignoreEvents || !dragging) return;
        var scale = Canvas?.ScaleFactor ?? 1;
        RectTransform.AnchoredPosition = (e.Position - grab) / (scale <= 0 ? 1 : scale);
    }

    /// <summary>Puts the item back in its cell after a drag; the cell under the finger, 0 off the grid.</summary>
    protected int DropSlot(PointerEventData e)
    {
        RectTransform.AnchoredPosition = Vector2.Zero;
        dragging = false;
        return starZone!.MouseToStarAt(e.Position);
    }
}
