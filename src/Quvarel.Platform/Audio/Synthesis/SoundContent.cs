using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;

namespace Quvarel.Platform.Audio.Synthesis;

/// <summary>
/// Our generated sounds as WAV files in a folder: written by the set-up (tools/SoundSynth) and, when a file is
/// missing, by the game at first need. Files are written atomically, so a half-written sound is never read.
/// </summary>
public static class SoundContent
{
    public const string Extension = ".wav";

    public static string FileName(string name) => name + Extension;

    /// <summary>Writes every sound of the library; existing files stay unless <paramref name="overwrite"/>. Returns the paths.</summary>
    public static IReadOnlyList<string> WriteAll(string folder, bool overwrite = false)
    {
        var paths = new List<string>();
        foreach (var name in SoundLibrary.Names) paths.Add(Write(folder, name, overwrite));
        return paths;
    }

    /// <summary>The path of a library sound in the folder, generating the file first when it is missing.</summary>
    public static string EnsureFile(string folder, string name) => Write(folder, name, overwrite: false);

    /// <summary>Loads a library sound from the folder, generating it when missing; a file that fails to load is rebuilt once.</summary>
    public static AudioClip LoadOrGenerate(string folder, string name)
    {
        var path = EnsureFile(folder, name);
        var loaded = AudioClip.Load(path);
        if (loaded.Clip != null) return loaded.Clip;
        Debug.LogWarning($"Audio: rebuilding {path}");
        path = Write(folder, name, overwrite: true);
        return AudioClip.Load(path).Clip ?? SoundLibrary.Render(name).ToClip();
    }

    private static string Write(string folder, string name, bool overwrite)
    {
        if (!SoundLibrary.Contains(name)) throw new ArgumentException($"no sound named \"{name}\"", nameof(name));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName(name));
        if (!overwrite && File.Exists(path)) return path;
        AtomicFile.WriteAllBytes(path, SoundLibrary.Render(name).ToWav());
        return path;
    }
}
