/*
 * Builds the track creator screen in code: Register hands Build to the scene manager under the
 * scene's name, and Build creates the camera, canvas, bars, timeline, palette and popups. The
 * CreatorUIV2 component, called editor here, is the hub: the build steps store widgets in its
 * fields, and most buttons call back into it. It sits on a holder that is inactive during
 * construction and activated as Build's last step, once the wiring is complete. BuildPalette has
 * to run before BuildBottomBar, because the two share the palette view through a static table
 * keyed by editor. Positions are fixed numbers that must agree between the methods.
 */
using System.Numerics;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Creator;
using Quvarel.Creator.Editor;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Scenes;

/// <summary>"CreatorV2": the track creator with its timeline, palette, tool bars and popups.</summary>
public static class CreatorScene
{
    public const string Name = SceneNames.CreatorV2;

    /// <summary>Object names that checks and tests press.</summary>
    public static class Names
    {
        public const string Timeline = "Timeline", Play = "CreatorPlay", Undo = "CreatorUndo", Area = "CreatorArea", Copy = "CreatorCopy";
        public const string Save = "CreatorSave", Test = "CreatorTest", Generate = "CreatorGenerate", Settings = "CreatorSettings", Back = "CreatorBack";
        public const string Trash = "CreatorTrash", Record = "CreatorRecord", ZoomIn = "CreatorZoomIn", ZoomOut = "CreatorZoomOut";
        public const string Begin = "CreatorBegin", End = "CreatorEnd";
        public const string DeleteArea = "DeleteAreaPopup", DeleteAll = "DeleteAllPopup", DeleteLayout = "DeleteLayoutPopup", RemoveAllDust = "RemoveAllDustPopup";
        public const string ReturnPosition = "CreatorReturnPosition", ClearDust = "CreatorClearDust";
        public const string ValueId = "ValueIdPopup", ValueIdField = "ValueIdField";
        public const string KitLess = "ValueKitLess", KitMore = "ValueKitMore", ValueBuyKit = "ValueBuyKit";
        public const string EraseDust = "CreatorEraseDust", SkateMode = "CreatorSkateMode", Skate = "Skate";
        public const string GeneratePopup = "GeneratePopup", GenerateGo = "GenerateGo", SettingsPopup = "SettingsPopup", PlayPopup = "PlayPopup";
        public const string SaveQuit = "SaveQuitPopup", Error = "ErrorPopup", Loading = "LoadingPopup", Choose = "ChooseMusic", Browser = "FileBrowser";
        public static string Mode(int k) => "Mode" + k;
        public const string ModeSelector = "ModeSelector";
        /// <summary>
        /// The index becomes the suffix, so the nine palette slots are named PaletteItem0 to
        /// PaletteItem8. BuildPalette names its buttons through this same method, so a lookup that
        /// uses it follows a changed prefix.
        /// </summary>
        public static string Item(int i) => "PaletteItem" + i;
        public const string ValueSlider = "ValueSlider", ColourHex = "ColourHex", SpeedSlider = "SettingsSpeedSlider", BuyKit = "SettingsBuyKit";
        public static string BorderButton(int i) => "BorderButton" + i;
        public static string ColourSlider(int i) => "ColourSlider" + i;
        public static string ShapeSlider(int i) => "ShapeSlider" + i;
        public const string GenreDropDown = "SettingsGenre", GenreList = "SettingsGenreList";
        public static string GenreChoice(int g) => "SettingsGenre" + g;
    }

    internal static readonly Color Ink = new(0.95f, 0.95f, 1f);
    /// <summary>
    /// Also used as the text colour on the accent-coloured drop-down button, so changing the bar
    /// shade changes those letters too.
    /// </summary>
    internal static readonly Color Bar = new(0.12f, 0.12f, 0.22f, 1f);
    internal static readonly Color ButtonColor = new(0.22f, 0.24f, 0.38f, 1f);
    internal static readonly Color Accent = new(0.95f, 0.6f, 0.2f, 1f);

    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>
    /// Called while the scene is being built, so a label made here holds the text looked up at that
    /// moment.
    /// </summary>
    private static string T(string term, string english) => CreatorTexts.T(term, english);

    /// <summary>
    /// Order matters here: global objects, then the inactive editor, then the widgets that refer to
    /// it, then activation. A new widget that the editor needs should be created before the final
    /// SetActive call.
    /// </summary>
    private static void Build(Scene scene)
    {
        // The global object and the fade overlay are built only when no instance exists, so
        // entering this scene after another one that made them does not create duplicates.
        if (GlobalScript.Instance == null) GlobalObject.Build();
        if (ScreenFade.Instance == null) ScreenFadeOverlay.Build();
        UiBuild.Camera(new Color(0.05f, 0.05f, 0.1f));

        var holder = new GameObject("Creator");
        // Keeps the editor from starting up while its fields are still being filled. Active from
        // the beginning, it could run against a timeline, labels and popups that do not exist yet.
        holder.SetActive(false);
        holder.AddComponent<AudioSource>();
        var editor = holder.AddComponent<CreatorUIV2>();

        var canvas = UiBuild.Canvas("CreatorCanvas", 0);
        var root = canvas.Transform;

        // Tool bar at the top.
        var top = UiBuild.At("TopBar", root, new Vector2(0.5f, 1f), new Vector2(540, 70), new Vector2(0, -35));
        UiBuild.Panel(top, Bar);
        Btn(top, Names.Back, "<", new Vector2(0, 0.5f), new Vector2(60, 56), new Vector2(34, 0), editor.DisplaySaveQuit);
        editor.songTitle = UiBuild.Label(UiBuild.At("Title", top, new Vector2(0, 0.5f), new Vector2(180, 56), new Vector2(160, 0)), "", 20, Ink);
        // The popups are built further down, so the lambda reads the field at each press rather
        // than capturing its value now. With the null check, a press does nothing while the field
        // is null.
        Btn(top, Names.Settings, T("CREATOR_SETTINGS", "Track"), new Vector2(1, 0.5f), new Vector2(64, 56), new Vector2(-270, 0), () => editor.settingsPopUp?.Show());
        Btn(top, Names.Generate, T("CREATOR_GENERATE", "Auto"), new Vector2(1, 0.5f), new Vector2(64, 56), new Vector2(-202, 0), () => editor.generatorPopup?.Show());
        Btn(top, Names.Test, T("CREATOR_TEST", "Test"), new Vector2(1, 0.5f), new Vector2(64, 56), new Vector2(-134, 0), () => editor.playPopUp?.GameObject.SetActive(true));
        Btn(top, Names.Save, T("CREATOR_SAVE", "Save"), new Vector2(1, 0.5f), new Vector2(64, 56), new Vector2(-66, 0), editor.Save);

        // Timeline on the left.
        var lineRect = RectTransform.Create(Names.Timeline, root);
        // Stretches with the canvas but leaves 96 units below for the bottom bar, 104 on the right
        // for the palette and 70 above for the top bar. Resize one of those and these offsets have
        // to change with it.
        lineRect.Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 96), new Vector2(-104, -70));
        var timeline = lineRect.GameObject.AddComponent<TimelineView>();
        timeline.editor = editor;
        editor.timelineRect = lineRect;
        // The skate zone: the five lanes at the foot of the timeline.
        var skateRect = RectTransform.Create(Names.Skate, lineRect);
        // The anchors are fractions of the timeline's width, from the left edge of column 1 to the
        // left edge of column 6, so the zone spans five columns at any width. The division needs
        // Columns to be a floating-point value, since integer division would drop the fraction.
        // The vertical offsets 4 and 64 make it 60 units high.
        skateRect.Set(new Vector2(1 / TimelineView.Columns, 0), new Vector2(6 / TimelineView.Columns, 0), new Vector2(0, 4), new Vector2(0, 64));
        editor.skate = skateRect.GameObject.AddComponent<MoveSkate>();
        skateRect.GameObject.SetActive(false);

        // Must come before BuildBottomBar, which looks up the view registered here. In the other
        // order the lookup would fail without an error and the view would lack its area and copy
        // widgets.
        BuildPalette(root, editor);
        BuildBottomBar(root, editor);
        CreatorPopups.BuildStarZone(root, editor);
        CreatorPopups.BuildGenerate(root, editor);
        CreatorPopups.BuildSettings(root, editor);
        CreatorPopups.BuildPlay(root, editor);
        CreatorPopups.BuildSaveQuit(root, editor);
        CreatorPopups.BuildValue(root, editor);
        CreatorPopups.BuildChooseMusic(root, editor);
        // The preview a palette button leaves under the finger while it is dragged to the timeline.
        var preview = RectTransform.Create("DragPreview", root);
        // Both anchors sit on the parent's lower left corner, so the rect does not stretch and
        // SizeDelta is its real size. The size is set afterwards because these zero offsets would
        // collapse it to nothing.
        preview.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        preview.SizeDelta = new Vector2(44, 44);
        editor.imgDragItem = preview.GameObject.AddComponent<PaletteIcon>();
        editor.imgDragItem.editor = editor;
        preview.GameObject.SetActive(false);
        editor.timeline = timeline;
        CreatorPopups.BuildConfirms(root, editor);
        CreatorPopups.BuildMessages(root, editor);

        // From here on the editor is live, so wiring added below this point would come too late
        // for its start-up.
        holder.SetActive(true);
    }

    /// <summary>
    /// Fills the strip on the right and gives PaletteView its references. Item slots are placed
    /// from the top edge downwards, and the tool buttons from the bottom edge upwards.
    /// </summary>
    private static void BuildPalette(Transform root, CreatorUIV2 editor)
    {
        var side = RectTransform.Create("Palette", root);
        // Uses the same 104, 96 and 70 as the timeline's offsets, so the two rects meet exactly at
        // the palette's left edge.
        side.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(-104, 96), new Vector2(0, -70));
        UiBuild.Panel(side, Bar);
        var view = side.GameObject.AddComponent<PaletteView>();
        view.editor = editor;
        // The mode drop-down at the top; its list opens over the palette.
        var selector = side.GameObject.AddComponent<DropDownModeSelector>();
        selector.ui = editor;
        var closed = Btn(side, Names.ModeSelector, "", new Vector2(0.5f, 1), new Vector2(96, 46), new Vector2(0, -28), selector.downed, Accent);
        // Btn gives each button a Text child, so this search finds one, and the next line relies
        // on that when it uses the result without a null check.
        selector.currentText = closed.GetComponentInChildren<Text>(true);
        selector.currentText!.FontSize = 15;
        // Dark letters: white on the orange of the button does not read.
        selector.currentText.Color = Bar;
        view.selector = selector;
        // The three arrays run in parallel: index i is the same slot in each, and the same number
        // goes to view.Choose and to DragButton.index. Changing the slot count means changing all
        // three sizes and the loop limit.
        view.itemButtons = new Button[9];
        view.itemTexts = new Text[9];
        view.itemIcons = new PaletteIcon[9];
        for (var i = 0; i < 9; i++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy, each
            // button would call Choose with 9, the value after the loop ends.
            var index = i;
            // Slots are 50 high and 56 apart, leaving gaps of 6. The first is centred 84 below the
            // top edge and the last, i = 8, at 84 + 448 = 532.
            var b = Btn(side, Names.Item(i), "", new Vector2(0.5f, 1), new Vector2(92, 50), new Vector2(0, -84 - i * 56), () => view.Choose(index));
            view.itemButtons[i] = b;
            var drag = b.GameObject.AddComponent<DragButton>();
            drag.creator = editor;
            drag.index = index;
            view.itemTexts[i] = b.GetComponentInChildren<Text>(true)!;
            var icon = RectTransform.Create("Icon", b.Transform);
            // Stretches over the button with a margin of 6 at the sides and 4 above and below,
            // which leaves 80 by 42 of the 92 by 50 button.
            icon.Set(Vector2.Zero, Vector2.One, new Vector2(6, 4), new Vector2(-6, -4));
            view.itemIcons[i] = icon.GameObject.AddComponent<PaletteIcon>();
        }
        // The tool buttons share the 56 step, measured from the bottom: 30 here, then 142, 198,
        // 254 and 310 for skate mode, wipe, record and clear all.
        var trash = Btn(side, Names.Trash, T("CREATOR_TRASH", "Erase"), new Vector2(0.5f, 0), new Vector2(92, 50), new Vector2(0, 30), editor.ToggleTrash);
        view.trashImage = trash.GetComponent<Image>();
        var record = Btn(side, Names.Record, T("CREATOR_RECORD", "Record"), new Vector2(0.5f, 0), new Vector2(92, 50), new Vector2(0, 254), editor.OnClickAddDust);
        view.recordImage = record.GetComponent<Image>();
        // Centred 8 from the button's left edge and 8 wide, the light covers 4 to 12. The label is
        // moved to start at 14, so the two numbers belong together.
        var light = UiBuild.At("RecordLight", (RectTransform)record.Transform, new Vector2(0, 0.5f), new Vector2(8, 8), new Vector2(8, 0));
        var lightImage = UiBuild.Panel(light, Ink);
        // Lets a press on the light go through to the record button beneath it.
        lightImage.RaycastTarget = false;
        view.previewRecord = light.GameObject.AddComponent<Quvarel.Core.Widgets.BlinkableImage>();
        view.previewRecord.blinkImage = lightImage;
        view.previewRecord.timingBlink = 0.4f;
        // The words start right of the light, so a long one shrinks instead of running under it.
        if (record.Transform.Find("Label") is RectTransform words) words.OffsetMin = new Vector2(14, words.OffsetMin.Y);
        view.recordButton = record.GameObject;
        var erase = Btn(side, Names.EraseDust, T("CREATOR_ERASE_DUST", "Wipe"), new Vector2(0.5f, 0), new Vector2(92, 50), new Vector2(0, 198), editor.OnClickRemoveDust);
        view.eraseImage = erase.GetComponent<Image>();
        view.eraseButton = erase.GameObject;
        var moveMode = Btn(side, Names.SkateMode, "", new Vector2(0.5f, 0), new Vector2(92, 50), new Vector2(0, 142), editor.SwitchModeMove);
        view.skateModeButton = moveMode.GameObject;
        view.skateModeText = moveMode.GetComponentInChildren<Text>(true);
        view.clearDustButton = Btn(side, Names.ClearDust, T("CREATOR_CLEAR_DUST", "Clear all"), new Vector2(0.5f, 0), new Vector2(92, 50), new Vector2(0, 310), editor.AskRemoveAllDust).GameObject;
        // The offset cancels the height so that the list's top edge stays 51 below the palette's
        // top, exactly where the drop-down button ends (28 + 23). With 4 rows the height is 206
        // and the centre is at -154, and -154 + 103 = -51.
        var list = UiBuild.At("ModeList", side, new Vector2(0.5f, 1), new Vector2(100, 50 * (PaletteItem.Modes.Length - 1) + 6), new Vector2(0, -54 - 25 * (PaletteItem.Modes.Length - 1)));
        UiBuild.Panel(list, Bar);
        selector.dropDownObj = list.GameObject;
        selector.buttonsTexts = new Text[PaletteItem.Modes.Length - 1];
        // There is one row fewer than there are modes. The text array and the list height use the
        // same count, so the three must change together.
        for (var k = 0; k < PaletteItem.Modes.Length - 1; k++)
        {
            // Copied for the same reason as in the slot loop. The value is the row's position in
            // this list, and that is what modeChanged receives.
            var index = k;
            var b = Btn(list, Names.Mode(k), "", new Vector2(0.5f, 1), new Vector2(94, 46), new Vector2(0, -26 - k * 50), () => selector.modeChanged(index));
            selector.buttonsTexts[k] = b.GetComponentInChildren<Text>(true)!;
            selector.buttonsTexts[k].FontSize = 15;
        }
        list.GameObject.SetActive(false);
        // Subscribed while the holder is still inactive, so a change raised as the editor starts
        // up already reaches the view.
        editor.PaletteChanged += view.Refresh;
        // The palette object's own view must know the area and copy buttons, made with the bottom bar.
        PaletteViews.AddOrUpdate(editor, view);
    }

    /// <summary>
    /// Keys are held weakly, so this static field does not keep an editor alive after its scene has
    /// gone. That holds even though the stored view refers back to its editor, a cycle that would
    /// make an ordinary static dictionary leak.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<CreatorUIV2, PaletteView> PaletteViews = new();

    /// <summary>
    /// Builds the transport and editing controls, then finishes the palette view with the area and
    /// copy widgets that exist only now.
    /// </summary>
    private static void BuildBottomBar(Transform root, CreatorUIV2 editor)
    {
        // The height of 96, centred at 48, fills exactly the space that the timeline and the
        // palette leave free at the bottom.
        var bottom = UiBuild.At("BottomBar", root, new Vector2(0.5f, 0), new Vector2(540, 96), new Vector2(0, 48));
        UiBuild.Panel(bottom, Bar);
        var progress = UiBuild.At("CreatorProgress", bottom, new Vector2(0.5f, 1), new Vector2(540, 10), new Vector2(0, -5));
        progress.GameObject.AddComponent<ProgressionBar>().editor = editor;
        var play = Btn(bottom, Names.Play, ">", new Vector2(0, 0.5f), new Vector2(70, 70), new Vector2(42, 0), editor.PlayPreview);
        editor.playButtonText = play.GetComponentInChildren<Text>(true);
        editor.timeText = UiBuild.Label(UiBuild.At("Time", bottom, new Vector2(0, 1), new Vector2(110, 30), new Vector2(138, -18)), "0:00.000", 18, Ink);
        editor.statusText = UiBuild.Label(UiBuild.At("Status", bottom, new Vector2(0, 0), new Vector2(72, 30), new Vector2(158, 18)), "", 16, Accent);
        Btn(bottom, Names.Undo, T("CREATOR_UNDO", "Undo"), new Vector2(0, 0.5f), new Vector2(62, 70), new Vector2(230, 0), editor.OnClickUndo);
        var area = Btn(bottom, Names.Area, T("CREATOR_AREA", "Area"), new Vector2(0, 0.5f), new Vector2(62, 70), new Vector2(296, 0), editor.SelectArea);
        var copy = Btn(bottom, Names.Copy, T("CREATOR_COPY", "Copy"), new Vector2(0, 0.5f), new Vector2(62, 70), new Vector2(362, 0), editor.OnClickCopyPaste);
        // Lit while pausing puts the playhead back where the play started.
        var ret = Btn(bottom, Names.ReturnPosition, "<-", new Vector2(0, 0.5f), new Vector2(36, 30), new Vector2(102, -27), editor.OnClickReturnPosition);
        editor.btnReturnPosition = ret.GetComponent<Image>();
        Btn(bottom, Names.Begin, "[", new Vector2(0, 0.5f), new Vector2(30, 32), new Vector2(414, 18), editor.DefineBeginTrack);
        Btn(bottom, Names.End, "]", new Vector2(0, 0.5f), new Vector2(30, 32), new Vector2(414, -18), editor.DefineEndTrack);
        // Zooming in passes about 0.667 and zooming out 1.5. The factors are reciprocal, so one
        // press of each multiplies back to 1.
        Btn(bottom, Names.ZoomIn, "+", new Vector2(1, 0.5f), new Vector2(44, 32), new Vector2(-30, 18), () => editor.Zoom(1 / 1.5f));
        Btn(bottom, Names.ZoomOut, "-", new Vector2(1, 0.5f), new Vector2(44, 32), new Vector2(-30, -18), () => editor.Zoom(1.5f));
        Btn(bottom, "CreatorBack5", "<<", new Vector2(1, 0.5f), new Vector2(44, 32), new Vector2(-78, 18), () => editor.Scroll(-5));
        Btn(bottom, "CreatorForward5", ">>", new Vector2(1, 0.5f), new Vector2(44, 32), new Vector2(-78, -18), () => editor.Scroll(5));
        // Finds the view that BuildPalette stored for this same editor. If there is none, the
        // block is skipped and the bar still works without those references.
        if (PaletteViews.TryGetValue(editor, out var view))
        {
            view.areaImage = area.GetComponent<Image>();
            // The cast holds because Btn creates its object through UiBuild.At, which yields a
            // rect. The icon is 12 wide and centred 9 in from the corner, so a margin of 3
            // remains.
            var icon = UiBuild.At("AreaIcon", (RectTransform)area.Transform, new Vector2(1, 1), new Vector2(12, 12), new Vector2(-9, -9));
            view.areaIcon = UiBuild.Panel(icon, Color.White);
            view.areaIcon.RaycastTarget = false;
            view.areaBlink = icon.GameObject.AddComponent<Quvarel.Core.Widgets.BlinkableImage>();
            view.areaBlink.timingBlink = 0.4f;
            view.copyImage = copy.GetComponent<Image>();
            view.copyText = copy.GetComponentInChildren<Text>(true);
        }
    }

    /// <summary>A labelled button.</summary>
    internal static Button Btn(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 offset, Action onClick, Color? color = null)
    {
        var rect = UiBuild.At(name, parent, anchor, size, offset);
        // Without a colour argument the button takes the shared default. A nullable parameter is
        // needed because a static readonly colour cannot be a default parameter value.
        var button = UiBuild.Button(rect, color ?? ButtonColor, onClick);
        // The child's name matters: BuildPalette finds the record button's text with
        // Find("Label"), and a rename would silently skip that adjustment. The font size is 42% of
        // the height, capped at 20: a button 30 high gets 12.6, and one 50 high would get 21 and
        // is held at 20.
        var text = UiBuild.Label(UiBuild.Full("Label", rect), label, Math.Min(20, size.Y * 0.42f), Ink);
        // One line that a long translation shrinks to fit, rather than a word broken across lines.
        text.HorizontalOverflow = Platform.Text.TextWrapMode.Overflow;
        text.BestFit = true;
        // Sets the floor for the shrinking, so a very long label stops at size 8 and, with
        // overflow on, can run past the button's edges.
        text.MinFontSize = 8;
        return button;
    }
}
