namespace Quvarel.Creator.Generator;

/// <summary>A time at which the character of the music shifts, with the size of the shift.</summary>
public struct MusicChange
{
    public float time;
    public float intensity;

    public MusicChange(float time, float intensity)
    {
        this.time = time;
        this.intensity = intensity;
    }
}
