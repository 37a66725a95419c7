namespace Quvarel.Platform.Audio;

/// <summary>
/// Turns a play position that the device reports in coarse steps (one step per mixed block) into a smooth
/// play time that never runs backwards between seeks.
/// <para>
/// A report is a lower bound on the true position: the device has moved at least that far. Between reports the
/// position runs at <c>rate</c> seconds per second of the clock, so each report gives a lower bound on the offset
/// between the position and <c>rate × clock</c>. The estimate is the highest such bound among the recent reports;
/// reports taken just after a step lie almost on the true line, and frame jitter spreads them over every phase of
/// the step. A sliding window forgets old reports so a slow drift between the two clocks is followed.
/// </para>
/// </summary>
public sealed class AudioPlayClock
{
    /// <summary>Reports remembered; at 30 frames per second about two seconds.</summary>
    public const int Window = 64;

    private readonly double[] _offsets = new double[Window];
    private int _count;
    private int _next;
    private double _rate = 1;
    private double _floor;
    private double _lastReported = double.NaN;

    public double Rate => _rate;

    /// <summary>Starts over at a known position (play, seek, resume): what was reported before no longer applies.</summary>
    public void Reset(double now, double position, double rate)
    {
        _count = _next = 0;
        _rate = Math.Max(0, rate);
        _floor = position;
        _lastReported = double.NaN;
        Push(position - _rate * now);
    }

    /// <summary>Changes the speed from this moment on, continuing from the current estimate without a jump.</summary>
    public void SetRate(double now, double rate)
    {
        var at = Math.Max(_floor, Estimate(now));
        _count = _next = 0;
        _rate = Math.Max(0, rate);
        _floor = at;
        _lastReported = double.NaN;
        Push(at - _rate * now);
    }

    /// <summary>The smoothed position at <paramref name="now"/>, given what the device reports at that moment.</summary>
    public double Sample(double now, double reported)
    {
        // Only the first sighting of a report carries news; a later look at the same value is a weaker bound.
        if (reported != _lastReported)
        {
            _lastReported = reported;
            Push(reported - _rate * now);
        }
        var estimate = Estimate(now);
        if (estimate < _floor) estimate = _floor;
        _floor = estimate;
        return estimate;
    }

    /// <summary>The last value handed out; the clock never goes below it until the next reset.</summary>
    public double Last => _floor;

    private void Push(double offset)
    {
        _offsets[_next] = offset;
        _next = (_next + 1) % Window;
        if (_count < Window) _count++;
    }

    private double Estimate(double now)
    {
        var best = double.NegativeInfinity;
        for (var i = 0; i < _count; i++)
            if (_offsets[i] > best) best = _offsets[i];
        return _count == 0 ? _floor : best + _rate * now;
    }
}
