using System.Runtime.InteropServices;

namespace Quvarel.Platform.Services.Desktop;

/// <summary>
/// Keeps the quit signals (SIGHUP, SIGINT, SIGTERM) off the calling thread and the threads it starts later. The
/// kernel hands a process signal to one thread; when that is the main thread, stuck in a write to a frozen or hung
/// disk, the signal waits with it and no handler runs. Masked here, it goes to the runtime's own signal thread,
/// so the quit's handler and its deadline run whatever the main thread is doing.
/// </summary>
public static partial class QuitSignalMask
{
    /// <summary>Masks the quit signals on this thread; false where the system has no such call.</summary>
    public static bool MaskOnThisThread() => Change(SigBlock);

    /// <summary>Lets the quit signals reach this thread again (the mask's owner leaves, or a thread that starts programs).</summary>
    public static bool UnmaskOnThisThread() => Change(SigUnblock);

    /// <summary>
    /// Starts a program from a thread that takes the quit signals: a child keeps the mask of the thread that started
    /// it, and a browser or tool started from a masked thread would never hear its own SIGTERM.
    /// </summary>
    public static System.Diagnostics.Process? Start(System.Diagnostics.ProcessStartInfo info)
    {
        System.Diagnostics.Process? process = null;
        Exception? failure = null;
        var starter = new Thread(() =>
        {
            UnmaskOnThisThread();
            try { process = System.Diagnostics.Process.Start(info); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true, Name = "Program starter" };
        starter.Start();
        starter.Join();
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        return process;
    }

    private static bool Change(int how)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            unsafe
            {
                // sigset_t is 128 bytes in glibc and musl; room to spare, filled by the C library itself.
                byte* set = stackalloc byte[256];
                if (sigemptyset(set) != 0) return false;
                foreach (var signal in (ReadOnlySpan<int>)[1, 2, 15]) sigaddset(set, signal);
                return pthread_sigmask(how, set, null) == 0;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    private const int SigBlock = 0, SigUnblock = 1;

    [LibraryImport("libc", EntryPoint = "sigemptyset")]
    private static unsafe partial int sigemptyset(byte* set);

    [LibraryImport("libc", EntryPoint = "sigaddset")]
    private static unsafe partial int sigaddset(byte* set, int signal);

    [LibraryImport("libc", EntryPoint = "pthread_sigmask")]
    private static unsafe partial int pthread_sigmask(int how, byte* set, byte* old);
}
