/*
 * Checks that CommandLine.Parse keeps repeated screenshot options in order and refuses region
 * values that are not fractions.
 */
namespace Quvarel.Tests.App;

public sealed class ScreenshotOptionTests
{
    [Fact]
    public void Screenshot_may_repeat_for_several_frames_of_one_run()
    {
        var c = CommandLine.Parse(["--scene", "Gameplay", "--screenshot", "90", "a.png", "--screenshot", "96", "b.png"], out var error)!;
        Assert.Null(error);
        Assert.Equal([(90, "a.png"), (96, "b.png")], c.Screenshots);
        // The single-value properties give the first pair, not the last.
        Assert.Equal(90, c.ScreenshotFrame);
        Assert.Equal("a.png", c.ScreenshotPath);
    }

    [Theory]
    [InlineData("1.5")]
    [InlineData("-0.1")]
    [InlineData("half")]
    public void A_region_outside_the_image_is_refused(string bad)
    {
        // Each bad value takes the second of the four region numbers.
        Assert.Null(CommandLine.Parse(["--check-png-region-differs", "a.png", "b.png", "0", bad, "1", "0.4"], out var error));
        Assert.Contains("fractions", error);
    }
}
