using Quvarel.Core.Scenes;
using Quvarel.Platform.Engine;

namespace Quvarel.Scenes;

/// <summary>"LoadingScene": the housekeeping between two screens, under the opaque overlay.</summary>
public static class LoadingScene
{
    public const string Name = SceneNames.LoadingScene;

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        new GameObject("LoadSceneScript").AddComponent<LoadSceneScript>();
        new GameObject("Spinner").AddComponent<LoadingAnimation>();
    }
}
