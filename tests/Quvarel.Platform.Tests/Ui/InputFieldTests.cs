/*
 * Drives a single InputField with simulated keys, typed text and taps, and checks its value,
 * caret, selection, focus and events. A test calls Build first, then taps _at to give the field
 * focus, since typing reaches only a focused field. Type and Press queue input and run one frame,
 * which is when the field handles it; tests about timing within a frame queue input themselves and
 * call Frame. Listeners added in Build write to _events, so the order of change, submit and end
 * can be compared as plain strings.
 */
using System.Numerics;
using Quvarel.Platform.Input;
using Quvarel.Platform.Ui;

namespace Quvarel.Platform.Tests.Ui;

using Text = Quvarel.Platform.Ui.Text;

[Collection(UiCollection.Name)]
public sealed class InputFieldTests : UiFixture
{
    private InputField _field = null!;
    private Text _label = null!;
    private Vector2 _at;
    private Vector2 _elsewhere;
    private readonly List<string> _events = new();

    /// <summary>
    /// Creates the field with its label and a second button to tap on. The setup runs after the
    /// label is attached but before the listeners are, so what it changes leaves nothing in
    /// _events.
    /// </summary>
    private void Build(Action<InputField>? setup = null)
    {
        var canvas = MakeCanvas();
        var box = ImagePanel(canvas.Transform, "field", new(400, 60));
        _field = box.GameObject.AddComponent<InputField>();
        var text = RectTransform.Create("Text", box.RectTransform);
        text.Stretch(10, 5, 10, 5);
        _label = text.GameObject.AddComponent<Text>();
        _label.FontSize = 20;
        _field.TextComponent = _label;
        setup?.Invoke(_field);
        _field.OnValueChanged.AddListener(v => _events.Add("changed:" + v));
        _field.OnSubmit.AddListener(v => _events.Add("submit:" + v));
        _field.OnEndEdit.AddListener(v => _events.Add("end:" + v));
        MakeButton(canvas.Transform, "other", new(100, 100), new(0, 300));
        _at = ScreenCentre(box.RectTransform);
        // The button lies 300 canvas units from the field; ScaleFactor turns that into the screen
        // pixels that taps use.
        _elsewhere = _at + new Vector2(0, 300 * canvas.ScaleFactor);
    }

    /// <summary>
    /// Delivers the whole string in one frame, so typing "abc" raises one change event and not
    /// three.
    /// </summary>
    private static void Type(string s)
    {
        Input.Input.AddTyped(s);
        Frame();
    }

    private static void Press(Key key, bool ctrl = false)
    {
        // Control goes down before the key and stays down until the frame has run, because the
        // field handles the combination during that frame.
        if (ctrl) Input.Input.SetKey(Key.LeftControl, true);
        Input.Input.TapKey(key);
        Frame();
        if (ctrl) Input.Input.SetKey(Key.LeftControl, false);
    }

    [Fact]
    public void Typing_and_editing_keys_change_the_text_at_the_caret()
    {
        Build();
        Tap(_at);
        Assert.True(_field.IsFocused);
        Assert.Same(_field, InputField.Focused);

        // After "Helo" the caret is at 4, Left moves it to 3, and the second "l" goes in there,
        // which leaves "Hello" with the caret back at 4.
        Type("Helo");
        Press(Key.Left);
        Type("l");
        Assert.Equal("Hello", _field.Value);
        Assert.Equal(4, _field.CaretPosition);
        // End and Backspace leave "Hell", Home and Delete leave "ell" with the caret at 0, so "W"
        // lands in front.
        Press(Key.End);
        Press(Key.Backspace);
        Press(Key.Home);
        Press(Key.Delete);
        Assert.Equal("ell", _field.Value);
        Type("W");
        Assert.Equal("Well", _field.Value);
        Assert.Equal("Well", _label.Value);

        // Select all and type over it.
        Press(Key.A, ctrl: true);
        Type("ok");
        Assert.Equal("ok", _field.Value);

        // The caret sits after the second character of the laid-out text ("o" and "k" are 0.55 of the size each).
        Assert.Equal(2, _field.CaretPosition);
        Assert.Equal(2 * 0.55f * 20, _label.GetCaret(_field.CaretPosition).Position.X, 3);
    }

    [Fact]
    public void Everything_typed_between_two_frames_applies_in_its_order()
    {
        Build();
        Tap(_at);
        // What a fast typist does within one frame, reported as the window reports it.
        Input.Input.SetKey(Key.LeftShift, true);
        // The value runs through "N", "Nig", "Ni" after Backspace, "Night", "Nighxt" with the
        // caret moved before the "t", and "Nighxt!" after End. Handling all the text first and the
        // keys afterwards would give another result.
        Input.Input.AddTyped("N");
        Input.Input.SetKey(Key.LeftShift, false);
        Input.Input.AddTyped("ig");
        Input.Input.SetKey(Key.Backspace, true);
        Input.Input.SetKey(Key.Backspace, false);
        Input.Input.AddTyped("ght");
        Input.Input.SetKey(Key.Left, true);
        Input.Input.SetKey(Key.Left, false);
        Input.Input.AddTyped("x");
        Input.Input.SetKey(Key.End, true);
        Input.Input.SetKey(Key.End, false);
        Input.Input.AddTyped("!");
        Input.Input.SetKey(Key.Enter, true);
        Frame();
        Input.Input.SetKey(Key.Enter, false);
        Frame();
        Assert.Equal("Nighxt!", _field.Value);
        // Change events are left out because their number is not the point here; submit must come
        // once, before end.
        Assert.Equal(["submit:Nighxt!", "end:Nighxt!"], _events.Where(e => !e.StartsWith("changed:", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_held_key_repeats_once_per_repeat_of_the_keyboard()
    {
        Build();
        Tap(_at);
        // Twelve characters, of which the last four are meant to go.
        Type("AuditAmyxyzw");
        Input.Input.SetKey(Key.Backspace, true);
        Frame();
        // The press and three repeats (two of them within one frame) take four characters.
        Input.Input.RepeatKey(Key.Backspace);
        Input.Input.RepeatKey(Key.Backspace);
        Frame();
        Input.Input.RepeatKey(Key.Backspace);
        // Two further frames pass with the key held and no repeat reported, and they must delete
        // nothing: repeats come from the keyboard, not from counting frames.
        Frame(3);
        Input.Input.SetKey(Key.Backspace, false);
        Frame();
        Assert.Equal("AuditAmy", _field.Value);

        Input.Input.SetKey(Key.LeftShift, true);
        Input.Input.SetKey(Key.Left, true);
        // With Shift held, the press and two repeats move the caret from 8 to 5. The range is
        // given with the lower index first, although the selection was made leftwards.
        Input.Input.RepeatKey(Key.Left);
        Input.Input.RepeatKey(Key.Left);
        Frame();
        Input.Input.SetKey(Key.Left, false);
        Input.Input.SetKey(Key.LeftShift, false);
        Frame();
        Assert.Equal((5, 8), _field.SelectionRange);
    }

    /// <summary>
    /// In a single line the "\r\n" becomes one space and the trailing newline disappears, as no
    /// space stands before the "!". A multi-line field keeps the newline as it is.
    /// </summary>
    [Theory]
    [InlineData(InputLineType.SingleLine, "Audit\r\nAmy\n", "Name: Audit Amy!")]
    [InlineData(InputLineType.MultiLineNewline, "Audit\nAmy", "Name: Audit\nAmy!")]
    public void Ctrl_V_pastes_the_clipboard_at_the_caret(InputLineType lines, string clipboard, string expected)
    {
        Build(f => f.LineType = lines);
        Tap(_at);
        Type("Name: !");
        // Puts the caret before the "!", so the paste has text on both sides of it.
        Press(Key.Left);
        UiClipboard.Text = clipboard;
        Press(Key.V, ctrl: true);
        Assert.Equal(expected, _field.Value);

        // Cut and paste back; the "v" a keyboard might send with Control held is not typed.
        Press(Key.A, ctrl: true);
        Press(Key.X, ctrl: true);
        Assert.Equal("", _field.Value);
        // Press is not used here because the stray "v" has to arrive in the same frame as the key,
        // with Control still down.
        Input.Input.SetKey(Key.LeftControl, true);
        Input.Input.SetKey(Key.V, true);
        Input.Input.AddTyped("v");
        Frame();
        Input.Input.SetKey(Key.V, false);
        Input.Input.SetKey(Key.LeftControl, false);
        Frame();
        Assert.Equal(expected, _field.Value);
    }

    [Theory]
    [InlineData(20, 5, 84)]                     // what is left of the limit, and a little over for refused characters
    [InlineData(0, 5, InputField.MaxPaste)]     // a field without a limit takes a page, not the whole clipboard
    [InlineData(8, 8, 0)]                       // a full field reads nothing
    public void A_huge_clipboard_is_read_only_as_far_as_the_field_can_take(int limit, int typed, int mostRead)
    {
        Build(f => f.CharacterLimit = limit);
        Tap(_at);
        Type(new string('a', typed));
        var huge = new string('b', 50_000_000);
        // Remembers the largest amount the field asks for. The reader returns the whole string
        // whatever the maximum, so the field must also cut what it gets.
        var asked = 0;
        UiClipboard.Reader = max =>
        {
            asked = Math.Max(asked, max);
            return huge;
        };
        try
        {
            Press(Key.V, ctrl: true);
        }
        finally
        {
            // The reader is static, so it is removed even if the paste throws; otherwise later
            // pastes would read from it.
            UiClipboard.Reader = null;
        }
        Assert.InRange(asked, 0, mostRead);
        // This is the final length of the text, not the space left: limit 20 with 5 typed expects
        // 5 "a" and 15 "b", and limit 8 with 8 typed expects no "b".
        var room = limit > 0 ? limit : typed + InputField.MaxPaste;
        Assert.Equal(new string('a', typed) + new string('b', room - typed), _field.Value);
    }

    [Fact]
    public void Enter_submits_then_ends_the_edit()
    {
        Build();
        Tap(_at);
        Type("abc");
        Press(Key.Enter);
        Assert.False(_field.IsFocused);
        // The full list is compared, so an extra or misplaced event fails the test as well.
        Assert.Equal(["changed:abc", "submit:abc", "end:abc"], _events);
        Assert.False(_field.WasCanceled);
        Assert.Null(InputField.Focused);
    }

    [Fact]
    public void Escape_cancels_back_to_the_text_it_had_when_focused()
    {
        // Set before the tap, since cancelling goes back to the text present at the moment of
        // focus.
        Build(f => f.SetTextWithoutNotify("name"));
        Tap(_at);
        Type("x"); // replaces the selection made on focus
        Assert.Equal("x", _field.Value);
        Press(Key.Escape);
        Assert.Equal("name", _field.Value);
        Assert.True(_field.WasCanceled);
        Assert.False(_field.IsFocused);
        // Cancelling still ends the edit, and the event carries the restored text, not the typed
        // "x".
        Assert.Equal("end:name", _events[^1]);
    }

    [Fact]
    public void A_tap_elsewhere_ends_the_edit_and_later_typing_goes_nowhere()
    {
        Build();
        Tap(_at);
        Type("hi");
        // The tap lands on the other button, which takes the focus away without a submit.
        Tap(_elsewhere);
        Assert.False(_field.IsFocused);
        Assert.Equal("end:hi", _events[^1]);
        Type("zzz");
        Assert.Equal("hi", _field.Value);
    }

    /// <summary>
    /// The columns are the typed text, the stored value and what the label shows; the last two
    /// differ only for Pin and Password, which are masked. For numbers, a minus is kept only in
    /// front and only the first decimal point counts, so "3.1.4,1" becomes "3.141". Name raises the
    /// first letter of each word and reduces two spaces to one.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, "-12a-3", "-123", "-123")]
    [InlineData(InputContentType.DecimalNumber, "3.1.4,1", "3.141", "3.141")]
    [InlineData(InputContentType.Alphanumeric, "a b_c9!", "abc9", "abc9")]
    [InlineData(InputContentType.Name, "jean  luc", "Jean Luc", "Jean Luc")]
    [InlineData(InputContentType.EmailAddress, "a@b@c.d e", "a@bc.de", "a@bc.de")]
    [InlineData(InputContentType.Pin, "12ab34", "1234", "****")]
    [InlineData(InputContentType.Password, "s3cret", "s3cret", "******")]
    public void Content_types_keep_what_they_accept(InputContentType type, string typed, string kept, string shown)
    {
        Build(f => f.ContentType = type);
        Tap(_at);
        Type(typed);
        Assert.Equal(kept, _field.Value);
        Assert.Equal(shown, _label.Value);
    }

    [Fact]
    public void Limits_lines_and_read_only_fields()
    {
        Build(f => f.CharacterLimit = 5);
        Tap(_at);
        Type("123456789");
        Assert.Equal("12345", _field.Value);
        Type("\n");
        Assert.Equal("12345", _field.Value);
        // Assigning from code is cut to the limit just as typing is.
        _field.Value = "abcdefgh";
        Assert.Equal("abcde", _field.Value);

        // Zero lifts the limit; with it still at 5 the newline and the "x" would not fit.
        _field.CharacterLimit = 0;
        _field.LineType = InputLineType.MultiLineNewline;
        // End makes sure the newline is appended, wherever the assignment left the caret. In this
        // line type Enter inserts a line break and the field keeps its focus.
        Press(Key.End);
        Press(Key.Enter);
        Type("x");
        Assert.Equal("abcde\nx", _field.Value);
        Assert.True(_field.IsFocused);

        // Made read-only while focused: both typing and deleting must stop at once.
        _field.ReadOnly = true;
        Type("y");
        Press(Key.Backspace);
        Assert.Equal("abcde\nx", _field.Value);
    }

    [Fact]
    public void A_field_that_cannot_be_used_does_not_take_focus()
    {
        Build(f => f.Interactable = false);
        Tap(_at);
        Assert.False(_field.IsFocused);
        Type("a");
        Assert.Equal("", _field.Value);
    }
}
