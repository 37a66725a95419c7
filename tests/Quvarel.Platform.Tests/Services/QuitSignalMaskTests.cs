using System.Diagnostics;
using Quvarel.Platform.Services.Desktop;

namespace Quvarel.Platform.Tests.Services;

/// <summary>The quit signals are kept off the game's main thread, never off the programs it starts.</summary>
public sealed class QuitSignalMaskTests
{
    // SIGHUP, SIGINT and SIGTERM in a /proc status mask.
    private const ulong QuitSignals = (1UL << 0) | (1UL << 1) | (1UL << 14);

    private static ulong ChildBlocked(Func<ProcessStartInfo, Process?> start)
    {
        var info = new ProcessStartInfo("grep", "SigBlk /proc/self/status") { RedirectStandardOutput = true, UseShellExecute = false };
        ulong blocked = 0;
        // On a thread of its own, masked as the game's main thread is, so the test runner's threads keep theirs.
        var t = new Thread(() =>
        {
            Assert.True(QuitSignalMask.MaskOnThisThread());
            using var p = start(info)!;
            var line = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            blocked = Convert.ToUInt64(line.Split(':')[1].Trim(), 16);
        });
        t.Start();
        t.Join();
        return blocked;
    }

    [Fact]
    public void A_program_started_from_the_masked_main_thread_still_hears_its_quit_signals()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Started the plain way, the child inherits the mask: this is what the game must avoid.
        Assert.Equal(QuitSignals, ChildBlocked(Process.Start) & QuitSignals);
        Assert.Equal(0UL, ChildBlocked(QuitSignalMask.Start) & QuitSignals);
    }
}
