using Quvarel.Platform.Engine;

namespace Quvarel.Core.Widgets;

/// <summary>Switches its object off on one platform ("Android", "iOS").</summary>
public sealed class DisableForPlatform : Behaviour
{
    public string platformToDisable = "";

    protected override void Start()
    {
        if (platformToDisable.Length > 0 && Application.Platform == platformToDisable) GameObject.SetActive(false);
    }
}
