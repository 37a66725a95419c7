namespace Quvarel.Platform.Audio;

/// <summary>
/// Reads the spectrum of the mixed output into a caller's array with scratch buffers of its own, so a visualizer
/// can read it every frame without allocating.
/// </summary>
public sealed class OutputBandReader
{
    private readonly float[] _samples;
    private readonly double[] _re, _im, _window;
    private readonly double _scale;

    public OutputBandReader(int bins, FftWindow window)
    {
        if (bins < 64 || bins > 4096 || (bins & (bins - 1)) != 0)
            throw new ArgumentException("spectrum size must be a power of two from 64 to 4096", nameof(bins));
        Bins = bins;
        var n = bins * 2;
        _samples = new float[n];
        _re = new double[n];
        _im = new double[n];
        _window = new double[n];
        var sum = 0.0;
        for (var i = 0; i < n; i++) sum += _window[i] = FrequencyAnalysis.Window(window, i, n);
        _scale = sum > 0 ? 2 / sum : 0;
    }

    public int Bins { get; }

    /// <summary>Fills <paramref name="spectrum"/> (at least <see cref="Bins"/> long) from the latest output of a channel.</summary>
    public void Read(float[] spectrum, int channel)
    {
        AudioSystem.Voices.GetOutputData(_samples, channel);
        for (var i = 0; i < _samples.Length; i++)
        {
            _re[i] = _samples[i] * _window[i];
            _im[i] = 0;
        }
        FrequencyAnalysis.Transform(_re, _im);
        for (var k = 0; k < Bins; k++) spectrum[k] = (float)(Math.Sqrt(_re[k] * _re[k] + _im[k] * _im[k]) * _scale);
    }

    /// <summary>The latest output samples of a channel, into the caller's array.</summary>
    public static void ReadSamples(float[] samples, int channel) => AudioSystem.Voices.GetOutputData(samples, channel);
}
