using System.Numerics;
using Quvarel.Core;
using Quvarel.Core.Scenes;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Road;
using Quvarel.Gameplay.Spawn;
using Quvarel.Gameplay.Stars;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Scenes;

/// <summary>
/// Builds the "Gameplay" scene: level controller, spawn system, road, player, camera and head-up display.
/// Opened without a level handed over, it plays the generated demo level.
/// </summary>
public static class GameplayScene
{
    private static readonly Color Ink = new(0.96f, 0.94f, 1f);
    private static readonly Color RoadColor = new(0.26f, 0.22f, 0.42f);
    private static readonly Color LaneColor = new(0.55f, 0.5f, 0.8f);

    public static void Register() => SceneManager.Register(SceneNames.Gameplay, Build);

    private static void Build(Scene scene)
    {
        var hand = LoadSceneHelper.Instance;
        if (!hand.KeyExists(HandOverKeys.Sequence))
        {
            try
            {
                hand.Add(HandOverKeys.Sequence, DemoLevel.Ensure());
                if (!hand.KeyExists(HandOverKeys.Difficulty)) hand.Add(HandOverKeys.Difficulty, (int)GameDifficulty.Normal);
                Logger.Log("Gameplay: no level handed over, playing the demo level");
            }
            catch (Exception e)
            {
                Logger.LogError("Demo level could not be written");
                Logger.LogException(e);
            }
        }

        var camera = UiBuild.Camera(new Color(0.07f, 0.05f, 0.16f));
        var rig = new GameObject("CameraRig");
        camera.Transform.SetParent(rig.Transform, false);
        camera.Transform.LocalPosition = GameplayEngine.CameraPlayPosition;
        camera.Transform.LocalEulerAngles = new Vector3(14f, 0f, 0f);

        // Controller first: its start task runs before the spawn system reads the level.
        var engineObject = new GameObject("GameplayEngine");
        var engine = engineObject.AddComponent<GameplayEngine>();
        engineObject.AddComponent<Quvarel.Platform.Audio.AudioSource>();

        var road = new GameObject("RoadContainer");
        Primitive("Road", road.Transform, PrimitiveKind.Cube, new Vector3(0f, -0.06f, 40f), new Vector3(7.5f, 0.1f, 100f), RoadColor);
        for (int i = 1; i < 5; i++)
            Primitive("Lane" + i, road.Transform, PrimitiveKind.Cube, new Vector3(GameUtilities.GetLaneCoord(i), 0f, 40f), new Vector3(0.04f, 0.02f, 100f), LaneColor);
        Primitive("BorderLeft", road.Transform, PrimitiveKind.Cube, new Vector3(-3.9f, 0.15f, 40f), new Vector3(0.3f, 0.3f, 100f), new Color(0.85f, 0.7f, 0.95f));
        Primitive("BorderRight", road.Transform, PrimitiveKind.Cube, new Vector3(3.9f, 0.15f, 40f), new Vector3(0.3f, 0.3f, 100f), new Color(0.85f, 0.7f, 0.95f));
        var moving = new GameObject("MovingObstacles");
        moving.Transform.SetParent(road.Transform, false);
        var move = moving.AddComponent<MoveChilds>();
        moving.AddComponent<PassedObjectSweeper>();
        var fixedContainer = new GameObject("FixedObstacles");
        fixedContainer.Transform.SetParent(road.Transform, false);
        fixedContainer.AddComponent<PassedObjectSweeper>();

        var player = new GameObject("PlayerCharacter");
        Primitive("Body", player.Transform, PrimitiveKind.Sphere, new Vector3(0f, 0.45f, 0f), new Vector3(0.7f), new Color(1f, 0.62f, 0.25f));
        Primitive("Board", player.Transform, PrimitiveKind.Cube, new Vector3(0f, 0.06f, 0f), new Vector3(0.5f, 0.08f, 1.1f), new Color(0.2f, 0.9f, 0.95f));

        var templates = new GameObject("Templates");
        var spawnObject = new GameObject("SpawnSystem");
        var spawn = spawnObject.AddComponent<SpawnSystem>();
        spawn.obstacleSmallTemplate = Template<ObstacleScript>("ObstacleFront", templates.Transform, PrimitiveKind.Sphere, new Vector3(1.1f), new Color(0.95f, 0.3f, 0.35f));
        spawn.obstacleBigTemplate = Template<ObstacleScript>("ObstacleBack", templates.Transform, PrimitiveKind.Cube, new Vector3(1.3f, 1.3f, 0.6f), new Color(0.9f, 0.45f, 0.2f));
        spawn.obstacleMoveTemplate = Template<MovingObstacle>("ObstacleSide", templates.Transform, PrimitiveKind.Cylinder, new Vector3(0.8f), new Color(0.95f, 0.2f, 0.6f));
        spawn.powerupTemplate = Template<Powerup>("Powerup", templates.Transform, PrimitiveKind.Sphere, new Vector3(0.6f), new Color(0.5f, 1f, 0.6f));
        spawn.dustTemplate = Template<DustScript>("Stardust", templates.Transform, PrimitiveKind.Sphere, new Vector3(0.25f), new Color(1f, 0.92f, 0.5f));
        templates.SetActive(false);

        var hud = UiBuild.Canvas("GameplayCanvas", 10);
        var root = hud.Transform;
        var stars = UiBuild.Full("Stars", root);
        spawn.starTemplate = StarTemplate(templates.Transform);
        spawn.warningContainer = UiBuild.Full("Warnings", root);
        spawn.linkContainer = UiBuild.Full("Links", root);
        var shade = UiBuild.Full("PauseShade", root);
        UiBuild.Panel(shade, Color.Black);
        var hudScript = hud.GameObject.AddComponent<GameplayHud>();
        hudScript.pauseShade = UiBuild.Group(shade.GameObject, 0f, false);
        hudScript.score = UiBuild.Label(UiBuild.At("Score", root, new Vector2(0.5f, 0.95f), new Vector2(400, 50)), "", 34, Ink);
        hudScript.combo = UiBuild.Label(UiBuild.At("Combo", root, new Vector2(0.5f, 0.9f), new Vector2(400, 40)), "", 24, new Color(1f, 0.85f, 0.4f));
        hudScript.timer = UiBuild.Label(UiBuild.At("Timer", root, new Vector2(0.88f, 0.95f), new Vector2(120, 40)), "", 22, Ink);
        hudScript.lives = UiBuild.Label(UiBuild.At("Lives", root, new Vector2(0.2f, 0.95f), new Vector2(190, 40)), "", 22, Ink);
        hudScript.countdown = UiBuild.Label(UiBuild.At("Countdown", root, new Vector2(0.5f, 0.55f), new Vector2(200, 120)), "", 90, Ink);
        hudScript.banner = UiBuild.Label(UiBuild.At("Banner", root, new Vector2(0.5f, 0.65f), new Vector2(500, 80)), "", 44, Ink);

        var pause = UiBuild.At("PauseButton", root, new Vector2(0.06f, 0.9f), new Vector2(56, 56));
        UiBuild.Button(pause, new Color(1f, 1f, 1f, 0.25f), engine.PauseButton);
        UiBuild.Label(UiBuild.Full("Label", pause), "II", 26, Ink);

        var menu = UiBuild.At("PauseMenu", root, new Vector2(0.5f, 0.5f), new Vector2(360, 260));
        UiBuild.Panel(menu, new Color(0.12f, 0.1f, 0.22f, 0.95f));
        UiBuild.Label(UiBuild.At("Title", menu, new Vector2(0.5f, 0.85f), new Vector2(300, 50)), "Paused", 34, Ink);
        MenuButton(menu, "Resume", 0.55f, engine.PauseButton);
        MenuButton(menu, "Retry", 0.22f, engine.Reset);
        menu.GameObject.SetActive(false);

        var over = UiBuild.At("GameOver", root, new Vector2(0.5f, 0.45f), new Vector2(380, 300));
        UiBuild.Panel(over, new Color(0.18f, 0.06f, 0.12f, 0.95f));
        MenuButton(over, "Continue", 0.7f, engine.GameOverContinue);
        MenuButton(over, "Retry", 0.42f, engine.GameOverReset);
        MenuButton(over, "Skip", 0.14f, engine.GameOverSkip);
        over.GameObject.SetActive(false);

        var ritual = new GameObject("Ritual");
        ritual.SetActive(false);

        engine.menuUI = menu.GameObject;
        engine.gameOver = over.GameObject;
        engine.ritual = ritual;
        engine.jumpLength = 0.6f;
        engine.countdownDuration = 1.5f;

        var loaderObject = new GameObject("GameplayLoader");
        var loader = loaderObject.AddComponent<GameplayLoader>();
        loader.playerObject = player;
        loader.starsContainer = stars;
        loader.movingObstacleContainer = moving.Transform;
        loader.fixedObstacleContainer = fixedContainer.Transform;
        loader.roadContainer = road.Transform;
        loader.moveScript = move;
        loader.mainCamera = camera;
        rig.Transform.SetParent(road.Transform, true);
    }

    private static void MenuButton(RectTransform parent, string label, float y, Action onClick)
    {
        var rect = UiBuild.At(label, parent, new Vector2(0.5f, y), new Vector2(240, 60));
        UiBuild.Button(rect, new Color(0.35f, 0.28f, 0.6f), onClick);
        UiBuild.Label(UiBuild.Full("Label", rect), label, 26, Ink);
    }

    private static GameObject Primitive(string name, Transform parent, PrimitiveKind kind, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<PrimitiveRenderer>();
        r.Kind = kind;
        r.Color = color;
        return go;
    }

    private static GameObject Template<T>(string name, Transform parent, PrimitiveKind kind, Vector3 scale, Color color) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<T>();
        Primitive("Look", go.Transform, kind, new Vector3(0f, scale.Y / 2f, 0f), scale, color);
        return go;
    }

    private static GameObject StarTemplate(Transform parent)
    {
        var go = new GameObject("Star");
        go.Transform.SetParent(parent, false);
        go.AddComponent<StarScript>();
        return go;
    }
}
