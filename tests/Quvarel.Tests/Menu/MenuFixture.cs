using System.Numerics;
using Quvarel.Core.Menu;
using Quvarel.Core.Menu.Standins;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Storage;
using Quvarel.Scenes;

namespace Quvarel.Tests.Menu;

/// <summary>A fresh engine, data folder and menu state; helpers to tap and drag the menu like a player.</summary>
public abstract class MenuFixture : IDisposable
{
    protected readonly string TempDir;
    protected readonly List<string> Log = new();
    private readonly Action<LogEntry> _listen;

    protected MenuFixture()
    {
        EngineLoop.Reset();
        TempDir = Path.Combine(Path.GetTempPath(), "quvarel-menu-tests", Guid.NewGuid().ToString("N"));
        AppPaths.DataPath = Path.Combine(TempDir, "data");
        AppPaths.CachePath = Path.Combine(TempDir, "cache");
        PlayerPrefs.Reload();
        GameUtilities.ResetSettings();
        SocialState.Reset();
        Debug.EchoToConsole = false;
        _listen = e => Log.Add(e.Text);
        Debug.EntryLogged += _listen;
        GameScenes.RegisterAll();
    }

    public void Dispose()
    {
        Debug.EntryLogged -= _listen;
        EngineLoop.Reset();
        PlayerPrefs.Reload();
        Debug.EchoToConsole = true;
        try { Directory.Delete(TempDir, true); } catch (IOException) { }
    }

    protected static void Frames(int n) => EngineLoop.Run(n);

    /// <summary>Opens the menu and waits past its 2 s input lock.</summary>
    protected static void OpenMenu()
    {
        SceneManager.LoadSceneNow(MenusScene.Name);
        Frames(70);
    }

    protected static UiElement Find(string name) => GameObject.Find(name)!.GetComponent<UiElement>()!;

    protected static void Tap(string name)
    {
        var p = UiCanvas.ToTouch(Find(name).WorldRect.Center);
        Input.SetPointer(0, p, true);
        Frames(1);
        Input.SetPointer(0, p, false);
        Frames(1);
    }

    /// <summary>Drags over several frames, from and to canvas points.</summary>
    protected static void Drag(Vector2 from, Vector2 to, int steps)
    {
        Input.SetPointer(0, UiCanvas.ToTouch(from), true);
        Frames(1);
        for (var i = 1; i <= steps; i++)
        {
            Input.SetPointer(0, UiCanvas.ToTouch(Vector2.Lerp(from, to, i / (float)steps)), true);
            Frames(1);
        }
        Input.SetPointer(0, UiCanvas.ToTouch(to), false);
        Frames(1);
    }

    protected static void Back()
    {
        Input.TapKey(Key.Escape);
        Frames(1);
    }

    protected static bool Shown(string name) => GameObject.Find(name)?.ActiveSelf == true;
}
