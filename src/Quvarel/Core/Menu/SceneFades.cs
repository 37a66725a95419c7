using Quvarel.Core.Scenes;
using Quvarel.Platform.Engine;

namespace Quvarel.Core.Menu;

/// <summary>Scene changes from the menus: through the fade overlay, or straight through the loading scene without one.</summary>
public static class SceneFades
{
    public static void FadeTo(string scene, float duration)
    {
        var fade = ScreenFade.Instance;
        if (fade != null)
        {
            fade.FadeIn(duration, scene);
            return;
        }
        // A screen started on its own has no overlay; the change still takes the loading scene's road.
        LoadSceneHelper.Instance.Add(HandOverKeys.SceneToLoad, scene);
        SceneManager.LoadScene(SceneNames.LoadingScene);
    }
}
