using System.Globalization;

namespace Quvarel.Platform.Backends.Raylib;

/// <summary>
/// The window's frame times, for finding what a heavy scene costs: with $QUVAREL_FRAME_LOG set to a file, one line
/// per frame (frame; in ms: the whole frame from its start to the picture shown, the game's step without drawing,
/// the drawing submitted, the picture shown: the copy to the window and waiting for the rasterizer), and at the end
/// a summary on the console. The frame's budget is a thirtieth of a second.
/// </summary>
internal sealed class FrameTimeLog
{
    private const double Budget = 1.0 / 30.0;
    private readonly StreamWriter _out;
    private readonly List<double> _frames = new(4096), _draws = new(4096), _steps = new(4096), _presents = new(4096);
    private double _draw;

    private FrameTimeLog(StreamWriter output)
    {
        _out = output;
        _out.WriteLine("frame\tframe_ms\tstep_ms\tdraw_ms\tpresent_ms");
    }

    public static FrameTimeLog? FromEnvironment()
    {
        var path = Environment.GetEnvironmentVariable("QUVAREL_FRAME_LOG");
        if (string.IsNullOrEmpty(path)) return null;
        try
        {
            return new FrameTimeLog(new StreamWriter(path, false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Engine.Debug.LogError("frame log " + path + ": " + e.Message);
            return null;
        }
    }

    public void Drawn(double seconds) => _draw += seconds;

    public void Frame(int frame, double seconds, double present)
    {
        var step = Math.Max(0, seconds - present - _draw);
        _frames.Add(seconds);
        _draws.Add(_draw);
        _steps.Add(step);
        _presents.Add(present);
        _out.Write(frame.ToString(CultureInfo.InvariantCulture));
        foreach (var v in (ReadOnlySpan<double>)[seconds, step, _draw, present])
        {
            _out.Write('\t');
            _out.Write((v * 1000).ToString("0.00", CultureInfo.InvariantCulture));
        }
        _out.WriteLine();
        _draw = 0;
    }

    public void Finish()
    {
        _out.Dispose();
        if (_frames.Count == 0) return;
        // The first second loads the scene; the steady state is what counts.
        var skip = Math.Min(30, _frames.Count / 2);
        var frames = _frames.Skip(skip).Order().ToArray();
        var draws = _draws.Skip(skip).Order().ToArray();
        var steps = _steps.Skip(skip).Order().ToArray();
        var presents = _presents.Skip(skip).Order().ToArray();
        if (frames.Length == 0) return;
        double At(double[] a, double q) => a[Math.Min(a.Length - 1, (int)(q * a.Length))] * 1000;
        var over = frames.Count(f => f > Budget);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame times over {frames.Length} frames: median {At(frames, 0.5):0.0} ms, 95th {At(frames, 0.95):0.0} ms, max {frames[^1] * 1000:0.0} ms, over budget {over}; medians (95th): step {At(steps, 0.5):0.0} ({At(steps, 0.95):0.0}) ms, drawing {At(draws, 0.5):0.0} ({At(draws, 0.95):0.0}) ms, showing {At(presents, 0.5):0.0} ({At(presents, 0.95):0.0}) ms"));
    }
}
