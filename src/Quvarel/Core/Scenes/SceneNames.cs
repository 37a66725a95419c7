/*
 * Holds the scene names as constants that the fade overlay and the loading scene hand on as plain
 * strings. LoadSceneScript compares the lower-cased target with its own literals, such as
 * "gameplay" and "japanfinale", so a changed value must be changed there too.
 */
namespace Quvarel.Core.Scenes;

/// <summary>The names of the game's scenes.</summary>
public static class SceneNames
{
    public const string Splash = "splash";
    public const string Menus = "Menus";
    public const string LoadingScene = "LoadingScene";
    public const string Gameplay = "Gameplay";
    public const string VettoAdventure = "VettoAdventure";
    public const string Memories = "Memories";
    public const string JapanAdventure = "JapanAdventure";
    public const string JapanCutscene = "JapanCutscene";
    public const string JapanFinale = "JapanFinale";
    public const string CreatorMenus = "CreatorMenus";
    public const string CreatorV2 = "CreatorV2";
    public const string FeaturedArtists = "FeaturedArtists";
}
