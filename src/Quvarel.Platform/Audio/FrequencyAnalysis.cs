using System.Numerics;

namespace Quvarel.Platform.Audio;

/// <summary>
/// Magnitude spectra of sample blocks: a windowed radix-2 FFT over twice as many samples as bins. Magnitudes are
/// amplitudes: a sine of amplitude A centred on a bin reads about A there, whatever the window.
/// </summary>
public static class FrequencyAnalysis
{
    /// <summary>Fills <paramref name="bins"/> (a power of two, 64 to 4096) from the last 2 × bins samples.</summary>
    public static void Compute(ReadOnlySpan<float> samples, Span<float> bins, FftWindow window)
    {
        var n = bins.Length * 2;
        if (bins.Length < 64 || bins.Length > 4096 || !BitOperations.IsPow2(bins.Length))
            throw new ArgumentException("spectrum size must be a power of two from 64 to 4096", nameof(bins));
        if (samples.Length < n) throw new ArgumentException($"need {n} samples", nameof(samples));
        var src = samples[^n..];
        var re = new double[n];
        var im = new double[n];
        var windowSum = 0.0;
        for (var i = 0; i < n; i++)
        {
            var w = Window(window, i, n);
            windowSum += w;
            re[i] = src[i] * w;
        }
        Transform(re, im);
        var scale = windowSum > 0 ? 2 / windowSum : 0;
        for (var k = 0; k < bins.Length; k++) bins[k] = (float)(Math.Sqrt(re[k] * re[k] + im[k] * im[k]) * scale);
    }

    public static double Window(FftWindow window, int i, int n)
    {
        var x = 2 * Math.PI * i / (n - 1);
        return window switch
        {
            FftWindow.Triangle => 1 - Math.Abs((i - (n - 1) / 2.0) / ((n - 1) / 2.0)),
            FftWindow.Hamming => 0.54 - 0.46 * Math.Cos(x),
            FftWindow.Hanning => 0.5 - 0.5 * Math.Cos(x),
            FftWindow.Blackman => 0.42 - 0.5 * Math.Cos(x) + 0.08 * Math.Cos(2 * x),
            FftWindow.BlackmanHarris => 0.35875 - 0.48829 * Math.Cos(x) + 0.14128 * Math.Cos(2 * x) - 0.01168 * Math.Cos(3 * x),
            _ => 1,
        };
    }

    /// <summary>In-place iterative radix-2 FFT; the length must be a power of two.</summary>
    public static void Transform(double[] re, double[] im)
    {
        var n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var angle = -2 * Math.PI / len;
            double wr = Math.Cos(angle), wi = Math.Sin(angle);
            for (var start = 0; start < n; start += len)
            {
                double cr = 1, ci = 0;
                for (var k = 0; k < len / 2; k++)
                {
                    int a = start + k, b = a + len / 2;
                    var tr = re[b] * cr - im[b] * ci;
                    var ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    (cr, ci) = (cr * wr - ci * wi, cr * wi + ci * wr);
                }
            }
        }
    }
}
