using System.Numerics;
using Quvarel.Core.DevTools;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;
using static Quvarel.Scenes.MenuUi;

namespace Quvarel.Scenes;

/// <summary>"Debug", the developers' screen: the status of the hand-over store and bundles, one input and its commands.</summary>
public static class DebugScene
{
    public const string Name = "Debug";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        UiBuild.Camera(new Color(0.02f, 0.02f, 0.05f));
        var root = RectTransform.Create("DebugCanvas");
        var canvas = root.GameObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = UiBuild.Reference;
        Panel(UiBuild.Full("Background", root), new Color(0.05f, 0.04f, 0.1f));
        var screen = root.GameObject.AddComponent<dummyScript>();
        screen.t = Label(root, "Status", 20, 20, 500, 560, "", 15, MenuArt.Ink, TextAlignment.UpperLeft);

        var box = Place(root, "Input", 20, 596, 500, 54);
        Boxed(box, new Color(0.9f, 0.9f, 0.95f));
        var field = box.GameObject.AddComponent<InputField>();
        field.Placeholder = Label(box, "Hint", 14, 0, 472, 54, "bundle, scene, key:value or a number", 18, new Color(0.45f, 0.45f, 0.55f), TextAlignment.MiddleLeft);
        field.TextComponent = Label(box, "Value", 14, 0, 472, 54, "", 20, new Color(0.1f, 0.1f, 0.15f), TextAlignment.MiddleLeft);
        screen.input = field;

        (string Label, Action Run)[] commands =
        [
            ("Load bundle", () => screen.Load(false)), ("Load deps", () => screen.Load(true)),
            ("Load kit", () => screen.LoadKit_("kit01b")), ("Set pref", screen.UpdatePlayerPrefs),
            ("Set hand-over", screen.UpdateLSH), ("Load scene", screen.LoadLevel),
            ("Unload all", screen.UnloadAll), ("Download", screen.DownloadMissings),
            ("Set swipe", screen.UpdateSwipe), ("Exit", screen.Exit),
        ];
        for (var i = 0; i < commands.Length; i++)
            MenuButton(root, "Command" + i, 20 + i % 2 * 255, 664 + i / 2 * 58, 245, 50, commands[i].Label, commands[i].Run);
    }
}
