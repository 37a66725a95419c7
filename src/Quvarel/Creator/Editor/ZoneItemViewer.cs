using System.Numerics;
using Quvarel.Platform.Engine;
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

    /// <summary>How far a shown star spills past its cell: at its time it swells over the cell's edges.</summary>
    public const float Spill = 10;

    /// <summary>The bottom middle slot, whose star spills over the panel's own press below the zone.</summary>
    public const int PanelSlot = 16;

    /// <summary>Anchors the widget on its slot's cell, spilling past it on every side.</summary>
    protected void PlaceOn(int slot)
    {
        StarZoneCreator.PlaceOnCell(RectTransform, slot);
        RectTransform.OffsetMin = new Vector2(-Spill, -Spill);
        RectTransform.OffsetMax = new Vector2(Spill, Spill);
    }

    /// <summary>
    /// A press on the bottom middle star below the zone is the panel's press, not the star's: the panel opens or
    /// closes and the widget ignores the rest of this touch.
    /// </summary>
    protected bool PanelPress(PointerEventData e, int slot)
    {
        if (slot != PanelSlot || starZone is null || Ui?.starPanel is not { } panel) return false;
        var (min, _) = starZone.ScreenShare();
        if (e.Position.Y / Math.Max(1, Screen.Height) >= min.Y) return false;
        panel.Toggle();
        ignoreEvents = true;
        return true;
    }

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
