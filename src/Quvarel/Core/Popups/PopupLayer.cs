using Quvarel.Core.Scenes;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Core.Popups;

/// <summary>
/// Makes a popup, drop-down list or panel lie over the screen it is opened from: drawn above it and above every
/// popup shown before it, first to take the taps, and first to hear the back key, which closes it (through its
/// close button when it has one) before the screen underneath can leave.
/// </summary>
public static class PopupLayer
{
    public static GameObject Over(GameObject popup, Button? close = null)
    {
        Canvas.Raise(popup);
        var back = popup.GetComponent<CommonBackButton>() ?? popup.AddComponent<CommonBackButton>();
        back.baseButton = close;
        return popup;
    }
}
