/*
 * Follows a cue file as it grows, turns each complete line into a mouse press at the given spot of
 * the window, and sums up the judge log once the game has exited. The main loop, Tap and Release
 * share released, releaseAt and clock. Tap presses and sets the time for letting go; the loop lets
 * go when no new line is waiting and that time has passed, or just before the next tap. The exit
 * code is 2 for missing arguments, 1 for no display or no judged presses, and 0 when figures were
 * printed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

// Taps the game's stars from outside, through the X server's test extension, the moment each star's ring closes on
// the screen (the game's ring cues, QUVAREL_RING_CUES), then reads what the game judged (QUVAREL_JUDGE_LOG) and
// prints the offsets. Usage: TapTiming CUES JUDGE_LOG WINDOW_ID GAME_PID
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
if (args.Length < 4)
{
    Console.Error.WriteLine("usage: TapTiming CUES JUDGE_LOG WINDOW_ID GAME_PID");
    return 2;
}
var cuesPath = args[0];
var judgePath = args[1];
var window = (UIntPtr)ulong.Parse(args[2], CultureInfo.InvariantCulture);
var game = Process.GetProcessById(int.Parse(args[3], CultureInfo.InvariantCulture));

var display = X.XOpenDisplay(IntPtr.Zero);
if (display == IntPtr.Zero)
{
    Console.Error.WriteLine("no display");
    return 1;
}

var cues = 0;
var released = true;
var releaseAt = 0L;
var clock = Stopwatch.StartNew();
using (var input = WaitAndOpen(cuesPath, game))
using (var reader = new StreamReader(input))
{
    var pending = "";
    while (true)
    {
        // Null means only the end of what has been written so far; a later call on the same reader
        // returns lines added since.
        var line = reader.ReadLine();
        if (line == null)
        {
            if (!released && clock.ElapsedTicks >= releaseAt) Release();
            // Checked only after a read found nothing, so lines already waiting are tapped first.
            if (game.HasExited) break;
            Thread.Sleep(1);
            continue;
        }
        // A line may arrive in two reads.
        pending += line;
        var parts = pending.Split('\t');
        // Fields 1 to 4 hold x, y and the width and height of the game's screen. A shorter text
        // stays in pending, and the next piece is joined to it.
        if (parts.Length < 5) continue;
        pending = "";
        float.TryParse(parts[1], CultureInfo.InvariantCulture, out var x);
        float.TryParse(parts[2], CultureInfo.InvariantCulture, out var y);
        int.TryParse(parts[3], CultureInfo.InvariantCulture, out var sw);
        int.TryParse(parts[4], CultureInfo.InvariantCulture, out var sh);
        // One mouse is one finger: a second star of the same picture waits for the first tap to be read on its own.
        if (!released)
        {
            Release();
            Thread.Sleep(4);
        }
        Tap(x, y, sw, sh);
        cues++;
    }
}
if (!released) Release();
X.XCloseDisplay(display);

var offsets = new List<double>();
var grades = new Dictionary<string, int>();
foreach (var line in File.ReadLines(judgePath).Skip(1))
{
    var p = line.Split('\t');
    if (p.Length < 4 || !double.TryParse(p[2], CultureInfo.InvariantCulture, out var ms)) continue;
    offsets.Add(ms);
    grades[p[3]] = grades.GetValueOrDefault(p[3]) + 1;
}
if (offsets.Count == 0)
{
    Console.WriteLine($"cues {cues}, no judged presses");
    return 1;
}
offsets.Sort();
var mean = offsets.Average();
var within = offsets.Count(o => Math.Abs(o) <= 25) * 100.0 / offsets.Count;
var abs = offsets.Select(Math.Abs).OrderBy(a => a).ToList();
// Nearest rank, counted from zero: 30 offsets give 28.5, rounded up to 29, so index 28, which
// leaves one larger value above it.
var p95 = abs[Math.Min(abs.Count - 1, (int)Math.Ceiling(abs.Count * 0.95) - 1)];
Console.WriteLine(
    $"taps {cues}, judged presses {offsets.Count}: mean {mean:0.0} ms, median {offsets[offsets.Count / 2]:0.0} ms, " +
    $"min {offsets[0]:0.0}, max {offsets[^1]:0.0}, 95th percentile of |offset| {p95:0.0} ms, within ±25 ms {within:0.0} %; " +
    string.Join(", ", grades.OrderBy(g => g.Key).Select(g => $"{g.Key} {g.Value}")));
return 0;

void Tap(float x, float y, int screenW, int screenH)
{
    // Asked again at each tap, so a window moved or resized in between is taken into account.
    X.XGetGeometry(display, window, out _, out _, out _, out var w, out var h, out _, out _);
    X.XTranslateCoordinates(display, window, X.XDefaultRootWindow(display), 0, 0, out var ox, out var oy, out _);
    // The game's screen is the largest 9:16 area centred in the window.
    var offX = Math.Floor((w - (double)screenW) / 2);
    // The cast to double keeps the half for Floor: a 607 by 1080 screen in a 1920 by 1080 window
    // gives 656.5 across, floored to 656, and 0 down.
    var offY = Math.Floor((h - (double)screenH) / 2);
    X.XTestFakeMotionEvent(display, -1, ox + (int)(offX + x), oy + (int)(offY + y), 0);
    X.XTestFakeButtonEvent(display, 1, true, 0);
    // Xlib buffers requests; without the flush the press could wait and spoil the timing being
    // measured.
    X.XFlush(display);
    released = false;
    // Due 30 ms from now in Stopwatch ticks, the unit of ElapsedTicks: at 1,000,000,000 ticks a
    // second that is 30,000,000.
    releaseAt = clock.ElapsedTicks + Stopwatch.Frequency * 30 / 1000;
}

void Release()
{
    X.XTestFakeButtonEvent(display, 1, false, 0);
    X.XFlush(display);
    released = true;
}

static FileStream WaitAndOpen(string path, Process game)
{
    while (true)
    {
        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (FileNotFoundException)
        {
            // A game that has exited will not create the file any more, so the wait ends with the
            // exception.
            if (game.HasExited) throw;
            Thread.Sleep(50);
        }
    }
}

internal static class X
{
    [DllImport("libX11.so.6")] public static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] public static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] public static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] public static extern UIntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")]
    public static extern int XGetGeometry(IntPtr display, UIntPtr d, out UIntPtr root, out int x, out int y, out uint width,
        out uint height, out uint border, out uint depth);
    [DllImport("libX11.so.6")]
    public static extern bool XTranslateCoordinates(IntPtr display, UIntPtr src, UIntPtr dest, int x, int y, out int destX,
        out int destY, out UIntPtr child);
    [DllImport("libXtst.so.6")] public static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] public static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool isPress, ulong delay);
}
