/*
 * Runs the Register method of each scene class listed in RegisterAll. Nothing here discovers
 * builders by itself, so a new scene needs its own line there, and the call has to come before
 * those scenes are loaded by name.
 */
namespace Quvarel.Scenes;

/// <summary>Every scene name the game can load, mapped to its builder.</summary>
public static class GameScenes
{
    public const string First = "splash";

    public static void RegisterAll()
    {
        SplashScene.Register();
        GameplayScene.Register();
        LoadingScene.Register();
        MenusScene.Register();
        VettoAdventureScene.Register();
        JapanAdventureScene.Register();
        StoryCutsceneScenes.Register();
        WidgetGalleryScene.Register();
        DebugScene.Register();
        CharacterSelectionScene.Register();
        CreatorMenusScene.Register();
        FeaturedArtistsScene.Register();
        RenderGalleryScene.Register();
        KitPreviewerScene.Register();
        CreatorScene.Register();
        CreatorFirstGenScene.Register();
    }
}
