/*
 * Checks that Logger passes on only the severities its level allows, and that it does no
 * formatting for what it drops. xUnit makes a new instance for each case, so the constructor
 * starts listening to Debug.EntryLogged and Dispose stops and puts the static settings back;
 * without that, one case's level would leak into the next.
 */
using Quvarel.Platform.Engine;
using Logger = Quvarel.Core.Logger;

namespace Quvarel.Tests.Core;

public class LoggerTests : IDisposable
{
    private readonly List<LogEntry> _entries = new();

    public LoggerTests()
    {
        Debug.EchoToConsole = false;
        Debug.EntryLogged += Capture;
    }

    public void Dispose()
    {
        Debug.EntryLogged -= Capture;
        Debug.EchoToConsole = true;
        Logger.logLevel = 2;
        Logger.enableLog = true;
    }

    private void Capture(LogEntry e) => _entries.Add(e);

    [Theory]
    [InlineData(true, 2, "MWEX")]
    [InlineData(true, 1, "WEX")]
    [InlineData(true, 0, "EX")]
    [InlineData(true, -1, "")]
    [InlineData(false, 5, "")]
    public void Severity_passes_only_within_the_level(bool enabled, int level, string expected)
    {
        Logger.enableLog = enabled;
        Logger.logLevel = level;
        Logger.Log("m");
        Logger.LogWarningFormat("{0}", "w");
        Logger.LogError("e");
        Logger.LogException(new InvalidOperationException("x"));
        // One letter for each entry, in the order logged, so the string shows both what passed and
        // in which order.
        var kinds = string.Concat(_entries.Select(e => e.Kind switch
        {
            LogKind.Message => "M", LogKind.Warning => "W", LogKind.Error => "E", _ => "X",
        }));
        Assert.Equal(expected, kinds);
    }

    [Fact]
    public void A_dropped_message_is_never_turned_into_text()
    {
        // Level 0 stops plain messages, so a count of 0 proves the level is tested before ToString
        // is called.
        Logger.logLevel = 0;
        var probe = new ToStringProbe();
        Logger.Log(probe);
        Logger.LogFormat("{0}", probe);
        Assert.Equal(0, probe.Calls);
    }

    private sealed class ToStringProbe
    {
        public int Calls;
        public override string ToString()
        {
            Calls++;
            return "probe";
        }
    }
}
