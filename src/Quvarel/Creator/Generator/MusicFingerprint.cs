using System.Globalization;

namespace Quvarel.Creator.Generator;

/// <summary>Band averages summed by groups of eight bands over a run of blocks.</summary>
public struct MusicFingerprint
{
    public float[]? values;
    public int count;

    /// <summary>Adds one block's band averages.</summary>
    public void Add(float[] avg)
    {
        ArgumentNullException.ThrowIfNull(avg);
        values ??= new float[avg.Length / 8];
        for (var b = 0; b < avg.Length && b / 8 < values.Length; b++) values[b / 8] += avg[b];
        count++;
    }

    /// <summary>Turns the sums into means.</summary>
    public void ClosePrint()
    {
        if (count <= 0 || values is null) return;
        for (var i = 0; i < values.Length; i++) values[i] /= count;
    }

    public readonly bool IsEmpty => count == 0;

    public override readonly string ToString() =>
        values is null ? "" : string.Join("\t", values.Select(v => v.ToString(CultureInfo.InvariantCulture)));
}
