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
            using var process = Process.Start(StartInfo(uri.AbsoluteUri));
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Debug.LogWarning("Browser: could not open the address (" + e.Message + ")");
            return false;
        }
    }

    internal static ProcessStartInfo StartInfo(string absoluteUri)
    {
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(absoluteUri) { UseShellExecute = true };
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(absoluteUri);
        return info;
    }
}
