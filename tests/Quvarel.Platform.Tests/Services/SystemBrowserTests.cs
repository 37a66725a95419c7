/*
 * Covers how a web address is handed to the system's opener, which addresses are turned away, and
 * how a launch reports its outcome.
 */
using Quvarel.Platform.Services.Desktop;

namespace Quvarel.Platform.Tests.Services;

public class SystemBrowserTests
{
    [Theory]
    [InlineData("https://example.org/a b?q=1;rm -rf ~&x=`id`$(id)")]
    [InlineData("http://example.org/'\"|>")]
    public void The_address_reaches_the_opener_as_one_argument_and_no_shell(string url)
    {
        // `AbsoluteUri` percent-encodes characters such as the space, so the expected argument is
        // built the same way as the input.
        var info = SystemBrowser.StartInfo(new Uri(url).AbsoluteUri);
        if (OperatingSystem.IsWindows()) return;
        Assert.False(info.UseShellExecute);
        Assert.Equal(new Uri(url).AbsoluteUri, Assert.Single(info.ArgumentList));
        Assert.DoesNotContain(info.FileName, new[] { "sh", "/bin/sh", "bash", "cmd" });
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not a url")]
    public void Anything_but_web_addresses_is_refused(string url)
    {
        Assert.False(SystemBrowser.Open(url));
    }

    [Theory]
    [InlineData("false", false)]
    [InlineData("true", true)]
    [InlineData("no-such-opener-anywhere", false)]
    public void A_launch_answers_whether_the_opener_opened_the_address(string opener, bool opened)
    {
        if (OperatingSystem.IsWindows()) return;
        // `true` and `false` are the Unix commands that exit with 0 and 1, giving a known success
        // and failure without a browser. The override is static, so it is cleared in `finally` for
        // later tests.
        SystemBrowser.OpenerOverride = opener;
        try
        {
            var answer = SystemBrowser.Launch("https://example.org/share?text=hi");
            bool? known = null;
            // The answer stays null until the outcome is known; polling gives it about two seconds
            // (200 × 10 ms). Asking once more afterwards must give the same result.
            for (var i = 0; i < 200 && (known = answer()) == null; i++) Thread.Sleep(10);
            Assert.Equal(opened, known);
            Assert.Equal(opened, answer());
        }
        finally { SystemBrowser.OpenerOverride = null; }
    }
}
