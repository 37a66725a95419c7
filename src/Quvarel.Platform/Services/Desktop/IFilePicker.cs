namespace Quvarel.Platform.Services.Desktop;

/// <summary>
/// Lets the player pick a file and copies it to a place in the data folder. The answer is "ok|" followed by the
/// picked file's title, or a text beginning with "error".
/// </summary>
public interface IFilePicker
{
    void Pick(string mime, string destination, Action<string> answer);
}
