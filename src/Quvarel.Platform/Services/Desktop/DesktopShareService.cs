using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Services.Desktop;

/// <summary>Sharing opens the share page of the settings in the system browser with the text; a picture stays on disk.</summary>
public sealed class DesktopShareService(DesktopServiceSettings settings) : IShareService
{
    public const string Description = "Sharing: opens the share page in the system browser (http and https only)";

    public bool Share(string chooserTitle, string text, string? imagePath) => ShareChecked(chooserTitle, text, imagePath)() != false;

    public Func<bool?> ShareChecked(string chooserTitle, string text, string? imagePath)
    {
        if (string.IsNullOrEmpty(settings.ShareUrl))
        {
            Debug.LogWarning("Sharing: no share page configured");
            return () => false;
        }
        if (imagePath != null) Debug.Log("Sharing: the picture stays at " + imagePath);
        var separator = settings.ShareUrl.Contains('?') ? "&" : "?";
        return Application.OpenURLChecked(settings.ShareUrl + separator + "text=" + Uri.EscapeDataString(text ?? ""));
    }
}
