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
    public static bool MaskOnThisThread()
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
                return pthread_sigmask(SigBlock, set, null) == 0;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    private const int SigBlock = 0;

    [LibraryImport("libc", EntryPoint = "sigemptyset")]
    private static unsafe partial int sigemptyset(byte* set);

    [LibraryImport("libc", EntryPoint = "sigaddset")]
    private static unsafe partial int sigaddset(byte* set, int signal);

    [LibraryImport("libc", EntryPoint = "pthread_sigmask")]
    private static unsafe partial int pthread_sigmask(int how, byte* set, byte* old);
}
