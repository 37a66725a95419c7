using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Ui;

/// <summary>
/// A list of listeners that can be added to, removed from and cleared. Invoking walks the list as it was when the
/// call began, so a listener may change the list; a listener that throws is logged and the others still run.
/// </summary>
public sealed class UiEvent
{
    private Action[] _listeners = [];

    public int Count => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action listener)
    {
        var i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var copy = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, copy, 0, i);
        Array.Copy(_listeners, i + 1, copy, i, copy.Length - i);
        _listeners = copy;
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        var list = _listeners;
        for (var i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

}
