using System.Collections;
using System.Numerics;
using Quvarel.Core;
using Quvarel.Platform.Audio;

namespace Quvarel.Creator.Generator;

/// <summary>
/// Listens to a clip for the generator: blocks of samples go through the FFT, are averaged into bands of growing
/// width, tested for beats, and summed into coarse fingerprints whose jumps mark the music's sections.
/// Set up once per clip; the beat history carries over from one run to the next.
/// </summary>
public sealed class Analysis
{
    public const int DefaultSampleSize = 1024;
    public const int DefaultFingerprintSize = 80;
    public const int DefaultBands = 32;

    /// <summary>A fingerprint difference above this marks a change.</summary>
    public const float ChangeThreshold = 1.3f;
    /// <summary>Seconds that must separate two changes.</summary>
    public const float ChangeMinGap = 10f;
    /// <summary>The task gives the frame back once per this many blocks.</summary>
    public const int BlocksPerFrame = 120;
    private const int YieldPhase = 110;

    /// <summary>Samples per block and transform size; a power of two.</summary>
    public int sampleSize = DefaultSampleSize;
    /// <summary>Blocks per fingerprint.</summary>
    public int fingerprintSize = DefaultFingerprintSize;
    /// <summary>Spectrum bands: a multiple of 8 from 8 to 64.</summary>
    public int nbBands = DefaultBands;
    /// <summary>Width in bins of the narrowest band.</summary>
    public float initialSize = 2f;
    public FftWindow windowMode = FftWindow.Hanning;
    public FFTProcessor processor = new();

    private bool init;
    private AudioClip? clip;
    private int nbChannels;
    private double[] real = [];
    private double[] imaginary = [];
    private float[] window = [];
    private float[] temp = [];
    private float[] magnitude = [];
    private float[] avg = [];
    private int[] avgLimits = [];
    private readonly List<MusicFingerprint> musicFingerprints = [];
    private int fingerprintIndex;
    private int firstBlock;

    public bool IsInitialized => init;
    public IReadOnlyList<int> BandLimits => avgLimits;
    public IReadOnlyList<MusicFingerprint> Fingerprints => musicFingerprints;

    /// <summary>One-time set-up for a clip; does nothing once done. Unusable settings are logged and replaced by the defaults.</summary>
    public void InitFFT(AudioClip? clip)
    {
        if (init) return;
        if (clip is null)
        {
            Logger.LogWarning("Generator: no music clip to analyse");
            return;
        }
        ValidateSettings();
        this.clip = clip;
        nbChannels = Math.Max(1, clip.Channels);
        real = new double[sampleSize];
        imaginary = new double[sampleSize];
        window = new float[sampleSize];
        temp = new float[sampleSize * nbChannels];
        magnitude = new float[sampleSize / 2];
        avg = new float[nbBands];
        Window(window, windowMode);
        processor.Init(nbBands);
        avgLimits = BandEdges(nbBands, initialSize, sampleSize / 2);
        musicFingerprints.Clear();
        init = true;
    }

    private void ValidateSettings()
    {
        if (sampleSize < 64 || sampleSize > 16384 || !BitOperations.IsPow2(sampleSize))
        {
            Logger.LogWarning($"Generator: block size {sampleSize} is not a power of two from 64 to 16384, using {DefaultSampleSize}");
            sampleSize = DefaultSampleSize;
        }
        if (nbBands < 8 || nbBands > 64 || nbBands % 8 != 0)
        {
            Logger.LogWarning($"Generator: {nbBands} bands is not a multiple of 8 from 8 to 64, using {DefaultBands}");
            nbBands = DefaultBands;
        }
        if (fingerprintSize < 1)
        {
            Logger.LogWarning($"Generator: fingerprint size {fingerprintSize} is too small, using {DefaultFingerprintSize}");
            fingerprintSize = DefaultFingerprintSize;
        }
    }

    /// <summary>
    /// Upper bin limit of each band; widths grow linearly from the narrowest and the last edge is the top bin.
    /// When the widths would leave a band without a bin, equal widths are used instead.
    /// </summary>
    public static int[] BandEdges(int bands, float narrowest, int bins)
    {
        var limits = new int[bands];
        var d = (bins - narrowest * bands) / (bands * (bands + 1) / 2f);
        var edge = narrowest + d;
        limits[0] = (int)(edge + 0.1f);
        for (var k = 1; k < bands; k++)
        {
            edge += narrowest + d * (k + 1);
            limits[k] = (int)(edge + 0.1f);
        }
        var ok = limits[0] >= 1 && limits[^1] <= bins;
        for (var k = 1; ok && k < bands; k++) ok = limits[k] > limits[k - 1];
        if (ok) return limits;
        Logger.LogWarning($"Generator: band width {narrowest} leaves a band empty, using equal bands");
        for (var k = 0; k < bands; k++) limits[k] = Math.Max(k + 1, (int)((long)bins * (k + 1) / bands));
        return limits;
    }

    public static void Window(float[] window, FftWindow kind)
    {
        ArgumentNullException.ThrowIfNull(window);
        for (var j = 0; j < window.Length; j++) window[j] = (float)FrequencyAnalysis.Window(kind, j, window.Length);
    }

    /// <summary>
    /// Frame task: analyses from <paramref name="from"/> to <paramref name="to"/> seconds, appending beats in time
    /// order and, when asked, music changes. Always ends complete, also when there is nothing to analyse.
    /// </summary>
    public IEnumerator ComputeAll(float from, float to, bool computeMusicChanges, List<Beat> beats, List<MusicChange> changes, ProgressStatus status)
    {
        ArgumentNullException.ThrowIfNull(beats);
        ArgumentNullException.ThrowIfNull(changes);
        ArgumentNullException.ThrowIfNull(status);
        musicFingerprints.Clear();
        fingerprintIndex = 0;
        if (!init || clip is null)
        {
            Logger.LogWarning("Generator: analysis asked before set-up; nothing analysed");
            status.progress = 1;
            status.complete = true;
            yield break;
        }
        var current = new MusicFingerprint();
        var result = new FFTProcessor.BeatResult[nbBands];
        var rate = (double)clip.Frequency;
        var n = sampleSize;
        var first = float.IsFinite(from) && from > 0 ? (long)(from * rate / n) : 0;
        var endFrames = float.IsFinite(to) ? Math.Min(Math.Max(0, to) * rate, clip.Samples) : clip.Samples;
        var end = (long)(endFrames / n);
        firstBlock = (int)first;
        for (var i = first; i < end; i++)
        {
            if (fingerprintIndex == 0 && !current.IsEmpty)
            {
                current.ClosePrint();
                musicFingerprints.Add(current);
                current = new MusicFingerprint();
            }
            clip.GetData(temp, (int)(i * n));
            ComputeData(temp, magnitude);
            ComputeAverage(avg, magnitude);
            current.Add(avg);
            fingerprintIndex = (fingerprintIndex + 1) % fingerprintSize;
            processor.ProcessData(avg, result);
            for (var j = 0; j < result.Length; j++)
            {
                if (!result[j].beat) continue;
                beats.Add(new Beat((float)(i * n / rate), result[j].mult, result[j].variance, j));
                result[j].beat = false;
            }
            if (i % BlocksPerFrame == YieldPhase)
            {
                status.progress = (float)(i - first) / (end - first);
                yield return null;
            }
        }
        current.ClosePrint();
        if (computeMusicChanges) ComputeMusicChanges(changes);
        status.progress = 1;
        status.complete = true;
        yield return null;
    }

    /// <summary>Magnitude spectrum of one interleaved block, mixed down and windowed.</summary>
    public void ComputeData(float[] input, float[] magnitude)
    {
        Array.Clear(imaginary);
        Deinterleave(input, real, nbChannels);
        for (var i = 0; i < real.Length; i++) real[i] *= window[i];
        FrequencyAnalysis.Transform(real, imaginary);
        var half = Math.Min(magnitude.Length, real.Length / 2);
        for (var k = 0; k < half; k++) magnitude[k] = (float)Math.Sqrt(real[k] * real[k] + imaginary[k] * imaginary[k]);
    }

    /// <summary>One channel is copied; with more, frame i is (channel 0 + channel 1) / channels.</summary>
    public static void Deinterleave(float[] input, double[] output, int channels)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(output);
        var frames = Math.Min(output.Length, input.Length / Math.Max(1, channels));
        if (channels <= 1)
        {
            for (var i = 0; i < frames; i++) output[i] = input[i];
            return;
        }
        for (var i = 0; i < frames; i++) output[i] = (input[i * channels] + input[i * channels + 1]) / channels;
    }

    public void ComputeAverage(float[] avg, float[] data)
    {
        var lo = 0;
        for (var i = 0; i < avgLimits.Length && i < avg.Length; i++)
        {
            var hi = Math.Min(avgLimits[i], data.Length);
            var sum = 0f;
            for (var k = lo; k < hi; k++) sum += data[k];
            avg[i] = hi > lo ? sum / (hi - lo) : 0;
            lo = hi;
        }
    }

    /// <summary>
    /// Marks where consecutive fingerprints differ strongly, at least <see cref="ChangeMinGap"/> s apart; a
    /// difference still rising raises the last change's intensity instead of adding one.
    /// </summary>
    public void ComputeMusicChanges(List<MusicChange> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        if (musicFingerprints.Count < 2 || clip is null) return;
        var groups = Math.Min(8, musicFingerprints[0].values?.Length ?? 0);
        var max = new float[groups];
        foreach (var p in musicFingerprints)
            for (var g = 0; g < groups; g++) max[g] = Math.Max(max[g], p.values![g]);
        var previous = 0f;
        for (var k = 1; k < musicFingerprints.Count; k++)
        {
            var s = 0f;
            // A group that stays silent throughout says nothing (and must not divide by zero).
            for (var g = 0; g < groups - 1; g++)
                if (max[g] > 0) s += Math.Abs(musicFingerprints[k].values![g] - musicFingerprints[k - 1].values![g]) / max[g];
            if (s > ChangeThreshold && previous >= ChangeThreshold && s > previous)
            {
                if (changes.Count > 0) changes[^1] = new MusicChange(changes[^1].time, s);
            }
            else if (s > ChangeThreshold && previous < ChangeThreshold)
            {
                var time = (float)((firstBlock + (k + 0.5) * fingerprintSize) * sampleSize / clip.Frequency);
                if (changes.Count == 0 || time >= changes[^1].time + ChangeMinGap) changes.Add(new MusicChange(time, s));
            }
            previous = s;
        }
    }
}
