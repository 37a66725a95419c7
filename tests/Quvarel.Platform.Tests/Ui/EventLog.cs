/*
 * Records the pointer callbacks a UI object receives, in arrival order, so that tests can assert
 * on the sequence and on the event data. The handlers go through Add, which appends to both lists
 * together, so the same index in Events and Data describes one callback.
 */
using Quvarel.Platform.Ui;

namespace Quvarel.Platform.Tests.Ui;

/// <summary>A component that writes down the pointer events it receives.</summary>
public sealed class EventLog : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IInitializePotentialDragHandler
{
    public readonly List<string> Events = new();
    public readonly List<PointerEventData> Data = new();
    public bool TurnOffThreshold;
    private void Add(string e, PointerEventData d) { Events.Add(e); Data.Add(d); }
    public void OnPointerDown(PointerEventData d) => Add("down", d);
    public void OnPointerUp(PointerEventData d) => Add("up", d);
    public void OnPointerClick(PointerEventData d) => Add("click", d);
    public void OnPointerEnter(PointerEventData d) => Add("enter", d);
    public void OnPointerExit(PointerEventData d) => Add("exit", d);
    public void OnBeginDrag(PointerEventData d) => Add("begin", d);
    public void OnDrag(PointerEventData d) => Add("drag", d);
    public void OnEndDrag(PointerEventData d) => Add("end", d);
    public void OnInitializePotentialDrag(PointerEventData d)
    {
        Add("init", d);
        // Set during init, which comes before movement is judged, so the drag can begin at the
        // first move, however small.
        if (TurnOffThreshold) d.UseDragThreshold = false;
    }
}
