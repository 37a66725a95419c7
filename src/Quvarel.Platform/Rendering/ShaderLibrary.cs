using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;

namespace Quvarel.Platform.Rendering;

/// <summary>
/// Loads shaders by name from "NAME.vs" and "NAME.fs" in assets/shaders/. A missing or unreadable file is one log line
/// and a null shader (the draw uses the built-in one); shaders are read once and shared.
/// </summary>
public static class ShaderLibrary
{
    public const string Folder = "shaders";
    private static readonly Dictionary<string, Shader?> Loaded = new(StringComparer.Ordinal);

    /// <summary>Where the shader files are; defaults to the assets folder's shaders/.</summary>
    public static string? Directory { get; set; }

    public static Shader? Get(string name)
    {
        lock (Loaded)
        {
            if (Loaded.TryGetValue(name, out var s)) return s;
            s = Load(name);
            Loaded[name] = s;
            return s;
        }
    }

    private static Shader? Load(string name)
    {
        var dir = Directory ?? Path.Combine(AppPaths.AssetsPath, Folder);
        var vsPath = AppPaths.SafeCombine(dir, name + ".vs");
        var fsPath = AppPaths.SafeCombine(dir, name + ".fs");
        if (vsPath == null || fsPath == null)
        {
            Debug.LogError($"shader '{name}': not a shader name");
            return null;
        }
        try
        {
            return new Shader(name, File.ReadAllText(vsPath), File.ReadAllText(fsPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"shader '{name}' could not be read from {dir}: {e.Message}; drawing with the built-in shader");
            return null;
        }
    }

    /// <summary>Forgets loaded shaders (tests, or after the folder changed).</summary>
    public static void Clear()
    {
        lock (Loaded) Loaded.Clear();
    }
}
