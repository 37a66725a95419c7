/*
 * Builds the creator's popups in code, with their texts, positions and handlers. Popup makes a
 * hidden shade with a panel on it and returns the panel; a Build method fills that panel with the
 * help of Line, Stepper, Check and BuildSlider, puts the behaviour component on the shade where
 * there is one, and stores the result in a field of the editor, through which it is shown later.
 * The kit chooser and the file browser are returned to the caller instead, which connects them.
 * Where a slider has limits, they are set before its listener is added, so building does not set
 * off its handler.
 */
using System.Numerics;
using Quvarel.Creator;
using Quvarel.Creator.Editor;
using Quvarel.Creator.Import;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;
using static Quvarel.Scenes.CreatorScene;

namespace Quvarel.Scenes;

/// <summary>The creator's popups and panels: star zone, generator, track settings, test play, leaving, values, music choice, messages.</summary>
internal static partial class CreatorPopups
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    // Opaque: a popup opened over another hides its text.
    private static readonly Color Back = new(0.1f, 0.1f, 0.18f);

    private static string T(string term, string english) => CreatorTexts.T(term, english);

    /// <summary>A centred panel over a dimmed screen that swallows presses; hidden at first.</summary>
    private static RectTransform Popup(Transform root, string name, Vector2 size, string title)
    {
        // The shade covers the whole root and carries the panel as its child, so its active state
        // shows or hides both. Callers get the panel, because contents are placed on it, and reach
        // the shade as panel.Parent; behaviour components and the editor's references go there.
        var shade = UiBuild.Full(name, root);
        UiBuild.Panel(shade, new Color(0, 0, 0, 0.55f));
        var panel = UiBuild.At("Panel", shade, Centre, size);
        UiBuild.Panel(panel, Back);
        // The child name matters: BuildValue looks "Heading" up to let the value popup change its
        // title.
        UiBuild.Label(UiBuild.At("Heading", panel, new Vector2(0.5f, 1), new Vector2(size.X - 20, 44), new Vector2(0, -28)), title, 24, Ink);
        shade.GameObject.SetActive(false);
        Canvas.Raise(shade.GameObject);
        return panel;
    }

    /// <summary>
    /// y is measured from the panel's top edge, so it is negative going down. The box is one line
    /// high; a longer text needs wrapping and a taller box from the caller, as Confirm does.
    /// </summary>
    private static Text Line(RectTransform panel, string name, string text, float y, float size = 20, float width = 420) =>
        UiBuild.Label(UiBuild.At(name, panel, new Vector2(0.5f, 1), new Vector2(width, 34), new Vector2(0, y)), text, size, Ink);

    /// <summary>A row "label  [-] value [+]".</summary>
    private static Text Stepper(RectTransform panel, string name, string label, float y, Action<int> step)
    {
        // The label hangs from the left edge and covers 20 to 200. The buttons and the number hang
        // from the right edge, centred at -200, -125 and -50, so a wider panel only widens the gap
        // between the two groups.
        UiBuild.Label(UiBuild.At(name + "Label", panel, new Vector2(0, 1), new Vector2(180, 40), new Vector2(110, y)), label, 20, Ink, TextAlignment.MiddleLeft);
        // The callback receives just the direction, -1 or 1; the caller turns it into an amount.
        Btn(panel, name + "Less", "-", new Vector2(1, 1), new Vector2(48, 40), new Vector2(-200, y), () => step(-1));
        var value = UiBuild.Label(UiBuild.At(name + "Value", panel, new Vector2(1, 1), new Vector2(100, 40), new Vector2(-125, y)), "", 20, Accent);
        Btn(panel, name + "More", "+", new Vector2(1, 1), new Vector2(48, 40), new Vector2(-50, y), () => step(1));
        // The number's text is returned empty, so the caller has to keep it and have it filled
        // before the row makes sense.
        return value;
    }

    private static Toggle Check(RectTransform panel, string name, string label, float y, bool on)
    {
        var rect = UiBuild.At(name, panel, new Vector2(0.5f, 1), new Vector2(400, 40), new Vector2(0, y));
        // The whole row takes the tap, its text as well as its box.
        UiBuild.Panel(rect, Color.Clear);
        var box = UiBuild.At("Box", rect, new Vector2(0, 0.5f), new Vector2(34, 34), new Vector2(20, 0));
        UiBuild.Panel(box, ButtonColor);
        var mark = UiBuild.At("Mark", box, Centre, new Vector2(22, 22));
        var markImage = UiBuild.Panel(mark, Accent);
        UiBuild.Label(UiBuild.At("Label", rect, new Vector2(0, 0.5f), new Vector2(340, 34), new Vector2(220, 0)), label, 20, Ink, TextAlignment.MiddleLeft);
        // The toggle sits on the row, not on the box, so the clear panel over the full width is
        // what receives the tap. The mark is its graphic and shows whether it is on.
        var toggle = rect.GameObject.AddComponent<Toggle>();
        toggle.Graphic = markImage;
        // Sets the starting state without raising OnValueChanged. Callers add listeners and groups
        // to the returned toggle afterwards.
        toggle.SetIsOnWithoutNotify(on);
        return toggle;
    }

    public static void BuildGenerate(Transform root, CreatorUIV2 editor)
    {
        var panel = Popup(root, Names.GeneratePopup, new Vector2(480, 560), T("CREATOR_GENERATE_TITLE", "Fill the track from the music"));
        var popup = panel.Parent!.GameObject.AddComponent<GeneratePopUp>();
        popup.creator = editor;
        // Obstacles and stars are two ends of one ratio, so their steps have opposite signs: "+"
        // on obstacles calls StepRatio(-0.1), and "+" on stars calls StepRatio(0.1). Either button
        // therefore concerns both numbers.
        popup.obstacleValue = Stepper(panel, "Obstacles", T("CREATOR_GEN_OBSTACLES", "Obstacles"), -90, d => popup.StepRatio(-0.1f * d));
        popup.starValue = Stepper(panel, "Stars", T("CREATOR_GEN_STARS", "Stars"), -140, d => popup.StepRatio(0.1f * d));
        popup.densityValue = Stepper(panel, "Density", T("CREATOR_GEN_DENSITY", "Density"), -190, d => popup.StepDensity(0.1f * d));
        popup.replace = Check(panel, "Replace", T("CREATOR_GEN_REPLACE", "Replace what is there"), -245, true);
        popup.obstacles = Check(panel, "WithObstacles", T("CREATOR_GEN_ITEMS", "Obstacles, stars and stardust"), -290, true);
        popup.landscape = Check(panel, "WithDecor", T("CREATOR_GEN_DECOR", "Decor"), -335, true);
        popup.kits = Check(panel, "WithKits", T("CREATOR_GEN_KITS", "Kit changes"), -380, true);
        popup.obstacles.OnValueChanged.AddListener(_ => popup.Refresh());
        var progress = UiBuild.At("Progress", panel, new Vector2(0.5f, 0), new Vector2(400, 24), new Vector2(0, 110));
        UiBuild.Panel(progress, ButtonColor);
        var fill = RectTransform.Create("Fill", progress);
        // Both anchors lie on the left edge and the offsets are zero, so the fill starts with no
        // width and the full height of the bar. It grows when its right anchor is moved towards 1.
        fill.Set(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        UiBuild.Panel(fill, Accent);
        popup.progressFill = fill;
        popup.progressObject = progress.GameObject;
        progress.GameObject.SetActive(false);
        Btn(panel, Names.GenerateGo, T("CREATOR_GEN_GO", "Generate"), new Vector2(0.5f, 0), new Vector2(200, 60), new Vector2(-110, 50), popup.Generate, Accent);
        Btn(panel, "GenerateClose", T("CREATOR_CLOSE", "Close"), new Vector2(0.5f, 0), new Vector2(200, 60), new Vector2(110, 50), popup.TryClose);
        editor.generatorPopup = popup;
        // Comes last because the three number texts were created empty and Refresh may need any of
        // the references assigned above.
        popup.Refresh();
    }

    public static void BuildSettings(Transform root, CreatorUIV2 editor)
    {
        var panel = Popup(root, Names.SettingsPopup, new Vector2(480, 850), T("CREATOR_SETTINGS_TITLE", "Track settings"));
        var settings = panel.Parent!.GameObject.AddComponent<SettingsUI>();
        settings.creator = editor;
        var box = UiBuild.At("TitleField", panel, new Vector2(0.5f, 1), new Vector2(420, 50), new Vector2(0, -90));
        UiBuild.Panel(box, ButtonColor);
        var field = box.GameObject.AddComponent<InputField>();
        field.TextComponent = UiBuild.Label(UiBuild.Full("Text", box), "", 22, Ink, TextAlignment.MiddleLeft);
        field.CharacterLimit = 60;
        settings.titleField = field;
        UiBuild.Label(UiBuild.At("SpeedLabel", panel, new Vector2(0, 1), new Vector2(180, 40), new Vector2(110, -150)), T("CREATOR_SET_SPEED", "Initial speed"), 20, Ink, TextAlignment.MiddleLeft);
        settings.speedSlider = BuildSlider(panel, Names.SpeedSlider, new Vector2(1, 1), new Vector2(190, 40), new Vector2(-175, -150), Accent);
        // The limits are shared with the value popup, so the initial speed and a later speed value
        // keep to the same range. They are set before the listener, so that moving the value into
        // range does not call SpeedChanged during building.
        settings.speedSlider.MinValue = ValuePopup.SpeedMin;
        settings.speedSlider.MaxValue = ValuePopup.SpeedMax;
        settings.speedSlider.WholeNumbers = true;
        settings.speedSlider.OnValueChanged.AddListener(settings.SpeedChanged);
        settings.speedText = UiBuild.Label(UiBuild.At("SpeedValue", panel, new Vector2(1, 1), new Vector2(60, 40), new Vector2(-45, -150)), "", 20, Accent);
        UiBuild.Label(UiBuild.At("KitLabel", panel, new Vector2(0, 1), new Vector2(180, 40), new Vector2(110, -200)), T("CREATOR_SET_KIT", "Visual kit"), 20, Ink, TextAlignment.MiddleLeft);
        // The chooser is 190 high and centred 320 below the top, so it fills -225 to -415, between
        // the kit label's row and the genre row. Its name text and price button are also stored in
        // the settings directly, as the same objects and not as copies.
        var kits = BuildKitChooser(panel, "Kit", new Vector2(0, -320), new Vector2(0.5f, 1), editor, "KitLess", "KitMore", Names.BuyKit, settings.StepKit, settings.BuyChosenKit);
        settings.kitView = kits;
        settings.kitText = kits.nameText;
        settings.buyKit = kits.buy;
        settings.buyKitPanel = kits.buyPanel;
        UiBuild.Label(UiBuild.At("GenreLabel", panel, new Vector2(0, 1), new Vector2(180, 40), new Vector2(110, -450)), T("CREATOR_SET_GENRE", "Genre"), 20, Ink, TextAlignment.MiddleLeft);

        // The road across, point by point: each slider is one point's height, so the row draws the shape.
        UiBuild.Label(UiBuild.At("ShapeLabel", panel, new Vector2(0, 1), new Vector2(180, 40), new Vector2(110, -500)), T("CREATOR_SET_SHAPE", "Road shape"), 20, Ink, TextAlignment.MiddleLeft);
        var shapes = panel.GameObject.AddComponent<RoadShapeSelect>();
        shapes.creator = editor;
        Btn(panel, "ShapeNext", T("CREATOR_SHAPE_NEXT", "Next shape"), new Vector2(1, 1), new Vector2(120, 40), new Vector2(-200, -500), shapes.NextPreset);
        Btn(panel, "ShapeFlat", T("CREATOR_SHAPE_FLAT", "Flat"), new Vector2(1, 1), new Vector2(90, 40), new Vector2(-70, -500), shapes.ResetShape);
        var area = UiBuild.At("ShapeArea", panel, new Vector2(0.5f, 1), new Vector2(420, 150), new Vector2(0, -610));
        UiBuild.Panel(area, new Color(0.06f, 0.06f, 0.12f, 1));
        UiBuild.Panel(UiBuild.At("ShapeMiddle", area, Centre, new Vector2(410, 1)), new Color(1, 1, 1, 0.2f)).RaycastTarget = false;
        // The sliders are 30 wide and 37 apart. An area 420 wide has room for eleven: the last
        // would be centred at 25 + 10 × 37 = 395 and end at 410. A larger ShapePoints needs a
        // smaller step or a wider area.
        for (var i = 0; i < CreatorSettings.ShapePoints; i++)
        {
            var s = BuildSlider(area, Names.ShapeSlider(i), new Vector2(0, 0.5f), new Vector2(30, 140), new Vector2(25 + i * 37, 0), new Color(0.35f, 0.75f, 1f, 0.35f), vertical: true);
            s.MinValue = RoadShapeSelect.Min;
            s.MaxValue = RoadShapeSelect.Max;
            // Added after the limits and before the slider is stored: a SaveShape call set off by
            // the limits would meet a roadSliders array that is not filled yet. The handler takes
            // no index, so i needs no copy here.
            s.OnValueChanged.AddListener(_ => shapes.SaveShape());
            shapes.roadSliders[i] = s;
        }
        settings.shapeSelect = shapes;

        Btn(panel, "SettingsClear", T("CREATOR_SET_CLEAR", "Clear the layout"), new Vector2(0.5f, 0), new Vector2(260, 50), new Vector2(0, 120), settings.AskClearLayout);
        Btn(panel, "SettingsOk", T("CREATOR_OK", "OK"), new Vector2(0.5f, 0), new Vector2(200, 60), new Vector2(-110, 50), settings.Close, Accent);
        Btn(panel, "SettingsCancel", T("CREATOR_CANCEL", "Cancel"), new Vector2(0.5f, 0), new Vector2(200, 60), new Vector2(110, 50), settings.Cancel);
        // The -450 must match the row of GenreLabel above, since label and list are placed
        // separately.
        settings.genreSelect = BuildGenreDropDown(panel, editor, -450);
        editor.settingsPopUp = settings;
    }

    /// <summary>
    /// The genre drop-down: the closed list at the row's right names the genre; open, the eight genres hang below
    /// it over the rest of the popup, and a press beside the list closes it. Built last so the open list lies on top.
    /// </summary>
    private static GenreDropDown BuildGenreDropDown(RectTransform panel, CreatorUIV2 editor, float y)
    {
        // The component sits on the settings panel itself, not on the list, so it stays active
        // while the list is hidden and can open it again.
        var host = panel.GameObject.AddComponent<GenreDropDown>();
        host.creator = editor;
        host.baseColor = ButtonColor;
        host.selectedColor = Accent;
        var closed = Btn(panel, Names.GenreDropDown, "", new Vector2(1, 1), new Vector2(200, 40), new Vector2(-130, y), host.ToggleDropDown);
        host.mainText = closed.GetComponentInChildren<Text>(true);
        // The arrow ignores the pointer so that a press on it reaches the button underneath.
        UiBuild.Label(UiBuild.At("Arrow", closed.Transform, new Vector2(1, 0.5f), new Vector2(24, 40), new Vector2(-14, 0)), "v", 16, Ink).RaycastTarget = false;

        // This cover fills the popup's panel, not the screen, and lies under the rows. A press on
        // it closes the list instead of reaching the settings controls behind it; a press on the
        // dimmed surroundings does not touch it.
        var open = UiBuild.Full(Names.GenreList, panel);
        // Beside the list the press only closes it.
        UiBuild.Button(open, Color.Clear, host.HideDropDown);
        const float row = 38;
        // With eight genres the list is 8 × 38 + 8 = 312 high. For y = -450 its centre is -450 -
        // 20 - 156 = -626, which puts its top at -470, exactly the lower edge of the closed
        // button, and its bottom at -782, inside the 850 high panel.
        var list = UiBuild.At("Rows", open, new Vector2(1, 1), new Vector2(200, CreatorSettings.Genres * row + 8), new Vector2(-130, y - 20 - (CreatorSettings.Genres * row + 8) / 2));
        UiBuild.Panel(list, new Color(0.1f, 0.1f, 0.18f, 1f));
        for (var g = 0; g < CreatorSettings.Genres; g++)
        {
            // Each lambda needs its own copy; with g itself every row would select the number of
            // genres, one past the last.
            var genre = g;
            var choice = Btn(list, Names.GenreChoice(g), GenreDropDown.Label(g), new Vector2(0.5f, 1), new Vector2(192, row - 4), new Vector2(0, -4 - row / 2 - g * row), () => host.SelectGenre(genre));
            // Images are added in genre order, so an image's place in the list is its genre
            // number. Skipping or reordering rows would break that match.
            host.dropdownImages.Add(choice.GetComponent<Image>()!);
        }
        host.mainObject = open.GameObject;
        open.GameObject.SetActive(false);
        return host;
    }

    /// <summary>
    /// The kit row of the settings and the kit event's popup: [&lt;] previous, chosen, next [&gt;] as the kits' own
    /// pictures, a neighbour tapped steps to it; the chosen kit's name, and its price on the game's priced button
    /// while it is locked. The rect is 440 × 190, centred on the offset from the parent's top.
    /// </summary>
    internal static KitChooserView BuildKitChooser(RectTransform parent, string name, Vector2 offset, Vector2 anchor, CreatorUIV2 editor,
        string lessName, string moreName, string buyName, Action<int> step, Action bought)
    {
        // Lays out the row and returns the view with its references; it chooses no kit itself.
        // What a step or a purchase means is left to the two callbacks, which is how the settings
        // and the kit event's popup share it.
        var row = UiBuild.At(name, parent, anchor, new Vector2(440, 190), offset);
        var view = row.GameObject.AddComponent<KitChooserView>();
        Btn(row, lessName, "<", Centre, new Vector2(36, 60), new Vector2(-202, 35), () => step(-1));
        Btn(row, moreName, ">", Centre, new Vector2(36, 60), new Vector2(202, 35), () => step(1));
        var sizes = new[] { new Vector2(96, 58), new Vector2(160, 96), new Vector2(96, 58) };
        // The middle picture spans -80 to 80 and each neighbour, 96 wide at ±128, starts right at
        // that edge and ends at 176. The arrows cover 184 to 220, the row's own edge, so nothing
        // can grow without moving the rest.
        var xs = new[] { -128f, 0f, 128f };
        view.pictures = new KitPreview[3];
        view.locks = new GameObject?[3];
        for (var i = 0; i < 3; i++)
        {
            var at = UiBuild.At(name + "Picture" + i, row, Centre, sizes[i], new Vector2(xs[i], 35));
            if (i != 1)
            {
                // The left picture gives -1 and the right one 1, the same values as the arrows. k
                // is declared inside the loop, so each lambda keeps its own. The middle picture is
                // already the chosen kit and gets no button.
                var k = i - 1;
                UiBuild.Button(at, Color.Clear, () => step(k));
            }
            var picture = UiBuild.Full("Art", at).GameObject.AddComponent<KitPreview>();
            picture.editor = editor;
            picture.dim = i == 1 ? 1f : 0.6f;
            view.pictures[i] = picture;
            // The lock is square, 0.55 of the picture's height, and centred by halving the space
            // left over: in the middle picture 52.8 wide, with 53.6 at its sides and 21.6 above
            // and below.
            var mark = sizes[i].Y * 0.55f;
            view.locks[i] = MenuUi.LockMark(at, "Lock", (sizes[i].X - mark) / 2, (sizes[i].Y - mark) / 2, mark).GameObject;
        }
        view.nameText = UiBuild.Label(UiBuild.At(name + "Name", row, Centre, new Vector2(300, 26), new Vector2(0, -30)), "", 16, Accent);
        MenuUi.Fit(view.nameText, 11);
        var buy = UiBuild.At(buyName, row, Centre, new Vector2(170, 40), new Vector2(0, -72));
        var priced = PriceButtonUi.Build(buy, 18);
        priced.events.AddListener(() => bought());
        view.buy = priced;
        view.buyPanel = buy.GameObject;
        // The price button starts hidden and is handed over as buyPanel, whereas the locks are
        // left as LockMark makes them.
        buy.GameObject.SetActive(false);
        return view;
    }

    public static void BuildPlay(Transform root, CreatorUIV2 editor)
    {
        var panel = Popup(root, Names.PlayPopup, new Vector2(480, 470), T("CREATOR_PLAY_TITLE", "Test the track"));
        var menu = panel.Parent!.GameObject.AddComponent<CreatorPlayMenu>();
        // The two questions, where to start and which mode, need separate groups; in one group
        // choosing "Hard" would switch the starting point off. They sit on different objects, this
        // one on the panel and the other on the shade.
        var group = panel.GameObject.AddComponent<ToggleGroup>();
        var start = Check(panel, "FromStart", T("CREATOR_PLAY_START", "From the start"), -90, true);
        var here = Check(panel, "FromHere", T("CREATOR_PLAY_HERE", "From here"), -135, false);
        var before = Check(panel, "FromBefore", T("CREATOR_PLAY_BEFORE", "Ten seconds before here"), -180, false);
        // Each group is joined after its toggles have their starting state, with exactly one of
        // them on, so the group has nothing to correct.
        foreach (var t in new[] { start, here, before }) t.Group = group;
        var modes = panel.Parent!.GameObject.AddComponent<ToggleGroup>();
        var normal = Check(panel, "Normal", T("CREATOR_PLAY_NORMAL", "Normal"), -240, true);
        var hard = Check(panel, "Hard", T("CREATOR_PLAY_HARD", "Hard"), -285, false);
        normal.Group = modes;
        hard.Group = modes;
        // The position in these arrays tells the choices apart, so the order start, here, before
        // and normal, hard must stay in step with the code that reads them.
        menu.whenToggles = [start, here, before];
        menu.modeToggles = [normal, hard];
        Btn(panel, "PlayGo", T("CREATOR_PLAY_GO", "Play"), new Vector2(0.5f, 0), new Vector2(200, 60), new Vector2(-110, 50), menu.Play, Accent);
        Btn(panel, "PlayCancel", T("CREATOR_CANCEL", "Cancel"), new Vector2(0.5f, 0), new Vector2(200, 60), new Vector2(110, 50), menu.Cancel);
        editor.playPopUp = menu;
    }

    public static void BuildSaveQuit(Transform root, CreatorUIV2 editor)
    {
        var panel = Popup(root, Names.SaveQuit, new Vector2(460, 330), T("CREATOR_QUIT_TITLE", "Leave the creator?"));
        editor.saveAndExitButton = Btn(panel, "SaveAndExit", T("CREATOR_QUIT_SAVE", "Save and leave"), new Vector2(0.5f, 1), new Vector2(320, 56), new Vector2(0, -100), editor.SaveAndExit, Accent).GameObject;
        // This button and the one above are stored as game objects so that each can be switched
        // off on its own, together with leaveButton below.
        editor.exitWithoutSavingButton = Btn(panel, "ExitWithoutSaving", T("CREATOR_QUIT_NOSAVE", "Leave without saving"), new Vector2(0.5f, 1), new Vector2(320, 56), new Vector2(0, -166), editor.ExitWithoutSaving).GameObject;
        // With the track saved as it stands there is nothing to ask but whether to leave.
        editor.leaveButton = Btn(panel, "QuitLeave", T("CREATOR_QUIT_LEAVE", "Leave"), new Vector2(0.5f, 1), new Vector2(320, 56), new Vector2(0, -133), editor.LeaveSaved, Accent).GameObject;
        // At -133 this button lies halfway between the other two, at -100 and -166, and overlaps
        // both. It must therefore not be shown together with them, and starts hidden.
        editor.leaveButton.SetActive(false);
        Btn(panel, "QuitCancel", T("CREATOR_CANCEL", "Cancel"), new Vector2(0.5f, 1), new Vector2(320, 56), new Vector2(0, -232), editor.UndisplaySaveQuit);
        editor.saveQuitPopUp = panel.Parent!.GameObject;
    }

    /// <summary>A horizontal slider: a track, a fill and a round handle, dragged or pressed anywhere on it.</summary>
    internal static Slider BuildSlider(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Color fillColor, bool vertical = false)
    {
        var rect = UiBuild.At(name, parent, anchor, size, offset);
        // An invisible panel over the full rectangle catches presses beside the thin bar too. Bar
        // and fill ignore the pointer for the same reason.
        UiBuild.Panel(rect, Color.Clear);
        // The size across the direction of movement; knob and end margins are derived from it, so
        // both directions share the same code.
        var thick = vertical ? size.X : size.Y;
        var bar = RectTransform.Create("Bar", rect);
        bar.Set(vertical ? new Vector2(0.5f, 0) : new Vector2(0, 0.5f), vertical ? new Vector2(0.5f, 1) : new Vector2(1, 0.5f),
            vertical ? new Vector2(-4, 0) : new Vector2(0, -4), vertical ? new Vector2(4, 0) : new Vector2(0, 4));
        UiBuild.Panel(bar, ButtonColor).RaycastTarget = false;
        var fill = RectTransform.Create("Fill", bar);
        // The fill starts with no length along the direction of movement; the Slider stretches it
        // through FillRect.
        fill.Set(Vector2.Zero, vertical ? new Vector2(1, 0) : new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        UiBuild.Panel(fill, fillColor).RaycastTarget = false;
        var handleArea = RectTransform.Create("HandleArea", rect);
        // Each end is shortened by half the thickness, so the knob stays inside the rectangle at
        // both limits. For the value slider, 380 × 44, that is 22 at each end: the knob's centre
        // travels 336, and the knob is 39.6 across.
        handleArea.Set(Vector2.Zero, Vector2.One, vertical ? new Vector2(0, thick / 2) : new Vector2(thick / 2, 0), vertical ? new Vector2(0, -thick / 2) : new Vector2(-thick / 2, 0));
        var handle = RectTransform.Create("Handle", handleArea);
        var half = thick * 0.45f;
        handle.Set(vertical ? new Vector2(0.5f, 0) : new Vector2(0, 0.5f), vertical ? new Vector2(0.5f, 0) : new Vector2(0, 0.5f), new Vector2(-half, -half), new Vector2(half, half));
        var knob = UiBuild.Panel(handle, Ink);
        var slider = rect.GameObject.AddComponent<Slider>();
        slider.Direction = vertical ? SliderDirection.BottomToTop : SliderDirection.LeftToRight;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = knob;
        // The range is left to the caller, which should set it before adding a listener.
        return slider;
    }

    /// <summary>The hue bar shows the colour wheel unrolled; its fill stays clear so the strip shows through.</summary>
    private static void HueStrip(RectTransform bar, RectTransform fill)
    {
        const int segments = 24;
        for (var k = 0; k < segments; k++)
        {
            var seg = RectTransform.Create("Hue" + k, bar);
            // The anchors are fractions of the bar, so the strip follows its width; the cast to
            // float is needed, as integer division would give 0 for each k below 24. The offsets
            // add 3 above and below, making the strip 14 high on a bar of 8.
            seg.Set(new Vector2(k / (float)segments, 0), new Vector2((k + 1) / (float)segments, 1), new Vector2(0, -3), new Vector2(0, 3));
            // Each segment takes the hue at its middle: the first 0.5 / 24, about 0.02, and the
            // last 23.5 / 24, about 0.98.
            UiBuild.Panel(seg, ValuePopup.HsvToColor((k + 0.5f) / segments, 1, 1)).RaycastTarget = false;
        }
        fill.GameObject.GetComponent<Image>()!.Color = Color.Clear;
        // The segments were added after the fill and would cover it; this puts the fill back on
        // top, where, being clear, it hides nothing. The knob belongs to a later sibling of the
        // bar and draws over the strip.
        fill.Transform.SetAsLastSibling();
    }

    public static void BuildChooseMusic(Transform root, CreatorUIV2 editor)
    {
        var panel = Popup(root, Names.Choose, new Vector2(500, 800), T("CREATOR_CHOOSE_TITLE", "Make a track"));
        var picker = panel.Parent!.GameObject.AddComponent<TrackPicker>();
        picker.creator = editor;
        Line(panel, "Hint", T("CREATOR_CHOOSE_HINT", "Choose a song, or drop a music file onto the window."), -70, 18, 460);
        Btn(panel, "BrowseMusic", T("CREATOR_CHOOSE_SONG", "Choose a song"), new Vector2(0.5f, 1), new Vector2(320, 60), new Vector2(0, -125), picker.BrowseMusic, Accent);
        Line(panel, "OwnHeading", T("CREATOR_OWN_TRACKS", "My tracks"), -190, 22);
        picker.rows = new Button[8];
        picker.rowTexts = new Text[8];
        for (var i = 0; i < 8; i++)
        {
            // The copy gives each button its own row number; the shared i would be 8 for all of
            // them, past the last row.
            var row = i;
            picker.rows[i] = Btn(panel, "OwnTrack" + i, "", new Vector2(0.5f, 1), new Vector2(440, 52), new Vector2(0, -240 - i * 58), () => picker.Open(row));
            picker.rowTexts[i] = picker.rows[i].GetComponentInChildren<Text>(true)!;
        }
        // Shares its place with the first track row, at -240, so the text and that row should not
        // be visible together.
        picker.emptyText = Line(panel, "NoTracks", T("CREATOR_NO_TRACKS", "No track yet."), -240, 18);
        // Leaves at once, with the same handler as "Leave without saving" and without the question
        // of the save popup.
        Btn(panel, "ChooseClose", T("CREATOR_BACK_MENU", "Back to the menu"), new Vector2(0.5f, 0), new Vector2(300, 56), new Vector2(0, 40), editor.ExitWithoutSaving);
        editor.chooseMusicPanel = panel.Parent!.GameObject;
        // Built on the root and after the chooser, so it is not part of the chooser's panel and
        // does not depend on that panel staying active.
        picker.browser = BuildFileBrowser(root, T("CREATOR_BROWSE_TITLE", "Choose a song"));
    }

    /// <summary>
    /// A file browser in the community popups' style over the whole screen, hidden until opened: the folder's path,
    /// then a page of rows, each with a folder or music mark before its name.
    /// </summary>
    public static FileBrowser BuildFileBrowser(Transform root, string title)
    {
        const float w = 500, h = 900, pad = 20, inner = w - 2 * pad;
        // The cast means the root must be a RectTransform, or building fails with an
        // InvalidCastException. Positions below are measured from the frame's top left corner,
        // with y growing downwards, unlike in the other popups.
        var frame = CommunityUi.Popup((RectTransform)root, Names.Browser, w, h, out var popup);
        var browser = popup.AddComponent<FileBrowser>();
        browser.folderMark = MenuArt.IconSprite(MenuArt.Icon.Folder);
        browser.fileMark = MenuArt.IconSprite(MenuArt.Icon.Note);
        MenuUi.Fit(MenuUi.Label(frame, "Heading", pad, 14, inner, 44, title, 26, MenuArt.Accent), 14);

        var path = MenuUi.Place(frame, "PathBox", pad, 66, inner, 40);
        MenuUi.Boxed(path, MenuArt.RowColor).RaycastTarget = false;
        MenuUi.Icon(path, "PathMark", 12, 8, 24, 24, MenuArt.Icon.Folder, MenuArt.Dim);
        browser.pathText = MenuUi.Fit(MenuUi.Label(path, "Path", 46, 0, inner - 58, 40, "", 16, MenuArt.Dim, TextAlignment.MiddleLeft), 11, ellipsis: true);

        CommunityUi.Action(frame, "BrowserUp", pad, 118, 150, 48, T("CREATOR_BROWSE_UP", "Up"), browser.Up);
        CommunityUi.Action(frame, "BrowserPlaces", w - pad - 170, 118, 170, 48, T("CREATOR_BROWSE_PLACES", "Places"), browser.NextPlace);

        // Eleven rows are what fits: the last starts at 180 + 10 × 57 = 750 and ends at 802, above
        // the bottom bar at 830. A twelfth would run from 807 to 859, over the bar.
        const int rows = 11;
        const float rowTop = 180, rowHeight = 52, rowStep = 57;
        browser.rows = new Button[rows];
        browser.rowTexts = new Text[rows];
        browser.rowMarks = new Image?[rows];
        for (var i = 0; i < rows; i++)
        {
            var row = i;
            var rect = MenuUi.Place(frame, "BrowserRow" + i, pad, rowTop + i * rowStep, inner, rowHeight);
            MenuUi.Boxed(rect, MenuArt.RowColor);
            // No picture is set yet: the browser was given one sprite for folders and one for
            // files, and a row's entry can change with the page.
            var mark = MenuUi.Place(rect, "Mark", 14, 12, 28, 28).GameObject.AddComponent<Image>();
            mark.PreserveAspect = true;
            mark.Color = MenuArt.Accent;
            mark.RaycastTarget = false;
            browser.rowMarks[i] = mark;
            var label = MenuUi.Fit(MenuUi.Label(rect, "Label", 54, 0, inner - 68, rowHeight, "", 19, MenuArt.Ink, TextAlignment.MiddleLeft), 12, ellipsis: true);
            label.RaycastTarget = false;
            browser.rowTexts[i] = label;
            // The whole row is the button; its mark and label ignore the pointer so that they do
            // not take the press. The browser gets the row's number on the page, not a file name.
            browser.rows[i] = MenuUi.Clickable(rect.GameObject, () => browser.Choose(row));
        }

        const float barTop = h - pad - 50;
        CommunityUi.Action(frame, "BrowserPrev", pad, barTop, 70, 50, "<", () => browser.StepPage(-1), size: 22);
        browser.pageText = MenuUi.Label(frame, "Page", pad + 74, barTop, 92, 50, "", 18, MenuArt.Dim);
        CommunityUi.Action(frame, "BrowserNext", pad + 170, barTop, 70, 50, ">", () => browser.StepPage(1), size: 22);
        var cancel = CommunityUi.Action(frame, "BrowserClose", w - pad - 170, barTop, 170, 50, T("CREATOR_CANCEL", "Cancel"), browser.Close);
        // Escape closes it as its Cancel does, whichever popup opened it.
        Core.Popups.PopupLayer.Over(popup, cancel);
        return browser;
    }

    /// <summary>
    /// The loading and saving messages have no button, so the code that shows them must also hide
    /// them, even when the work fails. The two error messages have an OK that does nothing but hide
    /// them.
    /// </summary>
    public static void BuildMessages(Transform root, CreatorUIV2 editor)
    {
        var loading = Popup(root, Names.Loading, new Vector2(400, 160), T("CREATOR_LOADING", "Loading the music..."));
        editor.loadingPopUp = loading.Parent!.GameObject;
        var saving = Popup(root, "SavePopup", new Vector2(360, 140), T("CREATOR_SAVING", "Saving..."));
        editor.savePopUp = saving.Parent!.GameObject;
        var begin = Popup(root, "BeginErrorPopup", new Vector2(440, 240), T("CREATOR_ERROR_BEGIN", "The music would start after the end of the track."));
        Btn(begin, "BeginErrorOk", T("CREATOR_OK", "OK"), new Vector2(0.5f, 0), new Vector2(180, 56), new Vector2(0, 40), () => begin.Parent!.GameObject.SetActive(false), Accent);
        editor.popupErrorBegin = begin.Parent!.GameObject;
        var error = Popup(root, Names.Error, new Vector2(480, 320), T("CREATOR_ERROR_TITLE", "Something went wrong"));
        var text = UiBuild.Label(UiBuild.At("Message", error, Centre, new Vector2(440, 150), new Vector2(0, 10)), "", 19, Ink);
        text.HorizontalOverflow = TextWrapMode.Wrap;
        // The message starts empty, so whoever shows the popup has to write the text first. It
        // wraps within a box of 440 × 150.
        editor.customErrorPopUpTxt = text;
        Btn(error, "ErrorOk", T("CREATOR_OK", "OK"), new Vector2(0.5f, 0), new Vector2(180, 56), new Vector2(0, 40), () => error.Parent!.GameObject.SetActive(false), Accent);
        editor.errorPopUp = error.Parent!.GameObject;
    }
}
