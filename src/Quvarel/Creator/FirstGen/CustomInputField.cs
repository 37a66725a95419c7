using System.Globalization;
using Quvarel.Creator.Editor;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.FirstGen;

/// <summary>
/// The command line shared by every marker: it shows the marker's event as a command (an obstacle's or
/// element's id as a number) and, when the edit ends, parses the text into a fresh event on that marker or
/// removes the marker. The edit ends once: on Enter, when the field loses its focus, or when the line is hidden.
/// </summary>
public sealed class CustomInputField : Behaviour
{
    public DraggableObject? dragObj;
    public CreatorUI? uiInterface;
    public InputField? inputFieldComponent;
    public SoundWaveform? waveform;
    public bool ending = true;

    private bool focused;

    protected override void Awake()
    {
        inputFieldComponent ??= GameObject.GetComponent<InputField>();
        inputFieldComponent?.OnEndEdit.AddListener(_ => { if (!ending) inputFieldEndEdit(); });
    }

    protected override void Start()
    {
        // The line may first wake because a marker opened it: that edit stays.
        if (dragObj != null) return;
        inputFieldComponent?.SetTextWithoutNotify("");
        GameObject.SetActive(false);
    }

    public bool IsOpen => GameObject.ActiveSelf && !ending;

    /// <summary>Opens the line on a marker, its event in command form, ready for typing.</summary>
    public void inputFieldBegin(DraggableObject marker, bool landscapeMode)
    {
        if (!ending && dragObj != null && dragObj != marker) inputFieldEndEdit();
        dragObj = marker;
        ending = false;
        focused = false;
        GameObject.SetActive(true);
        uiInterface = CreatorUI.Instance;
        waveform ??= uiInterface?.waveform;
        if (inputFieldComponent is { } field)
        {
            field.SetTextWithoutNotify(marker.eventType is EventType.OBSTACLE or EventType.ELEMENT
                ? marker.eventObj.id.ToString(CultureInfo.InvariantCulture)
                : CustomCommand.Show(marker.eventObj));
            // Selected, not only focused: the keys typed reach the field.
            EventSystem.SetSelectedGameObject(field.GameObject);
            field.ActivateInputField();
        }
        _ = landscapeMode;
    }

    protected override void Update()
    {
        if (ending || inputFieldComponent is not { } field) return;
        if (field.IsFocused) focused = true;
        else if (focused || field.WasCanceled || !field.IsActiveAndEnabled) inputFieldEndEdit();
    }

    /// <summary>Hides the line; an edit still open is applied first.</summary>
    public void Hide()
    {
        if (!ending) inputFieldEndEdit();
        GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (!ending) inputFieldEndEdit();
    }

    public void inputFieldEndEdit()
    {
        ending = true;
        var marker = dragObj;
        dragObj = null;
        var ui = uiInterface ?? CreatorUI.Instance;
        if (inputFieldComponent is not { } field)
        {
            if (marker != null) ui?.DestroyMarker(marker);
            Close();
            return;
        }
        var text = field.Value ?? "";
        field.SetTextWithoutNotify("");
        Close();
        if (marker is null || marker.IsDestroyed || ui is null) return;
        if (marker.eventType is EventType.OBSTACLE or EventType.ELEMENT)
        {
            marker.eventObj.id = int.TryParse(text.TrimStart(' ', '\t'), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id) ? id : 0;
            marker.setCustomText(marker.eventObj);
            return;
        }
        if (text.Length == 0)
        {
            ui.DestroyMarker(marker);
            return;
        }
        var outcome = CustomCommand.Parse(text, CreatorKits.IsKitAllowed, out var e);
        var before = new Event(marker.eventObj);
        // A command dropped from the palette and confirmed for the first time is a new marker: undo takes it away.
        var isNew = marker.eventType == EventType.CUSTOM || marker.isInMenu();
        var time = marker.eventObj.time;
        e.time = time;
        marker.eventObj = e;
        switch (outcome)
        {
            case CustomCommand.Outcome.UnknownWord:
                if (marker.eventType == EventType.CUSTOM) ui.DestroyMarker(marker);
                break;
            case CustomCommand.Outcome.Invalid:
                ui.DestroyMarker(marker);
                break;
            default:
                marker.eventType = e.typeOfEvent;
                var strip = waveform ?? marker.gameZone;
                if (strip != null) e.zone = Math.Max(1, strip.nbZone(marker.Rect.AnchoredPosition.Y));
                marker.setCustomText(e);
                ui.addAction(CreatorAction.Placed(marker.GameObject, marker.LocalPos, isNew, isNew ? null : before));
                break;
        }
    }

    /// <summary>The line's cancel: nothing applied; a new command that was never confirmed goes.</summary>
    public void cancelInput()
    {
        ending = true;
        var marker = dragObj;
        dragObj = null;
        inputFieldComponent?.SetTextWithoutNotify("");
        Close();
        if (marker is { eventType: EventType.CUSTOM, IsDestroyed: false }) (uiInterface ?? CreatorUI.Instance)?.DestroyMarker(marker);
    }

    private void Close()
    {
        if (inputFieldComponent is { IsFocused: true } f) f.DeactivateInputField();
        if (EventSystem.CurrentSelectedGameObject == inputFieldComponent?.GameObject) EventSystem.SetSelectedGameObject(null);
        GameObject.SetActive(false);
    }

    public static int getNumericalValue(string word) => CustomCommand.getNumericalValue(word);
}
