using System.Runtime.InteropServices;
using Quvarel.Platform.Engine;

namespace Quvarel;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP close the game the way the window's close button does: the loop ends its frame, the
/// save is written, the process ends. When the loop does not get there within <see cref="Grace"/> (stuck in a long
/// load), or on a second signal, the process ends at once; the save on disk is then the last whole one, since every
/// write replaces the file atomically.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    /// <summary>From the signal to the forced end.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(1.6);

    // Time left after the save's wait for the rest of the closing (audio, window, server).
    private static readonly TimeSpan SaveMargin = TimeSpan.FromSeconds(0.4);

    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;
    private Thread? _deadline;

    /// <summary>The first signal's name, once one came.</summary>
    public string? Received { get; private set; }

    private QuitSignals()
    {
    }

    public static QuitSignals Install()
    {
        var q = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                q._registrations.Add(PosixSignalRegistration.Create(signal, q.Handle));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // A platform without this signal closes by its window alone.
            }
        }
        // The handlers run on the runtime's signal thread; the main thread (and the save writer it starts) must not
        // be the one the kernel picks, or a main thread stuck on a frozen disk would hold the signal too.
        if (q._registrations.Count > 0) Platform.Services.Desktop.QuitSignalMask.MaskOnThisThread();
        return q;
    }

    private void Handle(PosixSignalContext context)
    {
        context.Cancel = true;
        var code = 128 + SignalNumber(context.Signal);
        if (Interlocked.Increment(ref _received) > 1)
        {
            Environment.Exit(code);
            return;
        }
        Received = context.Signal.ToString();
        // The save at the end waits for the disk only so long that the game closes itself before the forced end.
        Application.Quit(Grace - SaveMargin);
        // A thread of its own, not a timer: a thread pool kept busy by a long load must not hold the forced end.
        _deadline = new Thread(() =>
        {
            Thread.Sleep(Grace);
            Console.Error.WriteLine("Quit: the game did not close within " + Grace.TotalSeconds + " s of " + Received + "; ending now; "
                                    + (Platform.Storage.PlayerPrefs.IsDirty || Platform.Storage.PlayerPrefs.WritePending
                                       || Core.Save.PlayerPrefsSerializer.Dirty || Platform.Storage.PlayerPrefs.QuitProblem != null
                                        ? "the latest changes are not written, the save on disk is the last whole one"
                                        : "the save is written"));
            Environment.Exit(code);
        }) { IsBackground = true, Name = "Quit deadline" };
        _deadline.Start();
    }

    private static int SignalNumber(PosixSignal s) => s switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGQUIT => 3,
        _ => 15,
    };

    public void Dispose()
    {
        // The mask was the main thread's while the game ran; the thread goes on without it.
        if (_registrations.Count > 0) Platform.Services.Desktop.QuitSignalMask.UnmaskOnThisThread();
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
