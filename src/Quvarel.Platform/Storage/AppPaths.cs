namespace Quvarel.Platform.Storage;

/// <summary>The persistent data folder and the temporary cache folder.</summary>
public static class AppPaths
{
    private static string? _data;
    private static string? _cache;

    /// <summary>Persistent data: $XDG_DATA_HOME/Quvarel, else ~/.local/share/Quvarel, unless set with --data.</summary>
    public static string DataPath
    {
        get => _data ??= Ensure(Path.Combine(XdgOr("XDG_DATA_HOME", Path.Combine(".local", "share")), "Quvarel"));
        set => _data = Ensure(Path.GetFullPath(value));
    }

    /// <summary>Cache: $XDG_CACHE_HOME/Quvarel, else ~/.cache/Quvarel, unless set with --cache.</summary>
    public static string CachePath
    {
        get => _cache ??= Ensure(Path.Combine(XdgOr("XDG_CACHE_HOME", ".cache"), "Quvarel"));
        set => _cache = Ensure(Path.GetFullPath(value));
    }

    /// <summary>The data folder when it has been chosen or used already; null before (nothing is created).</summary>
    internal static string? DataPathIfSet => _data;

    /// <summary>The cache folder when it has been chosen or used already.</summary>
    internal static string? CachePathIfSet => _cache;

    /// <summary>Folder of the shipped assets (settings, localisation, generated content).</summary>
    public static string AssetsPath { get; set; } = FindAssets();

    /// <summary>
    /// Resolves a relative name inside a root folder; returns null when the name would leave it
    /// (absolute paths, "..", drive letters), so outside input never picks a path elsewhere.
    /// </summary>
    public static string? SafeCombine(string root, string relative)
    {
        if (string.IsNullOrEmpty(relative) || Path.IsPathRooted(relative) || relative.Contains('\0')) return null;
        var rootFull = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(rootFull, relative));
        var prefix = rootFull.EndsWith(Path.DirectorySeparatorChar) ? rootFull : rootFull + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    private static string XdgOr(string variable, string homeRelative)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v)) return v;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), homeRelative);
    }

    private static string Ensure(string dir)
    {
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static string FindAssets()
    {
        var env = Environment.GetEnvironmentVariable("QUVAREL_ASSETS");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        var baseDir = AppContext.BaseDirectory;
        var beside = Path.Combine(baseDir, "assets");
        if (Directory.Exists(beside)) return beside;
        // Running from a build folder inside the repository: walk up to the checkout's assets/.
        for (var d = new DirectoryInfo(baseDir); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(d.FullName, "Quvarel.slnx"))) return candidate;
        }
        return beside;
    }
}
