using System.Globalization;

namespace Quvarel.Core.Startup;

/// <summary>Start-up housekeeping of the phone store's expansion files: only main files of this build's version stay.</summary>
public static class ExpansionFiles
{
    /// <summary>
    /// Deletes every file directly in <paramref name="folder"/> whose name begins with "main." but not with
    /// "main.{obbVersion}."; other files are kept. Returns the deleted paths. Throws on a file-system failure,
    /// which the caller reports.
    /// </summary>
    public static List<string> Tidy(string folder, int obbVersion)
    {
        var deleted = new List<string>();
        var keep = "main." + obbVersion.ToString(CultureInfo.InvariantCulture) + ".";
        foreach (var path in Directory.GetFiles(folder))
        {
            var name = Path.GetFileName(path);
            if (!name.StartsWith("main.", StringComparison.Ordinal) || name.StartsWith(keep, StringComparison.Ordinal)) continue;
            File.Delete(path);
            deleted.Add(path);
        }
        return deleted;
    }
}
