namespace Quvarel.Creator.Generator;

/// <summary>A sudden energy rise in one spectrum band.</summary>
public sealed class Beat
{
    /// <summary>Seconds from the start of the music to the start of the block.</summary>
    public float time;
    /// <summary>Energy of the band over its recent average.</summary>
    public float mult;
    /// <summary>Variance of the band's energy history.</summary>
    public float variance;
    /// <summary>Band index.</summary>
    public int bin;

    public Beat(float time, float mult, float variance, int bin)
    {
        this.time = time;
        this.mult = mult;
        this.variance = variance;
        this.bin = bin;
    }

    public override string ToString() => FormattableString.Invariant($"{time:0.000}s band {bin} x{mult:0.0}");
}
