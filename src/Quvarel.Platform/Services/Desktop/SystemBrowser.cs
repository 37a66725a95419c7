using System.Diagnostics;
using Debug = Quvarel.Platform.Engine.Debug;

namespace Quvarel.Platform.Services.Desktop;

/// <summary>
/// Opens a web address in the desktop's browser through the system's opener, started with an argument list:
/// no shell ever sees the address, so nothing in it can become a command.
/// </summary>
public static class SystemBrowser
{
    /// <summary>Starts the opener for an http or https address; false (logged) when that failed.</summary>
    public static bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning("Browser: refused a non-web address");
            return false;
        }
        try
        {
            using var process = QuitSignalMask.Start(StartInfo(uri.AbsoluteUri));
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Debug.LogWarning("Browser: could not open the address (" + e.Message + ")");
            return false;
        }
    }

    /// <summary>Seconds after which an opener still running counts as a browser it keeps open in its foreground.</summary>
    public const double Grace = 5;

    /// <summary>The opener to start instead of the system's (tests name a program that fails or succeeds).</summary>
    internal static string? OpenerOverride { get; set; }

    /// <summary>
    /// Starts the opener and answers, polled once a frame, whether the address was opened: null while the opener
    /// still decides, true once it succeeded (or still runs after <see cref="Grace"/> seconds), false when it could
    /// not start or gave up (no browser on this computer).
    /// </summary>
    public static Func<bool?> Launch(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning("Browser: refused a non-web address");
            return () => false;
        }
        Process? process;
        try { process = QuitSignalMask.Start(StartInfo(uri.AbsoluteUri)); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Debug.LogWarning("Browser: could not open the address (" + e.Message + ")");
            return () => false;
        }
        if (process == null) return () => false;
        var started = Stopwatch.StartNew();
        bool? outcome = null;
        return () =>
        {
            if (outcome != null) return outcome;
            try
            {
                if (process.HasExited)
                {
                    outcome = process.ExitCode == 0;
                    if (outcome == false) Debug.LogWarning("Browser: the opener found nothing to open the address with (exit " + process.ExitCode + ")");
                }
                else if (started.Elapsed.TotalSeconds >= Grace) outcome = true;
            }
            catch (InvalidOperationException) { outcome = false; }
            if (outcome != null) process.Dispose();
            return outcome;
        };
    }

    internal static ProcessStartInfo StartInfo(string absoluteUri)
    {
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(absoluteUri) { UseShellExecute = true };
        var info = new ProcessStartInfo(OpenerOverride ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open")) { UseShellExecute = false };
        info.ArgumentList.Add(absoluteUri);
        return info;
    }
}
