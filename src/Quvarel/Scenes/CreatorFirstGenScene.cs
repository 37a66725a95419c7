using System.Numerics;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Creator.Editor;
using Quvarel.Creator.FirstGen;
using Quvarel.Level;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;
using static Quvarel.Scenes.CreatorScene;

namespace Quvarel.Scenes;

/// <summary>"CreatorFirstGen": the first-generation editor, which the game never opens (reach it with --scene).</summary>
public static class CreatorFirstGenScene
{
    public const string Name = "CreatorFirstGen";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        if (GlobalScript.Instance == null) GlobalObject.Build();
        if (ScreenFade.Instance == null) ScreenFadeOverlay.Build();
        UiBuild.Camera(new Color(0.05f, 0.04f, 0.08f));
        var holder = new GameObject("FirstGenCreator");
        holder.SetActive(false);
        holder.AddComponent<AudioSource>();
        var editor = holder.AddComponent<FirstGenEditor>();
        var root = UiBuild.Canvas("FirstGenCanvas", 0).Transform;

        var top = UiBuild.At("TopBar", root, new Vector2(0.5f, 1f), new Vector2(540, 70), new Vector2(0, -35));
        UiBuild.Panel(top, Bar);
        editor.songTitle = UiBuild.Label(UiBuild.At("Title", top, new Vector2(0, 0.5f), new Vector2(220, 56), new Vector2(120, 0)), "", 20, Ink);
        editor.modeText = UiBuild.Label(UiBuild.At("Mode", top, new Vector2(1, 0.5f), new Vector2(120, 56), new Vector2(-70, 0)), "SEQ", 20, Accent);

        var line = RectTransform.Create("FirstGenTimeline", root);
        line.Set(Vector2.Zero, Vector2.One, new Vector2(0, 96), new Vector2(-104, -70));
        line.GameObject.AddComponent<FirstGenTimeline>().editor = editor;

        var side = RectTransform.Create("FirstGenPalette", root);
        side.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(-104, 96), new Vector2(0, -70));
        UiBuild.Panel(side, Bar);
        (string label, Action act)[] palette =
        [
            ("SEQ", () => editor.modeChanged(0)), ("STAR", () => editor.modeChanged(1)), ("SEB", () => editor.modeChanged(2)),
            ("[]", () => editor.GDAddingMode(editor.sebEdition ? EventType.ELEMENT : EventType.OBSTACLE, ObstacleType.SQUARE)),
            ("O", () => editor.GDAddingMode(editor.sebEdition ? EventType.ELEMENT : EventType.OBSTACLE, ObstacleType.CIRCLE)),
            ("/\\", () => editor.GDAddingMode(editor.sebEdition ? EventType.ELEMENT : EventType.OBSTACLE, ObstacleType.TRIANGLE_UP)),
            ("CMD", () => editor.GDAddingMode(EventType.CUSTOM, ObstacleType.NO_OBSTACLE)),
            ("DEL", editor.switchDeleteMode), ("UNDO", editor.undo),
        ];
        for (var i = 0; i < palette.Length; i++)
            Btn(side, "FirstGen" + palette[i].label, palette[i].label, new Vector2(0.5f, 1), new Vector2(92, 56), new Vector2(0, -36 - i * 64), palette[i].act);

        var bottom = UiBuild.At("BottomBar", root, new Vector2(0.5f, 0), new Vector2(540, 96), new Vector2(0, 48));
        UiBuild.Panel(bottom, Bar);
        Btn(bottom, "FirstGenPlay", ">", new Vector2(0, 0.5f), new Vector2(70, 70), new Vector2(42, 0), editor.preview);
        Btn(bottom, "FirstGenBack", "<<", new Vector2(0, 0.5f), new Vector2(70, 70), new Vector2(120, 0), () => editor.Scroll(-5));
        Btn(bottom, "FirstGenForward", ">>", new Vector2(0, 0.5f), new Vector2(70, 70), new Vector2(198, 0), () => editor.Scroll(5));

        var grid = UiBuild.At("FirstGenStars", root, new Vector2(0, 0), new Vector2(420, 150), new Vector2(218, 178));
        UiBuild.Panel(grid, new Color(0.08f, 0.06f, 0.12f, 0.92f));
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 7; x++)
            {
                var slot = StarZoneCreator.Slot(x, y);
                if (slot < 0) continue;
                Btn(grid, "FirstGenSlot" + slot, slot.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0, 1), new Vector2(52, 40), new Vector2(34 + x * 58, -28 - y * 47), () => editor.starClick(slot));
            }
        editor.starGrid = grid.GameObject;
        grid.GameObject.SetActive(false);

        var command = UiBuild.At("FirstGenCommand", root, new Vector2(0.5f, 0.5f), new Vector2(480, 70));
        UiBuild.Panel(command, ButtonColor);
        var field = command.GameObject.AddComponent<InputField>();
        field.TextComponent = UiBuild.Label(UiBuild.Full("Text", command), "", 24, Ink, Platform.Text.TextAlignment.MiddleLeft);
        field.CharacterLimit = 40;
        field.OnEndEdit.AddListener(editor.EndEdit);
        // Cancel sits inside the line, so pressing it does not first end the edit by taking the focus away.
        var cancel = UiBuild.At("FirstGenCancel", command, new Vector2(1, 0.5f), new Vector2(56, 56), new Vector2(-32, 0));
        UiBuild.Panel(cancel, new Color(0.55f, 0.2f, 0.25f, 1f));
        UiBuild.Label(UiBuild.Full("Label", cancel), "X", 24, Ink).RaycastTarget = false;
        cancel.GameObject.AddComponent<CommandCancel>().editor = editor;
        editor.commandField = field;
        editor.commandLine = command.GameObject;
        command.GameObject.SetActive(false);
        holder.SetActive(true);
    }
}
