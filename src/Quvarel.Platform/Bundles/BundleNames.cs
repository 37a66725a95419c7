namespace Quvarel.Platform.Bundles;

/// <summary>
/// Which names bundles and their assets may have. A bundle name is also a relative path on the content server and
/// in the store folder, so it is held to lower-case segments of letters, digits, '.', '_' and '-' joined by '/',
/// with no empty segment and none that starts with a dot: it can never name a place outside the folder it is
/// joined to, nor a hidden file.
/// </summary>
public static class BundleNames
{
    public static bool IsValidBundleName(string? name) => IsValid(name, BundleLimits.MaxBundleNameLength, lowerCaseOnly: true);

    /// <summary>Asset and entry names follow the same rule but keep upper case and spaces (asset paths of kits).</summary>
    public static bool IsValidAssetName(string? name) => IsValid(name, BundleLimits.MaxAssetNameLength, lowerCaseOnly: false);

    private static bool IsValid(string? name, int maxLength, bool lowerCaseOnly)
    {
        if (string.IsNullOrEmpty(name) || name.Length > maxLength) return false;
        var segmentStart = 0;
        for (var i = 0; i <= name.Length; i++)
        {
            if (i < name.Length && name[i] != '/')
            {
                var c = name[i];
                var ok = c is >= 'a' and <= 'z' or >= '0' and <= '9' or '.' or '_' or '-'
                         || (!lowerCaseOnly && (c is >= 'A' and <= 'Z' or ' '));
                if (!ok) return false;
                continue;
            }
            var segment = name.AsSpan(segmentStart, i - segmentStart);
            if (segment.Length == 0 || segment[0] is '.' or ' ' || segment[^1] == ' ') return false;
            segmentStart = i + 1;
        }
        return true;
    }
}
