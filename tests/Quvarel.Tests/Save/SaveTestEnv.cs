/*
 * Gives save tests an isolated start: a unique temporary folder, reset static state and a fixed
 * device id, with log entries collected for assertions. A test class creates one SaveTestEnv per
 * test, may call Restart to drop memory but keep the files, and disposes it at the end. Because
 * the state is static, such classes join the SaveCollection, which does not run in parallel with
 * others.
 */
using Quvarel.Core.Save;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Services.GameServices;
using Quvarel.Platform.Storage;

namespace Quvarel.Tests.Save;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SaveCollection
{
    public const string Name = "Save state";
}

/// <summary>A fresh data folder and fresh save statics for one test; captures the log.</summary>
public sealed class SaveTestEnv : IDisposable
{
    public const string ThisDevice = "0123456789abcdef0123456789abcdef";
    public const string OtherDevice = "fedcba9876543210fedcba9876543210";

    public string DataDir { get; }
    public List<LogEntry> Log { get; } = [];

    public SaveTestEnv()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "quvarel-save-" + Guid.NewGuid().ToString("N"));
        // Set before the reset, so that PlayerPrefs reloads with the new folder in place.
        AppPaths.DataPath = DataDir;
        Debug.EchoToConsole = false;
        Debug.EntryLogged += OnLog;
        ResetStatics();
        DeviceIdentity.Override = ThisDevice;
    }

    /// <summary>As after a restart: everything in memory is forgotten, the files stay.</summary>
    public void Restart()
    {
        // Carried across the reset so the restarted game is still the same device.
        var device = DeviceIdentity.Override;
        ResetStatics();
        DeviceIdentity.Override = device;
    }

    public bool Logged(LogKind kind, string part) => Log.Any(e => e.Kind == kind && e.Text.Contains(part, StringComparison.Ordinal));

    private static void ResetStatics()
    {
        EngineLoop.Reset();
        PlayerPrefs.Reload();
        PlayerPrefsSerializer.ResetForTests();
        DeviceIdentity.ResetForTests();
        SaveDependencies.ResetForTests();
        SaveUtilities.ResetForTests();
        GameServices.Reset();
        CloudSave.ResetForTests();
        PlayTime.ResetForTests();
        AtomicFile.WriteInterceptor = null;
    }

    private void OnLog(LogEntry e) => Log.Add(e);

    public void Dispose()
    {
        ResetStatics();
        Debug.EntryLogged -= OnLog;
        // A folder that was never created raises DirectoryNotFoundException, an IOException, so it
        // is ignored too.
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
