using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Services.Desktop;

/// <summary>The native services in use; on the desktop, small local stand-ins that each say what they do.</summary>
public static class PlatformServices
{
    public static IPushRegistration Push { get; set; } = new DesktopPushRegistration();
    public static IDeviceLocale Locale { get; set; } = new DesktopDeviceLocale();
    public static INativeDialogs Dialogs { get; set; } = new DesktopDialogs();
    public static IRatingPrompt Rating { get; set; } = new DesktopRatingPrompt();
    public static IShareService Share { get; set; } = new DesktopShareService(new DesktopServiceSettings());
    /// <summary>
    /// With empty settings no prefix is matched, so Open passes its address on unchanged.
    /// </summary>
    public static IStorePage StorePage { get; set; } = new DesktopStorePage(new DesktopServiceSettings());
    public static IFilePicker FilePicker { get; set; } = new DesktopFilePicker();
    public static IExpansionFiles ExpansionFiles { get; set; } = new DesktopExpansionFiles();

    public static bool DesktopInstalled { get; private set; }

    /// <summary>Installs the desktop stand-ins with the shipped settings and logs one line for each.</summary>
    public static void InstallDesktop(DesktopServiceSettings? settings = null)
    {
        // The shipped file is read only for a null argument; if it is missing or malformed, Load
        // logs that and returns empty settings, so the installation still completes.
        settings ??= DesktopServiceSettings.LoadShipped();
        Push = new DesktopPushRegistration();
        Locale = new DesktopDeviceLocale();
        Dialogs = new DesktopDialogs();
        Rating = new DesktopRatingPrompt();
        Share = new DesktopShareService(settings);
        StorePage = new DesktopStorePage(settings);
        FilePicker = new DesktopFilePicker();
        ExpansionFiles = new DesktopExpansionFiles();
        DesktopInstalled = true;
        foreach (var line in new[]
                 {
                     DesktopPushRegistration.Description, DesktopDeviceLocale.Description, DesktopDialogs.Description,
                     DesktopRatingPrompt.Description, DesktopShareService.Description, DesktopStorePage.Description,
                     DesktopFilePicker.Description, DesktopExpansionFiles.Description,
                 })
            Debug.Log(line);
    }
}
