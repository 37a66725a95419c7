/*
 * Offers the back key to the registered handlers, last added first, until one returns true. Remove
 * finds a handler by delegate equality and drops the first match, so a caller has to pass an equal
 * delegate to the one it added.
 */
using Quvarel.Platform.Engine;

namespace Quvarel.Core.Menu.Standins;

/// <summary>Stand-in for the back-key stack: the newest handler gets the key first; a true answer consumes it.</summary>
public sealed class BackButton : Behaviour
{
    private readonly List<Func<bool>> _backAction = new();

    public int Count => _backAction.Count;

    public void Add(Func<bool> handler) => _backAction.Add(handler);

    public bool Remove(Func<bool> handler)
    {
        var i = _backAction.FindIndex(h => h.Equals(handler));
        if (i >= 0) _backAction.RemoveAt(i);
        return true;
    }

    public void Clear() => _backAction.Clear();

    protected override void Update()
    {
        if (!Platform.Input.Input.BackPressed || _backAction.Count == 0) return;
        for (var i = _backAction.Count - 1; i >= 0; i--)
        {
            // A handler may shorten the list while it runs, so the index is checked again before
            // use.
            if (i >= _backAction.Count) continue;
            if (_backAction[i]()) return;
        }
    }
}
