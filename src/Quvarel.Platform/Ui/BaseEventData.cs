using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Ui;

/// <summary>What every interface event carries: whether a handler used it up, and the selected object.</summary>
public class BaseEventData
{
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void ResetUsed() => Used = false;

    public GameObject? SelectedObject => EventSystem.CurrentSelectedGameObject;
}
