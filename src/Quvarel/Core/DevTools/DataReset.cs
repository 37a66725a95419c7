using Quvarel.Platform.Storage;

namespace Quvarel.Core.DevTools;

/// <summary>
/// The developer's full reset of the data folder: every file and folder directly in it is deleted. Only with the
/// developer switch on, only inside the data folder, and links are removed without following them.
/// </summary>
public static class DataReset
{
    /// <summary>Runs the reset, reporting each step; false with the failing step's message when it stops.</summary>
    public static bool DeleteDataFolder(Action<string> report)
    {
        if (!DevSwitch.Enabled)
        {
            report("Developer tools are off");
            Logger.LogWarning("Data reset refused: developer tools are off");
            return false;
        }
        var root = Path.GetFullPath(AppPaths.DataPath);
        if (!Directory.Exists(root)) { report("Everything should be clear!"); return true; }
        if (Path.GetPathRoot(root) == root || root == Path.GetFullPath(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)))
        {
            report("Refusing to clear " + root);
            Logger.LogError("Data reset refused: the data folder is " + root);
            return false;
        }
        try
        {
            var files = Directory.GetFiles(root);
            report("Deleting files...");
            foreach (var f in files) File.Delete(f);
            report("Deleting folders...");
            foreach (var d in Directory.GetDirectories(root))
            {
                var info = new DirectoryInfo(d);
                if (info.LinkTarget != null) info.Delete();
                else Directory.Delete(d, true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report(e.Message);
            Logger.LogError("Data reset stopped: " + e.Message);
            return false;
        }
        report("Everything should be clear!");
        return true;
    }
}
