using Quvarel.Platform.Input;

namespace Quvarel.Platform.Backends.Raylib;

/// <summary>
/// Turns what one poll of the window's events left behind into the key presses and releases that happened.
/// The window library queues every press of the poll but keeps only each key's final state, so the releases
/// between presses are gone: a key tapped twice within a poll shows as two queued presses and "down". Each
/// queued press of a key that is already down must have been preceded by a release, and a queued press of a
/// key that is up at the end was released again; from that the whole sequence comes back, in the queue's order.
/// </summary>
internal sealed class KeyPollReader
{
    private readonly HashSet<Key> _down = new();

    /// <summary>Which keys this reader last reported down.</summary>
    public bool IsDown(Key key) => _down.Contains(key);

    /// <param name="pressed">The poll's queued presses, oldest first (keys the game does not read left out).</param>
    /// <param name="downNow">Whether a key is down at the end of the poll (any of its aliases).</param>
    /// <param name="keys">Every key the game reads.</param>
    /// <param name="report">Receives each change in order: the key and whether it went down.</param>
    public void Read(IReadOnlyList<Key> pressed, Func<Key, bool> downNow, IReadOnlyList<Key> keys, Action<Key, bool> report)
    {
        foreach (var key in pressed)
        {
            if (_down.Contains(key)) Set(key, false, report);
            Set(key, true, report);
        }
        foreach (var key in keys)
        {
            var now = downNow(key);
            if (now != _down.Contains(key)) Set(key, now, report);
        }
    }

    private void Set(Key key, bool down, Action<Key, bool> report)
    {
        if (down) _down.Add(key);
        else _down.Remove(key);
        report(key, down);
    }
}
