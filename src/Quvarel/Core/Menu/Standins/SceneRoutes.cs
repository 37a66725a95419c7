using Quvarel.Platform.Engine;

namespace Quvarel.Core.Menu.Standins;

/// <summary>Where a requested scene really leads while parts of the game are still missing.</summary>
public static class SceneRoutes
{
    public const string Menus = "Menus";

    public static string Resolve(string scene)
    {
        if (scene == "CreatorMenus" && !SaveUtilities.UGCAvailable) return Menus;
        if (SceneManager.IsRegistered(scene)) return scene;
        Logger.LogWarning("Scene \"" + scene + "\" is not built yet: back to the main menu");
        return Menus;
    }
}
