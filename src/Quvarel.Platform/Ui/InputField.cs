/*
 * Keeps an edited string with a caret and an anchor, and mirrors it into a text widget. Selecting
 * the object starts an edit through ActivateInputField; OnUpdateSelected then feeds the frame's
 * input steps to Insert and EditKey, whose changes end in Changed, which refreshes the display and
 * raises OnValueChanged. Enter, Escape, deselection and disabling all end in DeactivateInputField,
 * which raises OnEndEdit. Text set from code goes through SetText instead and skips the
 * per-character rules. The caret and anchor must stay within 0 and the text's length, so code that
 * replaces the text also adjusts them.
 */
using System.Numerics;
using System.Text;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Text;

namespace Quvarel.Platform.Ui;

/// <summary>
/// An editable line (or block) of text. A tap focuses it; while focused it takes typed characters and the editing
/// keys (Backspace, Delete, arrows, Home, End, Ctrl+A/C/X/V), shows a blinking caret, submits on Enter, cancels on
/// Escape (the text returns to what it was when focus came) and ends the edit when focus goes elsewhere.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler
{
    private string _value = "";
    /// <summary>
    /// The text as it was when focus came, put back by Cancel.
    /// </summary>
    private string _original = "";
    private int _caret;
    /// <summary>
    /// The fixed end of the selection; _caret is the moving end. Equal values mean that nothing is
    /// selected.
    /// </summary>
    private int _anchor;
    private bool _focused;
    private double _blinkStart;
    private InputCaret? _caretGraphic;
    private Text? _text;

    public Text? TextComponent
    {
        get => _text;
        set
        {
            _text = value;
            // Tags have to show as typed, so that positions in the widget match positions in
            // _value.
            if (value != null) value.RichText = false;
            AttachCaret();
            UpdateDisplay();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }
    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public InputContentType ContentType { get; set; }
    public InputLineType LineType { get; set; }
    public bool ReadOnly { get; set; }
    public bool OnFocusSelectAll { get; set; } = true;
    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);
    public Color SelectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);
    /// <summary>Blinks per second; 0 keeps the caret on.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;
    public float CaretWidth { get; set; } = 2f;

    /// <summary>A last say on each typed character: (text, index, char) to the char to insert, or '\0' to refuse it.</summary>
    public Func<string, int, char, char>? OnValidateInput { get; set; }

    public UiEvent<string> OnValueChanged { get; private set; } = new();
    /// <summary>Raised when editing ends for any reason (submit, cancel, focus lost), with the final text.</summary>
    public UiEvent<string> OnEndEdit { get; private set; } = new();
    /// <summary>Raised by Enter on a field that submits, before <see cref="OnEndEdit"/>.</summary>
    public UiEvent<string> OnSubmit { get; private set; } = new();

    /// <summary>True after an edit ended with Escape.</summary>
    public bool WasCanceled { get; private set; }
    public bool IsFocused => _focused;

    /// <summary>The field being edited, if any (the back key should leave it alone).</summary>
    public static InputField? Focused { get; private set; }

    protected override bool SelectOnPress => true;

    /// <summary>
    /// Clears just the static reference; a field that is being edited keeps its own _focused flag
    /// and raises no event.
    /// </summary>
    internal static void ResetFocus() => Focused = null;

    public string Value
    {
        get => _value;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public int CaretPosition
    {
        get => _caret;
        set
        {
            // Moving the caret here drops the selection. To select a range from code, set
            // CaretPosition first and SelectionAnchorPosition after it.
            _caret = _anchor = Math.Clamp(value, 0, _value.Length);
            ResetBlink();
        }
    }

    public int SelectionAnchorPosition
    {
        get => _anchor;
        set => _anchor = Math.Clamp(value, 0, _value.Length);
    }

    /// <summary>
    /// Ordered and half-open: From is at most To, and the character at To is not included.
    /// </summary>
    public (int From, int To) SelectionRange => (_caret < _anchor ? _caret : _anchor, _caret < _anchor ? _anchor : _caret);

    /// <summary>
    /// On for the first half of each period: at 0.85 blinks per second a period lasts about 1.18 s,
    /// so the caret shows for about 0.59 s after a reset.
    /// </summary>
    internal bool CaretVisible =>
        CaretBlinkRate <= 0 || (Time.UnscaledTime - _blinkStart) * CaretBlinkRate % 1.0 < 0.5;

    private bool Multiline => LineType != InputLineType.SingleLine;

    protected internal override void Awake()
    {
        base.Awake();
        if (_text != null) _text.RichText = false;
        // The TextComponent setter attaches nothing while the field has no Owner, so a text
        // assigned that early gets its caret here.
        AttachCaret();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateDisplay();
    }

    protected internal override void OnDisable()
    {
        // Ends the edit before the base class disables the component, so listeners still get
        // OnEndEdit.
        DeactivateInputField();
        base.OnDisable();
    }

    public void ActivateInputField()
    {
        // An edit in progress is left alone; starting again would overwrite _original and lose the
        // text that Escape returns to.
        if (_focused || !IsInteractable() || !IsActiveAndEnabled) return;
        _focused = true;
        Focused = this;
        WasCanceled = false;
        _original = _value;
        if (OnFocusSelectAll) { _anchor = 0; _caret = _value.Length; }
        else _caret = _anchor = _value.Length;
        ResetBlink();
        UpdateDisplay();
    }

    public void DeactivateInputField()
    {
        // Several paths can call this for the same edit. The flag is cleared before the event is
        // raised, so OnEndEdit comes once per edit, even if a listener calls back in.
        if (!_focused) return;
        _focused = false;
        if (ReferenceEquals(Focused, this)) Focused = null;
        _anchor = _caret;
        UpdateDisplay();
        OnEndEdit.Invoke(_value);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Read before the base call, which may give the field focus. The press that brings focus
        // thus keeps the selection made by ActivateInputField, and a later press places the caret.
        var wasFocused = _focused;
        base.OnPointerDown(eventData);
        // A tap in a field already being edited moves the caret there.
        if (wasFocused && _focused && _text != null && RectTransformUtility.ScreenPointToLocalPointInRectangle(_text.RectTransform, eventData.Position, out var local))
        {
            var r = _text.RectTransform.Rect;
            // The local point has y going up, while HitTest is given a place measured from the
            // rectangle's top-left corner, so y is turned round with YMax.
            CaretPosition = _text.HitTest(new Vector2(local.X - r.X, r.YMax - local.Y));
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // Focus is asked for through the event system, and OnSelect then starts the edit. That
        // keeps the selected object and the edited field the same.
        if (!_focused && IsInteractable()) EventSystem.SetSelectedGameObject(GameObject, eventData);
    }

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused) return;
        // Escape is looked at before the typed steps, so anything typed in the same frame is
        // dropped along with the edit.
        if (Input.Input.GetKeyDown(Key.Escape))
        {
            eventData.Use();
            Cancel();
            return;
        }
        // Every step of this frame's typing in its order, so nothing a fast typist does between two frames is lost.
        foreach (var step in Input.Input.TextInputs)
        {
            // A listener called by an earlier step may have ended the edit; the remaining steps
            // must not change the text after that.
            if (!_focused) return;
            if (step.IsText)
            {
                // Text that arrives with Control held belongs to a shortcut and is not inserted.
                if (!ReadOnly && !step.Control) Insert(step.Text!);
                continue;
            }
            if (step.Key == Key.Enter)
            {
                eventData.Use();
                // In the other line types Enter submits, and the steps after it are ignored.
                if (LineType == InputLineType.MultiLineNewline) Insert("\n");
                else
                {
                    Submit();
                    return;
                }
            }
            else EditKey(step.Key, step.Control, step.Shift);
        }
    }

    /// <summary>Longest paste a field takes at once (a field with a limit takes up to its limit).</summary>
    public const int MaxPaste = 16384;

    private void EditKey(Key key, bool ctrl, bool shift)
    {
        switch (key)
        {
            case Key.A when ctrl:
                _anchor = 0;
                _caret = _value.Length;
                ResetBlink();
                break;
            case Key.C when ctrl:
                CopySelection();
                break;
            case Key.X when ctrl && !ReadOnly:
                CopySelection();
                DeleteSelection();
                break;
            case Key.V when ctrl && !ReadOnly:
                // The clipboard is not read at all when there is no room.
                if (PasteRoom() is var room and > 0) Insert(PasteText(UiClipboard.Read(room)));
                break;
            case Key.Backspace when !ReadOnly:
                // A selection is removed as a whole; the single character goes when
                // DeleteSelection found nothing to remove.
                if (!DeleteSelection() && _caret > 0) Remove(_caret - 1, 1);
                break;
            case Key.Delete when !ReadOnly:
                if (!DeleteSelection() && _caret < _value.Length) Remove(_caret, 1);
                break;
            case Key.Left:
                // Without Shift an arrow key collapses a selection to its edge instead of moving
                // on: with the anchor at 2 and the caret at 5, Left goes to 2 and Right to 5.
                // MoveCaret clamps the result, so stepping past either end is harmless.
                MoveCaret(_anchor != _caret && !shift ? Math.Min(_anchor, _caret) : _caret - 1, shift);
                break;
            case Key.Right:
                MoveCaret(_anchor != _caret && !shift ? Math.Max(_anchor, _caret) : _caret + 1, shift);
                break;
            case Key.Home:
                MoveCaret(0, shift);
                break;
            case Key.End:
                MoveCaret(_value.Length, shift);
                break;
        }
    }

    // How much of the clipboard a paste reads: what the field can still hold (with a little over for line breaks and
    // characters the field refuses), never more than MaxPaste.
    private int PasteRoom()
    {
        if (CharacterLimit <= 0) return MaxPaste;
        var (from, to) = SelectionRange;
        // The selection will be replaced, so its length counts as free: a limit of 10, a length of
        // 8 and 3 selected characters leave 10 - 5 = 5, and 5 + 64 = 69 characters are read.
        var room = CharacterLimit - (_value.Length - (to - from));
        return room <= 0 ? 0 : Math.Min(MaxPaste, room + PasteSlack);
    }

    /// <summary>
    /// Extra characters read beyond the room. Insert still enforces the limit, so this cannot make
    /// the text too long.
    /// </summary>
    private const int PasteSlack = 64;

    // A one-line field takes pasted lines joined by spaces, as desktop fields do.
    private string PasteText(string text)
    {
        if (text.Length > MaxPaste) text = text[..MaxPaste];
        if (Multiline) return text;
        // Empty entries are dropped, so a "\r\n" pair or a blank line becomes one space: "a\r\nb"
        // turns into "a b".
        var lines = text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries);
        return string.Join(' ', lines);
    }

    private void Submit()
    {
        // The listener runs while the field is still focused; if it changes the text, OnEndEdit
        // reports the new one.
        OnSubmit.Invoke(_value);
        Leave();
    }

    private void Cancel()
    {
        // Compared before _value is overwritten, so that OnValueChanged is raised only for a real
        // difference. The display follows when Leave deactivates the field.
        var changed = _value != _original;
        _value = _original;
        _caret = _anchor = Math.Min(_caret, _value.Length);
        if (changed) OnValueChanged.Invoke(_value);
        // Set before Leave, so that OnEndEdit listeners can already tell a cancel from a submit.
        WasCanceled = true;
        Leave();
    }

    private void Leave()
    {
        // ActivateInputField clears WasCanceled. If a listener starts a new edit during the calls
        // below, the outcome of this one is put back afterwards.
        var canceled = WasCanceled;
        if (ReferenceEquals(EventSystem.CurrentSelectedGameObject, Owner)) EventSystem.SetSelectedGameObject(null);
        // Ends the edit even when the field was not the selected object; if deselecting already
        // did so, this returns at once.
        DeactivateInputField();
        WasCanceled = canceled;
    }

    private void MoveCaret(int to, bool extend)
    {
        _caret = Math.Clamp(to, 0, _value.Length);
        // With extend the anchor stays behind, which makes or resizes the selection.
        if (!extend) _anchor = _caret;
        ResetBlink();
    }

    private void CopySelection()
    {
        var (from, to) = SelectionRange;
        // Masked content never goes to the clipboard, and an empty selection leaves the
        // clipboard's present content alone.
        if (from == to || ContentType is InputContentType.Password or InputContentType.Pin) return;
        UiClipboard.Text = _value[from..to];
    }

    private bool DeleteSelection()
    {
        var (from, to) = SelectionRange;
        if (from == to) return false;
        Remove(from, to - from);
        return true;
    }

    private void Remove(int index, int count)
    {
        // Callers pass a range inside the text; the caret ends where the removed part began.
        _value = _value.Remove(index, count);
        _caret = _anchor = index;
        Changed();
    }

    /// <summary>Inserts typed text at the caret (replacing the selection), keeping only what the field accepts.</summary>
    private void Insert(string input)
    {
        // Builds the result from the text before the selection, the accepted characters and the
        // tail after the selection. With 1 to 3 selected in "hello", inserting "XY" gives "hXYlo"
        // with the caret at 3.
        var sb = new StringBuilder(_value.Length + input.Length);
        var (from, to) = SelectionRange;
        sb.Append(_value, 0, from);
        var tail = _value[to..];
        var pos = from;
        // Replacing a selection is a change in itself, so the selected text goes even if every new
        // character is refused.
        var changed = from != to;
        // Only rules that look at the text around the caret need it built; the others cost nothing per character.
        var needsText = OnValidateInput != null || ContentType is InputContentType.IntegerNumber or InputContentType.DecimalNumber
            or InputContentType.Name or InputContentType.EmailAddress;
        foreach (var raw in input)
        {
            // The tail counts towards the limit: 2 characters before and 2 after under a limit of
            // 5 leave room for one.
            if (CharacterLimit > 0 && sb.Length + tail.Length >= CharacterLimit) break;
            var c = raw;
            if (c == '\r') c = '\n';
            if (c == '\n' && !Multiline) continue;
            if (char.IsControl(c) && c != '\n') continue;
            // The text without the selection but with the characters accepted so far, so each one
            // is judged against its real neighbours.
            var current = needsText ? sb.ToString() + tail : "";
            c = Validate(current, pos, c);
            // The custom check runs last and sees the character as the content type changed it,
            // for instance a comma already turned into a point. What it returns is inserted
            // without another check.
            if (OnValidateInput != null && c != '\0') c = OnValidateInput(current, pos, c);
            if (c == '\0') continue;
            sb.Append(c);
            pos++;
            changed = true;
        }
        if (!changed) return;
        sb.Append(tail);
        _value = sb.ToString();
        _caret = _anchor = pos;
        Changed();
    }

    /// <summary>The content type's rule for one character at an index; '\0' refuses it.</summary>
    private char Validate(string text, int pos, char c)
    {
        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
                // No digit may go in front of a leading minus: with "-5" and the caret at 0,
                // typing 3 is refused.
                if (char.IsAsciiDigit(c)) return pos == 0 && text.StartsWith('-') ? '\0' : c;
                return c == '-' && pos == 0 && !text.Contains('-') ? c : '\0';
            case InputContentType.DecimalNumber:
                if (char.IsAsciiDigit(c)) return pos == 0 && text.StartsWith('-') ? '\0' : c;
                if (c == '-' && pos == 0 && !text.Contains('-')) return c;
                // One separator at most, and a comma is stored as a point, so "1,5" becomes "1.5".
                if ((c == '.' || c == ',') && !text.Contains('.') && !text.Contains(',')) return '.';
                return '\0';
            case InputContentType.Alphanumeric:
                return char.IsLetterOrDigit(c) ? c : '\0';
            case InputContentType.Pin:
                return char.IsAsciiDigit(c) ? c : '\0';
            case InputContentType.Name:
                // Case depends on the character before, so "mARY ann" typed in order becomes "Mary
                // Ann".
                if (char.IsLetter(c))
                    return pos == 0 || text[pos - 1] == ' ' ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c);
                // Refuses a leading space and one next to another space on either side, since the
                // caret may be in the middle of the text.
                if (c == ' ') return pos > 0 && text[pos - 1] != ' ' && (pos >= text.Length || text[pos] != ' ') ? c : '\0';
                if (c == '\'' || c == '-') return pos > 0 && char.IsLetter(text[pos - 1]) ? c : '\0';
                return '\0';
            case InputContentType.EmailAddress:
                // Only ASCII letters and digits pass, unlike the alphanumeric type, which takes
                // letters of any script. The rule checks single characters and not the shape of
                // the whole address.
                if (char.IsLetterOrDigit(c) && c < 128) return c;
                if (c == '@') return text.Contains('@') ? '\0' : c;
                return "!#$%&'*+-/=?^_`{|}~.".Contains(c) ? c : '\0';
            default:
                return c;
        }
    }

    /// <summary>
    /// Null counts as empty. Line breaks and the length limit are handled here, but the content
    /// type and OnValidateInput are not consulted.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (!Multiline) value = value.Replace("\r", "").Replace("\n", "");
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        // Setting the same text raises no event, which also stops a listener that writes the same
        // value back from looping.
        if (value == _value) return;
        _value = value;
        // Positions are pulled back into the shorter text but otherwise stay where they were.
        _caret = Math.Min(_caret, _value.Length);
        _anchor = Math.Min(_anchor, _value.Length);
        UpdateDisplay();
        if (notify) OnValueChanged.Invoke(_value);
    }

    private void Changed()
    {
        ResetBlink();
        // The widget is updated before the event, so listeners find it in step with the value.
        UpdateDisplay();
        OnValueChanged.Invoke(_value);
    }

    private void ResetBlink() => _blinkStart = Time.UnscaledTime;

    private void UpdateDisplay()
    {
        if (_text != null)
        {
            // One asterisk per character keeps the length equal, so caret and selection positions
            // hold for the masked text too.
            _text.Value = ContentType is InputContentType.Password or InputContentType.Pin ? new string('*', _value.Length) : _value;
            _text.HorizontalOverflow = Multiline ? TextWrapMode.Wrap : TextWrapMode.Overflow;
            _text.ShrinkLongWords = false;
        }
        if (Placeholder != null && Placeholder.Owner != null) Placeholder.Enabled = _value.Length == 0;
    }

    private void AttachCaret()
    {
        if (_text == null || Owner == null) return;
        // A caret already under this text is used again, so repeated calls from the setter and
        // Awake do not add a second one.
        if (_caretGraphic != null && ReferenceEquals(_caretGraphic.Transform.Parent, _text.Transform))
        {
            _caretGraphic.Field = this;
            return;
        }
        var rect = RectTransform.Create("Caret", _text.Transform);
        rect.Stretch();
        _caretGraphic = rect.GameObject.AddComponent<InputCaret>();
        _caretGraphic.Field = this;
    }

    protected internal override void OnInstantiated(Component source)
    {
        // A copy gets its own event objects, so listeners added to the source are not called for
        // it. It also starts unfocused, and its caret is pointed at this field.
        OnValueChanged = new();
        OnEndEdit = new();
        OnSubmit = new();
        _focused = false;
        if (_caretGraphic != null) _caretGraphic.Field = this;
    }
}
