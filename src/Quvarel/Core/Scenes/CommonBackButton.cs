using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Core.Scenes;

/// <summary>Lets the back key close a panel: it presses the panel's close button, or hides the object without one.</summary>
public sealed class CommonBackButton : Behaviour
{
    public Button? baseButton;

    private Func<bool>? _handler;

    protected override void OnEnable()
    {
        _handler ??= Close;
        GlobalScript.Instance?.backButton?.Add(_handler);
    }

    protected override void OnDisable()
    {
        if (_handler != null) GlobalScript.Instance?.backButton?.Remove(_handler);
    }

    public bool Close()
    {
        if (!GameObject.ActiveInHierarchy) return false;
        if (baseButton != null) baseButton.Press();
        else GameObject.SetActive(false);
        return true;
    }
}
