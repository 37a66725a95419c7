using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;

namespace Quvarel.Core.Startup;

/// <summary>Shows the data folder's path in the text on the same object (development screens).</summary>
public sealed class DebugText : Behaviour
{
    protected override void Start()
    {
        var text = GetComponent<Text>();
        if (text != null) text.Value = AppPaths.DataPath;
    }
}
