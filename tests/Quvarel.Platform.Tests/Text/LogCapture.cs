using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Tests.Text;

/// <summary>Collects warnings and errors logged while it is alive (only those of the current thread).</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    public List<LogEntry> Entries { get; } = [];

    public LogCapture() => Debug.EntryLogged += OnEntry;

    public IEnumerable<string> Problems => Entries.Where(e => e.Kind != LogKind.Message).Select(e => e.Text);

    private void OnEntry(LogEntry e)
    {
        if (Environment.CurrentManagedThreadId != _thread) return;
        lock (Entries) Entries.Add(e);
    }

    public void Dispose() => Debug.EntryLogged -= OnEntry;
}
