using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Services.Desktop;

/// <summary>No native message boxes on the desktop: a message goes to the log and closes at the next frame.</summary>
public sealed class DesktopDialogs : INativeDialogs
{
    public const string Description = "Dialogs and toasts: written to the log; a message box closes at the next frame";

    public void ShowMessage(string title, string message, Action closed)
    {
        Debug.Log("Message: " + title + (string.IsNullOrEmpty(message) ? "" : " - " + message));
        DeferredAnswers.Post(closed);
    }

    public void ShowToast(string text) => Debug.Log("Toast: " + text);
}
