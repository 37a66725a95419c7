using System.Collections;
using Quvarel.Platform.Audio;

namespace Quvarel.Creator.Editor;

/// <summary>
/// The loudness outline of a clip for the timeline strip: the peak of each 10 ms of music, computed once per
/// clip as a frame task (a few seconds of music per frame) and kept while the clip lives, so scrolling and
/// zooming only read this table.
/// </summary>
public sealed class WaveformPeaks
{
    public const int BinsPerSecond = 100;
    private const int BinsPerFrame = 6000;

    private static readonly ConditionalWeakTableCache Cache = new();

    public WaveformPeaks(AudioClip clip)
    {
        Clip = clip;
        Peaks = new float[(int)Math.Ceiling(clip.LengthPrecise * BinsPerSecond)];
    }

    public AudioClip Clip { get; }
    public float[] Peaks { get; }
    public bool IsComplete { get; private set; }
    public float Progress { get; private set; }

    /// <summary>The peaks of the clip: the finished table when there is one, else a new one still to compute.</summary>
    public static WaveformPeaks For(AudioClip clip) => Cache.GetOrCreate(clip);

    /// <summary>Frame task: fills the table, giving the frame back every few thousand bins.</summary>
    public IEnumerator Compute()
    {
        if (IsComplete) yield break;
        var channels = Math.Max(1, Clip.Channels);
        var framesPerBin = Math.Max(1, Clip.Frequency / BinsPerSecond);
        var buffer = new float[framesPerBin * channels];
        var max = 0f;
        for (var b = 0; b < Peaks.Length; b++)
        {
            var start = b * framesPerBin;
            var count = Math.Min(framesPerBin, Clip.Samples - start);
            if (count <= 0) break;
            Clip.GetData(buffer, start);
            var peak = 0f;
            for (var i = 0; i < count * channels; i++) peak = Math.Max(peak, Math.Abs(buffer[i]));
            Peaks[b] = peak;
            max = Math.Max(max, peak);
            if (b % BinsPerFrame == BinsPerFrame - 1)
            {
                Progress = (float)b / Peaks.Length;
                yield return null;
            }
        }
        // Quiet music still fills the strip.
        if (max > 0)
            for (var b = 0; b < Peaks.Length; b++) Peaks[b] /= max;
        Progress = 1;
        IsComplete = true;
    }

    /// <summary>The largest peak between two times (seconds), 0 outside the clip.</summary>
    public float PeakBetween(double from, double to)
    {
        var a = Math.Max(0, (int)(from * BinsPerSecond));
        var b = Math.Min(Peaks.Length - 1, (int)(to * BinsPerSecond));
        var peak = 0f;
        for (var i = a; i <= b; i++) peak = Math.Max(peak, Peaks[i]);
        return peak;
    }

    private sealed class ConditionalWeakTableCache
    {
        private readonly System.Runtime.CompilerServices.ConditionalWeakTable<AudioClip, WaveformPeaks> table = new();

        public WaveformPeaks GetOrCreate(AudioClip clip) => table.GetValue(clip, c => new WaveformPeaks(c));
    }
}
