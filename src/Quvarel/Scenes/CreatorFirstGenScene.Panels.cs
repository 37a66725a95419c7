/*
 * Builds the controls around the first-generation editor's timeline and stores them in fields of
 * one CreatorUI, through which the editor reaches them later. Build calls these builders in a
 * fixed order: the palettes and the star grid read ui.waveform and ui.starsParent, so
 * BuildTimeline comes before them, and BuildCommandLine follows BuildPalettes because it searches
 * the root for the palette items. Whatever belongs to another mode or a later moment is built here
 * too and left inactive, so showing it takes no more than SetActive.
 */
using System.Numerics;
using Quvarel.Creator;
using Quvarel.Creator.Editor;
using Quvarel.Creator.FirstGen;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;
using static Quvarel.Scenes.CreatorScene;

namespace Quvarel.Scenes;

// The palettes with their size panels, the tool row, the star grid, the command line and the popups.
public static partial class CreatorFirstGenScene
{
    /// <summary>
    /// Adds up the rows from the top of the canvas, where y is negative: 70 for the top bar, 2 × 46
    /// + 230 for the timeline, 14 down to the stardust cursor, 54 for its row and 10 of space,
    /// which gives -470. Margin and StripHeight move this along; the 70 is written out and does not
    /// follow TopBarHeight.
    /// </summary>
    private const float PaletteY = -70 - 2 * Margin - StripHeight - 14 - 54 - 10;

    /// <summary>
    /// Lays two palettes on the same spot, with the obstacles shown first and the landscape items
    /// hidden. CreatorUI's highlight arrays must already have room for four and five entries,
    /// because Item writes into their elements.
    /// </summary>
    private static void BuildPalettes(CreatorUI ui, Transform root)
    {
        // The palettes' row with the gap under it: the room the star layout gives the music zone.
        var zone = UiBuild.At("FirstGenPaletteZone", root, new Vector2(0.5f, 1), new Vector2(520, PaletteHeight + PaletteGap), new Vector2(0, PaletteY));
        zone.Pivot = new Vector2(0.5f, 1);
        ui.paletteZone = zone;
        // Centred 37 units below the zone's top, the palette fills the upper 74 units and leaves
        // the 12 of PaletteGap free beneath it.
        var obstacles = UiBuild.At("FirstGenObstaclePalette", zone, new Vector2(0.5f, 1), new Vector2(520, PaletteHeight), new Vector2(0, -PaletteHeight / 2));
        UiBuild.Panel(obstacles, Bar);
        var landscapes = UiBuild.At("FirstGenLandscapePalette", zone, new Vector2(0.5f, 1), new Vector2(520, PaletteHeight), new Vector2(0, -PaletteHeight / 2));
        UiBuild.Panel(landscapes, new Color(0.1f, 0.2f, 0.14f, 1f));
        ui.obstaclePalette = obstacles.GameObject;
        ui.landscapePalette = landscapes.GameObject;

        var square = Item(ui, obstacles, "FirstGenSquare", 0, EventType.OBSTACLE, ObstacleType.SQUARE, false, out ui.obstacleHighlights[0]);
        var circle = Item(ui, obstacles, "FirstGenCircle", 1, EventType.OBSTACLE, ObstacleType.CIRCLE, false, out ui.obstacleHighlights[1]);
        Item(ui, obstacles, "FirstGenTriangle", 2, EventType.OBSTACLE, ObstacleType.TRIANGLE_UP, false, out ui.obstacleHighlights[2]);
        Item(ui, obstacles, "FirstGenCustom", 3, EventType.CUSTOM, ObstacleType.NO_OBSTACLE, false, out ui.obstacleHighlights[3]);
        ui.squareSizeLabel = SizeLabel(square);
        ui.circleSizeLabel = SizeLabel(circle);
        Item(ui, landscapes, "FirstGenDecorSquare", 0, EventType.ELEMENT, ObstacleType.SQUARE, true, out ui.landscapeHighlights[0]);
        Item(ui, landscapes, "FirstGenDecorCircle", 1, EventType.ELEMENT, ObstacleType.CIRCLE, true, out ui.landscapeHighlights[1]);
        Item(ui, landscapes, "FirstGenDecorUp", 2, EventType.ELEMENT, ObstacleType.TRIANGLE_UP, true, out ui.landscapeHighlights[2]);
        Item(ui, landscapes, "FirstGenDecorDown", 3, EventType.ELEMENT, ObstacleType.TRIANGLE_DOWN, true, out ui.landscapeHighlights[3]);
        Item(ui, landscapes, "FirstGenDecorCustom", 4, EventType.CUSTOM, ObstacleType.NO_OBSTACLE, true, out ui.landscapeHighlights[4]);
        landscapes.GameObject.SetActive(false);

        // These sizes match the templates that Item prepares, 1 and 2 for a square and 1, 2 and 5
        // for a circle. A size added here needs a template there.
        ui.squareSizePanel = SizePanel(root, "FirstGenSquareSizes", [1, 2], ui.newSquareSize, -170);
        ui.circleSizePanel = SizePanel(root, "FirstGenCircleSizes", [1, 2, 5], ui.newCircleSize, -80);
        // Runs once both panels exist, since it hands them over by reference. It searches the
        // obstacle palette, so the landscape items get no size panels.
        foreach (var item in obstacles.GetComponentsInChildren<DraggableObject>())
        {
            item.squareSizePanel = ui.squareSizePanel;
            item.circleSizePanel = ui.circleSizePanel;
        }
    }

    /// <summary>A palette item: it shows what it places, and new markers are dragged from it.</summary>
    private static DraggableObject Item(CreatorUI ui, RectTransform palette, string name, int index, EventType type, ObstacleType shape, bool seb, out GameObject highlight)
    {
        // Slots are 64 wide and 76 apart, with the first centre at 44: index 0 spans 12 to 76 and
        // index 4 spans 316 to 380 of the palette's 520 units.
        var slot = UiBuild.At(name, palette, new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(44 + index * 76, 0));
        var hl = UiBuild.Full("Highlight", slot);
        // The highlight fills the slot, so it must not take the press meant for the face.
        UiBuild.Panel(hl, new Color(1f, 0.85f, 0.2f, 0.35f)).RaycastTarget = false;
        highlight = hl.GameObject;
        highlight.SetActive(false);
        var face = RectTransform.Create("Face", slot);
        face.AnchorMin = face.AnchorMax = new Vector2(0.5f, 0.5f);
        face.SizeDelta = type == EventType.CUSTOM ? new Vector2(18, 40) : new Vector2(40, 40);
        // The draggable sits on the face and not on the slot. SizeLabel relies on this when it
        // goes to the item's parent, and ui.waveform must be set by now.
        var item = DraggableObject.Attach(face.GameObject, ui.waveform, type, shape, seb);
        item.uiInterface = ui;
        item.doubleClickSensivitySec = ui.doubleClickSensivitySec;
        if (seb) item.landscapeTemplate = new MarkerTemplate(type, shape, 1, true);
        else
        {
            // An obstacle has one template for each of its sizes: a square fills 1 and 2, a circle
            // 1, 2 and 5, and the other shapes just 1. The remaining template fields are left
            // untouched.
            item.obstacleTemplate = new MarkerTemplate(type, shape, 1, false);
            if (shape is ObstacleType.SQUARE or ObstacleType.CIRCLE) item.obstacleTemplate2 = new MarkerTemplate(type, shape, 2, false);
            if (shape == ObstacleType.CIRCLE) item.obstacleTemplate5 = new MarkerTemplate(type, shape, 5, false);
        }
        if (shape == ObstacleType.TRIANGLE_DOWN) face.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        return item;
    }

    /// <summary>
    /// Puts an empty label in the slot's bottom right corner; shifted by half its own 24 × 20 size,
    /// it lies flush with both edges. It overlaps the face there, so it takes no press and leaves
    /// the drag alone.
    /// </summary>
    private static Text SizeLabel(DraggableObject item)
    {
        var rect = UiBuild.At("Size", item.Transform.Parent!, new Vector2(1, 0), new Vector2(24, 20), new Vector2(-12, 10));
        var t = UiBuild.Label(rect, "", 14, Accent);
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// Builds a hidden row of buttons that report their number through choose. The width follows
    /// the count: three sizes give 3 × 56 + 8 = 176 units, with buttons centred at 32, 88 and 144
    /// and 7 units left at either end. The lower edge is 4 units above the palettes, so an open
    /// panel covers the stardust cursor's row.
    /// </summary>
    private static GameObject SizePanel(Transform root, string name, int[] sizes, Action<int> choose, float x)
    {
        var panel = UiBuild.At(name, root, new Vector2(0.5f, 1), new Vector2(sizes.Length * 56 + 8, 60), new Vector2(x, PaletteY + 34));
        UiBuild.Panel(panel, new Color(0.18f, 0.18f, 0.3f, 0.98f));
        for (var i = 0; i < sizes.Length; i++)
        {
            // A fresh copy in every pass, because the lambdas run after the loop, when i is
            // already past the last size.
            var n = sizes[i];
            Btn(panel, name + n, n.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0, 0.5f), new Vector2(50, 48), new Vector2(32 + i * 56, 0), () => choose(n));
        }
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    private const float PaletteHeight = 74, PaletteGap = 12, ToolsY = PaletteY - PaletteHeight - PaletteGap;
    /// <summary>The star grid's panel, down to the bottom bar, and the rows above it that the star layout keeps.</summary>
    private const float StarGridHeight = 244, StarRowsHeight = 155;

    private static void BuildTools(CreatorUI ui, Transform root)
    {
        var row = UiBuild.At("FirstGenTools", root, new Vector2(0.5f, 1), new Vector2(520, 60), new Vector2(0, ToolsY - 30));
        var trash = Btn(row, "FirstGenDelete", "Del", new Vector2(0, 0.5f), new Vector2(66, 52), new Vector2(36, 0), ui.switchDeleteMode);
        ui.trashIcon = trash.GameObject.GetComponent<Image>();
        Btn(row, "FirstGenUndo", CreatorTexts.T("CREATOR_UNDO", "Undo"), new Vector2(0, 0.5f), new Vector2(66, 52), new Vector2(108, 0), ui.undo);
        Btn(row, "FirstGenRedo", "Redo", new Vector2(0, 0.5f), new Vector2(66, 52), new Vector2(180, 0), ui.redo);
        // Record and wipe have a parent of their own, so ui.dustButtons shows or hides the pair in
        // one call.
        var dust = UiBuild.At("FirstGenDustButtons", row, new Vector2(0, 0.5f), new Vector2(140, 52), new Vector2(300, 0));
        ui.dustButtons = dust.GameObject;
        var record = Btn(dust, "FirstGenAddDust", CreatorTexts.T("CREATOR_RECORD", "Record"), new Vector2(0, 0.5f), new Vector2(66, 52), new Vector2(33, 0), ui.switchAddDust);
        ui.addDustButton = record.GameObject.GetComponent<Image>();
        ui.addDustLabel = record.GameObject.GetComponentInChildren<Text>();
        ui.removeDustButton = Btn(dust, "FirstGenRemoveDust", CreatorTexts.T("CREATOR_ERASE_DUST", "Wipe"), new Vector2(0, 0.5f), new Vector2(66, 52), new Vector2(105, 0), ui.switchRemoveDust).GameObject.GetComponent<Image>();
        var moves = UiBuild.At("FirstGenMoveMode", row, new Vector2(1, 0.5f), new Vector2(72, 52), new Vector2(-38, 0));
        UiBuild.Button(moves, ButtonColor, ui.SwitchMoveMode);
        var drag = UiBuild.Label(UiBuild.Full("Drag", moves), CreatorTexts.T("CREATOR_SKATE_DRAG", "Drag"), 16, Ink);
        var swipe = UiBuild.Label(UiBuild.Full("Swipe", moves), CreatorTexts.T("CREATOR_SKATE_SWIPE", "Swipe"), 16, Ink);
        // Both labels fill the same button, so one has to be hidden whenever the other shows.
        // Their index tells them apart: 0 is Drag, shown first, and 1 is Swipe.
        ui.moveModes = [drag.GameObject, swipe.GameObject];
        swipe.GameObject.SetActive(false);
        ui.buttonWhite = ButtonColor;
        ui.addDustButton!.Color = ui.removeDustButton!.Color = ButtonColor;
    }

    /// <summary>
    /// Puts a StarsCreator on the grid's own panel to handle the cell presses. It takes the
    /// waveform's data at once, so this throws if the timeline has not been built.
    /// </summary>
    private static void BuildStarGrid(CreatorUI ui, Transform root)
    {
        var grid = UiBuild.At("FirstGenStars", root, new Vector2(0.5f, 0), new Vector2(520, StarGridHeight), new Vector2(0, BottomBarHeight));
        grid.Pivot = new Vector2(0.5f, 0);
        ui.starGridZone = grid;
        UiBuild.Panel(grid, new Color(0.08f, 0.06f, 0.12f, 0.96f));
        var creator = grid.GameObject.AddComponent<StarsCreator>();
        creator.ui = ui;
        creator.soundwaveScript = ui.waveform;
        creator.starsParent = ui.starsParent;
        creator.data = ui.waveform!.data;
        ui.starsCreator = creator;
        ui.starGrid = grid.GameObject;
        // Shifted 44 to the left, the 420-unit block ends 94 units before the panel's right edge,
        // which leaves room for the mode and play buttons.
        var cells = UiBuild.At("Cells", grid, new Vector2(0.5f, 0.5f), new Vector2(420, 190), new Vector2(-44, 0));
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 7; x++)
            {
                // A negative slot marks a place in the 7 × 3 raster that has no cell.
                var slot = StarZoneCreator.Slot(x, y);
                if (slot < 0) continue;
                var cell = RectTransform.Create("FirstGenSlot" + slot, cells);
                // Row 0 is the top one while anchors count upwards, hence 2 - y. The cell at x =
                // 0, y = 0 takes 0 to 1/7 of the width and 2/3 to 1 of the height, and the inset
                // of 3 leaves 6 units between neighbours.
                cell.AnchorMin = new Vector2(x / 7f, (2 - y) / 3f);
                cell.AnchorMax = new Vector2((x + 1) / 7f, (3 - y) / 3f);
                cell.OffsetMin = new Vector2(3, 3);
                cell.OffsetMax = new Vector2(-3, -3);
                var s = slot;
                UiBuild.Button(cell, ButtonColor, () => creator.starClick(s));
                // gridImages and gridLabels grow together, so an index means the same cell in
                // both. It is the order of creation, which need not equal the slot number, since
                // skipped places add nothing.
                creator.gridImages.Add(cell.GameObject.GetComponent<Image>()!);
                var number = UiBuild.Label(UiBuild.Full("Label", cell), slot.ToString(System.Globalization.CultureInfo.InvariantCulture), 14, creator.normalLabelColor);
                number.RaycastTarget = false;
                creator.gridLabels.Add(number);
                // SlotIndex gives null for a slot without an index; that cell still takes clicks
                // but gets no star pictures. Otherwise k is the common index into starButtons and
                // the three picture arrays, which must already have room for it.
                if (CreatorUI.SlotIndex(slot) is { } k)
                {
                    ui.starButtons[k] = cell;
                    ui.staticStars[k] = Still(cell, StarPicture.Look.Plain);
                    ui.staticHoldStars[k] = Still(cell, StarPicture.Look.Hold);
                    ui.staticEndStars[k] = Still(cell, StarPicture.Look.End);
                }
            }
        // The still stars and pops are placed over the cells.
        ui.starCells = cells;
        var mode = Btn(grid, "FirstGenStarMode", "Tap", new Vector2(1, 0.5f), new Vector2(72, 60), new Vector2(-44, 30), creator.SwitchMode);
        creator.modeLabel = mode.GameObject.GetComponentInChildren<Text>();
        var small = Btn(grid, "FirstGenSmallPlay", "", new Vector2(1, 0.5f), new Vector2(72, 60), new Vector2(-44, -40), ui.preview);
        // The star layout's own play button shows play or pause; the record look is the large button's.
        UiBuild.Full("Icon", small.Transform).GameObject.AddComponent<PreviewIcon>().playState = ui;
        ui.smallPlayButton = small.GameObject;
        grid.GameObject.SetActive(false);
    }

    private static StarPicture Still(RectTransform cell, StarPicture.Look look)
    {
        var r = UiBuild.Full("Still" + look, cell);
        var p = r.GameObject.AddComponent<StarPicture>();
        p.look = look;
        r.GameObject.SetActive(false);
        return p;
    }

    private static void BuildCommandLine(CreatorUI ui, Transform root)
    {
        var command = UiBuild.At("FirstGenCommand", root, new Vector2(0.5f, 1), new Vector2(480, 64), new Vector2(0, -70 - 36));
        UiBuild.Panel(command, ButtonColor);
        var field = command.GameObject.AddComponent<InputField>();
        field.TextComponent = UiBuild.Label(UiBuild.Full("Text", command), "", 22, Ink, Platform.Text.TextAlignment.MiddleLeft);
        field.TextComponent.RaycastTarget = false;
        field.CharacterLimit = 40;
        var line = command.GameObject.AddComponent<CustomInputField>();
        line.waveform = ui.waveform;
        line.uiInterface = ui;
        ui.inputField = line;
        // The field is static, so building the scene again has to point it at the new line.
        DraggableObject.staticInputField = line;
        // The true includes inactive objects. Without it the landscape items, whose palette is
        // already hidden, would get no input field.
        foreach (var item in root.GetComponentsInChildren<DraggableObject>(true)) item.inputField = line;
        // Cancel sits inside the line, so pressing it does not first end the edit by taking the focus away.
        var cancel = UiBuild.At("FirstGenCancel", command, new Vector2(1, 0.5f), new Vector2(54, 54), new Vector2(-31, 0));
        UiBuild.Panel(cancel, new Color(0.55f, 0.2f, 0.25f, 1f));
        UiBuild.Label(UiBuild.Full("Label", cancel), "X", 22, Ink).RaycastTarget = false;
        cancel.GameObject.AddComponent<CommandCancel>().line = line;
        command.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds each popup as an inactive shade over the whole root with the box inside it, so one
    /// SetActive on the stored shade covers everything. Popups that start with an empty text hand
    /// their label out to be filled later.
    /// </summary>
    private static void BuildPopups(CreatorUI ui, Transform root)
    {
        GameObject Popup(string name, string text, out Text label, params (string name, string label, Action act)[] buttons)
        {
            var shade = UiBuild.Full(name, root);
            UiBuild.Panel(shade, new Color(0, 0, 0, 0.6f));
            var box = UiBuild.At("Box", shade, new Vector2(0.5f, 0.5f), new Vector2(420, 200));
            UiBuild.Panel(box, Bar);
            label = UiBuild.Label(UiBuild.At("Text", box, new Vector2(0.5f, 1), new Vector2(390, 100), new Vector2(0, -60)), text, 20, Ink);
            // The buttons are centred as a group, 132 apart: one sits at 0, two at -66 and 66,
            // three at -132, 0 and 132. Whole-number division instead of 2f would put two buttons
            // at 0 and 132.
            for (var i = 0; i < buttons.Length; i++)
                Btn(box, buttons[i].name, buttons[i].label, new Vector2(0.5f, 0), new Vector2(124, 54), new Vector2((i - (buttons.Length - 1) / 2f) * 132, 42), buttons[i].act);
            shade.GameObject.SetActive(false);
            return shade.GameObject;
        }
        string T(string term, string english) => CreatorTexts.T(term, english);
        ui.deleteLayoutPopUP = Popup("FirstGenDeleteLayout", "", out var deleteText,
            ("FirstGenDeleteLayoutYes", T("CREATOR_OK", "OK"), ui.reset), ("FirstGenDeleteLayoutNo", T("CREATOR_CANCEL", "Cancel"), ui.cancelDeleteLayoutPopUp));
        ui.deleteLayoutPopUpText = deleteText;
        ui.removeAllDustPopUp = Popup("FirstGenRemoveAllDust", T("CREATOR_REMOVE_ALL_DUST", "Remove all the stardust of the track?"), out _,
            ("FirstGenRemoveAllDustYes", T("CREATOR_OK", "OK"), ui.deleteAllDust), ("FirstGenRemoveAllDustNo", T("CREATOR_CANCEL", "Cancel"), ui.cancelDeleteAllDust));
        // The lambda reads ui.errorPopUp when OK is pressed. The field is not assigned yet while
        // this call is still building the popup.
        ui.errorPopUp = Popup("FirstGenError", "", out var errorText, ("FirstGenErrorOk", "OK", () => ui.errorPopUp!.SetActive(false)));
        ui.customErrorPopUpTxt = errorText;
        ui.saveQuitPopUp = Popup("FirstGenSaveQuit", T("CREATOR_QUIT_TITLE", "Leave the creator?"), out _,
            ("FirstGenSaveExit", T("CREATOR_QUIT_SAVE", "Save and leave"), ui.saveAndExit), ("FirstGenExitNoSave", T("CREATOR_QUIT_NOSAVE", "Leave without saving"), ui.exitWithoutSaving),
            ("FirstGenStay", T("CREATOR_CANCEL", "Cancel"), ui.undisplaySaveQuit));
        // The loading and saving popups have no button, so the user cannot close them; the code
        // that shows one also has to hide it.
        ui.loadingPopUp = Popup("FirstGenLoading", T("CREATOR_LOADING", "Loading the music..."), out _);
        ui.savePopUp = Popup("FirstGenSaving", T("CREATOR_SAVING", "Saving..."), out _);
    }
}
