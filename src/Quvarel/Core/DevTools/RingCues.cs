using System.Globalization;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;

namespace Quvarel.Core.DevTools;

/// <summary>
/// For timing checks from outside the game: with $QUVAREL_RING_CUES set to a file, the window writes one line the
/// moment the picture in which a star's ring closes (the frame nearest its time) reaches the screen: the star's due
/// time in seconds, its centre in pixels of the game's screen (top-left origin) and that screen's size. A program
/// that taps there at once through the display server taps exactly as the picture tells a player to.
/// </summary>
public static class RingCues
{
    private static readonly string? Path = Environment.GetEnvironmentVariable("QUVAREL_RING_CUES");
    private static readonly List<string> Waiting = new();
    private static StreamWriter? _out;
    private static bool _opened;

    public static bool Enabled => !string.IsNullOrEmpty(Path);

    /// <summary>A ring closes in the frame being drawn; the line goes out once that frame is shown.</summary>
    public static void Closed(float due, System.Numerics.Vector2 screenPointBottomLeft)
    {
        if (!Enabled || Open() == null) return;
        var inv = CultureInfo.InvariantCulture;
        Waiting.Add(string.Join('\t', due.ToString("0.0000", inv), screenPointBottomLeft.X.ToString("0", inv),
            (Screen.Height - screenPointBottomLeft.Y).ToString("0", inv), Screen.Width.ToString(inv), Screen.Height.ToString(inv)));
    }

    private static StreamWriter? Open()
    {
        if (_opened) return _out;
        _opened = true;
        try
        {
            _out = new StreamWriter(Path!, false) { AutoFlush = false };
            EngineLoop.Presented += Flush;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError("ring cues " + Path + ": " + e.Message);
        }
        return _out;
    }

    private static void Flush()
    {
        if (_out == null || Waiting.Count == 0) return;
        foreach (var line in Waiting) _out.WriteLine(line);
        Waiting.Clear();
        _out.Flush();
    }
}
