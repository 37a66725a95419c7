namespace Quvarel.Core.Sound;

/// <summary>A bank to play, at once or after a delay of game time.</summary>
public sealed class SoundEvent
{
    public string soundBankName = "";
    public float delay;
}
