namespace Quvarel.Platform.Audio.Synthesis;

/// <summary>Seeded xorshift noise, so generated content is the same on every run.</summary>
internal struct Noise(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>White noise in -1..1.</summary>
    public double Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x / (double)uint.MaxValue * 2 - 1;
    }
}
