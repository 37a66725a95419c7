using Quvarel.Core.Scenes;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;

namespace Quvarel.Scenes;

/// <summary>Builds the "Gameplay" scene: the level controller, the spawn system, the road and the HUD.</summary>
public static class GameplayScene
{
    public static void Register() => SceneManager.Register(SceneNames.Gameplay, Build);

    private static void Build(Scene scene)
    {
        var engineObject = new GameObject("GameplayEngine");
        engineObject.AddComponent<GameplayEngine>();
    }
}
