/*
 * Pins down how CustomCommand turns a typed line into a track event. Parse returns an outcome and
 * hands the event back through its out parameter, and Show renders that event as text, so a single
 * string covers both type and values. One theory covers accepted lines, including those whose
 * argument is replaced by a fallback, and the other covers refusals, split into a bad argument and
 * an unknown first word.
 */
using Quvarel.Core.Scenes;
using Quvarel.Creator.Editor;
using Quvarel.Creator.FirstGen;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Scenes;
using Quvarel.Tests.Menu;

namespace Quvarel.Tests.Creator;

public class FirstGenTests : MenuFixture
{
    // The command line's answers: the event a line gives, as the line shows it back, or what becomes of the marker.
    [Theory]
    [InlineData("SPEED 30", "Speed 30")]
    [InlineData("speed 30", "Speed 30")]
    [InlineData("SPEED=30", "Speed 30")]
    [InlineData("  SPEED:30", "Speed 30")]
    [InlineData("ANGLE -15", "Angle 15")]
    [InlineData("SPEED 12.9", "Speed 12")]
    [InlineData("SPEED FAST", "Speed -1")]
    [InlineData("speed X20Y", "Speed 20")]
    [InlineData("BORDER", "Border BOTH_SIDES")]
    [InlineData("BORDER RIGHT", "Border RIGHT")]
    [InlineData("NOBORDER NORTH", "NoBorder")]
    [InlineData("WEATHER FOG", "Weather FOG")]
    [InlineData("KIT 12", "Kit 12")]
    [InlineData("KIT 13", "Kit 1")] // not allowed: the first kit
    [InlineData("FADE 2 3", "Fade 2 3")]
    [InlineData("TURN 90 0 45", "Turn 90 0 45")]
    [InlineData("SHAKE", "Shake True")]
    [InlineData("SHAKE 1", "Shake True")]
    [InlineData("SHAKE NO", "Shake False")]
    [InlineData("TUTO 3.7", "Tuto 3")]
    [InlineData("ANIM 2.6", "Animation 3")]
    [InlineData("END", "End")]
    public void A_command_gives_its_event(string text, string shown)
    {
        // The filter allows kit 12 alone, so KIT 13 still parses as Valid but comes back as kit 1
        // instead of being refused.
        Assert.Equal(CustomCommand.Outcome.Valid, CustomCommand.Parse(text, kit => kit == 12, out var e));
        Assert.Equal(shown, CustomCommand.Show(e));
        // Whatever the line says, the event carries time -1, zone 3 and scale 1.
        Assert.Equal((-1L, 3f, 1f), (e.time, e.zone, e.scale));
    }

    /// <summary>
    /// The filter here accepts every kit, so KIT X is refused for its argument and not by the
    /// filter. Blanks count after the first word: "SPEED  30" is Invalid, while leading blanks pass
    /// in the theory above.
    /// </summary>
    [Theory]
    [InlineData("SPEED 30 ", CustomCommand.Outcome.Invalid)] // a trailing blank is a third, empty word
    [InlineData("SPEED  30", CustomCommand.Outcome.Invalid)]
    [InlineData("DAYTIME DUSK", CustomCommand.Outcome.Invalid)]
    [InlineData("KIT X", CustomCommand.Outcome.Invalid)]
    [InlineData("FADE 2", CustomCommand.Outcome.Invalid)]
    [InlineData("TURN 90 0", CustomCommand.Outcome.Invalid)]
    [InlineData("END 5", CustomCommand.Outcome.Invalid)]
    [InlineData("SPEED 40000", CustomCommand.Outcome.Invalid)]
    [InlineData("SPEED", CustomCommand.Outcome.Invalid)]
    [InlineData("HELLO", CustomCommand.Outcome.UnknownWord)]
    [InlineData("JUMP 3", CustomCommand.Outcome.UnknownWord)]
    public void A_line_that_is_not_a_command_says_why(string text, CustomCommand.Outcome outcome) =>
        Assert.Equal(outcome, CustomCommand.Parse(text, _ => true, out _));

}
