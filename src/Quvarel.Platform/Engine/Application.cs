using System.Globalization;

namespace Quvarel.Platform.Engine;

/// <summary>Process-wide application state and services the backends provide.</summary>
public static class Application
{
    public const string ProductName = "Quvarel";

    /// <summary>The game fixes 30 frames per second.</summary>
    public static int TargetFrameRate { get; set; } = 30;
    public static bool IsFocused { get; internal set; } = true;
    public static bool IsPaused { get; internal set; }
    public static bool IsHeadless { get; set; } = true;
    public static bool QuitRequested { get; private set; }
    public static string Version { get; set; } = "1.0.0";

    /// <summary>The desktop build takes the Android road wherever the game tells platforms apart.</summary>
    public static string Platform { get; set; } = "Android";

    /// <summary>Culture name of the system language ("en-US", "fr-FR").</summary>
    private static readonly string DetectedLanguage = DetectLanguage();

    public static string SystemLanguage { get; set; } = DetectedLanguage;

    public static event Action? Quitting;

    /// <summary>Opens an address in the system browser; set by the backend. Only http and https are passed on.</summary>
    public static Action<string>? UrlOpener { get; set; }

    /// <summary>
    /// The backend's opener that also tells whether the address was opened: started for an address, it returns a
    /// poll that answers null while unknown, then true or false. Preferred to <see cref="UrlOpener"/> when set.
    /// </summary>
    public static Func<string, Func<bool?>>? UrlLauncher { get; set; }

    public static void Quit() => QuitRequested = true;

    /// <summary>Quits, and the save at the end waits for the disk no later than <paramref name="within"/> from now.</summary>
    public static void Quit(TimeSpan within)
    {
        var by = DateTime.UtcNow + within;
        if (QuitBy == null || by < QuitBy) QuitBy = by;
        QuitRequested = true;
    }

    /// <summary>When the quit must be done, if whoever asked for it set a time.</summary>
    public static DateTime? QuitBy { get; private set; }

    /// <summary>Longest wait for the disk when quitting with no set time (the close button).</summary>
    public static readonly TimeSpan QuitSaveLimit = TimeSpan.FromSeconds(3);

    /// <summary>Opens http and https addresses only; anything else is refused and logged.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning("OpenURL refused a non-web address: " + url);
            return false;
        }
        if (UrlLauncher != null) return UrlLauncher(uri.AbsoluteUri)() != false;
        if (UrlOpener == null)
        {
            Debug.Log("OpenURL (no browser in this run): " + uri.AbsoluteUri);
            return false;
        }
        UrlOpener(uri.AbsoluteUri);
        return true;
    }

    /// <summary>
    /// Opens an address like <see cref="OpenURL"/> and answers, polled, whether it was opened (null while the
    /// opener still decides). Without a launcher the answer is known at once.
    /// </summary>
    public static Func<bool?> OpenURLChecked(string url)
    {
        if (UrlLauncher != null && Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return UrlLauncher(uri.AbsoluteUri);
        var opened = OpenURL(url);
        return () => opened;
    }

    internal static void RaiseQuitting() => Quitting?.Invoke();

    internal static void Reset()
    {
        TargetFrameRate = 30;
        IsFocused = true;
        IsPaused = false;
        QuitRequested = false;
        QuitBy = null;
        Quitting = null;
        SystemLanguage = DetectedLanguage;
    }

    private static string DetectLanguage()
    {
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var s = Environment.GetEnvironmentVariable(v);
            if (string.IsNullOrEmpty(s) || s == "C" || s == "POSIX" || s.StartsWith("C.", StringComparison.Ordinal)) continue;
            var name = s.Split('.', '@')[0].Replace('_', '-');
            if (name.Length >= 2) return name;
        }
        var c = CultureInfo.CurrentUICulture.Name;
        return string.IsNullOrEmpty(c) ? "en-US" : c;
    }
}
