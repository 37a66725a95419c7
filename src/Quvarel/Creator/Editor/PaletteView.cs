/*
 * Keeps the palette's buttons, icons and tool lights in step with the editor's state. Refresh
 * repaints everything from the editor and its document, and runs once at start and again whenever
 * either raises its change event. Update handles only the record light, since playback can start
 * or stop without those events being relied on. Taps go the other way: Choose hands the item to
 * the editor, and the view keeps no selection of its own.
 */
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

/// <summary>Shows the palette of the current mode: one button per item, the chosen one lit, and the tool states.</summary>
public sealed class PaletteView : Behaviour
{
    public CreatorUIV2? editor;
    public Button[] modeButtons = [];
    public DropDownModeSelector? selector;
    public Button[] itemButtons = [];
    public Text[] itemTexts = [];
    public Image? trashImage, recordImage, areaImage, copyImage;
    /// <summary>The area icon: blinks while an area is being chosen.</summary>
    public Quvarel.Core.Widgets.BlinkableImage? areaBlink;
    public Image? areaIcon;
    public GameObject? clearDustButton;
    /// <summary>The record light: blinks while a recording runs with the music.</summary>
    public Quvarel.Core.Widgets.BlinkableImage? previewRecord;

    protected override void Update()
    {
        if (editor is null || previewRecord is null) return;
        var live = editor.recordingDust && editor.IsPlaying;
        // Blinking is started or finished only when the wanted state differs from the current one,
        // so a running blink is not restarted every frame.
        if (live && !previewRecord.blinking) previewRecord.StartBlink();
        else if (!live && previewRecord.blinking) previewRecord.FinishBlink();
        if (previewRecord.blinkImage != null) previewRecord.blinkImage.Color = editor.recordingDust ? new Color(1f, 0.25f, 0.3f) : new Color(1, 1, 1, 0.3f);
    }
    public Text? copyText;
    public GameObject? recordButton;
    public Image? eraseImage;
    public GameObject? eraseButton, skateModeButton;
    public Text? skateModeText;
    public Color colorAddDust = new(0.2f, 0.65f, 0.8f, 1f);
    public Color colorRemoveDust = new(0.9f, 0.45f, 0.1f, 1f);

    public Color idle = new(0.22f, 0.24f, 0.38f, 1f);
    public Color active = new(0.95f, 0.6f, 0.2f, 1f);
    /// <summary>Letters and pictures on a chosen (orange) button.</summary>
    public static readonly Color ChosenInk = new(0.12f, 0.12f, 0.22f, 1f);
    public PaletteIcon[] itemIcons = [];

    protected override void Start()
    {
        if (editor != null)
        {
            // Refresh reads both the editor and its document, so it listens to both; OnDestroy
            // must undo each subscription.
            editor.PaletteChanged += Refresh;
            // The orb buttons follow the track: an orb removed by undo or the trash shows full again.
            editor.Document.Changed += Refresh;
        }
        Refresh();
    }

    /// <summary>
    /// Without this the editor and document would go on holding the destroyed view and calling its
    /// Refresh.
    /// </summary>
    protected override void OnDestroy()
    {
        if (editor != null)
        {
            editor.PaletteChanged -= Refresh;
            editor.Document.Changed -= Refresh;
        }
    }

    /// <summary>
    /// Reuses a fixed row of buttons for every mode, so whatever one mode sets must be set back for
    /// the others. itemTexts needs an entry for each shown button, while itemIcons may be shorter:
    /// a button without an icon shows its text label instead.
    /// </summary>
    public void Refresh()
    {
        if (editor is null) return;
        selector?.Show(editor.modeEdit);
        for (var m = 0; m < modeButtons.Length; m++)
            if (modeButtons[m].GetComponent<Image>() is { } img) img.Color = m == editor.modeEdit ? active : idle;
        var items = PaletteItem.ForMode(editor.modeEdit);
        for (var i = 0; i < itemButtons.Length; i++)
        {
            // Buttons beyond the mode's list are hidden: stardust has one item, so only button 0
            // stays.
            var show = i < items.Count;
            itemButtons[i].GameObject.SetActive(show);
            if (!show) continue;
            // Compares by value, as ForMode returns new records on each call.
            var chosen = editor.selected == items[i];
            // The button shows a picture of what it places; an event's also says which event it is.
            var isEvent = items[i].Kind == TypeItem.other;
            if (i < itemIcons.Length && itemIcons[i] is { } icon)
            {
                icon.item = items[i];
                icon.editor = editor;
                // Orb ids 11 to 13 map to indexes 0 to 2, so id 12 reads entry 1. The range test
                // comes first and keeps other items, whose id is 0 or 1, from indexing below the
                // array.
                icon.placed = items[i].ObstacleId is >= 11 and <= 13 && editor.Document.orbesIsPlaced[items[i].ObstacleId - 11];
                icon.ink = chosen ? ChosenInk : Color.White;
            }
            // An event shows its name, another item with an icon slot shows no text, and one
            // without a slot falls back to its label.
            itemTexts[i].Value = isEvent ? ItemText.Name(items[i].Custom) : i < itemIcons.Length ? "" : items[i].Label;
            itemTexts[i].Color = chosen ? ChosenInk : Color.White;
            // An event's picture sits over its name; the others' fill the button.
            if (i < itemIcons.Length && itemIcons[i]?.Transform is RectTransform iconRect)
                iconRect.AnchorMin = new System.Numerics.Vector2(0, isEvent ? 0.42f : 0);
            if (itemTexts[i].Transform is RectTransform label)
            {
                // The name takes the lower 46 percent and the picture starts at 42, so they
                // overlap slightly. The other branch restores the full-size label when the button
                // is reused for a non-event.
                label.AnchorMax = new System.Numerics.Vector2(1, isEvent ? 0.46f : 1);
                label.OffsetMin = new System.Numerics.Vector2(2, isEvent ? 2 : 0);
                label.OffsetMax = new System.Numerics.Vector2(-2, 0);
                itemTexts[i].FontSize = isEvent ? 13 : 20;
                itemTexts[i].BestFit = isEvent;
            }
            if (itemButtons[i].GetComponent<Image>() is { } img) img.Color = chosen ? active : idle;
        }
        if (trashImage != null) trashImage.Color = editor.trashMode ? new Color(0.9f, 0.25f, 0.3f) : idle;
        var dustMode = editor.modeEdit == 2;
        recordButton?.SetActive(dustMode);
        eraseButton?.SetActive(dustMode);
        skateModeButton?.SetActive(dustMode);
        clearDustButton?.SetActive(dustMode);
        if (recordImage != null) recordImage.Color = editor.addDust ? colorAddDust : idle;
        if (eraseImage != null) eraseImage.Color = editor.removeDust ? colorRemoveDust : idle;
        if (skateModeText != null)
            skateModeText.Value = editor.modeMove == 1 ? CreatorTexts.T("CREATOR_SKATE_SWIPE", "Swipe") : CreatorTexts.T("CREATOR_SKATE_DRAG", "Drag");
        // The skate stays visible during a recording even if the mode changes, because it steers
        // the recording.
        editor.skate?.GameObject.SetActive(dustMode || editor.recordingDust);
        var doc = editor.Document;
        SelectSelection();
        // Copy wins when both are possible; Paste shows only when there is something to paste and
        // nothing to copy.
        if (copyText != null) copyText.Value = doc.canPaste && !doc.canCopy ? CreatorTexts.T("CREATOR_PASTE", "Paste") : CreatorTexts.T("CREATOR_COPY", "Copy");
        if (copyImage != null) copyImage.Color = doc.canCopy || doc.canPaste ? idle : idle.WithAlpha(0.4f);
    }

    /// <summary>The area state on its icons: lit while chosen or choosing, blinking while choosing.</summary>
    public void SelectSelection()
    {
        if (editor is null) return;
        var doc = editor.Document;
        var on = doc.isSelectingArea || doc.isAreaSelected;
        if (areaImage != null) areaImage.Color = on ? active : idle;
        if (areaIcon != null) areaIcon.Color = on ? Color.White : new Color(1, 1, 1, 0.35f);
        if (areaBlink == null) return;
        if (doc.isSelectingArea && !areaBlink.blinking) areaBlink.StartBlink();
        else if (!doc.isSelectingArea && areaBlink.blinking) areaBlink.FinishBlink();
    }

    /// <summary>
    /// An index past the mode's list does nothing; a negative one is not caught, so callers pass 0
    /// or more.
    /// </summary>
    public void Choose(int index)
    {
        if (editor is null) return;
        var items = PaletteItem.ForMode(editor.modeEdit);
        if (index < items.Count) editor.Select(items[index]);
    }
}
