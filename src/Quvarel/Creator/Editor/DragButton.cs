using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

/// <summary>
/// A palette button that can also be dragged: pulled more than 20 pixels to the left it becomes a preview under
/// the finger, and dropped on the timeline it places its item there. A press that wanders off another way is
/// only a press.
/// </summary>
public sealed class DragButton : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float distanceMinToDragItem = 20, distanceMaxToDragItem = 50;

    public CreatorUIV2? creator;
    public PaletteView? palette;
    public int index;
    public bool tryToDragItem;
    private Vector2 initPositionDraggingItem;

    private PaletteItem? Item => creator is null ? null : index < PaletteItem.ForMode(creator.modeEdit).Count ? PaletteItem.ForMode(creator.modeEdit)[index] : null;

    public void OnPointerDown(PointerEventData e)
    {
        tryToDragItem = Item != null;
        initPositionDraggingItem = e.Position;
    }

    public void OnBeginDrag(PointerEventData e) => OnDrag(e);

    public void OnDrag(PointerEventData e)
    {
        if (creator is null || Item is not { } item) return;
        if (creator.isDraggingItem)
        {
            creator.MoveDragPreview(e.Position);
            return;
        }
        if (!tryToDragItem) return;
        if (initPositionDraggingItem.X - e.Position.X > distanceMinToDragItem) creator.StartDragItem(item, e.Position);
        else if (Vector2.Distance(initPositionDraggingItem, e.Position) > distanceMaxToDragItem) tryToDragItem = false;
    }

    public void OnEndDrag(PointerEventData e)
    {
        tryToDragItem = false;
        creator?.DropItem(e.Position);
    }
}
