using Quvarel.Core.Scenes;

namespace Quvarel.Gameplay.ScoreScreen;

/// <summary>Where a finished level leads, from the keys its launcher handed over.</summary>
public static class LevelExit
{
    /// <summary>First match wins: main hub, second hub, featured artists, the creator after a test play, else the community hub.</summary>
    public static string NextScene(LoadSceneHelper keys, bool fromEditor)
    {
        if (keys.GetData("brenk", false)) return SceneNames.VettoAdventure;
        if (keys.KeyExists("Jap_Story_level")) return SceneNames.JapanAdventure;
        if (keys.KeyExists("featuredMenu")) return SceneNames.FeaturedArtists;
        return fromEditor ? SceneNames.CreatorV2 : SceneNames.CreatorMenus;
    }

    /// <summary>After a story's last level: that story's ending.</summary>
    public static string EndingScene(LoadSceneHelper keys) =>
        keys.KeyExists("Jap_Story_level") ? SceneNames.JapanFinale : EndingCutscene;

    public const string EndingCutscene = "Ending_Cutscene";
}
