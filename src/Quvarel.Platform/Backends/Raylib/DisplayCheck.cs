namespace Quvarel.Platform.Backends.Raylib;

/// <summary>Tells before the window opens whether there is a desktop to open it on (the native library crashes without one).</summary>
public static class DisplayCheck
{
    /// <summary>Why no window can be opened here, or null when a display is there.</summary>
    public static string? Problem(Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "No display found (neither DISPLAY nor WAYLAND_DISPLAY is set), so the window cannot open.\n"
            + "Run without a window: --headless --frames N, or inside a virtual display: xvfb-run -a ./run";
    }
}
