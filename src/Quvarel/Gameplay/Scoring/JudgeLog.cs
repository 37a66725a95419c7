using System.Globalization;
using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Scoring;

/// <summary>
/// With $QUVAREL_JUDGE_LOG set to a file, one line per judged press (a tap, a hold's press): the music time of the
/// press and the star's due time in seconds, the offset in milliseconds (late is positive) and the grade. Timing
/// checks read it; the file is started afresh by each run and flushed line by line so a watcher sees each press.
/// </summary>
public static class JudgeLog
{
    private static StreamWriter? _out;
    private static bool _opened;

    public static void Press(double pressTime, double dueTime, ScoreGrade grade)
    {
        var w = Writer();
        if (w == null) return;
        var inv = CultureInfo.InvariantCulture;
        w.WriteLine(string.Join('\t', pressTime.ToString("0.0000", inv), dueTime.ToString("0.0000", inv),
            ((pressTime - dueTime) * 1000).ToString("0.0", inv), grade.ToString()));
    }

    private static StreamWriter? Writer()
    {
        if (_opened) return _out;
        _opened = true;
        var path = Environment.GetEnvironmentVariable("QUVAREL_JUDGE_LOG");
        if (string.IsNullOrEmpty(path)) return null;
        try
        {
            _out = new StreamWriter(path, false) { AutoFlush = true };
            _out.WriteLine("press_s\tdue_s\toffset_ms\tgrade");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError("judge log " + path + ": " + e.Message);
        }
        return _out;
    }
}
