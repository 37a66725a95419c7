using System.Numerics;
using Quvarel.Core.Services;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Backends.Headless.Audio;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;
using Quvarel.Tests.Startup;
using MenuComponent = Quvarel.Core.Menu.Menu;

namespace Quvarel.Tests.Menu;

/// <summary>
/// A fresh process with a silent audio device, the game's scenes and a fresh localisation service; helpers that
/// tap and drag the menu like a player (canvas points from the top-left of the 540 × 960 screen).
/// </summary>
public abstract class MenuFixture : StartupFixture
{
    protected MenuFixture() => Restart();

    /// <summary>Everything in memory forgotten, the data folder kept, as at a new start of the game.</summary>
    protected void Restart()
    {
        FreshProcess();
        SilentAudioDevice.Install();
        AudioSystem.Reset();
        GameUtilities.ResetSettings();
        LocalizationService.Instance = new LocalizationService(Path.Combine(AppPaths.AssetsPath, LocalizationService.FolderName));
        GameScenes.RegisterAll();
    }

    protected static MenuComponent Menu => MenuComponent.instance!;
    protected static GlobalScript Global => GlobalScript.Instance!;

    /// <summary>Opens the menu on its own and waits past its 2 s input lock.</summary>
    protected static void OpenMenu()
    {
        SceneManager.LoadSceneNow(MenusScene.Name);
        Frames(70);
    }

    protected static GameObject Find(string name) => GameObject.Find(name) ?? throw new InvalidOperationException("no object " + name);

    protected static T Get<T>(string name) where T : Component => Find(name).GetComponent<T>() ?? throw new InvalidOperationException(name + " has no " + typeof(T).Name);

    /// <summary>A touch position (pixels from the bottom-left) for a canvas point.</summary>
    protected static Vector2 Touch(Vector2 canvas) => new(canvas.X * Screen.Width / 540f, Screen.Height - canvas.Y * Screen.Width / 540f);

    protected static Vector2 CentreOf(string name)
    {
        var corners = ((RectTransform)Find(name).Transform).GetWorldCorners();
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    protected static void Tap(string name)
    {
        var p = CentreOf(name);
        Input.SetPointer(0, p, true);
        Frames(1);
        Input.SetPointer(0, p, false);
        Frames(1);
    }

    /// <summary>Drags over several frames, from and to canvas points.</summary>
    protected static void Drag(Vector2 from, Vector2 to, int steps)
    {
        Input.SetPointer(0, Touch(from), true);
        Frames(1);
        for (var i = 1; i <= steps; i++)
        {
            Input.SetPointer(0, Touch(Vector2.Lerp(from, to, i / (float)steps)), true);
            Frames(1);
        }
        Input.SetPointer(0, Touch(to), false);
        Frames(1);
    }

    protected static void Back()
    {
        Input.TapKey(Key.Escape);
        Frames(1);
    }

    protected static bool Shown(string name) => GameObject.Find(name)?.ActiveInHierarchy == true;
}
