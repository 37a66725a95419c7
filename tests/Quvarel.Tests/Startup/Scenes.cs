using Quvarel.Community;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Scenes;

namespace Quvarel.Tests.Startup;

/// <summary>A main menu that records what the global services asked of it.</summary>
public sealed class FakeMenu : Behaviour, IMainMenu
{
    public readonly List<string> Calls = new();
    public void Creator() => Calls.Add("Creator");
    public void BrenksRoom() => Calls.Add("BrenksRoom");
    public void Japan() => Calls.Add("Japan");
    public void RefreshNotificationCount() => Calls.Add("RefreshNotificationCount");
}

/// <summary>Small stand-in scenes for tests that need the global object and a named active scene.</summary>
public static class Scenes
{
    /// <summary>Creates the global object in a scene of its own, then makes <paramref name="active"/> the only loaded scene.</summary>
    public static GlobalScript WithGlobal(string active)
    {
        SceneManager.Register("boot", _ => GlobalObject.Build());
        SceneManager.LoadSceneNow("boot");
        var global = GlobalScript.Instance!;
        Open(active);
        return global;
    }

    /// <summary>Replaces the loaded scenes with a plain one of that name ("Menus" holds a fake menu, "CreatorMenus" the community hub).</summary>
    public static Scene Open(string name)
    {
        SceneManager.Register(name, _ =>
        {
            if (name == "Menus") new GameObject("Menu").AddComponent<FakeMenu>();
            if (name == "CreatorMenus") new GameObject("Library").AddComponent<CreatorLibrary>();
        });
        return SceneManager.LoadSceneNow(name);
    }

    public static FakeMenu? Menu => GameObject.FindObjectOfType<FakeMenu>();
}
