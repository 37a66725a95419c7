/*
 * Resets the engine's static state around each test; a subclass that overrides Dispose has to call
 * the base version.
 */
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;

namespace Quvarel.Platform.Tests;

/// <summary>A clean engine and a fresh data folder for each test.</summary>
public abstract class EngineFixture : IDisposable
{
    protected readonly string TempDir;

    protected EngineFixture()
    {
        EngineLoop.Reset();
        TempDir = Path.Combine(Path.GetTempPath(), "quvarel-tests", Guid.NewGuid().ToString("N"));
        AppPaths.DataPath = Path.Combine(TempDir, "data");
        AppPaths.CachePath = Path.Combine(TempDir, "cache");
        // Comes after the path changes, so preferences are read from this test's folder.
        PlayerPrefs.Reload();
        Debug.EchoToConsole = false;
    }

    public virtual void Dispose()
    {
        EngineLoop.Reset();
        PlayerPrefs.Reload();
        Debug.EchoToConsole = true;
        // A test that wrote no file has no folder, and the resulting DirectoryNotFoundException is
        // an IOException too.
        try { Directory.Delete(TempDir, true); } catch (IOException) { }
    }

    protected static void Frames(int n) => EngineLoop.Run(n);
}
