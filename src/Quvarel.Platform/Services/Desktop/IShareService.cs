namespace Quvarel.Platform.Services.Desktop;

/// <summary>Hands a text, and optionally a picture file, to another application.</summary>
public interface IShareService
{
    /// <returns>false when nothing could be handed on.</returns>
    bool Share(string chooserTitle, string text, string? imagePath);
}
