using System.Globalization;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;

namespace Quvarel.Tests.Gameplay;

/// <summary>A reset engine with an empty scene, fresh data folders, an empty save and hand-over store, English numbers.</summary>
public abstract class VisualFixture : IDisposable
{
    protected readonly string Root;
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    protected VisualFixture()
    {
        Root = Directory.CreateTempSubdirectory("quvgp").FullName;
        Debug.EchoToConsole = false;
        EngineLoop.Reset();
        AppPaths.DataPath = Path.Combine(Root, "data");
        AppPaths.CachePath = Path.Combine(Root, "cache");
        PlayerPrefs.Reload();
        PlayerPrefsSerializer.ResetForTests();
        SaveDependencies.ResetForTests();
        SaveUtilities.ResetForTests();
        LoadSceneHelper.Instance.ClearData();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        SceneManager.Register("Test", _ => { });
        SceneManager.LoadSceneNow("Test");
    }

    public virtual void Dispose()
    {
        EngineLoop.Reset();
        LoadSceneHelper.Instance.ClearData();
        CultureInfo.CurrentCulture = _culture;
        Debug.EchoToConsole = true;
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }

    /// <summary>A level controller whose own start-up does not run, so a test sets its state by hand.</summary>
    protected static Quvarel.Gameplay.Core.GameplayEngine IdleEngine()
    {
        var go = new GameObject("engine");
        go.SetActive(false);
        return go.AddComponent<Quvarel.Gameplay.Core.GameplayEngine>();
    }

    /// <summary>Runs n frames of 1/30 s.</summary>
    protected static void Frames(int n) => EngineLoop.Run(n);
}
