/*
 * Builds a developer screen in code: a canvas with a status text, one input field and a two-column
 * grid of command buttons. The dummyScript component receives the status text and the field, and
 * most buttons call straight into it. The last button instead cycles the LoggerOverride through
 * local functions that share the component and the button's label.
 */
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

        var logs = root.GameObject.AddComponent<Core.LoggerOverride>();
        // Null until the buttons exist, because CycleLog is listed among the commands before its
        // own label is built. The local function captures the variable, not its value, so a later
        // press sees the label assigned at the end.
        Text? logLabel = null;
        string LogText() => "Log: " + (!logs.enableLog ? "off" : logs.logLevel switch { >= 2 => "all", 1 => "warnings", _ => "errors" });
        // A level above 2 is clamped first, so 5 steps to 1 just as 2 does. Switching off leaves
        // the level at 0 or below, and switching on sets it to 2 again.
        void CycleLog()
        {
            // all -> warnings -> errors -> off -> all
            if (!logs.enableLog) (logs.enableLog, logs.logLevel) = (true, 2);
            else if (logs.logLevel <= 0) logs.enableLog = false;
            else logs.logLevel = Math.Min(logs.logLevel, 2) - 1;
            logs.update = true;
            if (logLabel != null) logLabel.Value = LogText();
        }

        (string Label, Action Run)[] commands =
        [
            ("Load bundle", () => screen.Load(false)), ("Load deps", () => screen.Load(true)),
            ("Load kit", () => screen.LoadKit_("kit01b")), ("Set pref", screen.UpdatePlayerPrefs),
            ("Set hand-over", screen.UpdateLSH), ("Load scene", screen.LoadLevel),
            ("Unload all", screen.UnloadAll), ("Download", screen.DownloadMissings),
            ("Set swipe", screen.UpdateSwipe), ("Exit", screen.Exit),
            ("Log: all", CycleLog),
        ];
        // Even indexes fill the left column and odd ones the right: command 3 lands at x = 20 +
        // 255 = 275 and y = 664 + 49 = 713.
        for (var i = 0; i < commands.Length; i++)
            MenuButton(root, "Command" + i, 20 + i % 2 * 255, 664 + i / 2 * 49, 245, 44, commands[i].Label, commands[i].Run);
        // The lookup takes the last command's button, so the log command has to stay last in the
        // array. Its fixed caption is replaced at once by the logger's real state.
        logLabel = root.Find("Command" + (commands.Length - 1))!.Find("Label")!.GameObject.GetComponent<Text>();
        if (logLabel != null) logLabel.Value = LogText();
    }
}
