namespace Quvarel.Core.Sound.Standins;

/// <summary>Stand-in clip until the audio work lands: a name, a length and (for the window) samples.</summary>
public sealed class AudioClip(string name, float length, float[]? samples = null, int frequency = 44100)
{
    public string Name { get; } = name;
    public float Length { get; } = length;
    public float[]? Samples { get; } = samples;
    public int Frequency { get; } = frequency;
}
