namespace Quvarel.Platform.Services.Desktop;

/// <summary>Hands a text, and optionally a picture file, to another application.</summary>
public interface IShareService
{
    /// <returns>false when nothing could be handed on.</returns>
    bool Share(string chooserTitle, string text, string? imagePath);

    /// <summary>
    /// Shares like <see cref="Share"/> and answers, polled, whether something was really shared: null while the
    /// other application still decides, then true or false.
    /// </summary>
    Func<bool?> ShareChecked(string chooserTitle, string text, string? imagePath)
    {
        var shared = Share(chooserTitle, text, imagePath);
        return () => shared;
    }
}
