/*
 * Checks that log text is cleaned before listeners see it and that overlong text is cut, through
 * the static Debug class whose event and echo flag the first test restores.
 */
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Tests.Engine;

public class DebugLogTests
{
    [Theory]
    [InlineData("quvgame://track?id=42\u202Etxt.exe", "quvgame://track?id=42?txt.exe")]   // right-to-left override
    [InlineData("na\u200Bme\u200D", "na?me?")]                                              // zero-width marks
    [InlineData("bell\u0007 esc\u001b[31m", "bell? esc?[31m")]                             // control characters
    [InlineData("two\nlines\tand tabs", "two\nlines\tand tabs")]
    [InlineData("Привет, مرحبا, 안녕", "Привет, مرحبا, 안녕")]
    public void Entries_never_carry_invisible_or_control_characters(string logged, string shown)
    {
        var seen = new List<string>();
        void Capture(LogEntry e) => seen.Add(e.Text);
        Debug.EntryLogged += Capture;
        var echo = Debug.EchoToConsole;
        Debug.EchoToConsole = false;
        try { Debug.Log(logged); }
        finally
        {
            Debug.EntryLogged -= Capture;
            Debug.EchoToConsole = echo;
        }
        Assert.Equal(shown, Assert.Single(seen));
    }

    [Fact]
    public void A_huge_entry_is_cut_with_a_count()
    {
        // The count names only what was cut: 500 characters beyond the bound.
        var text = Debug.Clean(new string('x', Debug.MaxEntryLength + 500));
        Assert.StartsWith(new string('x', Debug.MaxEntryLength), text);
        Assert.EndsWith("... (500 more characters)", text);
    }
}
