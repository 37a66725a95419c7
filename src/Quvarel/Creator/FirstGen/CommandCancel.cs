using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.FirstGen;

/// <summary>The command line's cancel: a press on it drops the edit before the line loses its focus.</summary>
public sealed class CommandCancel : Behaviour, IPointerDownHandler
{
    public CustomInputField? line;

    public void OnPointerDown(PointerEventData e) => line?.cancelInput();
}
