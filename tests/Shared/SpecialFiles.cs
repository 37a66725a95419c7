using System.Diagnostics;

namespace Quvarel.TestSupport;

/// <summary>Files that are not plain files, for checks that readers never block on them.</summary>
public static class SpecialFiles
{
    /// <summary>Makes a named pipe; false where the system has no mkfifo.</summary>
    public static bool MakeFifo(string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path } })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
