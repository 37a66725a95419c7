/*
 * Calls listeners in the order they were added; every change installs a new array instead of
 * editing the current one, so an Invoke under way keeps its own list.
 */
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Ui;

/// <summary>A listener list whose listeners receive a value (a toggle's state, a slider's value).</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] _listeners = [];

    public int Count => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action<T> listener)
    {
        // Removes the first match only, so a listener added twice still runs once.
        var i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var copy = new Action<T>[_listeners.Length - 1];
        // With three listeners and i = 1, copies one before the gap and one after.
        Array.Copy(_listeners, 0, copy, 0, i);
        Array.Copy(_listeners, i + 1, copy, i, copy.Length - i);
        _listeners = copy;
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        var list = _listeners;
        for (var i = 0; i < list.Length; i++)
        {
            try { list[i](value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

}
