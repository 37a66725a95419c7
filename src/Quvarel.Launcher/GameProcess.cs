using System.Runtime.InteropServices;

namespace Quvarel.Launcher;

/// <summary>Starts the game's own host beside this program in place of the current process (exec).</summary>
public static partial class GameProcess
{
    /// <summary>The file name of the game's host in the published folder.</summary>
    public const string HostName = "Quvarel-game";

    /// <summary>Replaces this process with the game; returns only when that failed, with 127 after saying why.</summary>
    public static unsafe int Replace(string[] args)
    {
        var host = Path.Combine(AppContext.BaseDirectory, HostName);
        var argv = new IntPtr[args.Length + 2];
        argv[0] = Marshal.StringToCoTaskMemUTF8(host);
        for (var i = 0; i < args.Length; i++) argv[i + 1] = Marshal.StringToCoTaskMemUTF8(args[i]);
        Console.Out.Flush();
        fixed (IntPtr* p = argv) Execv((byte*)argv[0], (byte**)p);
        var why = Marshal.GetLastPInvokeErrorMessage();
        Console.Error.WriteLine($"cannot start the game ({host}): {why}");
        return 127;
    }

    [LibraryImport("libc", EntryPoint = "execv", SetLastError = true)]
    private static unsafe partial int Execv(byte* path, byte** argv);
}
