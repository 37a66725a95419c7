/*
 * Checks text entry from the input layer up to the community's fields. Pointer, key and clipboard
 * states are set as a window would report them, frames let the focused field consume them, and
 * then both the stored value and the displayed text are compared. The registration test relies on
 * static flags that are set before the hub opens and reset in Dispose.
 */
using Quvarel.Community.Registration;
using Quvarel.Core.Save;
using Quvarel.Platform.Input;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;
using Quvarel.Tests.Menu;
using InputState = Quvarel.Platform.Input.Input;

namespace Quvarel.Tests.Community;

/// <summary>A player types into the community's fields at 20 characters a second, as the window reports a keyboard.</summary>
public sealed class TypingTests : HubFixture
{
    /// <summary>
    /// These flags are static and outlive the test, so they are reset here to keep the registration
    /// popup out of later tests.
    /// </summary>
    public override void Dispose()
    {
        SaveUtilities.canRegister = false;
        RegisterPopup.shown = false;
        base.Dispose();
    }

    /// <summary>
    /// Taps the middle of a rectangle, found from two opposite corners: (10, 20) and (110, 60) give
    /// (60, 40). Press and release each get their own frame, so that neither state is overwritten
    /// before it is seen.
    /// </summary>
    private static void TapOn(RectTransform rect)
    {
        var c = rect.GetWorldCorners();
        var p = new System.Numerics.Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
        InputState.SetPointer(0, p, true);
        Frames(1);
        InputState.SetPointer(0, p, false);
        Frames(1);
    }

    [Fact]
    public void The_search_field_gets_every_letter_and_searches_on_enter()
    {
        var hub = OpenHub();
        if (Shown(CharacterSelectionScene.Names.Ok)) Tap(CharacterSelectionScene.Names.Ok);
        Tap("SearchButton");
        Assert.True(hub.inputFieldSearch!.IsFocused);
        Keyboard.Type("Night Drive at dawn");
        Assert.Equal("Night Drive at dawn", hub.inputFieldSearch.Value);
        Assert.Equal("Night Drive at dawn", hub.inputFieldSearch.TextComponent!.Value);
        Keyboard.Press(Key.Enter);
        Assert.False(hub.inputFieldSearch.IsFocused);
    }

    [Fact]
    public void The_registration_name_takes_typing_a_held_backspace_and_a_paste()
    {
        SaveUtilities.canRegister = true;
        RegisterPopup.shown = false;
        var hub = OpenHub();
        Assert.True(Shown(RegisterPopupView.ObjectName));
        var field = hub.registerPopup!.input!;
        TapOn((RectTransform)field.Transform);
        Assert.True(field.IsFocused);

        Keyboard.Type("AuditAmyyyy");
        // Backspace held: the press, then the keyboard's repeats, two of them within one frame.
        InputState.SetKey(Key.Backspace, true);
        Frames(15);
        InputState.RepeatKey(Key.Backspace);
        InputState.RepeatKey(Key.Backspace);
        Frames(1);
        InputState.SetKey(Key.Backspace, false);
        Frames(1);
        // Three characters are gone from eleven: one for the press and one for each repeat.
        // Holding the key for 15 frames deletes nothing by itself.
        Assert.Equal("AuditAmy", field.Value);

        UiClipboard.Text = "42\n";
        Keyboard.Press(Key.V, ctrl: true);
        // The pasted line break is dropped, so only "42" is appended.
        Assert.Equal("AuditAmy42", field.Value);
        Assert.Equal("AuditAmy42", field.TextComponent!.Value);
    }
}
