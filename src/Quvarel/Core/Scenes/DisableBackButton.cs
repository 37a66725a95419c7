using Quvarel.Core.Services;
using Quvarel.Platform.Engine;

namespace Quvarel.Core.Scenes;

/// <summary>While its object is shown, the back key stops here: older handlers never run.</summary>
public sealed class DisableBackButton : Behaviour
{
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

    public bool Close() => GameObject.ActiveInHierarchy;
}
