using System.Numerics;
using Quvarel.Content;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Visuals;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Scenes;

/// <summary>
/// Builds "KitPreviewer", the developer scene that shows two kits on the level's road (F1 switches, F2 re-reads the
/// metadata). No screen of the game leads here; `--scene KitPreviewer` does, with `--kit N` as kit A and
/// $QUVAREL_PREVIEW_KIT_B as kit B.
/// </summary>
public static class KitPreviewerScene
{
    public const string Name = "KitPreviewer";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var camera = UiBuild.Camera(new Color(0.07f, 0.05f, 0.16f));
        var rig = new GameObject("CameraRig");
        camera.Transform.SetParent(rig.Transform, false);
        camera.Transform.LocalPosition = GameplayEngine.CameraPlayPosition;
        camera.Transform.LocalEulerAngles = new Vector3(GameplayEngine.CameraPitch, 0f, 0f);
        camera.FieldOfView = GameplayEngine.CameraFieldOfView;

        // The level controller only lends its kit transition: it stays inactive, so no level starts.
        var engineObject = new GameObject("PreviewEngine");
        engineObject.SetActive(false);
        var engine = engineObject.AddComponent<GameplayEngine>();

        var road = new GameObject("Road");
        var hud = UiBuild.Canvas("PreviewCanvas", 10);
        var fx = LevelVisuals.Install(engine, road.Transform, null, hud.Transform, camera);

        var previewer = new GameObject("KitPreviewer").AddComponent<KitPreviewer>();
        previewer.engine = engine;
        previewer.layers = fx.GetComponent<KitLayerAnimation>();
        previewer.colorSwitch = fx.GetComponent<ColorSwitch>();
        if (previewer.layers != null) previewer.layers.plainStates = true;
        if (ContentSettings.KitOverride is int a) previewer.kitNumberA = a;
        if (int.TryParse(Environment.GetEnvironmentVariable("QUVAREL_PREVIEW_KIT_B"), out var b)) previewer.kitNumberB = b;
        previewer.debugText = UiBuild.Label(UiBuild.At("Timer", hud.Transform, new Vector2(0.5f, 0.12f), new Vector2(300, 50)), "0.00", 30, Color.White);
        UiBuild.Label(UiBuild.At("Keys", hud.Transform, new Vector2(0.5f, 0.07f), new Vector2(500, 40)), "F1: other kit   F2: re-read metadata", 18, Color.White);
    }
}
