namespace Quvarel.Creator.Generator;

/// <summary>
/// Beat detector: a band beats when its energy jumps well above its recent average while the history is lively
/// enough. The history outlives one analysis, so a second run starts from what the first one heard.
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
    public float varianceLimit = 1f;

    private float[,] history = new float[0, 0];
    private bool[] lasts = [];
    private int lastIndex;
    private int bands;

    public void Init(int avgSize)
    {
        if (historySize < 1) historySize = 1;
        bands = Math.Max(0, avgSize);
        history = new float[historySize, bands];
        lasts = new bool[bands];
        lastIndex = 0;
    }

    public void ProcessData(float[] avg, BeatResult[] result)
    {
        ArgumentNullException.ThrowIfNull(avg);
        ArgumentNullException.ThrowIfNull(result);
        var n = Math.Min(bands, Math.Min(avg.Length, result.Length));
        for (var b = 0; b < n; b++)
        {
            var e = avg[b] * avg[b];
            var mean = Average(b);
            history[lastIndex, b] = lasts[b] ? e / 2 : e;
            var v = Variance(b);
            var r = e / (mean + float.Epsilon);
            var upper = b > bands / 2;
            var multiplier = upper ? compareMultiplier / 2 : compareMultiplier;
            var limit = upper ? varianceLimit / 4 : varianceLimit;
            var beat = r >= multiplier && v > limit;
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
