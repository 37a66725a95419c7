/*
 * Subscribes to a static log event on construction and unsubscribes on Dispose, so a using block
 * bounds what is recorded.
 */
using Quvarel.Platform.Engine;

namespace Quvarel.Tests.Level;

/// <summary>Collects the log entries written on the current thread while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<LogEntry> _entries = [];

    public LogCapture() => Debug.EntryLogged += OnEntry;

    public IReadOnlyList<LogEntry> Entries => _entries;

    public bool Has(LogKind kind, string fragment) =>
        _entries.Any(e => e.Kind == kind && e.Text.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Debug.EntryLogged -= OnEntry;

    /// <summary>
    /// Tests on other threads raise the same event; skipping their entries also means the list
    /// needs no lock.
    /// </summary>
    private void OnEntry(LogEntry e)
    {
        if (Environment.CurrentManagedThreadId == _thread) _entries.Add(e);
    }
}
