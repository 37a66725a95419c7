namespace Quvarel.Platform.Services.Desktop;

/// <summary>The platform's message boxes and toasts.</summary>
public interface INativeDialogs
{
    /// <summary>A box with a title, a message and one OK button; <paramref name="closed"/> runs when it goes.</summary>
    void ShowMessage(string title, string message, Action closed);

    void ShowToast(string text);
}
