using Quvarel.Core.Menu.Standins;
using Quvarel.Platform.Engine;

namespace Quvarel.Core.Popups;

/// <summary>While its object is shown, the back key closes it (newest panel first) through <see cref="close"/>.</summary>
public sealed class PanelBackKey : Behaviour
{
    public Action? close;
    private Func<bool>? _handler;

    protected override void OnEnable()
    {
        _handler ??= Close;
        GlobalScript.Instance?.backButton.Add(_handler);
    }

    protected override void OnDisable()
    {
        if (_handler != null) GlobalScript.Instance?.backButton.Remove(_handler);
    }

    public bool Close()
    {
        if (!GameObject.ActiveInHierarchy) return false;
        if (close != null) close();
        else GameObject.SetActive(false);
        return true;
    }
}
