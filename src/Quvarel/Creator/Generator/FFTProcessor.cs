namespace Quvarel.Creator.Generator;

/// <summary>
/// Beat detector: a band beats when its energy jumps well above its recent average while the history is lively
/// enough. Each band's steady background (a held pad, a noise bed) is tracked and taken off first, and the
/// liveliness test is relative to the band's own level, so quiet music and music over a pad beat like a bare
/// click track. The history outlives one analysis, so a second run starts from what the first one heard.
/// </summary>
public sealed class FFTProcessor
{
    /// <summary>The beat test of one band for one block.</summary>
    public struct BeatResult
    {
        public float mult;
        public float variance;
        public bool beat;
    }

    /// <summary>Blocks of energy history (43 blocks of 1024 samples is about one second at 44.1 kHz).</summary>
    public int historySize = 43;
    public float compareMultiplier = 3f;
    /// <summary>Least variance of the history, as a multiple of the square of its mean (scale-free).</summary>
    public float varianceLimit = 1f;
    /// <summary>Weight of each block in the band's background level (a slow running mean).</summary>
    public float floorRate = 0.02f;
    /// <summary>Energy up to this many times the background counts as background.</summary>
    public float floorScale = 4f;
    /// <summary>Share of the background added to the average a beat must stand above, so a bare noise spike over a silent history is no beat.</summary>
    public float floorWeight = 0.1f;

    private float[,] history = new float[0, 0];
    private bool[] lasts = [];
    private float[] floor = [];
    private bool[] heard = [];
    private int lastIndex;
    private int bands;

    public void Init(int avgSize)
    {
        if (historySize < 1) historySize = 1;
        bands = Math.Max(0, avgSize);
        history = new float[historySize, bands];
        lasts = new bool[bands];
        floor = new float[bands];
        heard = new bool[bands];
        lastIndex = 0;
    }

    public void ProcessData(float[] avg, BeatResult[] result)
    {
        ArgumentNullException.ThrowIfNull(avg);
        ArgumentNullException.ThrowIfNull(result);
        var n = Math.Min(bands, Math.Min(avg.Length, result.Length));
        for (var b = 0; b < n; b++)
        {
            var raw = avg[b] * avg[b];
            if (!float.IsFinite(raw)) raw = 0;
            // Background: a slow mean in which one loud block counts as at most four times the background, so beats
            // barely lift it while a new, louder bed is taken in within a few seconds.
            if (!heard[b])
            {
                heard[b] = raw > 0;
                floor[b] = raw;
            }
            var f = floor[b];
            floor[b] = f + (Math.Min(raw, 4 * f + float.Epsilon) - f) * floorRate;
            var e = Math.Max(0, raw - floorScale * f);
            var mean = Average(b);
            history[lastIndex, b] = lasts[b] ? e / 2 : e;
            var v = Variance(b);
            var r = e / (mean + floorWeight * f + float.Epsilon);
            var upper = b > bands / 2;
            var multiplier = upper ? compareMultiplier / 2 : compareMultiplier;
            var limit = upper ? varianceLimit / 4 : varianceLimit;
            var level = Average(b);
            var beat = e > 0 && r >= multiplier && v > limit * level * level;
            if (beat)
            {
                result[b].beat = true;
                result[b].mult = r;
                result[b].variance = v;
            }
            lasts[b] = beat;
        }
        lastIndex = (lastIndex + 1) % historySize;
    }

    public float Average(int index)
    {
        var sum = 0f;
        for (var i = 0; i < historySize; i++) sum += history[i, index];
        return sum / historySize;
    }

    public float Variance(int index)
    {
        var mean = Average(index);
        var sum = 0f;
        for (var i = 0; i < historySize; i++)
        {
            var d = history[i, index] - mean;
            sum += d * d;
        }
        return sum / historySize;
    }
}
