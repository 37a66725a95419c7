/*
 * Checks that a missing display on Linux yields a message naming the `--headless` way out.
 */
namespace Quvarel.Platform.Tests.Services;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_window_needs_a_display(string? x11, string? wayland, bool ok)
    {
        // The lookup replaces the real environment, so the machine's own display cannot sway the
        // result; an empty value counts as unset, and null means no problem.
        var problem = Quvarel.Platform.Backends.Raylib.DisplayCheck.Problem(name => name == "DISPLAY" ? x11 : name == "WAYLAND_DISPLAY" ? wayland : null);
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(ok, problem == null);
        if (!ok) Assert.Contains("--headless", problem);
    }
}
