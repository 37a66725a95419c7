using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;

namespace Quvarel.Platform.Services.Desktop;

/// <summary>
/// File picking takes a path (given by the player through <see cref="ChosenPath"/>) and copies that file into the
/// data folder. A destination that would leave the data folder is refused.
/// </summary>
public sealed class DesktopFilePicker : IFilePicker
{
    public const string Description = "File picking: takes a path and copies that file into the data folder";

    private static readonly string[] AudioExtensions = [".mp3", ".wav", ".ogg", ".m4a", ".flac", ".aac"];

    /// <summary>The path the next pick uses; cleared by the pick.</summary>
    public string? ChosenPath { get; set; }

    public void Pick(string mime, string destination, Action<string> answer)
    {
        var source = ChosenPath;
        ChosenPath = null;
        var result = Copy(mime, source, destination);
        DeferredAnswers.Post(() => answer(result));
    }

    private static string Copy(string mime, string? source, string destination)
    {
        if (string.IsNullOrEmpty(source)) return "error|no file chosen";
        if (!File.Exists(source)) return "error|no such file";
        if (mime.StartsWith("audio/", StringComparison.Ordinal) &&
            !AudioExtensions.Contains(Path.GetExtension(source).ToLowerInvariant()))
            return "error|not an audio file";
        var target = AppPaths.SafeCombine(AppPaths.DataPath, (destination ?? "").TrimStart('/', '\\'));
        if (target == null)
        {
            Debug.LogError("File picking: refused destination outside the data folder: " + destination);
            return "error|bad destination";
        }
        try
        {
            AtomicFile.WriteAllBytes(target, File.ReadAllBytes(source));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("File picking: could not copy " + source + ": " + e.Message);
            return "error|copy failed";
        }
        return "ok|" + Path.GetFileNameWithoutExtension(source);
    }
}
