/*
 * Gives each derived test a clean engine, its own temporary folder and a captured log. The
 * constructor subscribes to the log and then calls FreshProcess, which resets the shared statics
 * and clears the log last, so Problems and Logged see only what came after the reset. A test can
 * call FreshProcess again to act out a restart on the same files. Dispose stops transfers and the
 * engine before it deletes the folder.
 */
using Quvarel.Community;
using Quvarel.Core.Save;
using Quvarel.Core.Services;
using Quvarel.Core.Startup;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;
using Quvarel.Platform.Services.Desktop;
using Quvarel.Platform.Services.GameServices;
using Quvarel.Platform.Storage;

namespace Quvarel.Tests.Startup;

/// <summary>
/// A new process for each test: a reset engine, fresh temporary data and cache folders, fresh save and service
/// statics, no network unless a test asks for it, and the engine log captured.
/// </summary>
public abstract class StartupFixture : IDisposable
{
    protected readonly string Root;
    /// <summary>
    /// Each read or write takes the lock on this list, so entries may arrive from other threads.
    /// </summary>
    protected readonly List<LogEntry> Log = new();

    protected StartupFixture()
    {
        Root = Directory.CreateTempSubdirectory("quvstart").FullName;
        Debug.EchoToConsole = false;
        Debug.EntryLogged += Capture;
        FreshProcess();
    }

    /// <summary>Everything in memory forgotten; the data folder stays (a restart).</summary>
    protected void FreshProcess()
    {
        WebRequestPump.AbortAll();
        EngineLoop.Reset();
        AppPaths.DataPath = Path.Combine(Root, "data");
        AppPaths.CachePath = Path.Combine(Root, "cache");
        // The paths are set before this reload, so that the preferences come from this test's
        // folder.
        PlayerPrefs.Reload();
        PlayerPrefsSerializer.ResetForTests();
        DeviceIdentity.ResetForTests();
        // A fixed identity, set after the reset, keeps results independent of the machine.
        DeviceIdentity.Override = "0123456789abcdef0123456789abcdef";
        SaveDependencies.ResetForTests();
        SaveUtilities.ResetForTests();
        PlayTime.ResetForTests();
        GameServices.Reset();
        SoundCloudCommunication.ResetForTests();
        QuvServerCommunication.ResetForTests();
        APKVersionManager.Instance = APKVersionManager.Parse("{\"currentVersion\":\"test\",\"versions\":[{\"version\":\"test\",\"bundleIdentifier\":\"com.quvarel.test\",\"supportUri\":\"https://quvarel.example/support\"}]}");
        DeepLinkSettings.Shipped = new DeepLinkSettings { Scheme = "quvgame://", WebSitePrefixes = ["https://quvarel.example/", "https://www.quvarel.example/"] };
        PlatformServices.InstallDesktop(new DesktopServiceSettings { ShareUrl = "https://quvarel.example/share", StoreWebUrl = "https://quvarel.example/store/", PhoneStorePrefix = "market://details?id=" });
        Application.Platform = "Android";
        // A test that needs a server has to go online after this call.
        Reachability.Mode = ReachabilityMode.Offline;
        lock (Log) Log.Clear();
    }

    protected List<string> Problems
    {
        get
        {
            // Everything above a plain message counts as a problem. ToList copies under the lock,
            // so the caller can go through the result while logging continues.
            lock (Log) return Log.Where(e => e.Kind != LogKind.Message).Select(e => e.Text).ToList();
        }
    }

    protected bool Logged(string part)
    {
        lock (Log) return Log.Any(e => e.Text.Contains(part, StringComparison.Ordinal));
    }

    protected static void Frames(int n) => EngineLoop.Run(n);

    private void Capture(LogEntry e)
    {
        lock (Log) Log.Add(e);
    }

    public virtual void Dispose()
    {
        WebRequestPump.AbortAll();
        EngineLoop.Reset();
        Debug.EntryLogged -= Capture;
        Application.Platform = "Android";
        Reachability.Mode = ReachabilityMode.Auto;
        PlayerPrefs.Reload();
        PlayerPrefsSerializer.ResetForTests();
        GameServices.Reset();
        // A file still in use must not fail the test; the folder then stays in the temporary
        // directory.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
