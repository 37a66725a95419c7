/*
 * Builds three parts of the creator's interface under a given root: the star zone's sliding panel,
 * the value popup with its small number popup, and the yes/no questions. Each public method
 * creates the objects, connects buttons, sliders and fields to the component that answers them,
 * and stores the results in fields of the editor, which is how they are reached afterwards. The
 * popups come from Popup and are hidden when built, while the star panel is left active. Building
 * again would add a second set of objects and overwrite the editor's references.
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

// The star zone's sliding panel, the value popups and the questions before bulk removals.
internal static partial class CreatorPopups
{
    public static void BuildStarZone(Transform root, CreatorUIV2 editor)
    {
        // The panel hangs from the top, left of the palette; it starts above the screen.
        const float height = 200;
        var panelRect = RectTransform.Create("StarPanel", root);
        panelRect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -height), new Vector2(-104, 0), new Vector2(0.5f, 1));
        UiBuild.Panel(panelRect, new Color(0.08f, 0.08f, 0.16f, 0.96f));
        // The bottom inset of 34 leaves a strip under the cells for the arrow button, which is 26
        // high and centred 15 above the panel's bottom edge, so it covers 2 to 28.
        var zone = RectTransform.Create("StarZone", panelRect);
        zone.Set(Vector2.Zero, Vector2.One, new Vector2(8, 34), new Vector2(-8, -8));
        UiBuild.Panel(zone, new Color(0.05f, 0.05f, 0.1f, 1f));
        var cells = new Image?[20];
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 7; x++)
            {
                var slot = StarZoneCreator.Slot(x, y);
                // The grid has 7 × 3 = 21 positions and the array 20 places. A position without a
                // slot is marked by a negative number and gets no cell; a slot number is also the
                // array index, so it must stay below 20.
                if (slot < 0) continue;
                var cell = RectTransform.Create("Slot" + slot, zone);
                StarZoneCreator.PlaceOnCell(cell, slot);
                cell.OffsetMin = new Vector2(3, 3);
                cell.OffsetMax = new Vector2(-3, -3);
                var image = UiBuild.Panel(cell, new Color(0.2f, 0.22f, 0.35f, 0.9f));
                // Picture and label let the pointer through, so a press lands on the zone's own
                // panel, the object that carries StarZoneCreator.
                image.RaycastTarget = false;
                // The top corners are slots of stored tracks only: the pointer cannot choose them.
                if (slot is 0 or 5) image.Color = new Color(0.12f, 0.12f, 0.2f, 0.6f);
                cells[slot] = image;
                var label = UiBuild.Label(UiBuild.Full("Label", cell), slot.ToString(System.Globalization.CultureInfo.InvariantCulture), 13, new Color(1, 1, 1, 0.45f));
                label.RaycastTarget = false;
            }
        // Made after the cells, so its shown stars draw over them.
        var stars = zone.GameObject.AddComponent<StarZoneCreator>();
        stars.creator = editor;
        stars.cells = cells;
        // Slots 0 and 5 keep their dim pictures on the screen, but their array entries are
        // emptied, so code that reads the array has to expect null there.
        for (var slot = 0; slot < 20; slot++) if (slot is 0 or 5) cells[slot] = null;
        editor.starsCreator = stars;
        var panel = panelRect.GameObject.AddComponent<CreatorStarPanel>();
        panel.rect = panelRect;
        panel.starsCreator = stars;
        panel.editor = editor;
        // With the pivot at half the width, -52 is half of the -104 inset set above, so the panel
        // keeps its horizontal place and slides only vertically.
        panel.openPosition = new Vector2(-52, -70); // centred left of the palette, under the top bar
        var toggle = Btn(panelRect, "StarPanelArrow", "v", new Vector2(0.5f, 0), new Vector2(60, 26), new Vector2(0, 15), panel.Toggle);
        panel.arrow = toggle.GetComponentInChildren<Text>(true);
        editor.starPanel = panel;
        editor.starPanelHeight = height;
    }

    /// <summary>
    /// One popup serves several kinds of value: the step, border, slider, colour and kit rows are
    /// laid over the same middle area, so they have to be shown one at a time. Each row is handed
    /// to ValuePopup, and only the kit row is switched off here.
    /// </summary>
    public static void BuildValue(Transform root, CreatorUIV2 editor)
    {
        var panel = Popup(root, "ValuePopup", new Vector2(460, 420), "");
        var popup = panel.Parent!.GameObject.AddComponent<ValuePopup>();
        // The heading is found by the child name that Popup gives it. If the two names part, title
        // becomes null without any error at this point.
        popup.title = panel.Transform.Find("Heading")?.GameObject.GetComponent<Text>();
        popup.valueText = UiBuild.Label(UiBuild.At("Value", panel, new Vector2(0.5f, 1), new Vector2(200, 50), new Vector2(0, -85)), "", 28, Accent);

        var steps = UiBuild.At("ValueSteps", panel, Centre, new Vector2(400, 70), new Vector2(0, 30));
        Btn(steps, "ValueLess", "-", Centre, new Vector2(70, 60), new Vector2(-120, 0), () => popup.Step(-1));
        Btn(steps, "ValueMore", "+", Centre, new Vector2(70, 60), new Vector2(120, 0), () => popup.Step(1));
        popup.stepRow = steps.GameObject;

        var borders = UiBuild.At("ValueBorderRow", panel, Centre, new Vector2(420, 70), new Vector2(0, 30));
        string[] borderTerms = ["EDITOR_ALL", "EDITOR_LEFT", "EDITOR_RIGHT", "EDITOR_NONE"];
        string[] borderEnglish = ["All", "Left", "Right", "None"];
        for (var i = 0; i < 4; i++)
        {
            // A lambda captures the variable and not its value: without this copy all four buttons
            // would pass 4, which i holds after the loop.
            var state = i;
            // The centres fall at -157, -52, 53 and 158, so buttons 96 wide stand 9 apart. Only
            // elements are assigned, so borderButtons must already have four places.
            popup.borderButtons[i] = Btn(borders, Names.BorderButton(i), T(borderTerms[i], borderEnglish[i]), Centre, new Vector2(96, 56), new Vector2(-157 + i * 105, 0), () => popup.ChooseBorder(state)).GetComponent<Image>();
        }
        popup.borderRow = borders.GameObject;

        var row = UiBuild.At("ValueSliderRow", panel, Centre, new Vector2(400, 70), new Vector2(0, 30));
        popup.slider = BuildSlider(row, Names.ValueSlider, Centre, new Vector2(380, 44), Vector2.Zero, Accent);
        popup.slider.OnValueChanged.AddListener(popup.SliderChanged);
        popup.sliderRow = row.GameObject;

        var colour = UiBuild.At("ValueColourRow", panel, Centre, new Vector2(420, 230), new Vector2(0, 0));
        string[] labels = [T("CREATOR_HUE", "Hue"), T("CREATOR_SATURATION", "Saturation"), T("CREATOR_BRIGHTNESS", "Brightness")];
        // Hue ends at 359 because 360 would be the same colour as 0.
        float[] max = [359, 255, 255];
        for (var i = 0; i < 3; i++)
        {
            UiBuild.Label(UiBuild.At("HsvLabel" + i, colour, new Vector2(0, 1), new Vector2(110, 40), new Vector2(55, -25 - i * 50)), labels[i], 16, Ink, TextAlignment.MiddleLeft);
            var s = BuildSlider(colour, Names.ColourSlider(i), new Vector2(0, 1), new Vector2(200, 40), new Vector2(215, -25 - i * 50), Accent);
            // The range is set before the listener is added, so a change of value that it causes
            // cannot call ColourChanged while hsv still lacks sliders.
            s.MaxValue = max[i];
            s.WholeNumbers = true;
            s.OnValueChanged.AddListener(_ => popup.ColourChanged());
            // "Bar" is the child name given in BuildSlider. Only the hue slider gets the coloured
            // strip.
            if (i == 0) HueStrip((RectTransform)s.Transform.Find("Bar")!, s.FillRect!);
            popup.hsv[i] = s;
        }
        var swatch = UiBuild.At("ColourPreview", colour, new Vector2(1, 1), new Vector2(80, 90), new Vector2(-45, -50));
        popup.preview = UiBuild.Panel(swatch, Ink);
        var hexBox = UiBuild.At(Names.ColourHex, colour, new Vector2(1, 1), new Vector2(110, 40), new Vector2(-58, -125));
        UiBuild.Panel(hexBox, ButtonColor);
        var hex = hexBox.GameObject.AddComponent<InputField>();
        hex.TextComponent = UiBuild.Label(UiBuild.Full("Text", hexBox), "", 18, Ink);
        hex.CharacterLimit = 7;
        hex.OnEndEdit.AddListener(popup.HexConfirmed);
        popup.hexField = hex;
        popup.colourRow = colour.GameObject;

        // The kit chooser: every visual, the locked ones with their lock and price.
        var kits = UiBuild.At("ValueKitRow", panel, Centre, new Vector2(440, 190), new Vector2(0, 10));
        var chooser = kits.GameObject.AddComponent<PopupValueKit>();
        // The view has the size of the row and sits on its centre, so the two coincide. Steps and
        // purchases go to PopupValueKit, not to the editor's settings.
        chooser.kitView = BuildKitChooser(kits, "ValueKit", Vector2.Zero, Centre, editor, Names.KitLess, Names.KitMore, Names.ValueBuyKit, chooser.Step, chooser.BuyKit);
        popup.kitRow = chooser;
        kits.GameObject.SetActive(false);

        Btn(panel, "ValueOk", T("CREATOR_OK", "OK"), new Vector2(0.5f, 0), new Vector2(180, 56), new Vector2(-100, 40), popup.Confirm, Accent);
        Btn(panel, "ValueCancel", T("CREATOR_CANCEL", "Cancel"), new Vector2(0.5f, 0), new Vector2(180, 56), new Vector2(100, 40), popup.Cancel);
        editor.valuePopup = popup;

        // The number field of a double tap: an obstacle's or decor's id, an event's value.
        var idPanel = Popup(root, Names.ValueId, new Vector2(320, 200), T("CREATOR_VALUE_ID", "Number"));
        var idBox = UiBuild.At(Names.ValueIdField, idPanel, Centre, new Vector2(160, 44), new Vector2(0, 10));
        UiBuild.Panel(idBox, ButtonColor);
        var idField = idBox.GameObject.AddComponent<InputField>();
        idField.TextComponent = UiBuild.Label(UiBuild.Full("Text", idBox), "", 20, Ink);
        idField.ContentType = InputContentType.IntegerNumber;
        // Nine characters keep the number within an int: 999,999,999 is below the limit of
        // 2,147,483,647.
        idField.CharacterLimit = 9;
        // The button reads the field at the moment of the press, while a submit in the field
        // passes the text itself; both end in summitValue.
        Btn(idPanel, "ValueIdOk", T("CREATOR_OK", "OK"), new Vector2(0.5f, 0), new Vector2(140, 48), new Vector2(0, 34), () => editor.summitValue(idField.Value), Accent);
        idField.OnSubmit.AddListener(editor.summitValue);
        editor.valueIdField = idField;
        editor.valueIdPopup = idPanel.Parent!.GameObject;
    }

    /// <summary>The questions asked before a bulk removal: the area, everything, the layout, all stardust.</summary>
    public static void BuildConfirms(Transform root, CreatorUIV2 editor)
    {
        editor.deleteAreaPopUp = Confirm(root, Names.DeleteArea, T("CREATOR_DELETE_AREA", "Delete every item in the selected area?"), editor.ConfirmDeleteArea);
        editor.deleteAllPopUp = Confirm(root, Names.DeleteAll, T("CREATOR_DELETE_ALL", "Delete every item of the track?"), editor.ConfirmDeleteAll);
        editor.deleteLayoutPopUP = Confirm(root, Names.DeleteLayout, T("CREATOR_DELETE_LAYOUT", "Clear the whole layout? The speed and kit at the start stay."), editor.ConfirmClearLayout);
        editor.removeAllDustPopUp = Confirm(root, Names.RemoveAllDust, T("CREATOR_REMOVE_ALL_DUST", "Remove all the stardust of the track?"), editor.ConfirmRemoveAllDust);
    }

    /// <summary>
    /// Returns the shade, so that setting the result active shows the whole question. "No" just
    /// hides it; "Yes" runs the given action and nothing else, so hiding the question afterwards is
    /// up to that action.
    /// </summary>
    private static GameObject Confirm(Transform root, string name, string question, Action yes)
    {
        var panel = Popup(root, name, new Vector2(420, 240), "");
        var shade = panel.Parent!.GameObject;
        var text = Line(panel, "Question", question, -90, 20, 380);
        text.HorizontalOverflow = TextWrapMode.Wrap;
        ((RectTransform)text.Transform).SizeDelta = new Vector2(380, 90);
        Btn(panel, name + "Yes", T("CREATOR_YES", "Yes"), new Vector2(0.5f, 0), new Vector2(150, 52), new Vector2(-85, 40), yes, Accent);
        Btn(panel, name + "No", T("CREATOR_NO", "No"), new Vector2(0.5f, 0), new Vector2(150, 52), new Vector2(85, 40), () => shade.SetActive(false));
        return shade;
    }
}
