using System.Diagnostics;

namespace Quvarel.Server;

/// <summary>
/// What one network address did within the last hour: new players and uploads. Anyone holding the game's salt can
/// sign as any player, so a quota kept per player alone is bypassed by registering or naming others; this one is not.
/// Kept in memory: a restart forgets it, which is as much as a stand-in needs.
/// </summary>
public sealed class AddressLimits(int registrationsPerHour, int uploadsPerHour, long uploadBytesPerHour)
{
    private static readonly long Hour = Stopwatch.Frequency * 3600;
    private readonly Dictionary<string, Ledger> _ledgers = new(StringComparer.Ordinal);
    private readonly object _lock = new();

    private sealed class Ledger
    {
        public readonly Queue<long> Registrations = new();
        public readonly Queue<(long At, long Bytes)> Uploads = new();
        public long UploadBytes;
    }

    /// <summary>For tests: the clock the window is measured on.</summary>
    public Func<long> Now { get; set; } = Stopwatch.GetTimestamp;

    /// <summary>Takes one registration of the address's hour, or false when it has none left.</summary>
    public bool TryRegister(string address)
    {
        lock (_lock)
        {
            var l = Prune(address);
            if (l.Registrations.Count >= registrationsPerHour) return false;
            l.Registrations.Enqueue(Now());
            return true;
        }
    }

    /// <summary>Takes one upload of <paramref name="bytes"/> from the address's hour, or false when it would pass the quota.</summary>
    public bool TryUpload(string address, long bytes)
    {
        lock (_lock)
        {
            var l = Prune(address);
            if (l.Uploads.Count >= uploadsPerHour || l.UploadBytes + bytes > uploadBytesPerHour) return false;
            l.Uploads.Enqueue((Now(), bytes));
            l.UploadBytes += bytes;
            return true;
        }
    }

    /// <summary>Gives back what a refused request took: the newest entry of its kind.</summary>
    public void Refund(string address, bool registration)
    {
        lock (_lock)
        {
            if (!_ledgers.TryGetValue(address, out var l)) return;
            if (registration) Drop(l.Registrations, _ => 0);
            else l.UploadBytes -= Drop(l.Uploads, u => u.Bytes);
        }
    }

    private static long Drop<T>(Queue<T> queue, Func<T, long> bytes)
    {
        if (queue.Count == 0) return 0;
        var items = queue.ToArray();
        queue.Clear();
        for (var i = 0; i < items.Length - 1; i++) queue.Enqueue(items[i]);
        return bytes(items[^1]);
    }

    private Ledger Prune(string address)
    {
        var now = Now();
        // Addresses that did nothing for an hour are dropped, so strangers cannot grow the table without bound.
        if (_ledgers.Count > 4096)
            foreach (var (key, old) in _ledgers.ToList())
                if (Empty(old, now)) _ledgers.Remove(key);
        if (!_ledgers.TryGetValue(address, out var l)) _ledgers[address] = l = new Ledger();
        Empty(l, now);
        return l;
    }

    private static bool Empty(Ledger l, long now)
    {
        while (l.Registrations.Count > 0 && now - l.Registrations.Peek() >= Hour) l.Registrations.Dequeue();
        while (l.Uploads.Count > 0 && now - l.Uploads.Peek().At >= Hour) l.UploadBytes -= l.Uploads.Dequeue().Bytes;
        return l.Registrations.Count == 0 && l.Uploads.Count == 0;
    }
}
