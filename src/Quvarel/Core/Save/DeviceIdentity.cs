using System.Security.Cryptography;
using Quvarel.Platform.Storage;

namespace Quvarel.Core.Save;

/// <summary>
/// The identifier the save is stamped with. On the desktop a device is an installation's data folder:
/// a random id kept in "device-id" there, so a data folder that is moved, copied or shared between
/// machines keeps its save.
/// </summary>
public static class DeviceIdentity
{
    public const string FileName = "device-id";
    private static string? _cachedFor;
    private static string? _cached;

    /// <summary>Tests set a fixed identifier here.</summary>
    internal static string? Override;

    /// <summary>32 lower-case hex digits, stable for the data folder.</summary>
    public static string DeviceUniqueIdentifier()
    {
        if (Override != null) return Override;
        var dir = AppPaths.DataPath;
        if (_cached != null && _cachedFor == dir) return _cached;
        var path = Path.Combine(dir, FileName);
        string? id = null;
        try
        {
            if (File.Exists(path) || Directory.Exists(path))
            {
                // The id is 33 bytes; anything much larger is not ours and is not read.
                if (!SafeFile.TryReadAllText(path, 4096, out var raw, out var error))
                    Logger.LogWarning("Device id: " + error + "; making a new one");
                else if (IsId(raw.Trim())) id = raw.Trim();
                else Logger.LogWarning("Device id in " + path + " is malformed; making a new one");
            }
        }
        catch (IOException e)
        {
            Logger.LogWarning("Device id: cannot read " + path + ": " + e.Message);
        }
        if (id == null)
        {
            id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            try { AtomicFile.WriteAllText(path, id + "\n"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Logger.LogError("Device id: cannot write " + path + ": " + e.Message);
            }
        }
        _cachedFor = dir;
        _cached = id;
        return id;
    }

    private static bool IsId(string s) => s.Length == 32 && s.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    internal static void ResetForTests()
    {
        Override = null;
        _cached = null;
        _cachedFor = null;
    }
}
